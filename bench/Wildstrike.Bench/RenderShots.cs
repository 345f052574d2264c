/*
 * Opens a 1280x720 window, builds one scene after another, runs each for a set number of ticks of
 * 1/60 s and saves its last frame as a PNG. Run shares one SceneRenderer among the pictures, while
 * Shoot and ShootScene each make a new Runtime with seed 1. Both drive the nested Presenter, which
 * the runtime calls during a tick: they set Capture just before the last tick, and Present saves
 * the picture and clears it. Shoot takes a builder, ShootScene the name of a registered scene.
 */
using System.Numerics;
using Raylib_cs;
using Wildstrike.Content.Scenes;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using EColor = Wildstrike.Engine.Rendering.Color;
using EMaterial = Wildstrike.Engine.Rendering.Material;
using Transform = Wildstrike.Engine.Transform;

namespace Wildstrike.Bench;

/// <summary>
/// Saves pictures of the renderer to look at: the axes check (red cube at +X must show on the right), the
/// render test scene at two moments, the mini-map and a second viewport, and the 1,000-prop scene.
/// </summary>
public sealed class RenderShots : IBenchMode
{
    public string Name => "render-shots";

    public string Description => "save renderer screenshots into DIR (default ./shots; needs a display)";

    sealed class Presenter(SceneRenderer renderer) : IFramePresenter
    {
        public string? Capture;
        public Action? Overlay;

        /// <summary>
        /// The order decides what the picture holds: the scene first, the overlay over it, the GUI
        /// on top. The pixels are read before EndDrawing, which swaps the buffers.
        /// </summary>
        public void Present(Runtime runtime)
        {
            Raylib.BeginDrawing();
            renderer.Draw(runtime);
            Overlay?.Invoke();
            runtime.RunGuiPass();
            if (Capture != null)
            {
                // raylib queues 2D drawing in a batch; without this flush, overlay or GUI drawing
                // still in the queue would be missing from the pixels read back.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Capture);
                Raylib.UnloadImage(image);
                Console.WriteLine($"saved {Capture}");
                Capture = null;
            }
            Raylib.EndDrawing();
        }
    }

    public void Run(string[] args)
    {
        // The first argument is the folder and the rest are scene names, so a scene can't be asked
        // for without naming the folder. With no arguments, only the fixed pictures are saved.
        var dir = Path.GetFullPath(args.Length > 0 ? args[0] : "shots");
        Directory.CreateDirectory(dir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is chosen when the window is created, so the hint must come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Wildstrike render shots");
        try
        {
            // Declared inside the try so that it is disposed before the finally block closes the
            // window, while the GL context still exists.
            using var renderer = new SceneRenderer();
            Shoot(renderer, Path.Combine(dir, "axes.png"), 5, BuildAxes, null);
            Shoot(renderer, Path.Combine(dir, "features.png"), 60, BuildFeatures, null);
            Shoot(renderer, Path.Combine(dir, "scene.png"), 120, () => RenderTestScene.BuildWith(50), null);
            // 60 * 25 ticks are 25 s of game time. Builder and seed are the same as for scene.png,
            // which stops after 2 s, so the two pictures show one scene at different moments.
            Shoot(renderer, Path.Combine(dir, "scene-later.png"), 60 * 25, () => RenderTestScene.BuildWith(50), null);
            Shoot(renderer, Path.Combine(dir, "cameras.png"), 90, () =>
            {
                RenderTestScene.BuildWith(50);
                // A picture-in-picture camera in the lower right corner, drawn after the main one.
                var pip = new SceneObject("PiP Camera");
                pip.Transform.Position = new Vector3(0, 6, -14);
                pip.Transform.LookAt(new Vector3(0, 2, 0));
                // Rect is in fractions of the window: 0.28 by 0.3 comes to about 358 by 216
                // pixels, ending 0.02 short of the right edge.
                pip.AddComponent<Camera>(c => { c.Depth = 5f; c.Rect = new System.Drawing.RectangleF(0.7f, 0.05f, 0.28f, 0.3f); });
            }, DrawMiniMap);
            Shoot(renderer, Path.Combine(dir, "props1000.png"), 120, () => RenderTestScene.BuildWith(1000), null);
            // Any registered scenes named after the folder, as the game builds them.
            GameScenes.RegisterAll();
            foreach (var scene in args.Skip(1))
                ShootScene(renderer, Path.Combine(dir, scene + ".png"), scene);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static void DrawMiniMap()
    {
        if (RenderTestScene.MiniMap is not { } target || !RenderTargetTextures.TryGet(target, out var texture))
            return;
        // Render textures are stored upside down.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        // Fills the 200-pixel square from x 1060 to 1260, 20 pixels from the top and right edges.
        // The numbers hold for the 1280-wide window that Run opens.
        Raylib.DrawTexturePro(texture, source, new Rectangle(1280 - 220, 20, 200, 200), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.DrawRectangleLinesEx(new Rectangle(1280 - 220, 20, 200, 200), 3, Raylib_cs.Color.White);
    }

    static void ShootScene(SceneRenderer renderer, string path, string scene)
    {
        if (!Scenes.IsRegistered(scene))
        {
            Console.WriteLine($"no scene {scene}");
            return;
        }
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var presenter = new Presenter(renderer);
        runtime.Presenter = presenter;
        runtime.LoadSceneNow(scene);
        // Scenes written before cameras existed tag their camera object but give it no camera.
        if (SceneObject.FindWithTag(Camera.MainCameraTag) is { } main && main.GetComponent<Camera>() == null)
        {
            Console.WriteLine($"  {scene}: 'MainCamera' object has no Camera; adding one for the picture");
            main.AddComponent<Camera>();
        }
        // 90 ticks are 1.5 s of game time. Capture is set before the last Tick, not after it,
        // because Present runs inside Tick.
        for (int i = 0; i < 90; i++)
        {
            if (i == 89)
                presenter.Capture = path;
            runtime.Tick(1f / 60f);
        }
    }

    /// <summary>
    /// frames must be at least 1; with 0 the loop never runs and no file is written. The runtime is
    /// disposed on return, before the next shot makes its own.
    /// </summary>
    static void Shoot(SceneRenderer renderer, string path, int frames, Action build, Action? overlay)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var presenter = new Presenter(renderer) { Overlay = overlay };
        runtime.Presenter = presenter;
        // The file name makes the scene name: axes.png gives "Shot axes", so each picture
        // registers its builder under a name of its own.
        var name = "Shot " + Path.GetFileNameWithoutExtension(path);
        Scenes.Register(name, "renderer screenshot", build);
        runtime.LoadSceneNow(name);
        for (int i = 0; i < frames; i++)
        {
            if (i == frames - 1)
                presenter.Capture = path;
            runtime.Tick(1f / 60f);
        }
        var s = renderer.Stats;
        Console.WriteLine($"  {s.DrawCalls} draws ({s.InstancedCalls} instanced), {s.Vertices} vertices, {s.Culled} culled, {s.Shadows} shadows, {s.Particles} particles");
    }

    // One of each look, left to right: plain, tinted, flashing, smooth, glowing, glass in front of a box,
    // a double-sided sheet seen from behind, cube sparks and soft puffs.
    static void BuildFeatures()
    {
        // RenderSettings is static and BuildAxes turns its fog off, so without a reset this
        // picture could depend on which scene was built before it.
        RenderSettings.Reset();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(45f, 30f, 0f);
        sun.AddComponent<Light>();
        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Plane(40, 20); r.Material = EMaterial.Opaque(EColor.Grass); });
        var box = MeshFactory.Box(1.2f);
        var sphere = MeshFactory.Sphere(0.7f, 2);
        var orange = EMaterial.Opaque(EColor.Orange);
        void Put(string name, float x, Action<MeshRenderer> set)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, 0.8f, 4f);
            o.Transform.Rotation = Transform.FromEuler(0f, 30f, 0f);
            o.AddComponent<MeshRenderer>(r => { r.CastShadow = true; set(r); });
        }
        Put("plain", -8f, r => { r.Mesh = box; r.Material = orange; });
        // The plain, tinted and flashing boxes share one mesh and one material and differ only in
        // values on their renderers, so a tint or flash that leaked into the material would show
        // on the plain box.
        Put("tinted", -6f, r => { r.Mesh = box; r.Material = orange; r.Tint = new EColor(0.4f, 0.6f, 1f); });
        Put("flash", -4f, r => { r.Mesh = box; r.Material = orange; r.FlashAmount = 0.6f; });
        Put("smooth", -2f, r => { r.Mesh = sphere; r.Material = new EMaterial(EColor.Purple, Shading.Smooth); });
        Put("glow", 0f, r => { r.Mesh = sphere; r.Material = EMaterial.Glow(EColor.Cyan); });
        Put("behind glass", 2f, r => { r.Mesh = box; r.Material = EMaterial.Opaque(EColor.Red); });
        var glass = new SceneObject("glass");
        // At z 2.5 the glass is nearer to the camera, which stands at z -6, than the red box at z
        // 4, so the box has to show through it.
        glass.Transform.Position = new Vector3(2f, 1f, 2.5f);
        glass.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Sphere(0.9f, 2); r.Material = EMaterial.Glass(EColor.Water.WithAlpha(0.45f)); });
        var sheet = new SceneObject("sheet");
        sheet.Transform.Position = new Vector3(4.5f, 1f, 4f);
        // Facing away from the camera: only a double-sided material shows it.
        sheet.Transform.Rotation = Transform.FromEuler(90f, 0f, 0f);
        sheet.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Plane(1.6f, 1.6f); r.Material = new EMaterial(EColor.Yellow) { DoubleSided = true }; });
        var sparks = new SceneObject("sparks");
        sparks.Transform.Position = new Vector3(6.5f, 0.5f, 4f);
        sparks.AddComponent<ParticleSystem>(p => { p.Look = ParticleLook.Cube; p.EmissionRate = 40f; p.StartSize = 0.15f; p.StartSpeed = 4f; p.GravityModifier = 1f; p.ConeAngle = 35f; p.StartColor = EColor.Yellow; p.ColorOverLife = new ColorGradient(EColor.White, EColor.Orange); });
        var puffs = new SceneObject("puffs");
        puffs.Transform.Position = new Vector3(8.5f, 0.5f, 4f);
        puffs.AddComponent<ParticleSystem>(p => { p.EmissionRate = 20f; p.StartSize = 0.8f; p.StartSpeed = 1f; p.GravityModifier = -0.1f; p.ColorOverLife = new ColorGradient(EColor.White.WithAlpha(0.8f), EColor.Grey.WithAlpha(0f)); p.SizeOverLife = new LifeCurve(0.5f, 1.5f); });
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 3.5f, -6f);
        cam.Transform.LookAt(new Vector3(0, 0.8f, 4f));
        cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
    }

    // A camera at the origin looking along +Z: red cube at +X (must be on the right), green at +Y (top),
    // blue straight ahead, and a white floor.
    static void BuildAxes()
    {
        RenderSettings.Reset();
        RenderSettings.FogEnabled = false;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(50f, 30f, 0f);
        sun.AddComponent<Light>();
        var cube = MeshFactory.Box(1f);
        void Put(string name, Vector3 at, EColor colour)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.AddComponent<MeshRenderer>(r => { r.Mesh = cube; r.Material = EMaterial.Opaque(colour); r.CastShadow = true; });
        }
        // A mirrored projection would put this cube on the left, which is how the picture gives
        // away a flipped X axis.
        Put("+X", new Vector3(3, 0, 8), EColor.Red);
        Put("+Y", new Vector3(0, 2.5f, 8), EColor.Green);
        Put("+Z", new Vector3(0, 0, 14), EColor.Blue);
        var floor = new SceneObject("Floor");
        // Half a unit down, so that the unit cubes centred at y 0 stand on the floor instead of
        // being cut by it.
        floor.Transform.Position = new Vector3(0, -0.5f, 10);
        floor.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Plane(30, 30); r.Material = EMaterial.Opaque(EColor.White); });
        var cam = new SceneObject("Camera");
        // The camera is never turned, so it keeps the default view along +Z that the positions of
        // the cubes count on.
        cam.Transform.Position = new Vector3(0, 1, 0);
        cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
    }
}
