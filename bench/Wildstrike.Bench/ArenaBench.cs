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
                var r = MeasureRendered(hyenas, frames, miniMap: mode != "nominimap");
                Console.WriteLine($"{hyenas} hyenas:");
                Report("  rendered frame", r.Frame);
                Console.WriteLine($"    processor time {r.CpuPerFrame:0.00} ms per frame over all threads");
                Report("    of it drawing", r.Drawing);
                Report("    of it presenting", r.Presenting);
                Console.WriteLine($"    per frame: {r.Vertices} vertices, {r.DrawCalls} draw calls ({r.InstancedCalls} instanced), {r.Culled} culled; " +
                    $"allocated {r.FrameBytes} bytes per frame, {r.DrawBytes} of them drawing " +
                    $"({r.AllocatingDraws} of {r.Frames} draws allocated, at most {r.MostDrawBytes} bytes)");
                Report("  raw raylib loop", r.Raw);
                Console.WriteLine($"    processor time {r.RawCpuPerFrame:0.00} ms per frame over all threads");
                Report("    of it presenting", r.RawPresenting);
                Report("  empty frame (clear and present)", r.Empty);
                Console.WriteLine($"    {r.RawVertices} vertices, {r.RawDrawCalls} draw calls (every mesh at full detail, one view, nothing culled)");
            }
            Console.WriteLine("  (the interface widgets are laid out but not drawn: their renderer belongs to the program)");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// One pack size drawn: the frame and its drawing and presenting, averages per frame of what the renderer
    /// drew and allocated, and the raw raylib loop drawing the same meshes from the same camera, and an empty frame.
    /// </summary>
    public sealed record Rendered(int Hyenas, FrameTimes Frame, double CpuPerFrame, FrameTimes Drawing, FrameTimes Presenting,
        long Frames, long Vertices, long DrawCalls, long InstancedCalls, long Culled, long FrameBytes, long DrawBytes, long AllocatingDraws, long MostDrawBytes,
        FrameTimes Raw, double RawCpuPerFrame, FrameTimes RawPresenting, FrameTimes Empty, int RawVertices, int RawDrawCalls)
    {
        public static Rendered Unmeasured(int hyenas) =>
            new(hyenas, FrameTimes.None, double.NaN, FrameTimes.None, FrameTimes.None, 0, 0, 0, 0, 0, 0, 0, 0, 0, FrameTimes.None, double.NaN, FrameTimes.None, FrameTimes.None, 0, 0);

        static readonly Goal Under1K = new(Limit: 1024, Strict: true, LimitText: "< 1 KB");

        // 60 fps with up to 20 enemies, 30 with the big pack.
        public IEnumerable<Figure> Figures() =>
        [
            new($"arena, {Hyenas} hyenas: median rendered frame", "ms", Frame.Median, Raw.Median, Goal.Fps(Hyenas > 20 ? 30 : 60)),
            new($"arena, {Hyenas} hyenas: allocated per drawn frame, the whole frame", "B", Frames > 1 ? FrameBytes : double.NaN, null, Under1K),
            new($"arena, {Hyenas} hyenas: allocated per drawn frame, drawing alone", "B", Frames > 0 ? DrawBytes : double.NaN, null, Under1K),
        ];
    }

    /// <summary>The arena with <paramref name="hyenas"/> drawn in the window that is open, then the raw loop and the empty frame.</summary>
    public static Rendered MeasureRendered(int hyenas, int frames, bool miniMap = true)
    {
        Log.ConsoleEnabled = false;
        using var renderer = new SceneRenderer();
        var presenter = new DrawingPresenter(renderer);
        RawMeshLoop? raw = null;
        var (ms, _, _) = Measure(hyenas, frames, presenter, miniMap: miniMap, atEnd: rt => raw = new RawMeshLoop(rt, Camera.Main!));
        double cpu = LastCpuPerFrame;
        using (raw)
        {
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            var rawMs = raw!.Measure(frames);
            double rawCpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / (frames + 60);
            var rawPresent = FrameTimes.Of(raw.Present);
            int rawVertices = raw.Vertices, rawCalls = raw.DrawCalls;
            raw.Present.Clear();
            var empty = FrameTimes.Of(raw.Measure(frames, empty: true));
            long n = Math.Max(1, presenter.Frames);
            return new Rendered(hyenas, FrameTimes.Of(ms), cpu, FrameTimes.Of(presenter.Draw), FrameTimes.Of(presenter.Ending),
                presenter.Frames, presenter.Vertices / n, presenter.DrawCalls / n, presenter.InstancedCalls / n, presenter.Culled / n,
                presenter.FrameBytes / n, presenter.DrawBytes / n, presenter.AllocatingDraws, presenter.MostDrawBytes,
                FrameTimes.Of(rawMs), rawCpu, rawPresent, empty, rawVertices, rawCalls);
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

    static void Report(string label, List<double> ms) => Report(label, FrameTimes.Of(ms));

    static void Report(string label, FrameTimes t) => Console.WriteLine($"{label}: {t.Line()}");
}
