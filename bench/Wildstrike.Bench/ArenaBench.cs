using System.Diagnostics;
using Raylib_cs;
using Wildstrike.Content.Arena;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;

namespace Wildstrike.Bench;

/// <summary>
/// Frame cost of the arena with a big pack (60 hyenas by default) chasing and biting an unkillable tiger
/// while the gorilla fights them: the whole engine frame headless (AI, motors, controllers, physics,
/// animation, interface layout), then the same drawn at 1280×720 through the scene renderer (needs a
/// display). Arguments: [hyenas] [frames] [headless|rendered|both|breakdown].
/// </summary>
public sealed class ArenaBench : IBenchMode
{
    public string Name => "arena";

    public string Description => "the arena with 60 hyenas: frame cost headless and rendered (rendered needs a display)";

    const int Warmup = 120;
    const float Delta = 1f / 60f;

    public void Run(string[] args)
    {
        int hyenas = args.Length > 0 && int.TryParse(args[0], out var h) ? h : 60;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 900;
        string mode = args.Length > 2 ? args[2] : "both";
        Log.ConsoleEnabled = false;
        Console.WriteLine($"arena: {hyenas} hyenas, {frames} frames of {Delta * 1000:0.00} ms after {Warmup} warm-up frames");
        // A first run with cold code (the just-in-time compiler still at work) is reported on its own;
        // the figures after it are the game's steady state.
        Report("first run, cold", Measure(hyenas, frames, presenter: null).ms);

        if (mode is "headless" or "both")
        {
            var (ms, alive, bodies) = Measure(hyenas, frames, presenter: null);
            Report("headless frame", ms);
            Console.WriteLine($"  {alive} hyenas still fighting at the end, {bodies} physics bodies");
        }
        if (mode is "breakdown")
        {
            // What each part of the hyenas adds: the frame with that part switched off on all of them.
            foreach (var off in new[] { Parts.None, Parts.Animation, Parts.HealthBars, Parts.Brains, Parts.Motors, Parts.Brains | Parts.Motors | Parts.Animation | Parts.HealthBars })
                Report($"without {off,-38}", Measure(hyenas, frames, presenter: null, off).ms);
        }
        if (mode is "rendered" or "both")
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.WriteLine("rendered: skipped, no DISPLAY (run under Xvfb)");
                return;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(0);
            Raylib.InitWindow(1280, 720, "Wildstrike arena bench");
            Raylib.SetTargetFPS(0);
            try
            {
                using var renderer = new SceneRenderer();
                var presenter = new DrawingPresenter(renderer);
                var (ms, _, _) = Measure(hyenas, frames, presenter);
                Report("rendered frame", ms);
                Report("  of it drawing", presenter.Draw);
                var s = renderer.Stats;
                Console.WriteLine($"  GL {Rlgl.GetVersion()}; {s.DrawCalls} draw calls ({s.InstancedCalls} instanced), {s.Vertices} vertices, {s.Culled} culled");
                Console.WriteLine("  (the interface widgets are laid out but not drawn: their renderer belongs to the program)");
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
    }

    /// <summary>Parts of every hyena that can be switched off to see what they cost.</summary>
    [Flags]
    enum Parts
    {
        None = 0,
        Animation = 1,
        HealthBars = 2,
        Brains = 4,
        Motors = 8,
    }

    static void Switch(EnemyAI e, Parts off)
    {
        if (off.HasFlag(Parts.Animation))
            foreach (var a in e.GetComponentsInChildren<Animator>())
                a.Enabled = false;
        if (off.HasFlag(Parts.HealthBars) && e.healthCanvas != null)
            e.healthCanvas.Enabled = false;
        if (off.HasFlag(Parts.Brains))
        {
            e.Enabled = false;
            e.GetComponent<PatrolAI>()!.Enabled = false;
        }
        if (off.HasFlag(Parts.Motors))
            e.GetComponent<CharacterMotor>()!.Enabled = false;
    }

    static (List<double> ms, int alive, int bodies) Measure(int hyenas, int frames, DrawingPresenter? presenter, Parts off = Parts.None)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.Presenter = presenter;
        Scenes.Register("ArenaBench", "the arena with a big pack", () =>
        {
            var parts = ArenaWorld.Build(hyenas);
            // The tiger shrugs off every bite, so the pack keeps fighting for the whole run.
            parts.Tiger.GetComponent<StatusC>()!.immortal = true;
            parts.Director.logHits = false;
            foreach (var e in parts.Hyenas)
                Switch(e, off);
        });
        runtime.LoadSceneNow("ArenaBench");
        for (int i = 0; i < Warmup; i++)
            runtime.Tick(Delta);
        if (presenter != null)
            presenter.Recording = true;
        var ms = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            runtime.Tick(Delta);
            ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        int alive = SceneObject.FindAllWithTag("Enemy").Count(o => o.GetComponent<StatusC>() is { dead: false });
        int bodies = PhysicsWorld.Current?.BodyCount ?? 0;
        return (ms, alive, bodies);
    }

    static void Report(string label, List<double> ms)
    {
        var sorted = ms.Order().ToList();
        double mean = ms.Average();
        Console.WriteLine($"{label}: mean {mean,6:0.000} ms  median {sorted[sorted.Count / 2],6:0.000}  p95 {sorted[(int)(sorted.Count * 0.95)],6:0.000}  max {sorted[^1],6:0.000}");
    }

    sealed class DrawingPresenter(SceneRenderer renderer) : IFramePresenter
    {
        public readonly List<double> Draw = [];
        public bool Recording;

        public void Present(Runtime runtime)
        {
            Raylib.BeginDrawing();
            long t0 = Stopwatch.GetTimestamp();
            renderer.Draw(runtime);
            runtime.RunGuiPass();
            Raylib.EndDrawing();
            if (Recording)
                Draw.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }
}
