using System.Numerics;
using Raylib_cs;
using Wildstrike.Content.Rigs;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Color = Wildstrike.Engine.Rendering.Color;
using Material = Wildstrike.Engine.Rendering.Material;
using Transform = Wildstrike.Engine.Transform;

namespace Wildstrike.Bench;

/// <summary>
/// Pictures for judging the switches between levels of detail: a tiger and a hyena standing where each level
/// takes over, drawn once at the finer level and once at the coarser one, so the two can be compared for a
/// visible pop. Saves lod-&lt;level&gt;-&lt;fine|coarse&gt;.png into DIR (default ./shots; needs a display).
/// </summary>
public sealed class LodShots : IBenchMode
{
    public string Name => "lod-shots";

    public string Description => "save pictures of characters at each level-of-detail switch into DIR (needs a display)";

    public void Run(string[] args)
    {
        var dir = Path.GetFullPath(args.Length > 0 ? args[0] : "shots");
        Directory.CreateDirectory(dir);
        Log.ConsoleEnabled = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(1280, 720, "Wildstrike level-of-detail shots");
        try
        {
            using var renderer = new SceneRenderer();
            var sizes = RenderSettings.LodScreenSizes;
            for (int level = 1; level <= LevelOfDetail.StandIn; level++)
            {
                // Where this level takes over for a group of the tiger's size, seen by a 60° camera.
                foreach (var (name, forced) in new[] { ("fine", level - 1), ("coarse", level) })
                    Shoot(renderer, Path.Combine(dir, $"lod-{level}-{name}.png"), sizes[level - 1], forced);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static void Shoot(SceneRenderer renderer, string path, float switchSize, int forced)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.Presenter = new Presenter(renderer, path);
        Scenes.Register("LodShot", "level-of-detail picture", () =>
        {
            var sun = new SceneObject("Sun");
            sun.Transform.Rotation = Transform.FromEuler(48f, -30f, 0f);
            sun.AddComponent<Light>();
            var ground = new SceneObject("ground");
            ground.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Plane(400, 400, 80, 80); r.Material = Material.Opaque(Color.FromHex("#7DA84E")); r.CullDistance = -1; });
            float distance = 0;
            foreach (var (kind, x) in new[] { (CharacterKind.Tiger, -1.4f), (CharacterKind.Hyena, 1.4f) })
            {
                var model = CharacterModels.Build(kind, new SceneObject(kind.ToString()).Transform);
                var group = model.GetComponent<LodGroup>()!;
                // Just on the finer side of the switch; the level is then forced either way.
                distance = group.Radius / (switchSize * MathF.Tan(30f * MathF.PI / 180f)) * 0.98f;
                group.ScreenSizes = [.. Enumerable.Repeat(float.MaxValue, forced)];
                model.Transform.Parent!.Position = new Vector3(x * distance / 8f, 0, distance);
                model.Transform.Parent.Rotation = Transform.FromEuler(0, 120f, 0);
            }
            var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 1.6f, 0);
            cam.Transform.LookAt(new Vector3(0, 0.6f, distance));
            cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
        });
        runtime.LoadSceneNow("LodShot");
        for (int i = 0; i < 3; i++)
            runtime.Tick(1f / 60f);
    }

    sealed class Presenter(SceneRenderer renderer, string path) : IFramePresenter
    {
        int frame;

        public void Present(Runtime runtime)
        {
            Raylib.BeginDrawing();
            renderer.Draw(runtime);
            if (++frame == 3)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, path);
                Raylib.UnloadImage(image);
                Console.WriteLine($"saved {path} ({renderer.Stats.Vertices} vertices)");
            }
            Raylib.EndDrawing();
        }
    }
}
