using System.Diagnostics;
using Raylib_cs;
using Wildstrike.Content.Arena;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;

namespace Wildstrike.Bench;

/// <summary>
/// Frame cost of the arena with a big pack (60 hyenas by default) chasing and biting an unkillable tiger
/// while the gorilla fights them: the whole engine frame headless (AI, motors, controllers, physics,
/// animation, interface layout), then the same drawn at 1280×720 through the scene renderer (needs a
/// display), against a raw raylib loop drawing the same meshes and an empty frame. Reports frame mean,
/// median and p95, vertices, draw calls and bytes allocated per frame. Arguments: [hyenas, or several as
/// 3,20,60] [frames] [headless|rendered|both|breakdown|nominimap|shots] [shots: DIR] [msaa].
/// </summary>
public sealed class ArenaBench : IBenchMode
{
    public string Name => "arena";

    public string Description => "the arena with 60 hyenas (or 3,20,60): frame cost headless and rendered against a raw loop (rendered needs a display)";

    const int Warmup = 120;
    const float Delta = 1f / 60f;

    public void Run(string[] args)
    {
        // One count or several ("3,20,60"): each is measured on its own, rendered ones in the same window.
        var counts = (args.Length > 0 ? args[0] : "60").Split(',').Select(c => int.TryParse(c, out var n) ? n : 60).ToArray();
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 900;
        string mode = args.Length > 2 ? args[2] : "both";
        Log.ConsoleEnabled = false;
        Console.WriteLine($"arena: {string.Join(", ", counts)} hyenas, {frames} frames of {Delta * 1000:0.00} ms after {Warmup} warm-up frames");
        // A first run with cold code (the just-in-time compiler still at work) is reported on its own;
        // the figures after it are the game's steady state.
        Report("first run, cold", Measure(counts[0], frames, presenter: null).ms);

        foreach (int hyenas in counts)
        {
            if (mode is "headless" or "both")
            {
                var (ms, alive, bodies) = Measure(hyenas, frames, presenter: null);
                Report($"{hyenas} hyenas, headless frame", ms);
                Console.WriteLine($"  {alive} hyenas still fighting at the end, {bodies} physics bodies");
            }
            if (mode is "breakdown")
            {
                // What each part of the hyenas adds: the frame with that part switched off on all of them.
                foreach (var off in new[] { Parts.None, Parts.Animation, Parts.HealthBars, Parts.Brains, Parts.Motors, Parts.Brains | Parts.Motors | Parts.Animation | Parts.HealthBars })
                    Report($"without {off,-38}", Measure(hyenas, frames, presenter: null, off).ms);
            }
        }
        if (mode is "allocations")
        {
            // What the steady headless frame allocates, by type.
            using var sampler = new AllocationSampler();
            foreach (int hyenas in counts)
            {
                long before = 0;
                Measure(hyenas, frames, presenter: null, afterWarmup: () =>
                {
                    before = GC.GetAllocatedBytesForCurrentThread();
                    sampler.Start();
                });
                sampler.Stop();
                Console.WriteLine($"{hyenas} hyenas: {(GC.GetAllocatedBytesForCurrentThread() - before) / frames} bytes per frame on the game's thread after the warm-up; sampled types:");
                sampler.Print();
            }
            return;
        }
        if (mode is "census")
        {
            foreach (int hyenas in counts)
            {
                Console.WriteLine($"{hyenas} hyenas, what each camera draws at the end:");
                Measure(hyenas, frames, presenter: null, atEnd: rt => DrawCensus.Print(rt, 1280, 720));
            }
            return;
        }
        if (mode is not ("rendered" or "both" or "nominimap" or "shots"))
            return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("rendered: skipped, no DISPLAY (run under Xvfb)");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Plain by default, as the game's window is; "msaa" as a further argument asks for 4x multisampling,
        // as the game's window does when the player turns antialiasing on.
        bool msaa = args.Contains("msaa");
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(1280, 720, "Wildstrike arena bench");
        Raylib.SetTargetFPS(0);
        Console.WriteLine($"rendered at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, GL {Rlgl.GetVersion()}, {(msaa ? "4x multisampling asked for" : "no multisampling")}");
        try
        {
            if (mode == "shots")
            {
                // Pictures of the fight to compare by eye: DIR as the fourth argument.
                var dir = Path.GetFullPath(args.Length > 3 ? args[3] : "shots");
                Directory.CreateDirectory(dir);
                foreach (int hyenas in counts)
                {
                    using var renderer = new SceneRenderer();
                    var presenter = new DrawingPresenter(renderer);
                    Measure(hyenas, frames, presenter, atEnd: _ => presenter.Capture = Path.Combine(dir, $"arena-{hyenas}.png"), shotFrame: true);
                }
                return;
            }
            foreach (int hyenas in counts)
            {
                using var renderer = new SceneRenderer();
                var presenter = new DrawingPresenter(renderer);
                RawMeshLoop? raw = null;
                var (ms, _, _) = Measure(hyenas, frames, presenter, miniMap: mode != "nominimap",
                    atEnd: rt => raw = new RawMeshLoop(rt, Camera.Main!));
                Console.WriteLine($"{hyenas} hyenas:");
                Report("  rendered frame", ms);
                Console.WriteLine($"    processor time {LastCpuPerFrame:0.00} ms per frame over all threads");
                Report("    of it drawing", presenter.Draw);
                Report("    of it presenting", presenter.Ending);
                Console.WriteLine($"    per frame: {presenter.Vertices / presenter.Frames} vertices, {presenter.DrawCalls / presenter.Frames} draw calls " +
                    $"({presenter.InstancedCalls / presenter.Frames} instanced), {presenter.Culled / presenter.Frames} culled, {presenter.Shadows / presenter.Frames} blob shadows; " +
                    $"allocated {presenter.FrameBytes / presenter.Frames} bytes per frame, {presenter.DrawBytes / presenter.Frames} of them drawing " +
                    $"({presenter.AllocatingDraws} of {presenter.Frames} draws allocated, at most {presenter.MostDrawBytes} bytes)");
                using (raw)
                {
                    var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                    var rawMs = raw!.Measure(frames);
                    double rawCpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / (frames + 60);
                    Report("  raw raylib loop", rawMs);
                    Console.WriteLine($"    processor time {rawCpu:0.00} ms per frame over all threads");
                    Report("    of it presenting", raw.Present);
                    Console.WriteLine($"    {raw.Vertices} vertices, {raw.DrawCalls} draw calls (every mesh at full detail, one view, nothing culled)");
                    raw.Present.Clear();
                    Report("  empty frame (clear and present)", raw.Measure(frames, empty: true));
                }
            }
            Console.WriteLine("  (the interface widgets are laid out but not drawn: their renderer belongs to the program)");
        }
        finally
        {
            Raylib.CloseWindow();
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

    // Processor time of every thread of the process (the game's and the software rasteriser's) per frame:
    // what the frame costs the machine, which other work running at the same time changes far less
    // than the time it takes.
    static double LastCpuPerFrame;

    static (List<double> ms, int alive, int bodies) Measure(int hyenas, int frames, DrawingPresenter? presenter, Parts off = Parts.None,
        bool miniMap = true, Action<Runtime>? atEnd = null, bool shotFrame = false, Action? afterWarmup = null)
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
        if (!miniMap)
            foreach (var m in SceneObject.FindObjectsOfType<MiniMap>())
                m.SceneObject.SetActive(false);
        for (int i = 0; i < Warmup; i++)
            runtime.Tick(Delta);
        afterWarmup?.Invoke();
        if (presenter != null)
            presenter.Recording = true;
        var ms = new List<double>(frames);
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            runtime.Tick(Delta);
            ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        LastCpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        if (presenter != null)
            presenter.Recording = false;
        atEnd?.Invoke(runtime);
        if (shotFrame)
            runtime.Tick(Delta);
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
        // Ending the frame: GL finishes the pixels it was given and the picture goes to the display.
        public readonly List<double> Ending = [];
        public bool Recording;
        public string? Capture;
        public long AllocatingDraws, MostDrawBytes;
        public long Frames, Vertices, DrawCalls, InstancedCalls, Culled, Shadows, DrawBytes, FrameBytes;
        long frameStart = -1;

        public void Present(Runtime runtime)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            long t0 = Stopwatch.GetTimestamp();
            renderer.Draw(runtime);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            runtime.RunGuiPass();
            long e0 = Stopwatch.GetTimestamp();
            if (Capture != null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Capture);
                Raylib.UnloadImage(image);
                Console.WriteLine($"saved {Capture}");
                Capture = null;
            }
            Raylib.EndDrawing();
            double presenting = Stopwatch.GetElapsedTime(e0).TotalMilliseconds;
            if (!Recording)
            {
                frameStart = -1;
                return;
            }
            // A whole frame's allocation runs from one present to the next: game steps, drawing, the interface.
            if (frameStart >= 0)
                FrameBytes += b0 - frameStart;
            frameStart = b0;
            Draw.Add(ms);
            Ending.Add(presenting);
            DrawBytes += b1 - b0;
            if (b1 > b0)
            {
                AllocatingDraws++;
                MostDrawBytes = Math.Max(MostDrawBytes, b1 - b0);
            }
            var s = renderer.Stats;
            Frames++;
            Vertices += s.Vertices;
            DrawCalls += s.DrawCalls;
            InstancedCalls += s.InstancedCalls;
            Culled += s.Culled;
            Shadows += s.Shadows;
        }
    }
}
