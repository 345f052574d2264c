/*
 * Checks the scene renderer by its pixels and its counters. Each test builds a small scene in its
 * own headless host, and Shoot steps that host once and draws it in the shared window. The test
 * then looks at the returned frame, at a render target's texture or at Renderer.Stats. The window
 * and its renderer outlive a single test, and so do the static RenderSettings, which tests that
 * depend on them reset first. Counters are read straight after the draw they describe, before
 * another Shoot.
 */
using System.Drawing;
using System.Numerics;
using Raylib_cs;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using EColor = Wildstrike.Engine.Rendering.Color;
using EMaterial = Wildstrike.Engine.Rendering.Material;
using Mesh = Wildstrike.Engine.Rendering.Mesh;
using Transform = Wildstrike.Engine.Transform;

namespace Wildstrike.Desktop.Tests.Rendering;

/// <summary>The renderer drawing real frames in a window: where things land on screen, and what is left out.</summary>
[Collection(RenderWindowCollection.Name)]
public sealed class SceneRendererTests(RenderWindow window) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no scene carries over to the next
    /// one.
    /// </summary>
    readonly HeadlessHost host = new(seed: 1);
    /// <summary>
    /// Shared by the tests, so it must not be edited; a test that changes vertices builds its own
    /// box.
    /// </summary>
    static readonly Mesh Cube = MeshFactory.Box(1f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The colour only matters when no material is given. Without one, each call makes a new
    /// material, so objects meant to share a material must be passed it.
    /// </summary>
    static SceneObject Put(string name, Vector3 at, EColor colour, Mesh? mesh = null, EMaterial? material = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh ?? Cube; r.Material = material ?? EMaterial.Opaque(colour); });
        return o;
    }

    /// <summary>
    /// The camera stays at the origin and looks along +Z, so objects with positive z are ahead of
    /// it. The configure callback runs after the field of view is set and can override it.
    /// </summary>
    static Camera LookAlongZ(Action<Camera>? configure = null)
    {
        var o = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        return o.AddComponent<Camera>(c => { c.FieldOfView = 60f; configure?.Invoke(c); });
    }

    /// <summary>
    /// Moves the game on by one step at every call, so two shots in one test show successive
    /// states.
    /// </summary>
    Frame Shoot()
    {
        host.Step(1);
        return window.Draw(host.Runtime);
    }

    [Fact]
    public void Axes_PlusXIsRightPlusYIsUp()
    {
        host.Build(() =>
        {
            new SceneObject("Sun").AddComponent<Light>();
            Put("+X", new Vector3(2.5f, 0, 8), EColor.Red);
            Put("-X", new Vector3(-2.5f, 0, 8), EColor.Blue);
            Put("+Y", new Vector3(0, 2f, 8), EColor.Green);
            LookAlongZ();
        });
        var frame = Shoot();
        var red = frame.Find(Frame.Red) ?? throw new Xunit.Sdk.XunitException("no red cube drawn");
        var blue = frame.Find(Frame.Blue) ?? throw new Xunit.Sdk.XunitException("no blue cube drawn");
        var green = frame.Find(Frame.Green) ?? throw new Xunit.Sdk.XunitException("no green cube drawn");
        // Here +X is right with +Z ahead, which is left-handed, while raylib's own space is
        // right-handed; a missed conversion would swap red and blue. Taking 60° as the vertical
        // angle, the view at z = 8 reaches about 8.2 units to each side, so x = 2.5 lands near
        // column 209, past the limit of 192.
        Assert.True(red.x > RenderWindow.Width * 0.6f, $"red cube at x {red.x}");
        Assert.True(blue.x < RenderWindow.Width * 0.4f, $"blue cube at x {blue.x}");
        Assert.True(green.y < RenderWindow.Height * 0.4f, $"green cube at y {green.y}");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void SheetFacingAway_ShowsOnlyWhenDoubleSided(bool doubleSided, bool seen)
    {
        host.Build(() =>
        {
            var sheet = Put("sheet", new Vector3(0, 0, 6), EColor.Red, MeshFactory.Plane(3, 3), new EMaterial(EColor.Red) { DoubleSided = doubleSided });
            // Its face points up and away (+Z): the camera sees its back.
            sheet.Transform.Rotation = Transform.FromEuler(90f, 0f, 0f);
            LookAlongZ();
        });
        // Find gives null when no pixel is red. The double-sided row also proves that the sheet is
        // in view, so the empty picture in the other row comes from its facing.
        Assert.Equal(seen, Shoot().Find(Frame.Red) != null);
    }

    [Fact]
    public void InstancedCopies_AllLandWhereTheyStand()
    {
        var at = new[] { new Vector3(-3, -1, 10), new Vector3(0, -1, 10), new Vector3(3, -1, 10), new Vector3(-3, 1.5f, 12), new Vector3(3, 1.5f, 12) };
        Camera cam = null!;
        host.Build(() =>
        {
            // One material for all the crates, along with the shared Cube mesh, is what lets them
            // go out in a single instanced call.
            var red = EMaterial.Opaque(EColor.Red);
            foreach (var p in at)
                Put("crate", p, EColor.Red, material: red);
            cam = LookAlongZ();
        });
        var frame = Shoot();
        Assert.Equal(1, window.Renderer.Stats.InstancedCalls);
        Assert.Equal(at.Length, window.Renderer.Stats.Instances);
        // The counters alone would also pass if the copies were stacked in one place, so each
        // crate's own position is sampled.
        foreach (var p in at)
        {
            // Camera screen points and the frame's rows both count from the top.
            var s = cam.WorldToScreenPoint(p);
            // The camera answers in Screen units, which need not match the window, so the point is
            // scaled: on a 1280-wide Screen, x 640 becomes column 160.
            var pixel = frame.At((int)(s.X * RenderWindow.Width / Screen.Width), (int)(s.Y * RenderWindow.Height / Screen.Height));
            Assert.True(Frame.Red(pixel), $"no red at the crate at {p}: {pixel}");
        }
    }

    [Fact]
    public void EditedMesh_IsDrawnAnew()
    {
        var mesh = MeshFactory.Box(1f);
        host.Build(() =>
        {
            Put("box", new Vector3(0, 0, 8), EColor.Red, mesh);
            LookAlongZ();
        });
        // This first draw has to come before the edit, so that the renderer has already used the
        // old vertices.
        var before = Shoot().Find(Frame.Red)!.Value;
        // The loop writes into the array that Vertices returns while the object's transform stays
        // put, so the box can only move on screen if the renderer takes up the edited vertices
        // after MarkChanged.
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
            v[i] += new Vector3(3f, 0, 0);
        mesh.MarkChanged();
        var after = Shoot().Find(Frame.Red)!.Value;
        // Three units at z = 8 come to about 58 columns with a vertical angle of 60°, so 20 leaves
        // a wide margin.
        Assert.True(after.x > before.x + 20, $"box stayed at x {before.x} → {after.x}");
    }

    [Fact]
    public void CameraRect_DrawsOnlyInItsPartOfTheScreen()
    {
        host.Build(() =>
        {
            LookAlongZ();
            // A second camera over the bottom-right quarter (rectangles count from the top-left), filling it with magenta.
            new SceneObject("Inset").AddComponent<Camera>(c =>
            {
                // The inset has to be drawn after the full-screen camera, whose own clear would
                // otherwise cover it.
                c.Depth = 1f;
                c.Rect = new RectangleF(0.5f, 0.5f, 0.5f, 0.5f);
                c.ClearFlags = CameraClearFlags.SolidColor;
                c.BackgroundColor = new EColor(1, 0, 1);
            });
        });
        var frame = Shoot();
        // The probes are the centres of three quarters: (240, 135) inside the inset, (80, 135) to
        // its left and (240, 45) above it. The last one catches a rectangle counted from the
        // bottom, as OpenGL viewports are, and both catch a clear that spills over the whole
        // screen.
        Assert.True(Frame.Magenta(frame.At(RenderWindow.Width * 3 / 4, RenderWindow.Height * 3 / 4)));
        Assert.False(Frame.Magenta(frame.At(RenderWindow.Width / 4, RenderWindow.Height * 3 / 4)));
        Assert.False(Frame.Magenta(frame.At(RenderWindow.Width * 3 / 4, RenderWindow.Height / 4)));
        Assert.Equal(2, window.Renderer.Stats.Cameras);
    }

    [Fact]
    public void CameraWithTarget_DrawsIntoItsTextureNotTheScreen()
    {
        var target = new RenderTarget(64, 64, "test map");
        host.Build(() =>
        {
            Put("box", new Vector3(0, 0, 5), EColor.Red);
            // With every layer in the mask, the box can only be missing from the screen because
            // the camera draws elsewhere.
            var cam = LookAlongZ(c => c.CullingMask = ~0);
            cam.SceneObject.AddComponent<CameraTarget>(t => t.TargetTexture = target);
        });
        var screen = Shoot();
        Assert.Null(screen.Find(Frame.Red));
        Assert.True(RenderTargetTextures.TryGet(target.Id, out var texture));
        Assert.Equal(64, texture.Width);
        // OpenGL keeps a render texture's bottom row first, so this picture may be upside down in
        // Frame's terms. The check therefore asks only whether red is present, not where.
        var image = Raylib.LoadImageFromTexture(texture);
        var picture = Frame.From(image);
        Raylib.UnloadImage(image);
        Assert.NotNull(picture.Find(Frame.Red));
    }

    [Fact]
    public void LowDetailMapCamera_DrawsSceneryAtItsFarLevel_WithoutCharactersOrShadows()
    {
        var target = new RenderTarget(64, 64, "test map");
        SceneObject box = null!;
        host.Build(() =>
        {
            // Starts from known settings, whatever an earlier test left in these static values;
            // fog is then turned off so that it cannot tint the colours.
            RenderSettings.Reset();
            RenderSettings.FogEnabled = false;
            new SceneObject("Sun").AddComponent<Light>();
            box = Put("box", new Vector3(-1.5f, 0, 6), EColor.Red, MeshFactory.Sphere(0.8f, 2));
            var hyena = Wildstrike.Content.Rigs.CharacterModels.Build(Wildstrike.Content.Rigs.CharacterKind.Hyena, new SceneObject("hyena").Transform);
            hyena.Transform.Position = new Vector3(1.5f, -0.5f, 6);
            // The hyena stands in view and has a shadow of its own, so a shadow count of 0 means
            // that the camera left it out, not that there was none to draw.
            hyena.AddComponent<BlobShadow>(s => s.GroundHeight = -0.5f);
            var cam = LookAlongZ(c =>
            {
                c.LowDetail = true;
                c.Orthographic = true;
                c.OrthographicSize = 4f;
            });
            cam.SceneObject.AddComponent<CameraTarget>(t => t.TargetTexture = target);
        });
        Shoot();
        var stats = window.Renderer.Stats;
        // Only the scenery's far level: the hyena is its marker's dot on a map, and there are no blob shadows.
        Assert.Equal(box.GetComponent<MeshRenderer>()!.Mesh!.ForLevel(LevelOfDetail.LowDetailLevel)!.VertexCount, stats.Vertices);
        Assert.Equal(0, stats.Shadows);
        Assert.True(RenderTargetTextures.TryGet(target.Id, out var texture));
        var image = Raylib.LoadImageFromTexture(texture);
        var picture = Frame.From(image);
        Raylib.UnloadImage(image);
        Assert.NotNull(picture.Find(Frame.Red));
    }

    [Fact]
    public void CullingMask_LeavesOutObjectsOnOtherLayers()
    {
        host.Build(() =>
        {
            Put("shown", new Vector3(-2, 0, 8), EColor.Blue);
            Put("marker", new Vector3(2, 0, 8), EColor.Red).Layer = 5;
            // ~(1 << 5) has every bit set except bit 5, so only layer 5 is hidden. The two cubes
            // mirror each other at the same distance, so the red one would be in view without the
            // mask.
            LookAlongZ(c => c.CullingMask = ~(1 << 5));
        });
        var frame = Shoot();
        Assert.NotNull(frame.Find(Frame.Blue));
        Assert.Null(frame.Find(Frame.Red));
    }

    [Fact]
    public void BlobShadow_DarkensTheGroundUnderACharacter()
    {
        host.Build(() =>
        {
            RenderSettings.Reset();
            var sun = new SceneObject("Sun");
            sun.Transform.Rotation = Transform.FromEuler(90f, 0f, 0f);
            sun.AddComponent<Light>();
            Put("ground", new Vector3(0, 0, 8), EColor.White, MeshFactory.Plane(20, 20));
            // The walker has no mesh, so nothing but its blob shadow can darken the ground below
            // it.
            var walker = new SceneObject("walker");
            walker.Transform.Position = new Vector3(0, 3f, 8);
            walker.AddComponent<BlobShadow>(s => { s.Radius = 1.5f; s.GroundHeight = 0f; });
            var cam = LookAlongZ();
            cam.Transform.Position = new Vector3(0, 6, 2);
            // Aiming at the ground point right under the walker puts the shadow at the centre of
            // the frame.
            cam.Transform.LookAt(new Vector3(0, 0, 8));
        });
        var frame = Shoot();
        var centre = frame.At(RenderWindow.Width / 2, RenderWindow.Height / 2);
        // Column 40 of the same row shows ground about 6.5 units to the side, well outside the
        // shadow's radius of 1.5 but still on the plane and at the same depth, so the light on
        // both points is alike.
        var aside = frame.At(RenderWindow.Width / 8, RenderWindow.Height / 2);
        Assert.True(centre.r < aside.r * 0.8f, $"under the shadow {centre}, beside it {aside}");
        Assert.Equal(1, window.Renderer.Stats.Shadows);
    }

    /// <summary>
    /// Empty on purpose: it only gives the crate a behaviour, while the trees carry nothing beyond
    /// their renderer.
    /// </summary>
    sealed class Breakable : Behaviour;

    [Fact]
    public void MergedScenery_StillCulls_AndABreakablePropAmongItStillBreaks()
    {
        SceneObject crate = null!;
        IReadOnlyList<MeshRenderer> chunks = null!;
        host.Build(() =>
        {
            new SceneObject("Sun").AddComponent<Light>();
            var root = new SceneObject("Scenery") { IsStatic = true };
            var leaves = EMaterial.Opaque(EColor.Green, "leaves");
            // A clump ahead of the camera and one behind it, each its own chunk.
            foreach (var z in new[] { 8f, -40f })
                foreach (var x in new[] { 2f, 5f })
                {
                    // The clumps are 48 units apart, three times the 16 passed to Merge, and the
                    // trees within a clump only 3, so four trees end up as two chunks.
                    var tree = Put("tree", new Vector3(x, 0, z), EColor.Green, material: leaves);
                    tree.IsStatic = true;
                    tree.Transform.SetParent(root.Transform);
                }
            crate = Put("crate", new Vector3(-2, -1, 6), EColor.Red);
            crate.IsStatic = true;
            crate.Transform.SetParent(root.Transform);
            crate.AddComponent<Breakable>();
            // Merging comes last in the scenery's set-up, once parents, static flags and the
            // crate's behaviour are in place.
            chunks = SceneryChunks.Merge(root, 16f);
            LookAlongZ();
        });
        Assert.Equal(2, chunks.Count);
        var frame = Shoot();
        Assert.NotNull(frame.Find(Frame.Green));
        Assert.NotNull(frame.Find(Frame.Red));
        // The chunk behind is left out whole; the crate and the chunk ahead are drawn.
        Assert.Equal(1, window.Renderer.Stats.Culled);
        // One call is the chunk ahead, its two trees drawn together, and the other is the crate.
        Assert.Equal(2, window.Renderer.Stats.DrawCalls);

        // The crate kept its own renderer, so it breaks into fragments; the scenery stands.
        Assert.NotEmpty(Wildstrike.Game.Kit.MeshFracture.Instance.Fracture(crate));
        // Fracturing switches off the crate's renderer. The scenery is then drawn once more to
        // show that it did not go with the crate.
        Assert.False(crate.GetComponent<MeshRenderer>()!.Enabled);
        Assert.NotNull(Shoot().Find(Frame.Green));
    }

    [Fact]
    public void NearAndFarCharacters_AreDrawnAtTheirOwnLevelsOfDetail()
    {
        SceneObject near = null!, far = null!;
        host.Build(() =>
        {
            RenderSettings.Reset();
            RenderSettings.FogEnabled = false;
            new SceneObject("Sun").AddComponent<Light>();
            near = Wildstrike.Content.Rigs.CharacterModels.Build(Wildstrike.Content.Rigs.CharacterKind.Hyena, new SceneObject("near").Transform);
            near.Transform.Position = new Vector3(0, -0.5f, 5);
            far = Wildstrike.Content.Rigs.CharacterModels.Build(Wildstrike.Content.Rigs.CharacterKind.Hyena, new SceneObject("far").Transform);
            far.Transform.Position = new Vector3(1, -0.5f, 90);
            LookAlongZ();
        });
        Shoot();
        var nearParts = near.GetComponentsInChildren<MeshRenderer>();
        var farParts = far.GetComponentsInChildren<MeshRenderer>();
        int expected = nearParts.Sum(r => r.Mesh!.VertexCount) + farParts.Sum(r => r.Mesh!.ForLevel(LevelOfDetail.StandIn)?.VertexCount ?? 0);
        var stats = window.Renderer.Stats;
        // Every part of the far one is coarser (or left out); none of the near one is.
        Assert.Equal(farParts.Count(r => r.Mesh!.ForLevel(LevelOfDetail.StandIn) != null), stats.Reduced);
        Assert.Equal(expected, stats.Vertices);
    }
}
