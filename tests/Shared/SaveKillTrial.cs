using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Wildstrike.Desktop.Tools;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Tests.Shared;

/// <summary>The four saved values the save churn writes, in the order it writes them each step.</summary>
public enum ChurnValue
{
    Coins,
    Settings,
    Progress,
    Pref,
}

/// <summary>A level-progress record as found on disk.</summary>
public sealed record FoundProgress(int HighScore, bool[] Levels, int[] Stars, bool FirstStart);

/// <summary>
/// What the saved-game folder holds after a run: each file's step (null when the file is absent) and the
/// progress record. A file that is there but does not read as a whole file of ours is a fault, not a state.
/// </summary>
public sealed record SavedState(bool Prefs, int Coins, int Pref, bool SettingsFile, int Settings, FoundProgress? Progress)
{
    public static readonly SavedState Empty = new(false, 0, 0, false, 0, null);

    public int Step(ChurnValue v) => v switch
    {
        ChurnValue.Coins => Coins,
        ChurnValue.Pref => Pref,
        ChurnValue.Settings => Settings,
        _ => Progress?.HighScore ?? 0,
    };

    public int Highest => Enum.GetValues<ChurnValue>().Max(Step);

    public override string ToString() =>
        $"coins {Coins}, settings {Settings}, progress {Progress?.HighScore.ToString(CultureInfo.InvariantCulture) ?? "none"}, pref {Pref}";
}

/// <summary>What one run said about itself: the values its loaders read, the last step it began, its error lines.</summary>
public sealed record RunJournal(string? StartLine, int? LastStep, IReadOnlyList<string> Errors)
{
    /// <summary>Reads the log file's complete lines (a line cut off by the kill is not one) and the start line the console showed.</summary>
    public static RunJournal Read(string logFile, string? consoleStartLine)
    {
        string text = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
        var lines = text.Split('\n');
        string? start = consoleStartLine;
        int? last = null;
        var errors = new List<string>();
        // The last piece has no newline after it: the kill may have cut it.
        for (int i = 0; i < lines.Length - 1; i++)
        {
            string line = lines[i];
            int at = line.IndexOf(SaveChurn.StepLine, StringComparison.Ordinal);
            if (at >= 0 && int.TryParse(line.AsSpan(at + SaveChurn.StepLine.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                last = n;
            else if (line.Contains(SaveChurn.StartLine, StringComparison.Ordinal))
                start ??= line;
            if (line.Contains("[error]", StringComparison.Ordinal))
                errors.Add(line);
        }
        return new RunJournal(start, last, errors);
    }
}

/// <summary>One fault the judge found: its kind (the bench counts them by kind) and what exactly.</summary>
public sealed record KillFault(string Kind, string Detail)
{
    public override string ToString() => $"{Kind}: {Detail}";
}

/// <summary>Which write of a value the folder held after a kill.</summary>
public enum Found
{
    /// <summary>The run began no step: the value is the one it started from.</summary>
    Unchanged,

    /// <summary>The last value the run began to write.</summary>
    Last,

    /// <summary>The value written before that one (the last write was cut off by the kill).</summary>
    OneBefore,
}

/// <summary>
/// Reads the saved-game folder the save churn writes and judges it against the state before the run and
/// what the run logged: every file reads whole, every value is the last one begun or the one before it,
/// later writes of a step never landed without the earlier ones, level progress never shrinks, the loaders
/// read exactly what the files held, nothing was held, kept aside or logged as an error, and no file is
/// left behind but the one temporary file a cut-off write of each saved file can leave.
/// </summary>
public static class SaveKillJudge
{
    public const string PrefsName = "prefs.json";
    public static readonly string ProgressName = SaveChurn.ProgressMap.FileName + ".dat";
    public const string SettingsName = "settings.json";

    static readonly string[] SavedNames = [PrefsName, ProgressName, SettingsName];

    /// <summary>Reads the folder under <paramref name="root"/> (as <c>--data-dir</c> lays it out); faults go to <paramref name="faults"/>.</summary>
    public static SavedState Read(string root, List<KillFault> faults, out int staleTemps)
    {
        var paths = DataPaths.UnderRoot(root);
        staleTemps = 0;
        bool prefs = false, settingsFile = false;
        int coins = 0, pref = 0, settings = 0;
        FoundProgress? progress = null;

        string prefsPath = Path.Combine(paths.DataDirectory, PrefsName);
        if (File.Exists(prefsPath))
        {
            prefs = true;
            Parse(prefsPath, faults, doc =>
            {
                var r = doc.RootElement;
                if (r.GetProperty("version").GetInt32() != 1)
                    throw new FormatException("version is not 1");
                if (r.GetProperty("ints").TryGetProperty(SaveChurn.PrefKey, out var p))
                    pref = p.GetInt32();
                if (r.GetProperty("strings").TryGetProperty("GameBaseData", out var record))
                {
                    using var inner = JsonDocument.Parse(record.GetString()!);
                    coins = inner.RootElement.GetProperty("coins").GetInt32();
                }
            });
        }
        if (File.Exists(paths.SettingsFile))
        {
            settingsFile = true;
            Parse(paths.SettingsFile, faults, doc =>
            {
                var r = doc.RootElement;
                if (r.GetProperty("version").GetInt32() != 1 || r.GetProperty("bindings").ValueKind != JsonValueKind.Object)
                    throw new FormatException("not a whole settings file");
                settings = SaveChurn.SettingsStep(r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32());
            });
        }
        string progressPath = Path.Combine(paths.DataDirectory, ProgressName);
        if (File.Exists(progressPath))
        {
            Parse(progressPath, faults, doc =>
            {
                var r = doc.RootElement;
                if (r.GetProperty("type").GetString() != "Wildstrike.Game.Frontend.LevelData" || r.GetProperty("version").GetInt32() != 1)
                    throw new FormatException("not a level-progress record");
                var f = r.GetProperty("fields");
                progress = new FoundProgress(
                    f.GetProperty("highScore").GetInt32(),
                    f.GetProperty("Levels").EnumerateArray().Select(e => e.GetBoolean()).ToArray(),
                    f.GetProperty("Stars").EnumerateArray().Select(e => e.GetInt32()).ToArray(),
                    f.GetProperty("IsGameStartedFirstTime").GetBoolean());
            });
        }

        foreach (string dir in new[] { paths.DataDirectory, Path.GetDirectoryName(paths.SettingsFile)! })
        {
            if (!Directory.Exists(dir))
                continue;
            foreach (string file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
            {
                string name = Path.GetFileName(file);
                if (SavedNames.Contains(name))
                    continue;
                if (SavedNames.Any(s => name == s + ".tmp"))
                    staleTemps++;
                else if (name.Contains(".corrupt", StringComparison.Ordinal))
                    faults.Add(new("kept aside", $"{file} was made"));
                else if (name.StartsWith(".write-check", StringComparison.Ordinal))
                    faults.Add(new("stale write probe", $"{file} was left behind"));
                else
                    faults.Add(new("stray file", $"{file} was left behind"));
            }
        }
        return new SavedState(prefs, coins, pref, settingsFile, settings, progress);
    }

    static void Parse(string path, List<KillFault> faults, Action<JsonDocument> read)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            read(doc);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentNullException)
        {
            faults.Add(new("file unreadable", $"{path}: {e.Message}"));
        }
    }

    /// <summary>
    /// Judges <paramref name="after"/> against <paramref name="before"/> and the run's journal; returns which
    /// write of each value was found, and adds what is wrong to <paramref name="faults"/>.
    /// </summary>
    public static Dictionary<ChurnValue, Found> Judge(SavedState before, RunJournal run, SavedState after, List<KillFault> faults)
    {
        var found = new Dictionary<ChurnValue, Found>();
        foreach (var e in run.Errors)
            faults.Add(new("error logged", e));
        int? startedAfter = null;
        if (run.StartLine is { } start)
        {
            string expected = string.Create(CultureInfo.InvariantCulture,
                $"{SaveChurn.StartLine}{before.Highest}: coins {before.Coins}, pref {before.Pref}, settings {before.Settings}, progress {before.Progress?.HighScore ?? 0}, held False");
            if (!start.EndsWith(expected, StringComparison.Ordinal))
                faults.Add(new("loader read other values", $"the files held {before}, the run said \"{start}\""));
            startedAfter = before.Highest;
        }
        if (run.LastStep is int l && startedAfter is not int)
            faults.Add(new("journal", $"step {l} began with no start line"));

        if (before.Prefs && !after.Prefs)
            faults.Add(new("file gone", $"{PrefsName} was there before the run and is not now"));
        if (before.SettingsFile && !after.SettingsFile)
            faults.Add(new("file gone", $"{SettingsName} was there before the run and is not now"));
        if (before.Progress != null && after.Progress == null)
            faults.Add(new("file gone", $"{ProgressName} was there before the run and is not now"));

        bool laterLanded = false;
        foreach (var v in Enum.GetValues<ChurnValue>().Reverse())
        {
            int was = before.Step(v), now = after.Step(v);
            Found? which = run.LastStep is not int last ? (now == was ? Found.Unchanged : null)
                : now == last ? Found.Last
                : now == (last == startedAfter + 1 ? was : last - 1) ? Found.OneBefore
                : null;
            if (which is not { } w)
            {
                string allowed = run.LastStep is not int last2 ? $"{was} (no step began)" : $"{last2} or {(last2 == startedAfter + 1 ? was : last2 - 1)}";
                faults.Add(new("value not written", $"{v} holds step {now}; the run began step {run.LastStep?.ToString(CultureInfo.InvariantCulture) ?? "none"}, so it must hold {allowed}"));
                continue;
            }
            found[v] = w;
            // Walking back from the last write of a step: once a later write holds the new step, every earlier one must too.
            if (w == Found.Last)
                laterLanded = true;
            else if (laterLanded && w == Found.OneBefore)
                faults.Add(new("writes out of order", $"{v} holds the step before though a later write of step {run.LastStep} landed: {after}"));
        }

        if (after.Progress is { } p)
        {
            var expected = SaveChurn.ProgressAt(p.HighScore);
            if (p.FirstStart || !p.Levels.SequenceEqual(expected.Levels) || !p.Stars.SequenceEqual(expected.Stars))
                faults.Add(new("progress not as written", $"step {p.HighScore} holds levels [{string.Join(',', p.Levels)}], stars [{string.Join(',', p.Stars)}]"));
            if (before.Progress is { } q)
            {
                bool lost = q.Levels.Length > p.Levels.Length || q.Stars.Length > p.Stars.Length
                    || q.Levels.Where((open, i) => open && !p.Levels[i]).Any()
                    || q.Stars.Where((s, i) => p.Stars[i] < s).Any();
                if (lost)
                    faults.Add(new("progress lost", $"levels [{string.Join(',', q.Levels)}] stars [{string.Join(',', q.Stars)}] became levels [{string.Join(',', p.Levels)}] stars [{string.Join(',', p.Stars)}]"));
            }
        }
        return found;
    }
}

/// <summary>The counts of a kill trial, for the test's message and the bench's table.</summary>
public sealed class KillCounts
{
    public int Kills;
    public int EarlyKills;
    public int Restarts;
    public int FilesChecked;
    public int ValuesChecked;
    public int StaleTemps;
    public int MostStaleTempsAtOnce;
    public int KillsMidStep;
    public long StepsBegun;
    public readonly SortedDictionary<string, int> FailuresByKind = new(StringComparer.Ordinal);
    public readonly List<string> FirstFailures = [];
    public readonly Dictionary<(ChurnValue, Found), int> FoundCounts = [];

    public int Failures => FailuresByKind.Values.Sum();

    public string Report()
    {
        var b = new StringBuilder();
        b.AppendLine(CultureInfo.InvariantCulture, $"kills {Kills} ({EarlyKills} during start-up), restarts {Restarts}, steps begun {StepsBegun}, kills in the middle of a step {KillsMidStep}");
        b.AppendLine(CultureInfo.InvariantCulture, $"files checked {FilesChecked}, values checked {ValuesChecked}, stale temporary files found {StaleTemps} (at most {MostStaleTempsAtOnce} at once)");
        b.AppendLine(CultureInfo.InvariantCulture, $"{"value",-10} {"last",8} {"one before",11} {"unchanged",10}");
        foreach (var v in Enum.GetValues<ChurnValue>())
            b.AppendLine(CultureInfo.InvariantCulture,
                $"{v,-10} {FoundCounts.GetValueOrDefault((v, Found.Last)),8} {FoundCounts.GetValueOrDefault((v, Found.OneBefore)),11} {FoundCounts.GetValueOrDefault((v, Found.Unchanged)),10}");
        b.AppendLine(CultureInfo.InvariantCulture, $"failures {Failures}");
        foreach (var (kind, n) in FailuresByKind)
            b.AppendLine(CultureInfo.InvariantCulture, $"  {kind,-26} {n}");
        foreach (var f in FirstFailures)
            b.AppendLine("  " + f);
        return b.ToString();
    }
}

/// <summary>
/// Starts the real program in its save churn over one saved-game folder, kills it (SIGKILL) at a random
/// moment, judges the folder, and starts it again on what was left, as often as asked. Most kills land
/// while the churn saves; one in eight lands at a random moment of the start-up (loading the files).
/// </summary>
public sealed class SaveKillTrial(string programPath, string root, int seed)
{
    /// <summary>Longest wait from the kill to a start line that never comes: a start that hangs is a fault.</summary>
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    const int MaxChurnMilliseconds = 150;

    readonly Random random = new(seed);
    SavedState state = SavedState.Empty;
    double startMilliseconds = 300;

    public KillCounts Counts { get; } = new();

    /// <summary>Kills the program <paramref name="kills"/> times, then starts it once more to its end to read what the last kill left.</summary>
    public void Run(int kills)
    {
        Directory.CreateDirectory(root);
        for (int i = 0; i < kills; i++)
            Start(kill: true);
        Start(kill: false);
    }

    void Start(bool kill)
    {
        var paths = DataPaths.UnderRoot(root);
        bool early = kill && random.Next(8) == 0;
        var faults = new List<KillFault>();
        string? startLine = null;
        var started = new ManualResetEventSlim();
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(programPath);
        // The last start steps a few frames and quits by itself.
        string frames = kill ? "100000000" : "3";
        foreach (string a in new[] { "--headless", "--scene", SaveChurn.SceneName, "--frames", frames, "--seed", "1", "--data-dir", root })
            info.ArgumentList.Add(a);
        info.Environment[SaveChurn.EnableVariable] = "1";
        var stderr = new StringBuilder();
        if (Counts.Kills > 0)
            Counts.Restarts++;
        // A run killed before it opens its log must not be judged by the log of the run before.
        if (File.Exists(paths.LogFile))
            File.Delete(paths.LogFile);
        if (File.Exists(paths.LogFile + ".1"))
            File.Delete(paths.LogFile + ".1");
        using (var process = new Process { StartInfo = info })
        {
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.Contains(SaveChurn.StartLine, StringComparison.Ordinal))
                {
                    startLine = line;
                    started.Set();
                }
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
            var clock = Stopwatch.StartNew();
            process.Start();
            process.StandardInput.Close();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (early)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(random.NextDouble() * startMilliseconds));
                Counts.EarlyKills++;
            }
            else if (started.Wait(StartTimeout))
            {
                startMilliseconds = 0.8 * startMilliseconds + 0.2 * clock.Elapsed.TotalMilliseconds;
                if (kill)
                    Thread.Sleep(TimeSpan.FromMilliseconds(random.NextDouble() * MaxChurnMilliseconds));
            }
            else
                faults.Add(new("did not start", $"no start line after {StartTimeout.TotalSeconds} s"));
            bool exited = kill && process.HasExited;
            if (kill && !exited)
                process.Kill();
            if (!kill && !process.WaitForExit(StartTimeout))
            {
                process.Kill();
                faults.Add(new("did not quit", $"still running {StartTimeout.TotalSeconds} s after its start line"));
            }
            process.WaitForExit();
            if (exited || (!kill && process.ExitCode != 0))
                faults.Add(new("exited by itself", $"exit code {process.ExitCode}: {stderr}"));
        }
        if (kill)
            Counts.Kills++;

        var run = RunJournal.Read(paths.LogFile, startLine);
        if (!kill && run.StartLine == null)
            faults.Add(new("did not start", "the last start logged no start line"));
        var after = SaveKillJudge.Read(root, faults, out int temps);
        Counts.FilesChecked += (after.Prefs ? 1 : 0) + (after.SettingsFile ? 1 : 0) + (after.Progress != null ? 1 : 0);
        Counts.ValuesChecked += 4;
        Counts.StaleTemps += temps;
        Counts.MostStaleTempsAtOnce = Math.Max(Counts.MostStaleTempsAtOnce, temps);
        if (!kill && temps > 0)
            faults.Add(new("stale temporary file", $"{temps} left after a run that quit by itself"));
        if (run.LastStep is int last && state.Highest < last)
            Counts.StepsBegun += last - state.Highest;
        if (!faults.Any(f => f.Kind == "file unreadable"))
        {
            var found = SaveKillJudge.Judge(state, run, after, faults);
            // The last start quits by itself: what it leaves is not a kill's.
            foreach (var (v, w) in kill ? found : [])
                Counts.FoundCounts[(v, w)] = Counts.FoundCounts.GetValueOrDefault((v, w)) + 1;
            if (kill && found.Values.Distinct().Count() > 1)
                Counts.KillsMidStep++;
        }
        foreach (var f in faults)
        {
            Counts.FailuresByKind[f.Kind] = Counts.FailuresByKind.GetValueOrDefault(f.Kind) + 1;
            if (Counts.FirstFailures.Count < 10)
                Counts.FirstFailures.Add($"{(kill ? $"kill {Counts.Kills}" : "last start")}: {f}");
        }
        // The next run starts from what is there, whatever the verdict: that is what a player would have.
        state = after;
    }

    // The SDK tells child processes where its dotnet host is; fall back to the one on PATH.
    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
