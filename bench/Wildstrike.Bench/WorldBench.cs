/*
 * Builds a crowded scene with a fixed seed and times each tick of it, without and with drawing.
 * Run picks the modes; Measure takes one runtime through idle, rampage and aftermath, while
 * MeasureIdle times only the idle world for the breakdown. Both register Build as the scene, warm
 * it up untimed, and hand the list of milliseconds from Run to Report. The static field left tells
 * Build which kind to omit, so it must be set before the scene loads.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Color = Wildstrike.Engine.Rendering.Color;
using Material = Wildstrike.Engine.Rendering.Material;
using Transform = Wildstrike.Engine.Transform;
using Wildstrike.Content.Buildings;
using Wildstrike.Content.Creatures;
using Wildstrike.Content.Enemies;
using Wildstrike.Content.Players;
using Wildstrike.Content.Props;
using Wildstrike.Content.Vehicles;
using Wildstrike.Content.World;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.World;

namespace Wildstrike.Bench;

/// <summary>
/// Frame cost of a crowded world: 300 props, 20 buildings, 20 vehicles driving their routes, 30 creatures
/// and 20 enemies around an unkillable animal. Measured idle (everything standing, driving, wandering and
/// fighting), then right after a rampage that breaks everything at once (every prop fractured into flying
/// pieces, every building collapsing, every vehicle wrecked, every enemy killed), then once the debris has
/// faded. Headless, then drawn at 1280×720 (needs a display). Arguments: [frames] [headless|rendered|both|breakdown];
/// breakdown draws the idle world leaving out one kind at a time, to see what each costs to draw.
/// </summary>
public sealed class WorldBench : IBenchMode
{
    public string Name => "world";

    public string Description => "300 props, 20 buildings, 20 vehicles, 30 creatures, 20 enemies: idle and after a rampage";

    /// <summary>
    /// At 1/60 s a tick this is two simulated seconds, run before any timing.
    /// </summary>
    const int Warmup = 120;
    /// <summary>
    /// The step is constant whatever a tick really costs, so a slow machine simulates the same span
    /// as a fast one.
    /// </summary>
    const float Delta = 1f / 60f;
    const int Props = 300, Buildings = 20, Vehicles = 20, Creatures = 30, Enemies = 20;

    /// <summary>
    /// Build compares with equality, so only single values leave something out; a combination such
    /// as Props and Buildings (3) would match neither and build the full world.
    /// </summary>
    [Flags]
    enum Kinds
    {
        None = 0,
        Props = 1,
        Buildings = 2,
        Vehicles = 4,
        Creatures = 8,
        Enemies = 16,
    }

    /// <summary>
    /// Build takes no parameters because it is registered as a scene, so the choice reaches it
    /// through this field.
    /// </summary>
    static Kinds left;

    public void Run(string[] args)
    {
        // Arguments are positional: a first one that is not a number falls back to 600 frames, and
        // the mode is read only from the second.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        string mode = args.Length > 1 ? args[1] : "both";
        Log.ConsoleEnabled = false;
        Console.WriteLine($"world: {Props} props, {Buildings} buildings, {Vehicles} vehicles, {Creatures} creatures, {Enemies} enemies; {frames} frames of {Delta * 1000:0.00} ms per phase");
        // Runs in every mode, so that one-time costs such as JIT compilation fall under this label
        // and not under the figures that follow.
        Measure(frames, null, "first run, cold");
        if (mode is "headless" or "both")
            Measure(frames, null, "headless");
        if (mode is "rendered" or "both" or "breakdown")
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.WriteLine("rendered: skipped, no DISPLAY (run under Xvfb)");
                return;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(0);
            Raylib.InitWindow(1280, 720, "Wildstrike world bench");
            // Zero removes the frame cap; with one, EndDrawing would wait and the wait would count
            // as frame time.
            Raylib.SetTargetFPS(0);
            try
            {
                // Created after the window, since it needs the GL context, and disposed on leaving
                // the try block, before the finally closes that window. The early return of
                // breakdown takes the same path.
                using var renderer = new SceneRenderer();
                var presenter = new DrawingPresenter(renderer);
                if (mode == "breakdown")
                {
                    foreach (var k in new[] { Kinds.None, Kinds.Props, Kinds.Buildings, Kinds.Vehicles, Kinds.Creatures, Kinds.Enemies })
                    {
                        left = k;
                        MeasureIdle(frames, presenter, k == Kinds.None ? "rendered, everything" : $"rendered, without {k}");
                    }
                    left = Kinds.None;
                    return;
                }
                Measure(frames, presenter, "rendered");
                // These counts come from the last frame drawn, which belongs to the aftermath
                // phase and not to the crowded one.
                var s = renderer.Stats;
                Console.WriteLine($"  GL {Rlgl.GetVersion()}; last frame {s.DrawCalls} draw calls ({s.InstancedCalls} instanced), {s.Vertices} vertices, {s.Culled} culled");
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
    }

    static void Measure(int frames, DrawingPresenter? presenter, string label)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.Presenter = presenter;
        Scenes.Register("WorldBench", "a crowded world", Build);
        runtime.LoadSceneNow("WorldBench");
        for (int i = 0; i < Warmup; i++)
            runtime.Tick(Delta);
        Report($"{label} idle", Run(runtime, frames, presenter), presenter);
        // Read before the rampage, while everything is still standing.
        int bodies = PhysicsWorld.Current?.BodyCount ?? 0;
        Rampage();
        // Capped at 240 ticks, four simulated seconds, so a large frame count does not dilute the
        // break-up with frames from after the debris has gone.
        Report($"{label} rampage", Run(runtime, Math.Min(frames, 240), presenter), presenter);
        int flying = MeshFracture.Instance.LiveFragments;
        // The pieces lie for three seconds and fade over one; the wrecks go after six.
        for (int i = 0; i < 60 * 5; i++)
            runtime.Tick(Delta);
        // With a full rampage phase nine simulated seconds have passed by now, 240 timed ticks and
        // 300 untimed ones, which is past the six the wrecks last.
        Report($"{label} after", Run(runtime, frames, presenter), presenter);
        Console.WriteLine($"  {bodies} physics bodies idle; {flying} fragments at the end of the rampage phase; {MeshFracture.Instance.LiveFragments} left after");
        foreach (var e in Log.Recent.Where(e => e.Level == LogLevel.Error).Take(3))
            Console.WriteLine("  error: " + e.Message);
    }

    /// <summary>
    /// Each call starts a new runtime with the same seed, so the labels of a breakdown differ only
    /// in what Build left out.
    /// </summary>
    static void MeasureIdle(int frames, DrawingPresenter presenter, string label)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.Presenter = presenter;
        Scenes.Register("WorldBench", "a crowded world", Build);
        runtime.LoadSceneNow("WorldBench");
        for (int i = 0; i < Warmup; i++)
            runtime.Tick(Delta);
        Report(label, Run(runtime, frames, presenter), presenter);
    }

    static List<double> Run(Runtime runtime, int frames, DrawingPresenter? presenter)
    {
        // Drops the draw times of the warm-up and of earlier phases, so the average in Report
        // covers the same frames as the ticks.
        presenter?.Draw.Clear();
        var ms = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            runtime.Tick(Delta);
            ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return ms;
    }

    /// <summary>Everything breaks at once.</summary>
    static void Rampage()
    {
        foreach (var p in SceneObject.FindObjectsOfType<PropsDestroyer>())
            p.DestroyProp(true);
        // Health is zeroed first because CheckHealth is what acts on the value.
        foreach (var h in SceneObject.FindObjectsOfType<VehicleHealth>())
        {
            h.Health = 0;
            h.CheckHealth();
        }
        // The pattern skips tagged objects without a StatusC and enemies that already died while
        // idle, so Death is not called again on those.
        foreach (var e in SceneObject.FindAllWithTag("Enemy"))
            if (e.GetComponent<StatusC>() is { dead: false } s)
            {
                s.health = 0;
                s.dead = true;
                s.Death();
            }
    }

    static void Build()
    {
        RenderSettings.Reset();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(50f, -35f, 0f);
        sun.AddComponent<Light>();
        var ground = new SceneObject("World Terrain") { IsStatic = true };
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(300, 300, 30, 30, Color.FromHex("#7DB356"));
            r.Material = Material.Opaque(Color.White, "ground");
            r.CullDistance = -1;
        });
        // One unit tall and centred at -0.5, the box has its top at y 0, the height at which
        // everything below is placed.
        ground.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(300, 1, 300);
            b.Center = new Vector3(0, -0.5f, 0);
        });
        var questObj = new SceneObject("QuestManager");
        var dust = WorldEffects.DustStorm(questObj.Transform);
        questObj.AddComponent<QuestManager>(q => q.DustStorm = dust);

        var player = PlayerTemplates.SpawnChosen(new Vector3(0, 0, -30), Quaternion.Identity, withControls: false);
        // The enemies would otherwise be able to kill the animal and end the fighting that is
        // being measured.
        player.GetComponent<StatusC>()!.immortal = true;

        // Props in a grid in front of the animal, every kind in turn.
        for (int i = 0; i < (left == Kinds.Props ? 0 : Props); i++)
        {
            // Twenty to a row: i = 45 gives row 2, column 5, so x -18, z -12 and a yaw of 1665 %
            // 360 = 225. All 300 fill 15 rows, up to z 36.
            int row = i / 20, col = i % 20;
            PropTemplates.Place(PropTemplates.Names[i % PropTemplates.Names.Count], new Vector3(-38 + col * 4f, 0, -20 + row * 4f), i * 37f % 360f);
        }
        // Buildings in two rows behind them.
        var kinds = Enum.GetValues<BuildingKind>();
        // Ten to a row, at z 48 and 60. Every fifth is marked, which makes four of the twenty.
        for (int i = 0; i < (left == Kinds.Buildings ? 0 : Buildings); i++)
            BuildingTemplates.Place(kinds[i % kinds.Length], new Vector3(-45 + (i % 10) * 10f, 0, 48 + (i / 10) * 12f), 180f, marked: i % 5 == 0);
        // Vehicles on loops round the props.
        var vkinds = Enum.GetValues<VehicleKind>();
        for (int i = 0; i < (left == Kinds.Vehicles ? 0 : Vehicles); i++)
        {
            // Vehicles start alternately at the left and right edge and their routes lead inwards:
            // i = 0 runs through (-55, -26), (-44, -24.5) and (-33, -26) in x and z.
            float z = -26 + i * 3.2f;
            float x0 = i % 2 == 0 ? -55f : 55f;
            VehicleTemplates.Place(vkinds[i % vkinds.Length], [new(x0, 0, z), new(x0 * 0.8f, 0, z + 1.5f), new(x0 * 0.6f, 0, z)]);
        }
        var ckinds = Enum.GetValues<CreatureKind>();
        for (int i = 0; i < (left == Kinds.Creatures ? 0 : Creatures); i++)
            CreatureTemplates.Place(ckinds[i % ckinds.Length], new Vector3(-60 + (i % 10) * 12f, 0, 75 + (i / 10) * 8f), i * 50f);
        var ekinds = Enum.GetValues<EnemyKind>();
        for (int i = 0; i < (left == Kinds.Enemies ? 0 : Enemies); i++)
        {
            // Each enemy stands about 137.5 degrees further round the animal's spawn point than
            // the one before, at a distance cycling through 6, 8, 10 and 12, so they surround it
            // without lining up.
            float a = i * 2.39996f;
            EnemyTemplates.Place(ekinds[i % ekinds.Length], new Vector3(MathF.Cos(a) * (6 + i % 4 * 2), 0, -30 + MathF.Sin(a) * (6 + i % 4 * 2)), 180f);
        }
    }

    static void Report(string label, List<double> ms, DrawingPresenter? presenter)
    {
        // Needs at least one sample. Percentiles are plain indices into the sorted list: of 600
        // frames the median is entry 300 and p95 entry 570. The fps figure comes from the mean, so
        // single slow frames lower it.
        var sorted = ms.Order().ToList();
        string drawing = presenter != null && presenter.Draw.Count > 0 ? $"  (drawing {presenter.Draw.Average(),6:0.000})" : "";
        Console.WriteLine($"{label,-24} mean {ms.Average(),7:0.000} ms  median {sorted[sorted.Count / 2],7:0.000}  p95 {sorted[(int)(sorted.Count * 0.95)],7:0.000}  max {sorted[^1],7:0.000}  = {1000 / ms.Average(),5:0} fps{drawing}");
    }

    /// <summary>
    /// Draws the frames of a tick and records what each took, so Report can show the drawing share
    /// beside the whole tick.
    /// </summary>
    sealed class DrawingPresenter(SceneRenderer renderer) : IFramePresenter
    {
        public readonly List<double> Draw = [];

        public void Present(Runtime runtime)
        {
            Raylib.BeginDrawing();
            long t0 = Stopwatch.GetTimestamp();
            renderer.Draw(runtime);
            // The GUI pass follows the scene so that it lies on top of it.
            runtime.RunGuiPass();
            Raylib.EndDrawing();
            // Taken after EndDrawing, so the buffer swap is part of the drawing time.
            Draw.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }
}
