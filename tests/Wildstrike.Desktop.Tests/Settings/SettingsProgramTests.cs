using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Desktop.Tests.Settings;

/// <summary>
/// The real program with the settings screen, worked by keys as a player would: a level paused with Escape,
/// the settings opened from the pause panel, the resolution and the master volume changed, the attack
/// rebound to G, the screen closed and play resumed with Escape, the mini-map hidden with M. Then a restart
/// with no flags: the window comes up at the new size and G attacks.
/// </summary>
public sealed class SettingsProgramTests : IDisposable
{
    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    static readonly (int X, int Y) Play = (640, 451);
    static readonly (int X, int Y) SettingsButton = (640, 477);

    static string Lines(params (float T, string What)[] lines)
    {
        var s = new StringBuilder();
        foreach (var (t, what) in lines)
            s.Append(t.ToString("0.00", CultureInfo.InvariantCulture)).Append(' ').Append(what).Append('\n');
        return s.ToString();
    }

    ProgramResult Run(string scene, int frames, string script)
    {
        var file = temp.File(scene + ".txt");
        File.WriteAllText(file, script);
        var run = ProgramRunner.Run(
            ["--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "3", "--script", file, "--data-dir", temp.Path],
            timeout: TimeSpan.FromMinutes(4));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[error]", run.Stdout);
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr);
        return run;
    }

    string ShotPath(string name) => Path.Combine(DataPaths.UnderRoot(temp.Path).DataDirectory, "screenshots", name + ".png");

    PngImage Shot(string name)
    {
        var path = ShotPath(name);
        Assert.True(File.Exists(path), $"no screenshot {name}");
        return PngImage.Load(path);
    }

    /// <summary>The colour at a point of the 1280×720 reference screen, in a window of any 16:9 size.</summary>
    static (int R, int G, int B) At(PngImage png, (int X, int Y) reference)
    {
        float scale = png.Width / 1280f;
        uint p = png.Pixel((int)(reference.X * scale), (int)(reference.Y * scale));
        return ((int)(p >> 24), (int)(p >> 16) & 255, (int)(p >> 8) & 255);
    }

    static int Off((int R, int G, int B) a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    static void AssertNear(PngImage png, (int X, int Y) at, (int R, int G, int B) expected, string what)
    {
        var c = At(png, at);
        Assert.True(Off(c, expected) < 40, $"{what}: {c} at {at}, expected about {expected}");
    }

    static int Index(string log, string line)
    {
        int i = log.IndexOf(line, StringComparison.Ordinal);
        Assert.True(i >= 0, $"'{line}' is not in the log:\n{log}");
        return i;
    }

    // The settings card and the highlight of the chosen line, as drawn.
    static readonly (int, int, int) Card = (31, 36, 48);
    static readonly (int, int, int) Highlight = (94, 82, 49);

    void KeepShots(params string[] names)
    {
        var keep = Environment.GetEnvironmentVariable("WILDSTRIKE_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep))
            return;
        foreach (var n in names)
            if (File.Exists(ShotPath(n)))
                File.Copy(ShotPath(n), Path.Combine(keep, "settings-" + n + ".png"), overwrite: true);
    }

    [Fact]
    public void SettingsChangedFromThePausePanel_TakeEffectAtOnce_AndSurviveARestart()
    {
        Display.Require();
        var prefs = new PreferenceStore(DataPaths.UnderRoot(temp.Path).PreferencesFile);
        prefs.SetInt("Tutorial", 1);
        prefs.SetInt("CurrentLevel", 1);
        prefs.SetInt("Scene", 0);
        prefs.Flush();

        var level = Run("TestLevel", (int)(7.3f * 60), Lines(
            (0.8f, $"click {Play.X} {Play.Y}"),
            (1.3f, "press Escape"),
            (2.3f, $"click {SettingsButton.X} {SettingsButton.Y}"),
            (2.7f, "press Right"), // the resolution, a step up
            (2.9f, "press Down"), (3.0f, "press Down"), (3.2f, "press Down"), (3.35f, "press Down"),
            (3.5f, "press Left"), // the master volume, a step down
            (3.7f, "shot general"),
            (3.9f, "press Tab"),
            (4.1f, "press Down"), (4.3f, "press Down"), (4.5f, "press Down"), (4.7f, "press Down"), (4.9f, "press Down"),
            (5.1f, "press Enter"), // the attack's keys
            (5.3f, "press G"),
            (5.5f, "shot controls"),
            (5.7f, "press Escape"), // closes the settings, back on the pause panel
            (6.3f, "press Escape"), // resumes
            (6.6f, "shot resumed"),
            (6.8f, "press M"),
            (7.1f, "shot map-hidden")));
        var log = level.Stdout;
        int paused = Index(log, "Host: PauseGame");
        int opened = Index(log, "Settings opened");
        int resized = Index(log, "Setting changed: Resolution: 1366 × 768");
        int quieter = Index(log, "Setting changed: Master volume: 90%");
        int rebound = Index(log, "Rebound Attack (a) to G");
        int closed = Index(log, "Settings closed");
        int resumed = Index(log, "Host: ContinueGame");
        Assert.True(paused < opened && opened < resized && resized < quieter && quieter < rebound && rebound < closed && closed < resumed, log);
        // One Escape closed the screen, and did not also resume the game under it.
        Assert.Single(Regex.Matches(log, "Host: ContinueGame"));

        using (var doc = JsonDocument.Parse(File.ReadAllText(DataPaths.UnderRoot(temp.Path).SettingsFile)))
        {
            var root = doc.RootElement;
            Assert.Equal((1366, 768), (root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32()));
            Assert.Equal(0.9f, root.GetProperty("masterVolume").GetSingle(), 3);
            Assert.Equal("G", root.GetProperty("bindings").GetProperty("buttons").GetProperty("a").GetProperty("keys")[0].GetString());
        }

        // The new size at once, under the screen that changed it.
        var general = Shot("general");
        Assert.Equal((1366, 768), (general.Width, general.Height));
        AssertNear(general, (100, 400), Card, "the settings card");
        // The master volume's line is the one chosen; the line under it is not.
        AssertNear(general, (300, 260), Highlight, "the chosen line");
        Assert.True(Off(At(general, (300, 302)), Highlight) > 40, "the line under the chosen one is highlighted too");
        var controls = Shot("controls");
        AssertNear(controls, (100, 400), Card, "the settings card on the controls page");
        Assert.True(Off(At(Shot("resumed"), (100, 400)), Card) > 40, "the settings screen is still up after closing");
        // The mini-map frame is there after resuming and gone after M.
        var mapCentre = (1154, 206);
        Assert.True(Off(At(Shot("resumed"), mapCentre), At(Shot("map-hidden"), mapCentre)) > 40, "M did not hide the mini-map");

        // A restart without flags: the window at the saved size, and G attacking.
        var arena = Run("Arena", 7 * 60, Lines(
            (0.3f, "down G"),
            (6f, "up G"),
            (6.3f, "press F10"),
            (6.7f, "shot after-restart")));
        Assert.Matches(@"Arena: Tiger hit Hyena \d+", arena.Stdout);
        var again = Shot("after-restart");
        Assert.Equal((1366, 768), (again.Width, again.Height));
        AssertNear(again, (100, 400), Card, "the settings card after the restart");
        KeepShots("general", "controls", "resumed", "map-hidden", "after-restart");
    }
}
