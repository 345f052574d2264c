using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Desktop.Tests.Player;

/// <summary>
/// The real program playing "Arena" as each of the three animals, driven by a script of the player's
/// controls: a walk, a jump and a double jump, the super attack on the pack as it closes in, a skill, a
/// walk toward the second pack, the third skill, combos and the first skill. The fight itself varies a
/// little from run to run (physics is not bit-for-bit the same across processes), so the checks ask for
/// what any such fight shows rather than exact counts.
/// </summary>
public sealed class PlayerArenaProgramTests : IDisposable
{
    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>Seconds the run lasts: the second pack is mid-fight by then.</summary>
    const float RunSeconds = 30f;

    public const int Frames = (int)(RunSeconds * 60);

    /// <summary>The script: times are seconds of unscaled time, so the slowed choosing does not stretch it.</summary>
    public static string Script()
    {
        var s = new StringBuilder();
        void Line(float t, string what) => s.Append(t.ToString("0.00", CultureInfo.InvariantCulture)).Append(' ').Append(what).Append('\n');
        Line(0.2f, "hold Vertical=1");
        Line(1.0f, "release Vertical");
        Line(1.1f, "tap Jump");
        Line(1.45f, "tap Jump");
        // Tilt the camera down over the animal's back, choose targets as the pack comes, tap across the
        // middle of the screen (taps on nothing are ignored), then strike.
        Line(2.0f, "hold Mouse Y=-1");
        Line(2.25f, "release Mouse Y");
        // A few swings at the first hyenas to arrive, so the animal's own blows land before the super
        // attack takes what is left of the pack.
        Line(2.4f, "hold a");
        Line(3.3f, "release a");
        Line(3.4f, "tap super");
        // The pack closes in around the animal, which stands at the middle of the lower half: a close grid
        // there, each click two frames long.
        float t = 3.7f;
        for (int y = 200; y <= 520; y += 24)
        {
            for (int x = 440; x <= 840; x += 24)
            {
                Line(t, $"click {x} {y}");
                t += 0.035f;
            }
        }
        Line(t + 0.1f, "tap super");
        // A skill, then off toward the second pack: the third skill and a long combo.
        Line(13f, "tap Fire2");
        Line(16f, "hold Vertical=1");
        Line(17.5f, "release Vertical");
        Line(18f, "tap 3");
        Line(18.3f, "tap Fire2");
        Line(19.5f, "hold a");
        // Let go for the first skill (a swing in progress holds skills back), then fight on to the end.
        Line(23.5f, "release a");
        Line(23.8f, "tap 1");
        Line(24.1f, "tap Fire2");
        Line(25.2f, "hold a");
        return s.ToString();
    }

    [Theory]
    [InlineData(0, "Tiger")]
    [InlineData(1, "Gorilla")]
    [InlineData(2, "Rex")]
    public void TheChosenAnimal_WalksJumpsStrikesAndFights_TheArenasPack(int choice, string animal)
    {
        Display.Require();
        var prefsFile = DataPaths.UnderRoot(temp.Path).PreferencesFile;
        Directory.CreateDirectory(Path.GetDirectoryName(prefsFile)!);
        var chosen = new PreferenceStore(prefsFile);
        chosen.SetInt("Player", choice);
        chosen.Flush();
        var script = temp.File("fight.txt");
        File.WriteAllText(script, Script());
        var shot = temp.File(animal + ".png");

        var run = ProgramRunner.Run(
            ["--scene", "Arena", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--seed", "7", "--script", script, "--screenshot", shot, "--data-dir", temp.Path],
            timeout: TimeSpan.FromMinutes(5));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[error]", run.Stdout);
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr);

        // The hyenas' bites reached the chosen animal, and its own swings and skills landed on them.
        Assert.Matches(@"Arena: player health \d+/200 \(Hyena \d+\)", run.Stdout);
        int hits = Regex.Matches(run.Stdout, $@"Arena: {animal} hit Hyena \d+").Count;
        Assert.True(hits >= 1, $"the {animal} landed no hit\n{run.Output}");

        // The super attack spent its stock and killed outright: deaths that no hit explains. (The young
        // gorilla of the arena takes many of the other kills; whoever's blow it was is logged.)
        Assert.Equal(0, new PreferenceStore(prefsFile).GetInt("S_Atk", 1));
        int deaths = Regex.Matches(run.Stdout, @"\[info\] enemy Dead").Count;
        int byHits = Regex.Matches(run.Stdout, @"Arena: Hyena \d+ killed by ").Count;
        Assert.True(deaths > byHits, $"the super attack killed nobody ({deaths} deaths, {byHits} by hits)\n{run.Output}");

        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var colours = new HashSet<uint>();
        for (int y = 0; y < png.Height; y += 16)
            for (int x = 0; x < png.Width; x += 16)
                colours.Add(png.Pixel(x, y) >> 12);
        Assert.True(colours.Count > 100, $"only {colours.Count} colours");

        var keep = Environment.GetEnvironmentVariable("WILDSTRIKE_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
            File.Copy(shot, Path.Combine(keep, "player-" + animal.ToLowerInvariant() + ".png"), overwrite: true);
    }
}
