using System.Globalization;
using System.Text;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Desktop.Tests.Levels;

/// <summary>
/// The real program playing "TestLevel" with the player's controls: the first run's tutorial, a level lost
/// three times over (a coin revive, a video revive, then the failure panel and a retry) with a pause on the
/// way, and a level won whose reward is doubled. Deaths come when the pack has bitten enough, which varies a
/// little between processes, so each answer on the panels is clicked over a span of time that covers it;
/// clicks that land while no panel is up are attacks on empty air.
/// </summary>
public sealed class LevelProgramTests : IDisposable
{
    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    // Panel controls on the 1280×720 reference screen.
    static readonly (int X, int Y) Play = (640, 451);
    static readonly (int X, int Y) ReviveForCoins = (640, 348);
    static readonly (int X, int Y) ReviveByVideo = (640, 426);
    static readonly (int X, int Y) Decline = (640, 505);
    static readonly (int X, int Y) Retry = (520, 470);
    static readonly (int X, int Y) DoubleReward = (640, 449);
    static readonly (int X, int Y) NextLevel = (520, 537);
    static readonly (int X, int Y) TutorialNext = (887, 282);

    sealed class Script
    {
        readonly StringBuilder s = new();

        public Script At(float t, string what)
        {
            s.Append(t.ToString("0.00", CultureInfo.InvariantCulture)).Append(' ').Append(what).Append('\n');
            return this;
        }

        public Script Click(float t, (int X, int Y) p) => At(t, $"click {p.X} {p.Y}");

        /// <summary>Clicks <paramref name="p"/> every half second from <paramref name="from"/> up to <paramref name="to"/>.</summary>
        public Script Clicking(float from, float to, (int X, int Y) p)
        {
            for (float t = from; t < to; t += 0.5f)
                Click(t, p);
            return this;
        }

        public override string ToString() => s.ToString();
    }

    string Prefs(int? tutorial, int level, int coins)
    {
        var file = DataPaths.UnderRoot(temp.Path).PreferencesFile;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var prefs = new PreferenceStore(file);
        if (tutorial is { } t)
            prefs.SetInt("Tutorial", t);
        prefs.SetInt("CurrentLevel", level);
        prefs.SetInt("Scene", 0);
        if (coins > 0)
            prefs.SetString("GameBaseData", "{\"coins\":" + coins.ToString(CultureInfo.InvariantCulture) + "}");
        prefs.Flush();
        return file;
    }

    ProgramResult Run(Script script, float seconds)
    {
        var file = temp.File("script.txt");
        File.WriteAllText(file, script.ToString());
        var run = ProgramRunner.Run(
            ["--scene", "TestLevel", "--frames", ((int)(seconds * 60)).ToString(CultureInfo.InvariantCulture), "--seed", "3",
             "--script", file, "--screenshot", temp.File("end.png"), "--data-dir", temp.Path],
            timeout: TimeSpan.FromMinutes(5));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr);
        Keep();
        return run;
    }

    PngImage Shot(string name)
    {
        var path = temp.File(name + ".png");
        Assert.True(File.Exists(path), $"no screenshot {name}");
        return PngImage.Load(path);
    }

    /// <summary>The pixel at a reference point is close to a colour (0..255 channels).</summary>
    static void AssertColour(PngImage png, (int X, int Y) at, (int R, int G, int B) expected, string what)
    {
        uint p = png.Pixel(at.X, at.Y);
        (int r, int g, int b) = ((int)(p >> 24), (int)(p >> 16) & 255, (int)(p >> 8) & 255);
        int off = Math.Abs(r - expected.R) + Math.Abs(g - expected.G) + Math.Abs(b - expected.B);
        Assert.True(off < 60, $"{what}: ({r}, {g}, {b}) at {at}, expected about {expected}");
    }

    static readonly (int, int, int) ButtonGreen = (77, 191, 89);
    static readonly (int, int, int) ButtonBlue = (64, 128, 217);

    static int Coins(string prefsFile)
    {
        var json = new PreferenceStore(prefsFile).GetString("GameBaseData");
        int colon = json.IndexOf(':');
        return int.Parse(json[(colon + 1)..].TrimEnd('}'), CultureInfo.InvariantCulture);
    }

    static int IndexOf(string log, string line)
    {
        int i = log.IndexOf(line, StringComparison.Ordinal);
        Assert.True(i >= 0, $"never logged: {line}\n{log}");
        return i;
    }

    [Fact]
    public void TheFirstRun_WalksThroughTheTutorialsFiveSteps_AndRemembersIt()
    {
        Display.Require();
        var prefs = Prefs(tutorial: null, level: 1, coins: 0);
        var script = new Script();
        for (int i = 0; i < 5; i++)
        {
            float t = 2.4f + i * 2.6f;
            script.At(t, $"shot tutorial-{i + 1}").Click(t + 0.3f, TutorialNext);
        }

        var run = Run(script, 15.5f);

        Assert.DoesNotContain("[error]", run.Stdout);
        Assert.Equal(1, new PreferenceStore(prefs).GetInt("Tutorial"));
        // Each step's text is typed out and its next control shown before it is pressed.
        for (int i = 1; i <= 5; i++)
            AssertColour(Shot($"tutorial-{i}"), (TutorialNext.X - 50, TutorialNext.Y), ButtonGreen, $"next control of step {i}");
    }

    [Fact]
    public void ALevelLostThreeTimes_RevivesForCoins_ThenByVideo_ThenFails_AndIsRetried()
    {
        Display.Require();
        var prefs = Prefs(tutorial: 1, level: 1, coins: 1200);
        var script = new Script()
            .Click(0.8f, Play)
            .At(1.3f, "tap escape").At(2.3f, "shot pause").At(2.6f, "tap escape").At(2.9f, "shot resumed")
            .Clicking(3f, 10f, ReviveForCoins)
            .Clicking(10f, 18.5f, ReviveByVideo)
            .Clicking(18.5f, 29f, Decline)
            .At(29.5f, "shot failure")
            .Click(30f, Retry)
            .At(31.5f, "shot retried");

        var run = Run(script, 32f);
        var log = run.Stdout;

        // The only error a run like this may log: a coin revive asked for once the coins had gone.
        Assert.DoesNotContain(log.Split('\n'), l => l.Contains("[error]", StringComparison.Ordinal) && !l.Contains("金币不足", StringComparison.Ordinal));
        int paused = IndexOf(log, "Host: PauseGame");
        int resumed = IndexOf(log, "Host: ContinueGame");
        int coins = IndexOf(log, "Player revived with coins: 140 health, 70 mana");
        int video = IndexOf(log, "Player revived with a video: 80 health, 40 mana");
        int retried = IndexOf(log, "Host: RestartGame");
        Assert.True(paused < resumed && resumed < coins && coins < video && video < retried, log);
        Assert.Contains("Rewarded video watched; paying RewardResurgenceTiger", log);
        // 1200 less the revive, plus what the failed level paid.
        Assert.InRange(Coins(prefs), 200, 1199);

        AssertColour(Shot("pause"), (520, 322), ButtonGreen, "the pause panel's resume button");
        AssertColour(Shot("failure"), (Retry.X - 90, Retry.Y), ButtonGreen, "the failure panel's retry button");
        AssertColour(Shot("retried"), (Play.X - 100, Play.Y), ButtonGreen, "the retried level's play button");
    }

    [Fact]
    public void ALevelWon_ShowsTheSuccessPanel_DoublesItsReward_AndGoesOnToTheLevelSelect()
    {
        Display.Require();
        var prefs = Prefs(tutorial: 1, level: 2, coins: 0);
        var script = new Script()
            .Click(0.8f, Play)
            .At(1f, "hold Vertical=1").At(5.5f, "release Vertical")
            .At(8.5f, "shot success")
            .Click(9f, DoubleReward)
            .At(15f, "shot doubled")
            .Click(15.5f, NextLevel)
            .At(17f, "shot level-select");

        var run = Run(script, 17.5f);
        var log = run.Stdout;

        Assert.DoesNotContain("[error]", log);
        Assert.True(IndexOf(log, "Rewarded video watched; paying RewarddoubleReward") < IndexOf(log, "Host: ClickNextQuest"), log);
        // The level paid its score with the bonus (at least 100), and the doubling paid it all again.
        int coins = Coins(prefs);
        Assert.True(coins >= 200 && coins % 2 == 0, $"{coins} coins");
        AssertColour(Shot("success"), (DoubleReward.X - 190, DoubleReward.Y), ButtonBlue, "the double-reward button");
        // Doubled once: its button is gone.
        var doubled = Shot("doubled");
        uint p = doubled.Pixel(DoubleReward.X - 190, DoubleReward.Y);
        Assert.True((p >> 8 & 255) < 120, "the double-reward button is still there");
        Assert.True(File.Exists(temp.File("level-select.png")));
    }

    void Keep()
    {
        var keep = Environment.GetEnvironmentVariable("WILDSTRIKE_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep))
            return;
        foreach (var png in Directory.GetFiles(temp.Path, "*.png"))
            File.Copy(png, Path.Combine(keep, "level-" + Path.GetFileName(png)), overwrite: true);
    }
}
