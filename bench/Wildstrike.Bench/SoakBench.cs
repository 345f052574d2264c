using System.Diagnostics;
using System.Globalization;
using Wildstrike.Content.Bots;
using Wildstrike.Engine;

namespace Wildstrike.Bench;

/// <summary>
/// The campaign bot plays the campaign over and over (won levels again through the level select once all
/// are won) for hours of game time, headless and as fast as the frames step. After every level it takes
/// the managed memory (after a full collection), the working set, the objects alive in the scene and the
/// mean cost of the level's frames; at the end it sets the first pass beside the last, level for level, and
/// says whether each stayed within 10 %. Any exception or error line fails the soak. Arguments: [hours] [seed].
/// </summary>
public sealed class SoakBench : IBenchMode
{
    public string Name => "soak";

    public string Description => "the campaign over and over for hours of game time (2 by default): errors, memory and frame cost, first pass against last";

    /// <summary>How far a figure may drift from its first value and still count as flat.</summary>
    const double Tolerance = 0.10;

    sealed record Sample(int Pass, CampaignStop Stop, double GameTime, double ManagedMb, double WorkingSetMb, int Objects, double FrameMs, int Frames);

    public void Run(string[] args)
    {
        double hours = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out var h) ? h : 2;
        int seed = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var s) ? s : 7;
        Log.ConsoleEnabled = false;
        double target = hours * 3600;
        Console.WriteLine($"soak: {hours:0.##} h of game time ({target:0} s), seed {seed}, fresh save, the campaign again and again");
        var dir = Path.Combine(Path.GetTempPath(), "wildstrike-soak-" + Guid.NewGuid().ToString("N"));
        var samples = new List<Sample>();
        string? failure = null;
        long t0 = Stopwatch.GetTimestamp();
        int errors = 0;
        try
        {
            using var run = new CampaignRun(CampaignStop.Endless(), seed, dir);
            var clock = new LevelClock(run) { Keep = 64 };
            int pass = 1;
            clock.LevelEnded = level =>
            {
                var r = level.Result;
                if (!r.Won)
                    return;
                samples.Add(new Sample(pass, r.Stop, Clock.TimeAsDouble, ManagedMb(), WorkingSetMb(), Runtime.Current?.Objects.Count ?? 0, level.FrameMs, r.Frames));
                if (r.Stop is { Map: 1, IsLastOfMap: true })
                {
                    var last = samples.Where(x => x.Pass == pass).ToList();
                    Console.WriteLine($"pass {pass}: {last.Count} levels, game time {Clock.TimeAsDouble:0} s, wall {Stopwatch.GetElapsedTime(t0).TotalSeconds:0} s, "
                        + $"mean frame {Weighted(last):0.000} ms, managed {last[^1].ManagedMb:0.0} MB, working set {last[^1].WorkingSetMb:0} MB, {last[^1].Objects} objects, {run.ErrorCount} error lines; {Statics()}");
                    pass++;
                }
            };
            // Only whole levels count: the soak stops at the first level end past the target.
            while (run.Bot.Problem == null && (Clock.TimeAsDouble < target || run.Bot.InLevel))
                clock.Step();
            errors = run.ErrorCount;
            foreach (var e in run.Errors)
                Console.WriteLine("  " + e);
            if (run.Bot.Problem != null)
                failure = "the bot stopped: " + run.Bot.Problem;
        }
        catch (Exception e)
        {
            failure = "exception: " + e;
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        Console.WriteLine($"played {samples.Count} levels in {(samples.Count > 0 ? samples[^1].GameTime : 0):0} s of game time, {Stopwatch.GetElapsedTime(t0).TotalSeconds:0} s of wall time; "
            + $"{errors} error lines; {(failure ?? "no exception")}");
        if (samples.Count > 0)
            Judge(samples);
        bool ok = failure == null && errors == 0;
        Console.WriteLine(ok ? "soak: no exception, no error line" : "soak: FAILED");
    }

    static void Judge(List<Sample> samples)
    {
        var first = samples[0];
        var end = samples[^1];
        int lastPass = samples.Max(x => x.Pass);
        // The last pass that was played through, else the one under way.
        int fullPass = samples.Count(x => x.Pass == lastPass) == 37 || lastPass == 1 ? lastPass : lastPass - 1;
        Console.WriteLine("| pass | levels | managed MB, median (least–most) | working set MB, median (least–most) | objects, most | frame ms |");
        Console.WriteLine("|---:|---:|---|---|---:|---:|");
        for (int p = 1; p <= lastPass; p++)
        {
            var xs = samples.Where(x => x.Pass == p).ToList();
            Console.WriteLine($"| {p} | {xs.Count} | {Median(xs.Select(x => x.ManagedMb)):0.0} ({xs.Min(x => x.ManagedMb):0.0}–{xs.Max(x => x.ManagedMb):0.0}) | "
                + $"{Median(xs.Select(x => x.WorkingSetMb)):0} ({xs.Min(x => x.WorkingSetMb):0}–{xs.Max(x => x.WorkingSetMb):0}) | {xs.Max(x => x.Objects)} | {Weighted(xs):0.000} |");
        }
        foreach (var stop in new[] { first.Stop, new CampaignStop(1, 1) })
            Console.WriteLine($"managed memory after {stop}, pass by pass, MB: {string.Join(", ", samples.Where(x => x.Stop == stop).Select(x => x.ManagedMb.ToString("0.0", CultureInfo.InvariantCulture)))}");
        Console.WriteLine($"after the first level ({first.Stop}, pass 1) and after the last ({end.Stop}, pass {end.Pass}):");
        Line("managed memory, MB", first.ManagedMb, end.ManagedMb, "0.0");
        Line("working set, MB", first.WorkingSetMb, end.WorkingSetMb, "0");
        Line("objects in the scene", first.Objects, end.Objects, "0");
        Line("frame cost, ms", first.FrameMs, end.FrameMs, "0.000");
        // Pass 1 builds each map, menu picture and rig for the first time (and its code is compiled as it first
        // runs); what it leaves cached is there for good. Pass 2 is the first with everything made once.
        int from = fullPass >= 2 ? 2 : 1;
        var a = samples.Where(x => x.Pass == from).ToList();
        var b = samples.Where(x => x.Pass == fullPass).ToList();
        Console.WriteLine($"pass {from} against pass {fullPass}, level for level (a growth of more than 10 % counts as not flat):");
        Verdict("managed memory after a level, median, MB", Median(a.Select(x => x.ManagedMb)), Median(b.Select(x => x.ManagedMb)), "0.0");
        Verdict("managed memory after a level, most, MB", a.Max(x => x.ManagedMb), b.Max(x => x.ManagedMb), "0.0");
        Verdict("working set after a level, median, MB", Median(a.Select(x => x.WorkingSetMb)), Median(b.Select(x => x.WorkingSetMb)), "0");
        Verdict("working set after a level, most, MB", a.Max(x => x.WorkingSetMb), b.Max(x => x.WorkingSetMb), "0");
        Verdict("objects in the scene after a level, most", a.Max(x => x.Objects), b.Max(x => x.Objects), "0");
        Verdict("mean frame cost, ms", Weighted(a), Weighted(b), "0.000");
        foreach (var (what, pick) in new (string, Func<Sample, double>)[] { ("managed memory", x => x.ManagedMb), ("working set", x => x.WorkingSetMb), ("frame cost", x => x.FrameMs) })
        {
            var pairs = a.Join(b, x => x.Stop, y => y.Stop, (x, y) => (x.Stop, Ratio: pick(y) / pick(x))).ToList();
            if (pairs.Count == 0)
                continue;
            var worst = pairs.MaxBy(p => p.Ratio);
            Console.WriteLine($"  {what}, level by level: median ratio {Median(pairs.Select(p => p.Ratio)):0.000}, highest {worst.Stop} at {worst.Ratio:0.000}");
        }
    }

    static void Line(string what, double a, double b, string format) =>
        Console.WriteLine($"  {what}: {a.ToString(format, CultureInfo.InvariantCulture)} → {b.ToString(format, CultureInfo.InvariantCulture)} ({Change(a, b)})");

    static void Verdict(string what, double a, double b, string format)
    {
        bool flat = a > 0 ? b / a - 1 <= Tolerance : b <= a;
        Console.WriteLine($"  {what}: {a.ToString(format, CultureInfo.InvariantCulture)} → {b.ToString(format, CultureInfo.InvariantCulture)} ({Change(a, b)}) {(flat ? "flat" : "NOT FLAT")}");
    }

    static string Change(double a, double b) => a > 0 ? $"{(b / a - 1) * 100:+0.0;-0.0;0.0} %" : "–";

    static double Weighted(IReadOnlyCollection<Sample> xs) => xs.Sum(x => x.FrameMs * x.Frames) / Math.Max(1, xs.Sum(x => x.Frames));

    static double Median(IEnumerable<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>The sizes of the process-wide lists a run could leave growing.</summary>
    static string Statics()
    {
        static int Count(Type type, string field)
        {
            var value = type.GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)?.GetValue(null);
            return value?.GetType().GetProperty("Count")?.GetValue(value) is int n ? n : -1;
        }
        return $"log once-keys {Count(typeof(Log), "onceKeys")}, mini-map markers {Count(typeof(Wildstrike.Game.Kit.MiniMapMarker), "all")}, "
            + $"cameras {Count(typeof(Wildstrike.Engine.Rendering.Camera), "enabled")}, popups {Count(typeof(Wildstrike.Game.Kit.DamagePopup), "showingList")}, "
            + $"held files {Count(typeof(Wildstrike.Engine.Storage.HeldFiles), "held")}; cached shapes {Count(typeof(Wildstrike.Content.World.Shapes), "meshes")} meshes "
            + $"and {Count(typeof(Wildstrike.Content.World.Shapes), "materials")} materials, baked rig meshes {Count(typeof(Wildstrike.Content.Rigs.Rig), "baked")}";
    }

    static double ManagedMb()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
    }

    static double WorkingSetMb()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64 / 1048576.0;
    }
}
