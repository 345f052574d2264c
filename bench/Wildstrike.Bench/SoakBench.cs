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
        var firstOfEnd = samples.First(x => x.Stop == end.Stop);
        int lastPass = samples.Max(x => x.Pass);
        // The last pass that was played through, else the one under way.
        int fullPass = samples.Count(x => x.Pass == lastPass) == 37 || lastPass == 1 ? lastPass : lastPass - 1;
        var lastJ1 = samples.Last(x => x.Stop == first.Stop);
        Console.WriteLine($"after the first level ({first.Stop}, pass 1) and at the end ({end.Stop}, pass {end.Pass}):");
        Line("managed memory, MB", first.ManagedMb, end.ManagedMb, "0.0");
        Line("working set, MB", first.WorkingSetMb, end.WorkingSetMb, "0");
        Line("objects in the scene", first.Objects, end.Objects, "0");
        Line("frame cost, ms", first.FrameMs, end.FrameMs, "0.000");
        Console.WriteLine($"the same level in the first pass and the last (a map's scene holds more or less than another's, so like is set beside like):");
        Verdict($"managed memory after {first.Stop}, MB", first.ManagedMb, lastJ1.ManagedMb, "0.0");
        Verdict($"managed memory after {end.Stop}, MB", firstOfEnd.ManagedMb, end.ManagedMb, "0.0");
        Verdict($"working set after {first.Stop}, MB", first.WorkingSetMb, lastJ1.WorkingSetMb, "0");
        Verdict($"working set after {end.Stop}, MB", firstOfEnd.WorkingSetMb, end.WorkingSetMb, "0");
        Verdict($"objects after {end.Stop}", firstOfEnd.Objects, end.Objects, "0");
        Console.WriteLine($"  most managed memory after any level: {samples.Max(x => x.ManagedMb):0.0} MB (pass 1: {samples.Where(x => x.Pass == 1).Max(x => x.ManagedMb):0.0} MB); "
            + $"largest working set: {samples.Max(x => x.WorkingSetMb):0} MB (pass 1: {samples.Where(x => x.Pass == 1).Max(x => x.WorkingSetMb):0} MB)");
        // The first pass warms the code up (it is compiled as it first runs); frame cost is judged from the second.
        int from = fullPass >= 2 ? 2 : 1;
        var a = samples.Where(x => x.Pass == from).ToList();
        var b = samples.Where(x => x.Pass == fullPass).ToList();
        Verdict($"mean frame cost, pass {from} against pass {fullPass}, ms", Weighted(a), Weighted(b), "0.000");
        var pairs = a.Join(b, x => x.Stop, y => y.Stop, (x, y) => (x.Stop, Ratio: y.FrameMs / x.FrameMs)).ToList();
        if (pairs.Count > 0)
        {
            var worst = pairs.MaxBy(p => Math.Abs(p.Ratio - 1));
            Console.WriteLine($"  level by level, pass {from} against pass {fullPass}: median ratio {Median(pairs.Select(p => p.Ratio)):0.000}, widest {worst.Stop} at {worst.Ratio:0.000}");
        }
    }

    static void Line(string what, double a, double b, string format) =>
        Console.WriteLine($"  {what}: {a.ToString(format, CultureInfo.InvariantCulture)} → {b.ToString(format, CultureInfo.InvariantCulture)} ({Change(a, b)})");

    static void Verdict(string what, double a, double b, string format)
    {
        bool flat = a > 0 ? Math.Abs(b / a - 1) <= Tolerance : b == a;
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
            return value is System.Collections.ICollection c ? c.Count : -1;
        }
        return $"log once-keys {Count(typeof(Log), "onceKeys")}, mini-map markers {Count(typeof(Wildstrike.Game.Kit.MiniMapMarker), "all")}, "
            + $"cameras {Count(typeof(Wildstrike.Engine.Rendering.Camera), "enabled")}, popups {Count(typeof(Wildstrike.Game.Kit.DamagePopup), "showingList")}, "
            + $"held files {Count(typeof(Wildstrike.Engine.Storage.HeldFiles), "held")}";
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
