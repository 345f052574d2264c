/*
 * Plays the campaign through with the bot and reports what each level took. Run makes a fresh save
 * folder under the temp directory, steps a LevelClock around a CampaignRun until the bot finishes
 * or reports a problem, then prints the table and totals. With a third argument it also records
 * the inputs and writes them out as a script. The save folder is deleted at the end, whether or
 * not the run succeeded.
 */
using System.Diagnostics;
using System.Globalization;
using Wildstrike.Content.Bots;
using Wildstrike.Engine;

namespace Wildstrike.Bench;

/// <summary>
/// The whole campaign from a fresh saved game, played headless by the campaign bot through the real menus:
/// the jungle's 22 levels, then the city's 15. Prints, per level, the game time it took, the wall time, the
/// mean cost of its frames, the coins and the stars; then the totals. Arguments: [seed] [animal] [script file],
/// the last to write the bot's inputs down for the program's <c>--script</c> (with the same <c>--seed</c>).
/// </summary>
public sealed class CampaignBench : IBenchMode
{
    public string Name => "campaign";

    public string Description => "all 37 levels from a fresh save through the menus: game time, wall time, coins, stars";

    public void Run(string[] args)
    {
        // A missing or unreadable argument falls back silently, to seed 7 here and animal 0 below.
        int seed = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 7;
        int animal = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var a) ? a : 0;
        Log.ConsoleEnabled = false;
        Console.WriteLine($"campaign: seed {seed}, animal {animal}, fresh save, 1/60 s frames stepped as fast as they go");
        // The random part of the name gives each run an empty folder, so no earlier progress is
        // picked up and runs side by side do not share a save.
        var dir = Path.Combine(Path.GetTempPath(), "wildstrike-campaign-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new CampaignRun(CampaignStop.Campaign(), seed, dir, animal);
            // Set before the first step, so that the script holds the inputs from the first frame
            // on.
            if (args.Length > 2)
                run.Recorder = new InputRecorder();
            var clock = new LevelClock(run);
            long t0 = Stopwatch.GetTimestamp();
            // A problem ends the loop as well; the levels played so far are still printed, with
            // the reason after them.
            while (!run.Bot.Finished && run.Bot.Problem == null)
                clock.Step();
            double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            Print(clock.Levels);
            int won = run.Bot.Results.Count(r => r.Won);
            Console.WriteLine($"won {won} of 37 levels in {Clock.TimeAsDouble:0.0} s of game time, {wall:0.0} s of wall time, {run.Frames} frames; "
                + $"{run.Bot.Results.Sum(r => r.Coins)} coins, {run.Bot.Results.Sum(r => r.Stars)} stars; {run.ErrorCount} error lines");
            foreach (var e in run.Errors)
                Console.WriteLine("  " + e);
            if (run.Bot.Problem != null)
                Console.WriteLine("stopped: " + run.Bot.Problem);
            if (run.Recorder != null)
            {
                File.WriteAllText(args[2], run.Recorder.Script);
                // The suggested frame count leaves 120 frames, 2 s at 60 a second, after the last
                // recorded one.
                Console.WriteLine($"inputs written to {args[2]}: play them with --seed {seed} --script {args[2]} --frames {run.Frames + 120}");
            }
        }
        finally
        {
            try
            {
                // The run has been disposed by now, as its scope is the try block. An IOException,
                // which includes a missing folder, is ignored so that failed cleanup does not hide
                // the results; other exceptions still surface.
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    public static void Print(IReadOnlyList<LevelClock.Level> levels)
    {
        Console.WriteLine("| level | game s | wall s | frame ms | coins | stars | tries |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var l in levels)
        {
            var r = l.Result;
            string stars = r.Stop.IsLastOfMap ? "–" : r.Stars.ToString(CultureInfo.InvariantCulture);
            Console.WriteLine($"| {r.Stop} | {r.GameSeconds:0.0} | {l.WallSeconds:0.00} | {l.FrameMs:0.000} | {r.Coins} | {stars} | {r.Attempts} |");
        }
        // The mean frame cost is weighted by each level's frames: 100 frames at 0.5 ms and 300 at
        // 1 ms give 0.875 ms, not 0.75. The lower bound of 1 keeps the division valid when no
        // level was completed.
        Console.WriteLine($"| total | {levels.Sum(l => l.Result.GameSeconds):0.0} | {levels.Sum(l => l.WallSeconds):0.00} | "
            + $"{levels.Sum(l => l.FrameMs * l.Result.Frames) / Math.Max(1, levels.Sum(l => l.Result.Frames)):0.000} | {levels.Sum(l => l.Result.Coins)} | {levels.Sum(l => l.Result.Stars)} | {levels.Sum(l => l.Result.Attempts)} |");
        Console.WriteLine("game s: from entering the level's scene to its win; wall s: every frame since the previous level ended (menus, level select, loading, play); "
            + "frame ms: mean cost of the frames in the level's scene; stars: as recorded in the progress file (a map's last level records none)");
    }
}
