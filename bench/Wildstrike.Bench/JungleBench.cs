using System.Diagnostics;
using Raylib_cs;
using Wildstrike.Content.Bots;
using Wildstrike.Content.Scenes;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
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
        int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : Map.Level;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 1800;
        string mode = args.Length > 2 ? args[2] : "both";
        Log.ConsoleEnabled = false;
        Console.WriteLine($"{Name} level {level}: {frames} frames of {Delta * 1000:0.00} ms after {Warmup} warm-up frames, the bot playing");
        Report("first run, cold", Measure(level, frames, null).ms);
        if (mode is "headless" or "both")
        {
            var (ms, info) = Measure(level, frames, null);
            Report("headless frame", ms);
            Console.WriteLine("  " + info);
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
            Raylib.InitWindow(1280, 720, $"Wildstrike {Name} bench");
            Raylib.SetTargetFPS(0);
            Console.WriteLine($"rendered at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, no multisampling (the game's default)");
            try
            {
                using var renderer = new SceneRenderer();
                var presenter = new DrawingPresenter(renderer);
                var (ms, info) = Measure(level, frames, presenter);
                Report("rendered frame", ms);
                Report("  of it drawing", presenter.Draw);
                Console.WriteLine($"  {1000.0 / ms.Average():0.0} fps on average; {info}");
                var s = renderer.Stats;
                Console.WriteLine($"  GL {Rlgl.GetVersion()}; last frame {s.DrawCalls} draw calls ({s.InstancedCalls} instanced), {s.Vertices} vertices, {s.Culled} culled");
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
    }

    (List<double> ms, string info) Measure(int level, int frames, DrawingPresenter? presenter)
    {
        var dir = Path.Combine(Path.GetTempPath(), "wildstrike-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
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
            runtime.LoadSceneNow(Map.Scene);
            double buildMs = Stopwatch.GetElapsedTime(b0).TotalMilliseconds;
            var bot = new LevelBot(input) { FrameDelta = Delta };
            for (int i = 0; i < Warmup; i++)
            {
                bot.Think();
                runtime.Tick(Delta);
            }
            if (presenter != null)
                presenter.Recording = true;
            var ms = new List<double>(frames);
            for (int i = 0; i < frames; i++)
            {
                bot.Think();
                long t0 = Stopwatch.GetTimestamp();
                runtime.Tick(Delta);
                ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            var q = QuestManager.ins!;
            int alive = SceneObject.FindAllWithTag("Enemy").Count(o => o.GetComponent<StatusC>() is { dead: false });
            string info = $"scene built in {buildMs:0} ms; at the end: score {q.currentScore}, kills {q.enemyDead}, destroyed {q.objectDestroyed}, {alive} enemies alive, completed {q.isCompleted}";
            return (ms, info);
        }
        finally
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    static void Report(string label, List<double> ms)
    {
        var sorted = ms.Order().ToList();
        Console.WriteLine($"{label}: mean {ms.Average(),6:0.000} ms  median {sorted[sorted.Count / 2],6:0.000}  p95 {sorted[(int)(sorted.Count * 0.95)],6:0.000}  max {sorted[^1],6:0.000}");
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
