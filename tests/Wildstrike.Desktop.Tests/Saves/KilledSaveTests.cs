/*
 * Tests that saved files survive a kill, first with the real program and then with the judge
 * alone. The judge's tests use Write to make one folder for the state before a run and one for
 * what the kill left, and StartLineFor to make the log line of the start. SaveKillJudge.Read turns
 * a folder into values and Judge compares them, both adding to one list of faults. The last test
 * runs the start-up folder check in this process against a leftover probe file.
 */
using Wildstrike.Desktop.Settings;
using Wildstrike.Desktop.Tools;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Frontend;
using Wildstrike.Tests.Shared;

namespace Wildstrike.Desktop.Tests.Saves;

/// <summary>
/// The real program killed (SIGKILL) at random moments while it saves coins, a preference, the settings and
/// level progress, and started again on what each kill left. The bench runs the long version.
/// </summary>
public sealed class KilledSaveTests : IDisposable
{
    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void KilledWhileSaving_EveryFileReadsWhole_HoldsTheLastOrThePreviousWrite_AndNoProgressIsLost()
    {
        var trial = new SaveKillTrial(ProgramRunner.ProgramPath, temp.File("kills"), seed: 22);
        trial.Run(30);

        var c = trial.Counts;
        // Checked first, so that a failure shows the trial's full report instead of a bare count.
        Assert.True(c.Failures == 0, c.Report());
        Assert.Equal(30, c.Kills);
        Assert.Equal(30, c.Restarts);
        // The kills must have landed while the churn saved, or the trial proved nothing.
        Assert.True(c.StepsBegun > 30 && c.KillsMidStep > 0, c.Report());
    }

    // A step L (the last one the run began) after a start from step 10; the files as found.
    public static TheoryData<string, int?, (int Coins, int Settings, int Progress, int Pref), string?> Verdicts => new()
    {
        { "every value of the last step landed", 14, (14, 14, 14, 14), null },
        { "killed after the settings of the last step", 14, (14, 14, 13, 13), null },
        { "killed before any write of the last step", 14, (13, 13, 13, 13), null },
        { "the first step of a run falls back to the start", 11, (11, 10, 10, 10), null },
        { "a value two steps behind", 14, (14, 14, 12, 12), "value not written" },
        { "a value no run wrote", 14, (14, 15, 14, 14), "value not written" },
        { "the arena score landed, the coins did not", 14, (13, 13, 13, 14), "writes out of order" },
        { "a value changed though no step began", null, (10, 10, 10, 11), "value not written" },
    };

    /// <summary>
    /// A value passes at the last step or the one before: with step 14 begun, 13 and 14 pass, 12
    /// and 15 do not. With step 11 the one before is the starting 10, and with no step begun only
    /// 10 passes. Writes also land in order, coins first, so a preference at 14 beside coins at 13
    /// is a fault although each value passes alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Verdicts))]
    public void TheJudge_TellsAKillThatKeptTheLastWrites_FromOneThatLostOrInventedOne(string what, int? lastStep,
        (int Coins, int Settings, int Progress, int Pref) files, string? fault)
    {
        var before = Write(temp.File("before"), 10, 10, 10, 10);
        var after = Write(temp.File("after"), files.Coins, files.Settings, files.Progress, files.Pref);
        // The start line repeats the values of the folder before, so the loader's reading agrees
        // and only the files can be at fault.
        var run = new RunJournal(StartLineFor(before), lastStep, []);

        var faults = new List<KillFault>();
        SaveKillJudge.Judge(before, run, after, faults);

        // A null fault allows no fault of any kind; otherwise the expected kind must be found, and
        // others may stand beside it.
        if (fault == null)
            Assert.True(faults.Count == 0, $"{what}: {string.Join("; ", faults)}");
        else
            Assert.True(faults.Any(f => f.Kind == fault), $"{what}: expected {fault}, found [{string.Join("; ", faults)}]");
    }

    /// <summary>
    /// Each name must match a case of the switch below. A row without one would leave the folder
    /// whole, and its test would fail for want of a fault.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "a torn preference file", "file unreadable" },
        { "a progress file fewer levels open than before", "progress lost" },
        { "a progress file not of the churn's making", "progress not as written" },
        { "a copy kept aside", "kept aside" },
        { "a start-up probe left behind", "stale write probe" },
        { "the loader read other coins", "loader read other values" },
        { "a file held", "loader read other values" },
        { "an error line", "error logged" },
        { "the settings gone", "file gone" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void TheJudge_FindsEachKindOfDamageAKillMustNotLeave(string what, string fault)
    {
        // From step 100, so the progress has levels open that a fresh record would lose.
        string root = temp.File("damaged");
        var before = Write(temp.File("before"), 100, 100, 100, 100);
        // A complete step 101 would pass the judge, so each case below spoils just one thing.
        Write(root, 101, 101, 101, 101);
        var paths = DataPaths.UnderRoot(root);
        string startLine = StartLineFor(before);
        var errors = new List<string>();
        switch (what)
        {
            case "a torn preference file":
                string prefs = Path.Combine(paths.DataDirectory, SaveKillJudge.PrefsName);
                // Keeps the first 40 bytes, which ends the JSON in the middle; the file must be at
                // least that long or the range throws.
                File.WriteAllBytes(prefs, File.ReadAllBytes(prefs)[..40]);
                break;
            case "a progress file fewer levels open than before":
                // The score is brought up to 101, so only the missing open levels give the file
                // away.
                RecordFile.Write(Path.Combine(paths.DataDirectory, SaveKillJudge.ProgressName), WithScore(SaveChurn.ProgressAt(0), 101));
                break;
            case "a progress file not of the churn's making":
                var odd = SaveChurn.ProgressAt(101);
                // The score still fits step 101; only the stars differ from what the churn would
                // have written.
                odd.Stars[0] = 3;
                RecordFile.Write(Path.Combine(paths.DataDirectory, SaveKillJudge.ProgressName), odd);
                break;
            case "a copy kept aside":
                File.WriteAllText(Path.Combine(paths.DataDirectory, "prefs.json.corrupt"), "{");
                break;
            case "a start-up probe left behind":
                File.WriteAllText(Path.Combine(paths.DataDirectory, ".write-check-4242"), "");
                break;
            case "the loader read other coins":
                // Replace changes nothing when the text is not found, so this case and the next
                // depend on the exact wording of StartLineFor.
                startLine = startLine.Replace("coins 100", "coins 0", StringComparison.Ordinal);
                break;
            case "a file held":
                startLine = startLine.Replace("held False", "held True", StringComparison.Ordinal);
                break;
            case "an error line":
                errors.Add("f3 t0.050 [error] Preference file could not be written");
                break;
            case "the settings gone":
                File.Delete(paths.SettingsFile);
                break;
        }

        var faults = new List<KillFault>();
        var after = SaveKillJudge.Read(root, faults, out _);
        // Judging needs values from every file, so a folder that Read found unreadable stops at
        // that fault.
        if (!faults.Any(f => f.Kind == "file unreadable"))
            SaveKillJudge.Judge(before, new RunJournal(startLine, 101, errors), after, faults);

        Assert.True(faults.Any(f => f.Kind == fault), $"{what}: expected {fault}, found [{string.Join("; ", faults)}]");
    }

    [Fact]
    public void TheJudge_CountsATemporaryFileOfASavedFileAsStale_NotAsDamage()
    {
        string root = temp.File("temps");
        var before = Write(temp.File("before"), 5, 5, 5, 5);
        // The state of a run killed in step 6 between the settings and the progress.
        Write(root, 6, 6, 5, 5);
        var paths = DataPaths.UnderRoot(root);
        // A half-written temporary file beside the whole progress file, and below it an empty one
        // beside the settings: these are the 2 that Read counts.
        File.WriteAllText(Path.Combine(paths.DataDirectory, SaveKillJudge.ProgressName + ".tmp"), "{\"type\":\"Lev");
        File.WriteAllText(paths.SettingsFile + ".tmp", "");

        var faults = new List<KillFault>();
        var after = SaveKillJudge.Read(root, faults, out int temps);
        var found = SaveKillJudge.Judge(before, new RunJournal(StartLineFor(before), 6, []), after, faults);

        Assert.Empty(faults);
        Assert.Equal(2, temps);
        // Coins and settings are at step 6, the last begun, and the other two at step 5, which is
        // allowed.
        Assert.Equal([Found.Last, Found.Last, Found.OneBefore, Found.OneBefore],
            new[] { ChurnValue.Coins, ChurnValue.Settings, ChurnValue.Progress, ChurnValue.Pref }.Select(v => found[v]));
    }

    /// <summary>
    /// A kill while the start-up checks the saved-game folder leaves its probe file behind. Process ids come
    /// round again (every boot starts them afresh), and a later run given the same id must still start.
    /// </summary>
    [Fact]
    public void AStartUpProbeLeftByAKilledRunWithTheSameProcessId_DoesNotStopTheNextStart()
    {
        var paths = DataPaths.UnderRoot(temp.File("probe"));
        Directory.CreateDirectory(paths.DataDirectory);
        // Prepare runs inside this test process, so a name with its own id is the one that
        // collides.
        string leftover = Path.Combine(paths.DataDirectory, $".write-check-{Environment.ProcessId}");
        File.WriteAllText(leftover, "");

        using var log = StartupFolders.Prepare(paths, out string problem);

        Assert.True(log != null, problem);
        Assert.False(File.Exists(leftover));
        // Neither the old probe nor one made by this start may remain.
        Assert.Empty(Directory.EnumerateFiles(paths.DataDirectory));
    }

    /// <summary>
    /// Changes the record it is given and hands back the same one.
    /// </summary>
    static LevelData WithScore(LevelData d, int score)
    {
        d.highScore = score;
        return d;
    }

    /// <summary>
    /// Has to keep the form of the line that the churn logs, since the judge takes the loader's
    /// values from it. A state without progress is given a score of 0.
    /// </summary>
    static string StartLineFor(SavedState s) =>
        $"f1 t0.017 [info] {SaveChurn.StartLine}{s.Highest}: coins {s.Coins}, pref {s.Pref}, settings {s.Settings}, progress {s.Progress?.HighScore ?? 0}, held False";

    /// <summary>A saved-game folder as the game's own writers leave it at the given steps; returns what the judge reads of it.</summary>
    static SavedState Write(string root, int coins, int settings, int progress, int pref)
    {
        var paths = DataPaths.UnderRoot(root);
        Directory.CreateDirectory(paths.DataDirectory);
        var store = new PreferenceStore(paths.PreferencesFile);
        store.SetString("GameBaseData", $"{{\"coins\":{coins}}}");
        store.SetInt(SaveChurn.PrefKey, pref);
        store.Flush();
        // The settings file has no step number of its own; the step is carried by the window size
        // that SettingsSize makes from it.
        var size = SaveChurn.SettingsSize(settings);
        Assert.True(new DesktopSettings { Width = size.Width, Height = size.Height }.Save(paths.SettingsFile));
        Assert.True(RecordFile.Write(Path.Combine(paths.DataDirectory, SaveKillJudge.ProgressName), SaveChurn.ProgressAt(progress)));
        var faults = new List<KillFault>();
        // Reading the folder back through the judge, with no fault allowed, proves it whole before
        // a test damages it.
        var state = SaveKillJudge.Read(root, faults, out _);
        Assert.Empty(faults);
        return state;
    }
}
