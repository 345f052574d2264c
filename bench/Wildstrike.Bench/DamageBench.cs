/*
 * Runs each kind of saved file through its loader trial with damaged bytes and reports how it
 * went. A row of the table pairs a generator of damage with the trial that must survive it and the
 * good bytes both start from. For each row the truncations run first and then the random cases; a
 * trial reports failure by throwing, which ends that row only. The process exit code carries the
 * overall result.
 */
using System.Diagnostics;
using CsCheck;
using Wildstrike.Engine;
using Wildstrike.Tests.Shared;

namespace Wildstrike.Bench;

/// <summary>
/// Long runs of the generated saved-file damage the tests sample briefly: every saved file, many cases each,
/// through the real loaders. `damage [CASES_PER_FILE] [SEED]`; prints the cases run, the time, and the
/// first failure of each file (shrunk) if any.
/// </summary>
public sealed class DamageBench : IBenchMode
{
    public string Name => "damage";

    public string Description => "generated damage of every saved file through the real loaders (default 20000 cases a file)";

    public void Run(string[] args)
    {
        int cases = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20_000;
        // Null lets CsCheck choose its own starting seed; pass the seed it reports with a failure
        // to repeat that case.
        string? seed = args.Length > 1 ? args[1] : null;
        Log.ConsoleEnabled = false;
        int failures = 0;
        var files = new (string Name, Gen<Damaged> Gen, Action<byte[]> Trial, byte[] Good)[]
        {
            ("prefs.json", SavedFileDamage.Of(SavedGameTrial.Good(SavedGameFile.Preferences)), b => SavedGameTrial.Run(SavedGameFile.Preferences, b), SavedGameTrial.Good(SavedGameFile.Preferences)),
            ("JungleLevels.dat", SavedFileDamage.Of(SavedGameTrial.Good(SavedGameFile.JungleProgress)), b => SavedGameTrial.Run(SavedGameFile.JungleProgress, b), SavedGameTrial.Good(SavedGameFile.JungleProgress)),
            ("CityLevels.dat", SavedFileDamage.Of(SavedGameTrial.Good(SavedGameFile.CityProgress)), b => SavedGameTrial.Run(SavedGameFile.CityProgress, b), SavedGameTrial.Good(SavedGameFile.CityProgress)),
            ("coin record", SavedFileDamage.Of(SavedGameTrial.Good(SavedGameFile.CoinRecord)), b => SavedGameTrial.Run(SavedGameFile.CoinRecord, b), SavedGameTrial.Good(SavedGameFile.CoinRecord)),
            ("settings.json", SavedFileDamage.Of(SettingsTrial.Good), SettingsTrial.Run, SettingsTrial.Good),
        };
        foreach (var (name, gen, trial, good) in files)
        {
            var clock = Stopwatch.StartNew();
            try
            {
                // Tries each proper prefix, from the empty file to one byte short, so cuts are
                // covered in full and not by chance.
                for (int n = 0; n < good.Length; n++)
                    trial(good[..n]);
                gen.Sample(d => trial(d.Bytes), iter: cases, threads: 1, seed: seed);
                // With the default count, a 300-byte file shows 20300 cases.
                Console.WriteLine($"{name,-18} {cases + good.Length,8} cases ({good.Length} truncations) in {clock.Elapsed.TotalSeconds,6:F1} s: no failure");
            }
            catch (Exception e)
            {
                failures++;
                Console.WriteLine($"{name,-18} FAILED after {clock.Elapsed.TotalSeconds:F1} s:\n{e.Message}");
            }
        }
        Environment.ExitCode = failures == 0 ? 0 : 1;
    }
}
