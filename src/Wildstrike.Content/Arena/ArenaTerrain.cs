using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Arena;

/// <summary>
/// The arena's patch of jungle: a clearing of packed earth and grass ringed by rising, tree-covered hills,
/// a stream bed along one side, rocks and bushes. Solid ground is a height field matching the drawn one.
/// </summary>
public static class ArenaTerrain
{
    public const float Size = 140f;
    public const float Cell = 2f;
    public const float Half = Size / 2f;

    /// <summary>Cells along each side of one drawn patch of ground.</summary>
    const int PatchCells = 14;

    /// <summary>Radius of the flat fighting ground in the middle.</summary>
    public const float ClearingRadius = 24f;

    /// <summary>The ground's height at (x, z).</summary>
    public static float Height(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float rise = MathF.Max(0f, r - ClearingRadius);
        float hills = 1.6f * MathF.Sin(x * 0.09f + 1.3f) * MathF.Cos(z * 0.07f) + 0.9f * MathF.Sin(x * 0.17f - z * 0.13f);
        float ripple = 0.25f * MathF.Sin(x * 0.31f) * MathF.Sin(z * 0.27f);
        float edge = Math.Clamp(rise / 14f, 0f, 1f);
        float stream = -1.4f * MathF.Max(0f, 1f - MathF.Abs(z + x * 0.25f - 34f) / 5f) * Math.Clamp((r - 18f) / 8f, 0f, 1f);
        return ripple * 0.4f + (hills + rise * 0.22f) * edge + stream;
    }

    static Color GroundColour(Vector3 p, Vector3 n)
    {
        float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        float patch = 0.5f + 0.5f * MathF.Sin(p.X * 0.23f + 0.7f) * MathF.Cos(p.Z * 0.19f);
        var grass = Color.Lerp(Color.FromHex("#6FB24A"), Color.FromHex("#4C8A36"), patch);
        var earth = Color.Lerp(Color.FromHex("#A98456"), Color.FromHex("#8E6D45"), patch);
        // Trampled earth in the middle of the clearing, fading into grass.
        float trampled = Math.Clamp(1f - (r - 6f) / 12f, 0f, 1f) * (0.55f + 0.45f * patch);
        var c = Color.Lerp(grass, earth, trampled);
        if (p.Y < -0.5f)
            c = Color.Lerp(c, Color.FromHex("#5D7F8C"), Math.Clamp(-p.Y - 0.5f, 0f, 1f));
        if (n.Y < 0.85f)
            c = Color.Lerp(c, Color.FromHex("#857A68"), Math.Clamp((0.85f - n.Y) * 6f, 0f, 1f));
        return c;
    }

    /// <summary>Builds the ground, the water in the stream bed and the scenery.</summary>
    public static void Build()
    {
        int cells = (int)(Size / Cell);
        var ground = new SceneObject("Jungle Ground") { IsStatic = true };
        ground.Transform.Position = new Vector3(-Half, 0, -Half);
        // Drawn in square patches, so each view leaves out the ground it cannot see.
        var material = Material.Opaque(Color.White, "jungle ground");
        for (int pz = 0; pz < cells; pz += PatchCells)
        {
            for (int px = 0; px < cells; px += PatchCells)
            {
                int nx = Math.Min(PatchCells, cells - px), nz = Math.Min(PatchCells, cells - pz);
                float x0 = -Half + px * Cell, z0 = -Half + pz * Cell;
                var patch = new SceneObject($"Ground {px / PatchCells},{pz / PatchCells}", ground.Transform) { IsStatic = true };
                patch.Transform.Position = new Vector3(x0, 0, z0);
                var mesh = MeshFactory.Terrain(Height, x0, z0, nx * Cell, nz * Cell, nx, nz, GroundColour);
                patch.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.Material = material;
                    r.CullDistance = -1f;
                });
            }
        }
        var solid = CollisionMesh.Heightfield(cells, cells, Cell, (i, j) => Height(-Half + i * Cell, -Half + j * Cell), "jungle ground");
        ground.AddComponent<MeshCollider>(c => c.Mesh = solid);

        var water = new SceneObject("Stream") { IsStatic = true };
        water.Transform.Position = new Vector3(0, WaterLevel, 0);
        water.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = StreamSurface(cells);
            r.Material = new Material(Color.FromHex("#3E8FC4").WithAlpha(0.72f), Shading.Smooth) { Name = "stream", Transparent = true };
            r.CullDistance = -1f;
        });

        Scenery();
    }

    /// <summary>Height of the water in the stream bed.</summary>
    public const float WaterLevel = -0.75f;

    // Water only over the cells where the ground dips under it: a sheet over the whole arena would be
    // blended, or depth-tested away, at every pixel of ground.
    static Mesh StreamSurface(int cells)
    {
        var b = new MeshBuilder();
        var index = new Dictionary<int, int>();
        int Corner(int i, int j)
        {
            int key = j * (cells + 1) + i;
            if (!index.TryGetValue(key, out int v))
                index[key] = v = b.AddVertex(new Vector3(-Half + i * Cell, 0, -Half + j * Cell), Vector3.UnitY);
            return v;
        }
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                float x0 = -Half + i * Cell, z0 = -Half + j * Cell;
                float low = MathF.Min(MathF.Min(Height(x0, z0), Height(x0 + Cell, z0)), MathF.Min(Height(x0, z0 + Cell), Height(x0 + Cell, z0 + Cell)));
                if (low < WaterLevel)
                    b.AddQuad(Corner(i, j), Corner(i + 1, j), Corner(i + 1, j + 1), Corner(i, j + 1));
            }
        }
        return b.ToMesh("Stream");
    }

    static void Scenery()
    {
        var trunk = Material.Opaque(Color.White, "trees");
        var palm = MeshFactory.Combine(
        [
            new(MeshFactory.Frustum(0.28f, 0.18f, 4.2f, 7), Matrix4x4.CreateTranslation(0, 2.1f, 0), Color.FromHex("#8A6239")),
            new(MeshFactory.Cone(2.4f, 1.1f, 7), Matrix4x4.CreateTranslation(0, 4.3f, 0), Color.FromHex("#3F9443")),
            new(MeshFactory.Cone(1.6f, 1.2f, 7), Matrix4x4.CreateTranslation(0, 4.9f, 0), Color.FromHex("#4FAB4C")),
        ], "Palm");
        var broad = MeshFactory.Combine(
        [
            new(MeshFactory.Cylinder(0.4f, 3f, 7), Matrix4x4.CreateTranslation(0, 1.5f, 0), Color.FromHex("#6E4A2C")),
            new(MeshFactory.Sphere(2.2f, 1), Matrix4x4.CreateScale(1f, 0.75f, 1f) * Matrix4x4.CreateTranslation(0, 4f, 0), Color.FromHex("#2F7F3A")),
            new(MeshFactory.Sphere(1.5f, 1), Matrix4x4.CreateTranslation(1.2f, 4.8f, 0.4f), Color.FromHex("#3C9444")),
        ], "Jungle Tree");
        var bush = MeshFactory.Combine(
        [
            new(MeshFactory.Sphere(0.8f, 1), Matrix4x4.CreateScale(1.2f, 0.8f, 1f), Color.FromHex("#3E8E3A")),
            new(MeshFactory.Sphere(0.6f, 1), Matrix4x4.CreateTranslation(0.6f, 0.2f, 0.3f), Color.FromHex("#4FA548")),
        ], "Bush");
        var rock = MeshFactory.Sphere(0.9f, 0);
        var stone = Material.Opaque(Color.FromHex("#8F8A80"), "rock");

        var root = new SceneObject("Scenery") { IsStatic = true };
        // Trees ring the clearing in three loose bands, placed by angle so the jungle is the same every run.
        for (int i = 0; i < 90; i++)
        {
            float band = i % 3;
            float a = i * 2.39996f;
            float r = ClearingRadius + 6f + band * 11f + (i * 7 % 5);
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            if (MathF.Abs(x) > Half - 4 || MathF.Abs(z) > Half - 4 || Height(x, z) < -0.5f)
                continue;
            bool isPalm = i % 4 == 1;
            float scale = 0.85f + (i % 5) * 0.12f;
            var o = Place(root, isPalm ? "Palm" : "Tree", isPalm ? palm : broad, trunk, new Vector3(x, Height(x, z) - 0.1f, z), i * 47f, scale);
            // Trunks are solid: characters walk round them and the camera pulls in front of them.
            o.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = isPalm ? 0.3f : 0.45f;
                c.Height = 4f;
                c.Center = new Vector3(0, 2f, 0);
            });
        }
        for (int i = 0; i < 40; i++)
        {
            float a = i * 1.7f + 0.4f;
            float r = 12f + (i * 13 % 30);
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            if (Height(x, z) < -0.4f)
                continue;
            Place(root, "bush", bush, trunk, new Vector3(x, Height(x, z), z), i * 31f, 0.7f + (i % 4) * 0.2f);
        }
        for (int i = 0; i < 14; i++)
        {
            float a = i * 0.45f + 2.2f;
            float r = 17f + (i % 4) * 3f;
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            float s = 0.8f + (i % 3) * 0.5f;
            var o = Place(root, "Rock", rock, stone, new Vector3(x, Height(x, z) + 0.2f * s, z), i * 53f, s);
            o.Transform.LocalScale = new Vector3(s * 1.3f, s * 0.8f, s);
            o.AddComponent<SphereCollider>(c => c.Radius = 0.8f);
        }
        // Trees, bushes and rocks never move: a few chunk meshes per area draw them.
        SceneryChunks.Merge(root, ChunkSize);
    }

    /// <summary>Side of the squares the scenery is merged in.</summary>
    public const float ChunkSize = 35f;

    static SceneObject Place(SceneObject root, string name, Mesh mesh, Material material, Vector3 at, float yaw, float scale)
    {
        var o = new SceneObject(name, root.Transform) { IsStatic = true };
        o.Transform.Position = at;
        o.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        o.Transform.LocalScale = new Vector3(scale);
        o.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = mesh;
            m.Material = material;
            m.CastShadow = true;
        });
        return o;
    }
}
