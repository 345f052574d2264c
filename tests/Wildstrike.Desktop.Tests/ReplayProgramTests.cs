using System.Text.RegularExpressions;

namespace Wildstrike.Desktop.Tests;

/// <summary>
/// Same seed and same inputs give the same game in every process: two runs compared frame by frame
/// through their state digests, and runs recorded and played back.
/// </summary>
public sealed class ReplayProgramTests : IDisposable
{
    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>The scenes whose play must repeat, and whether they hold a fight; a new level joins with one line.</summary>
    public static TheoryData<string, bool> Levels => new()
    {
        { "Arena", true },
        { "Sandbox", false },
        { "Jungle", false },
    };

    // A swipe at a crate, a walk and a turn, more swipes, the skill, the super attack and a click: enough to
    // break props, fight, draw on the random source and slow time down.
    const string Script = "0.4 tap a\n1.5 hold Vertical=0.6\n2 hold Horizontal=1\n3 hold Vertical=0\n4 release Horizontal\n"
        + "5 tap a\n6 tap a\n8 tap Fire2\n9 tap super\n10 click 640 360\n12 tap 1\n15 tap Jump\n";

    string WriteScript()
    {
        var path = temp.File("script.txt");
        File.WriteAllText(path, Script);
        return path;
    }

    static string[] Digests(string file) => File.ReadAllLines(file).Where(l => !l.StartsWith('#')).ToArray();

    /// <summary>Fails at the first frame where the two digest files part, naming it and both states.</summary>
    static void AssertSameFrames(string[] expected, string[] actual)
    {
        int n = Math.Min(expected.Length, actual.Length);
        for (int i = 0; i < n; i++)
            if (expected[i] != actual[i])
                Assert.Fail($"the runs part at frame {i + 1}:\n  {expected[i]}\n  {actual[i]}");
        Assert.Equal(expected.Length, actual.Length);
    }

    ProgramResult Headless(params string[] args)
    {
        var run = ProgramRunner.Run(["--headless", .. args], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, run.Output);
        return run;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TwoProcesses_WithTheSameSeedAndScript_AgreeOnEveryFrameOfAMinute(string scene, bool fight)
    {
        var script = WriteScript();
        string a = temp.File("a.digest"), b = temp.File("b.digest");

        Headless("--scene", scene, "--seed", "3", "--frames", "3600", "--script", script, "--digest", a, "--data-dir", temp.File("a"));
        Headless("--scene", scene, "--seed", "3", "--frames", "3600", "--script", script, "--digest", b, "--data-dir", temp.File("b"));

        var first = Digests(a);
        Assert.Equal(3600, first.Length);
        AssertSameFrames(first, Digests(b));
        // Something happened worth comparing: things moved and the random source was drawn on; in a fight,
        // health and counters changed too.
        int Distinct(int field) => first.Select(l => l.Split(' ')[field]).Distinct().Count();
        Assert.True(Distinct(3) > 100 && Distinct(2) > 5, $"{Distinct(3)} different poses, {Distinct(2)} random states");
        if (fight)
            Assert.True(Distinct(4) > 5, $"only {Distinct(4)} different status states in a fight");
    }

    [Fact]
    public void ARecordedScriptedRun_ReplaysHeadlessAndInTheWindow_ToTheSameStateOnEveryFrame()
    {
        var script = WriteScript();
        string record = temp.File("run.replay"), recorded = temp.File("recorded.digest");
        Headless("--scene", "Arena", "--seed", "5", "--frames", "600", "--script", script, "--record", record, "--digest", recorded, "--data-dir", temp.File("rec"));

        string headless = temp.File("headless.digest");
        var replay = Headless("--replay", record, "--digest", headless, "--data-dir", temp.File("play"));
        Assert.Contains("ended in the recorded state after 600 frames", replay.Stdout);
        AssertSameFrames(Digests(recorded), Digests(headless));

        Display.Require();
        string windowed = temp.File("window.digest");
        var shown = ProgramRunner.Run(["--replay", record, "--digest", windowed, "--data-dir", temp.File("window")], timeout: TimeSpan.FromMinutes(4));
        Assert.True(shown.ExitCode == 0, shown.Output);
        AssertSameFrames(Digests(recorded), Digests(windowed));
    }

    [Fact]
    public void AReplay_StartsFromTheRecordedSavedGame_AndLeavesThePlayersOwnAlone()
    {
        var data = temp.File("player");
        Directory.CreateDirectory(Path.Combine(data, "data"));
        var prefs = Path.Combine(data, "data", "preferences.json");
        File.WriteAllText(prefs, "{\"format\":1,\"ints\":{\"Player\":1}}");
        string record = temp.File("run.replay");
        Headless("--scene", "Arena", "--frames", "120", "--record", record, "--data-dir", data);

        // The player's save changes after the recording; the replay still plays from the recorded one.
        File.WriteAllText(prefs, "{\"format\":1,\"ints\":{\"Player\":2}}");
        var before = File.ReadAllBytes(prefs);
        var replay = Headless("--replay", record, "--data-dir", data);

        Assert.Contains("ended in the recorded state after 120 frames", replay.Stdout);
        Assert.Equal(before, File.ReadAllBytes(prefs));
    }

    [Theory]
    [InlineData("missing", "Cannot replay")]
    [InlineData("cut short", "the file is cut short")]
    [InlineData("edited", "the checksum does not match")]
    [InlineData("newer format", "recorded in format 9 by a newer game")]
    public void ADamagedReplay_IsRefusedWithAClearMessage_BeforeAnyWindowOpens(string damage, string message)
    {
        string record = temp.File("run.replay");
        Headless("--scene", "Arena", "--frames", "30", "--record", record, "--data-dir", temp.File("rec"));
        var lines = File.ReadAllLines(record).ToList();
        switch (damage)
        {
            case "missing":
                File.Delete(record);
                break;
            case "cut short":
                File.WriteAllLines(record, lines.Take(lines.Count - 5));
                break;
            case "edited":
                lines[12] = lines[12] + " H:Jump";
                File.WriteAllLines(record, lines);
                break;
            case "newer format":
                lines[0] = "wildstrike-run 9";
                File.WriteAllLines(record, lines);
                break;
        }

        // No display: refusing the file must come before any window is tried.
        var run = ProgramRunner.Run(["--replay", record, "--data-dir", temp.File("play")], new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Contains(message, run.Stderr);
        Assert.DoesNotContain("Could not open the game window", run.Stderr);
    }

    [Fact]
    public void TheLog_OpensWithAHeaderLine_StampsEveryLine_AndKeepsThePreviousRunAsOneCopy()
    {
        var data = temp.File("d");
        Headless("--scene", "Arena", "--seed", "9", "--frames", "20", "--data-dir", data);
        var second = Headless("--scene", "Arena", "--frames", "40", "--data-dir", data);

        var log = Path.Combine(data, "state", "wildstrike.log");
        var lines = File.ReadAllLines(log);
        var previous = File.ReadAllLines(log + ".1");
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z f0 t0\.000 \[info\] Wildstrike \d+\.\d+\.\d+, seed 12345 \(default\), flags: --headless --scene Arena --frames 40 --data-dir ", lines[0]);
        Assert.Contains("seed 9, flags: --headless --scene Arena --seed 9 --frames 20", previous[0]);
        Assert.Single(lines, l => l.Contains("Wildstrike 0.", StringComparison.Ordinal) && l.Contains(", flags: ", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\S+Z f\d+ t\d+\.\d{3} \[(info|error|debug)\] ", l));
        Assert.EndsWith("f40 t0.667 [info] Wildstrike quitting after 40 frames", lines[^1]);
        // The console has the frame and game time, not the wall time.
        var console = second.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(console, l => Assert.Matches(@"^f\d+ t\d+\.\d{3} \[(info|error)\] ", l));
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(log)!).Length);
    }

    [Fact]
    public void RaylibsStartUpLines_GoToTheLogFileAtDebugLevel_NotToTheConsole()
    {
        Display.Require();
        var data = temp.File("d");

        var run = ProgramRunner.Run("--frames", "1", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Output);
        var log = File.ReadAllText(Path.Combine(data, "state", "wildstrike.log"));
        Assert.Matches(@"\[debug\] raylib: Initializing raylib", log);
        Assert.DoesNotContain("raylib: Initializing", run.Stdout);
        // Raylib's own console format would mean the callback was not attached.
        Assert.DoesNotContain("INFO: Initializing raylib", run.Stdout);
        Assert.True(Regex.Matches(run.Stdout, "raylib").Count < 5, run.Output);
    }
}
