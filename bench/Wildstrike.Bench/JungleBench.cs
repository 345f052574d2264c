/*
 * Times game ticks of one level under a scripted bot, with or without drawing. Run handles the
 * arguments and printing; MeasureRendered can also be called alone, but needs a window already
 * open. Both go through the private Measure, which builds a fresh runtime in a temporary data
 * directory, warms it up, times each tick and then disposes the lot. A rendered run plugs a
 * DrawingPresenter into that runtime and afterwards times a raw loop over the same meshes as the
 * baseline. Subclasses choose another map by overriding Map.
 */
using System.Diagnostics;
using Raylib_cs;
using Wildstrike.Content.Bots;
using Wildstrike.Content.Scenes;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Level;

namespace Wildstrike.Bench;

/// <summary>
/// Frame cost of a jungle level while the level bot plays it (the whole map built, the level's quest
/// object awake, its enemies fighting, props and huts breaking): headless, then drawn at 1280×720 through
/// the scene renderer (needs a display). Arguments: [level] [frames] [headless|rendered|both].
/// </summary>
public class JungleBench : IBenchMode
{
    public virtual string Name => "jungle";

    public virtual string Description => "a jungle level played by the bot (20 by default): frame cost headless and rendered";

    /// <summary>The map's scene, its "Scene" number and the level measured when none is given.</summary>
    protected virtual (string Scene, int Map, int Level) Map => ("Jungle", 0, 20);

    const int Warmup = 240;
    const float Delta = 1f / 60f;

    public void Run(string[] args)
    {
        // A missing or unreadable number falls back to the default without a message; the default
        // 1800 frames are 30 seconds of game time.
        int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : Map.Level;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 1800;
        string mode = args.Length > 2 ? args[2] : "both";
        Log.ConsoleEnabled = false;
        Console.WriteLine($"{Name} level {level}: {frames} frames of {Delta * 1000:0.00} ms after {Warmup} warm-up frames, the bot playing");
        // This run comes first in every mode and is reported apart, so one-time costs such as JIT
        // compilation fall here and not in the later figures.
        Report("first run, cold", Measure(level, frames, null).ms);
        if (mode is "headless" or "both")
        {
            var (ms, info) = Measure(level, frames, null);
            Report("headless frame", ms);
            Console.WriteLine("  " + info);
        }
        if (mode is "rendered" or "both")
        {
            if (!BenchWindow.HasDisplay)
            {
                Console.WriteLine("rendered: skipped, no DISPLAY (run under Xvfb)");
                return;
            }
            // The window must be open before MeasureRendered creates its SceneRenderer, and it
            // stays open until Run ends.
            using var window = BenchWindow.Open($"Wildstrike {Name} bench");
            var r = MeasureRendered(level, frames);
            Console.WriteLine($"rendered frame: {r.Frame.Line()}");
            Console.WriteLine($"  of it drawing: {r.Drawing.Line()}");
            Console.WriteLine($"  {r.Frame.Fps:0.0} fps on average; {r.Info}");
            Console.WriteLine($"  GL {Rlgl.GetVersion()}; last frame {r.DrawCalls} draw calls ({r.InstancedCalls} instanced), {r.Vertices} vertices, {r.Culled} culled");
            Console.WriteLine($"raw raylib loop, the same meshes from the same camera: {r.Raw.Line()}");
            Console.WriteLine($"  {r.RawVertices} vertices, {r.RawDrawCalls} draw calls (every mesh at full detail, one view, nothing culled)");
        }
    }

    /// <summary>The level drawn while the bot plays it, then the raw raylib loop drawing its meshes from where the camera ended.</summary>
    public sealed record Rendered(string Map, int Level, FrameTimes Frame, FrameTimes Drawing, string Info, int DrawCalls, int InstancedCalls, int Vertices, int Culled,
        FrameTimes Raw, int RawVertices, int RawDrawCalls)
    {
        /// <summary>
        /// The baseline gives the table its ratio, but only the 16.7 ms limit decides whether the
        /// goal is met, as no maximum ratio is set.
        /// </summary>
        public IEnumerable<Figure> Figures() =>
        [
            new($"{Map} level {Level}, the bot playing: median rendered frame", "ms", Frame.Median, Raw.Median, Goal.Fps(60)),
        ];
    }

    /// <summary>The level measured when none is given: the map's heaviest.</summary>
    public int HeaviestLevel => Map.Level;

    /// <summary>
    /// Stands in when there is no display: its NaN times make the figure appear as "not measured"
    /// instead of dropping out of the table.
    /// </summary>
    public Rendered Unmeasured() =>
        new(Map.Scene.ToLowerInvariant(), Map.Level, FrameTimes.None, FrameTimes.None, "", 0, 0, 0, 0, FrameTimes.None, 0, 0);

    /// <summary>Measures in the window that is open.</summary>
    public Rendered MeasureRendered(int level, int frames)
    {
        Log.ConsoleEnabled = false;
        using var renderer = new SceneRenderer();
        var presenter = new DrawingPresenter(renderer);
        RawMeshLoop? raw = null;
        // The callback builds the raw loop while the runtime and its main camera still exist;
        // Measure disposes the runtime before it returns.
        var (ms, info) = Measure(level, frames, presenter, rt => raw = new RawMeshLoop(rt, Camera.Main!));
        var s = renderer.Stats;
        // The raw loop is timed only now, after the game's own frames, so its work is in none of
        // their times.
        using (raw)
        {
            var rawMs = raw!.Measure(frames);
            return new Rendered(Map.Scene.ToLowerInvariant(), level, FrameTimes.Of(ms), FrameTimes.Of(presenter.Draw), info, s.DrawCalls, s.InstancedCalls, s.Vertices, s.Culled,
                FrameTimes.Of(rawMs), raw.Vertices, raw.DrawCalls);
        }
    }

    (List<double> ms, string info) Measure(int level, int frames, DrawingPresenter? presenter, Action<Runtime>? atEnd = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "wildstrike-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The fixed seed keeps runs comparable, and the unique temporary directory keeps the
            // preferences set below apart from a player's own.
            using var runtime = new Runtime(new RuntimeOptions { Seed = 7, DataDirectory = dir });
            var input = new ScriptedInput();
            runtime.AddSystem(new InputSystem { Source = input });
            runtime.Presenter = presenter;
            GameScenes.RegisterAll();
            var prefs = PreferenceStore.Current;
            prefs.SetInt("CurrentLevel", level);
            prefs.SetInt("Scene", Map.Map);
            prefs.SetInt("Tutorial", 1);
            long b0 = Stopwatch.GetTimestamp();
            // The level and map number are stored before this call, so that they are already in
            // place when the scene is built.
            runtime.LoadSceneNow(Map.Scene);
            double buildMs = Stopwatch.GetElapsedTime(b0).TotalMilliseconds;
            var bot = new LevelBot(input) { FrameDelta = Delta };
            for (int i = 0; i < Warmup; i++)
            {
                // The bot thinks before each tick, so the input it scripts is there for that tick
                // to read.
                bot.Think();
                runtime.Tick(Delta);
            }
            // Recording starts after the 240 warm-up ticks (4 seconds of game time), so the
            // presenter's times cover the same frames as the list below.
            if (presenter != null)
                presenter.Recording = true;
            var ms = new List<double>(frames);
            for (int i = 0; i < frames; i++)
            {
                bot.Think();
                // The clock starts after the bot has thought, which leaves its cost out. With a
                // presenter set, the tick's time includes drawing and ending the frame.
                long t0 = Stopwatch.GetTimestamp();
                runtime.Tick(Delta);
                ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            if (presenter != null)
                presenter.Recording = false;
            atEnd?.Invoke(runtime);
            var q = QuestManager.ins!;
            // The pattern also fails on null, so a tagged object without a StatusC is not counted
            // as alive.
            int alive = SceneObject.FindAllWithTag("Enemy").Count(o => o.GetComponent<StatusC>() is { dead: false });
            string info = $"scene built in {buildMs:0} ms; at the end: score {q.currentScore}, kills {q.enemyDead}, destroyed {q.objectDestroyed}, {alive} enemies alive, completed {q.isCompleted}";
            return (ms, info);
        }
        finally
        {
            // The runtime is already disposed here, since its using scope ends with the try block.
            // A directory that is missing or still in use raises IOException, which is swallowed
            // so that cleaning up cannot cost the measurement.
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The percentiles are picked by index from a sorted copy: for 1800 frames the median is item
    /// 900 and the 95th percentile item 1710, counted from 0.
    /// </summary>
    static void Report(string label, List<double> ms) => Console.WriteLine($"{label}: {FrameTimes.Of(ms).Line()}");
}
