/*
 * Builds an outdoor scene of code-made shapes for looking at and timing the renderer. BuildWith
 * sets the sky, fog and light, then adds terrain, pond, props, walkers and fountain, and finally
 * two cameras. Height ties the parts together: the terrain mesh, the props, the walkers and the
 * render settings take the ground level from that one function, so a change to it moves them all.
 * The pond's water level and the fountain's position are fixed numbers that must be kept in step
 * with it by hand.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Scenes;

/// <summary>
/// "RenderTest": rolling terrain in chunks, trees, crates, rocks and bushes, a pond, walkers with blob
/// shadows, a fountain of particles, a glowing crystal, a mini-map camera and a main camera circling
/// slowly. It shows the look of the game and is what the render benchmark draws.
/// </summary>
public sealed class RenderTestScene : IGameScene
{
    public const string SceneName = "RenderTest";

    /// <summary>
    /// The ground runs from -100 to 100 on both axes. With 8 chunks a side a chunk is 25 wide, and
    /// its 12 cells are about 2.08 wide, 9,216 cells in all.
    /// </summary>
    public const float WorldSize = 200f;
    public const int ChunksPerSide = 8;
    public const int CellsPerChunk = 12;

    /// <summary>The mini-map camera's picture, for the interface to show.</summary>
    public static RenderTarget? MiniMap { get; private set; }

    public string Name => SceneName;

    public string Description => "terrain, props, particles, shadows and fog under a circling camera";

    public void Build() => BuildWith(50);

    /// <summary>Height of the ground at (x, z): gentle hills, a flat clearing in the middle, a dip for the pond.</summary>
    public static float Height(float x, float z)
    {
        // The three waves add up to at most 5.2 up or down (3.2 + 1.4 + 0.6), before the factors
        // below flatten them.
        float hills = 3.2f * MathF.Sin(x * 0.045f) * MathF.Cos(z * 0.038f) + 1.4f * MathF.Sin(x * 0.11f + z * 0.08f) + 0.6f * MathF.Cos(x * 0.23f - z * 0.19f);
        float r = MathF.Sqrt(x * x + z * z);
        // 0 up to 12 from the middle and 1 from 30 outwards, so the hills fade in without a step.
        // The walkers and the fountain rely on the flat part.
        float clearing = Math.Clamp((r - 12f) / 18f, 0f, 1f);
        float toPond = Vector2.Distance(new Vector2(x, z), PondCentre);
        // Around the pond the hills flatten and the ground dips below the water.
        float shore = Math.Clamp((toPond - 14f) / 12f, 0f, 1f);
        // Goes from -2.5 at the centre of the pond to 0 at a distance of 13. The hills are fully
        // flattened within 14, so they do not disturb the basin.
        float pond = -2.5f * MathF.Max(0f, 1f - toPond / 13f);
        // The last term raises a rim around the world: nothing up to 70 from the middle, then a
        // quarter of the extra distance, so 7.5 at 100.
        return hills * clearing * shore + pond + MathF.Max(0f, r - 70f) * 0.25f;
    }

    /// <summary>
    /// Holds ground coordinates, so its Y is the world's z.
    /// </summary>
    static readonly Vector2 PondCentre = new(-30f, 22f);

    /// <summary>
    /// Picks a vertex colour from position and slope: grass first, then sand near the pond, then
    /// rock on steep ground, which covers the other two.
    /// </summary>
    static Color GroundColour(Vector3 p, Vector3 n)
    {
        float toPond = Vector2.Distance(new Vector2(p.X, p.Z), PondCentre);
        // A little patchiness, so the grass is not one flat green.
        float patch = 0.5f + 0.5f * MathF.Sin(p.X * 0.21f + MathF.Cos(p.Z * 0.17f) * 2f) * MathF.Cos(p.Z * 0.13f - p.X * 0.05f);
        var grass = Color.Lerp(Color.FromHex("#7DBF55"), Color.FromHex("#578F3F"), patch * 0.7f + Math.Clamp(p.Y / 8f, 0f, 0.3f));
        // Pure sand up to 13 from the pond's centre, half and half at 15, and plain grass again at
        // 17.
        if (toPond < 17f)
            grass = Color.Lerp(Color.FromHex("#E3CF98"), grass, Math.Clamp((toPond - 13f) / 4f, 0f, 1f));
        // A normal's Y of 0.88 is a slope of about 28 degrees, where rock starts to show. It
        // covers fully at 0.755, about 41 degrees.
        return n.Y < 0.88f ? Color.Lerp(grass, Color.FromHex("#9A8F7E"), Math.Clamp((0.88f - n.Y) * 8f, 0f, 1f)) : grass;
    }

    /// <summary>Builds the scene with <paramref name="props"/> scattered props (the benchmark asks for 1,000).</summary>
    public static void BuildWith(int props)
    {
        // First, so that the values below are not undone and none is inherited from another scene.
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Color.FromHex("#3F86E0");
        RenderSettings.SkyHorizonColor = Color.FromHex("#C9E4F6");
        RenderSettings.FogColor = Color.FromHex("#C9E4F6");
        RenderSettings.FogStart = 60f;
        RenderSettings.FogEnd = 240f;
        RenderSettings.AmbientColor = Color.FromHex("#A9BCE0");
        RenderSettings.AmbientIntensity = 0.65f;
        // Hands the engine the same function the mesh is made from, so both agree on where the
        // ground is.
        RenderSettings.GroundHeightAt = Height;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(48f, 65f, 0f);
        sun.AddComponent<Light>(l => { l.Color = Color.FromHex("#FFF1D6"); l.Intensity = 0.75f; });

        BuildTerrain();
        BuildPond();
        BuildProps(props);
        BuildWalkers();
        BuildFountain();

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.FarClipPlane = 400f; });
        cam.AddComponent<SlowOrbit>(o => { o.Centre = new Vector3(0, 2f, 0); o.Radius = 42f; o.Height = 16f; o.Speed = 5f; });

        // Created once and kept in a static property, so building the scene again reuses the same
        // target and whoever shows it keeps a valid reference.
        MiniMap ??= new RenderTarget(256, 256, "minimap");
        var map = new SceneObject("MiniMap Camera");
        map.Transform.Position = new Vector3(0, 120f, 0);
        // Points straight down. The far plane of 300 reaches well past the 120 down to the ground.
        map.Transform.Rotation = Transform.FromEuler(90f, 0f, 0f);
        map.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 60f; c.Depth = -10f; c.FarClipPlane = 300f; });
        map.AddComponent<CameraTarget>(t => t.TargetTexture = MiniMap);
    }

    static void BuildTerrain()
    {
        // White, so that the vertex colours from GroundColour come through unchanged.
        var ground = Material.Opaque(Color.White, "ground");
        float chunk = WorldSize / ChunksPerSide;
        float start = -WorldSize / 2f;
        var root = new SceneObject("Terrain") { IsStatic = true };
        for (int cz = 0; cz < ChunksPerSide; cz++)
        {
            for (int cx = 0; cx < ChunksPerSide; cx++)
            {
                float x0 = start + cx * chunk, z0 = start + cz * chunk;
                var o = new SceneObject($"Chunk {cx},{cz}", root.Transform) { IsStatic = true };
                o.Transform.Position = new Vector3(x0, 0, z0);
                // Neighbouring chunks ask the same function for the heights along their shared
                // edge, so they meet without a gap.
                var mesh = MeshFactory.Terrain(Height, x0, z0, chunk, chunk, CellsPerChunk, CellsPerChunk, GroundColour);
                o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = ground; r.CullDistance = -1f; });
            }
        }
    }

    static void BuildPond()
    {
        var water = new SceneObject("Pond") { IsStatic = true };
        // At -0.5 the water meets the ground 10.4 from the centre, where -2.5 * (1 - 10.4 / 13) =
        // -0.5. The disc's radius of 12.5 goes further, so its edge is hidden under the bank.
        water.Transform.Position = new Vector3(PondCentre.X, -0.5f, PondCentre.Y);
        var mesh = MeshFactory.Disc(12.5f, 28);
        water.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material(Color.FromHex("#3F8FD8").WithAlpha(0.7f), Shading.Smooth) { Name = "water", Transparent = true };
            r.CullDistance = -1f;
        });
    }

    /// <summary>
    /// Scatters props at random. The count is the number of attempts: places too near the pond are
    /// dropped and not retried, so fewer may appear. Props of a kind share one mesh and one
    /// material.
    /// </summary>
    static void BuildProps(int count)
    {
        // Joined into one mesh with colours in the vertices, so a tree needs a single renderer and
        // material for both trunk and leaves.
        var tree = MeshFactory.Combine(
        [
            new(MeshFactory.Cylinder(0.25f, 2f, 6), Matrix4x4.CreateTranslation(0, 1f, 0), Color.FromHex("#8A5A35")),
            new(MeshFactory.Cone(1.5f, 3f, 7), Matrix4x4.CreateTranslation(0, 3.2f, 0), Color.FromHex("#3F9A48")),
            new(MeshFactory.Cone(1.1f, 2.2f, 7), Matrix4x4.CreateTranslation(0, 4.6f, 0), Color.FromHex("#4DAE52")),
        ], "Tree");
        var pine = MeshFactory.Combine(
        [
            new(MeshFactory.Cylinder(0.2f, 1.5f, 5), Matrix4x4.CreateTranslation(0, 0.75f, 0), Color.FromHex("#7A4E2E")),
            new(MeshFactory.Cone(1f, 4.5f, 6), Matrix4x4.CreateTranslation(0, 3.6f, 0), Color.FromHex("#2F7F4F")),
        ], "Pine");
        var crate = MeshFactory.Box(1f);
        var rock = MeshFactory.Sphere(0.5f, 0);
        var bush = MeshFactory.Sphere(0.5f, 1);
        var barrel = MeshFactory.Cylinder(0.4f, 1f, 8);

        var bark = Material.Opaque(Color.White, "vertex colours");
        var wood = Material.Opaque(Color.FromHex("#C98B4B"), "crate");
        var stone = Material.Opaque(Color.FromHex("#9C9A94"), "stone");
        var leaf = Material.Opaque(Color.FromHex("#58B84E"), "bush");
        var red = Material.Opaque(Color.FromHex("#D9503F"), "barrel");

        var root = new SceneObject("Props");
        for (int i = 0; i < count; i++)
        {
            // Rings outward from the clearing, so the middle stays open around the fountain.
            float a = Rng.Range(0f, MathF.PI * 2f);
            // The square root spreads the props evenly over the area instead of crowding them near
            // the middle. With 50 props they reach 14 + 55 = 69 from the centre; with 1,000 the
            // cap of 80 applies and they stop at 94, inside the edge at 100.
            float r = 14f + MathF.Sqrt(Rng.Value) * (MathF.Min(WorldSize / 2f - 20f, 30f + count * 0.5f));
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            if (Vector2.Distance(new Vector2(x, z), PondCentre) < 13f)
                continue;
            // The number is a weight: 0 to 3 give a tree, 4 and 5 a pine, 6, 7 and 8 one kind
            // apiece, and what remains is a barrel.
            int kind = Rng.Range(0, 10);
            var (mesh, mat, name, lift, scale) = kind switch
            {
                < 4 => (tree, bark, "Tree", 0f, Rng.Range(0.8f, 1.3f)),
                < 6 => (pine, bark, "Pine", 0f, Rng.Range(0.8f, 1.4f)),
                6 => (crate, wood, "Crate", 0.5f, Rng.Range(0.8f, 1.3f)),
                7 => (rock, stone, "Rock", 0.2f, Rng.Range(0.8f, 2.2f)),
                8 => (bush, leaf, "Bush", 0.3f, Rng.Range(0.8f, 1.6f)),
                _ => (barrel, red, "Barrel", 0.5f, 1f),
            };
            var o = new SceneObject(name, root.Transform) { IsStatic = true };
            // The lift grows with the scale so that the shape keeps its footing. A crate scaled by
            // 1.2 is raised 0.6, half its height, and rests on the ground; rocks and bushes are
            // lifted by less than their radius and sit partly buried.
            o.Transform.Position = new Vector3(x, Height(x, z) + lift * scale, z);
            o.Transform.Rotation = Transform.FromEuler(0f, Rng.Range(0f, 360f), 0f);
            o.Transform.LocalScale = new Vector3(scale);
            o.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = mat; });
        }
    }

    static void BuildWalkers()
    {
        var body = MeshFactory.Capsule(0.6f, 2f, 8, 2);
        var head = MeshFactory.Sphere(0.45f, 1);
        Color[] coats = [Color.FromHex("#F29B38"), Color.FromHex("#6B5A4E"), Color.FromHex("#6FBF5A")];
        for (int i = 0; i < coats.Length; i++)
        {
            var o = new SceneObject($"Walker {i}");
            var coat = Material.Opaque(coats[i], $"coat {i}");
            // Gives radii of 7, 9.5 and 12, speeds of 18, 9 and 0, and phases of 0, 120 and 240.
            // The largest radius just stays on the flat clearing, which ends at 12.
            o.AddComponent<GroundWalker>(w => { w.Radius = 7f + i * 2.5f; w.Speed = 18f - i * 9f; w.Phase = i * 120f; w.Ground = Height; });
            o.AddComponent<BlobShadow>(s => { s.Radius = 1.1f; s.FootOffset = -1f; });
            var torso = new SceneObject("Body", o.Transform);
            // The tilt that lays the capsule down is on a child, so it does not mix with the
            // rotation of the walker itself.
            torso.Transform.LocalRotation = Transform.FromEuler(90f, 0f, 0f);
            torso.AddComponent<MeshRenderer>(r => { r.Mesh = body; r.Material = coat; });
            var h = new SceneObject("Head", o.Transform);
            h.Transform.LocalPosition = new Vector3(0, 0.55f, 1.1f);
            h.AddComponent<MeshRenderer>(r => { r.Mesh = head; r.Material = coat; });
        }
    }

    static void BuildFountain()
    {
        var basin = new SceneObject("Fountain") { IsStatic = true };
        // Half the basin's height of 0.6, so it stands on the flat ground at 0. The crystal and
        // the spray are its children and move with it.
        basin.Transform.Position = new Vector3(0, 0.3f, 0);
        basin.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Cylinder(2.2f, 0.6f, 14); r.Material = Material.Opaque(Color.FromHex("#D8D2C4"), "basin"); });

        var crystal = new SceneObject("Crystal", basin.Transform);
        crystal.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        crystal.Transform.LocalScale = new Vector3(0.6f, 1.2f, 0.6f);
        crystal.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Sphere(0.5f, 0); r.Material = new Material(Color.FromHex("#7FE8FF")) { Name = "crystal", Emissive = Color.FromHex("#2A8FB0") }; });

        var jet = new SceneObject("Fountain Spray", basin.Transform);
        jet.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        jet.AddComponent<ParticleSystem>(p =>
        {
            // 90 a second living 1.6 seconds makes about 144 particles at a time, well under the
            // limit of 400. Raising either value far enough would make the limit cut the jet
            // short.
            p.EmissionRate = 90f;
            p.StartLifetime = 1.6f;
            p.StartSpeed = 7.5f;
            p.StartSize = 0.35f;
            p.ConeAngle = 14f;
            p.GravityModifier = 0.9f;
            p.MaxParticles = 400;
            p.StartColor = Color.White;
            // Ends fully transparent, so the drops fade out instead of vanishing at the end of
            // their life.
            p.ColorOverLife = new ColorGradient(Color.FromHex("#FFFFFF"), Color.FromHex("#5FB4F0").WithAlpha(0f), Middle: Color.FromHex("#A8DBFF"), MiddleTime: 0.4f);
            // Multiplies the start size of 0.35: a drop begins at 0.21, swells to 0.42 at 30
            // percent of its life and shrinks to about 0.1.
            p.SizeOverLife = new LifeCurve(0.6f, 0.3f, Middle: 1.2f, MiddleTime: 0.3f);
        });
    }
}
