using System.Text.RegularExpressions;

namespace Wildstrike.Desktop.Tests.Arena;

/// <summary>The real program playing the "Arena" scene: hyenas, the tiger, its gorilla ally, the kit at work.</summary>
public sealed class ArenaProgramTests : IDisposable
{
    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void TwentySecondsOfArena_BitesLandOnTheTiger_TheAllySoftensThePack_AndTakesNoMoreKillsThanTheTiger(int width, int height)
    {
        Display.Require();
        var script = temp.File("arena.txt");
        // A swipe at the crate in front, a short walk toward the pack, then stand and swing as they come,
        // turning now and then toward the ones at its sides.
        File.WriteAllText(script, "0.4 tap a\n1.5 hold Vertical=0.6\n3.0 hold Vertical=0\n3.5 hold a\n7.0 hold Horizontal=0.7\n7.4 release Horizontal\n10.0 hold Horizontal=-0.7\n10.4 release Horizontal\n13.0 hold Horizontal=0.7\n13.5 release Horizontal\n16.0 hold Horizontal=-0.7\n16.5 release Horizontal\n");
        var shot = temp.File("arena.png");
        var run = ProgramRunner.Run(
            ["--scene", "Arena", "--frames", "1200", "--seed", "7", "--script", script, "--screenshot", shot, "--data-dir", temp.Path,
                "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture), "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            timeout: TimeSpan.FromMinutes(5));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[error]", run.Stdout);
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr);

        // Bites: the tiger's health is logged with the hyena that bit, and it fell.
        var bites = Regex.Matches(run.Stdout, @"Arena: player health (\d+)/200 \(Hyena \d\)");
        Assert.True(bites.Count > 0, run.Output);
        Assert.True(bites.Min(m => int.Parse(m.Groups[1].Value)) < 200, run.Output);

        // The young gorilla's punches land and the tiger's swipes too, but the young gorilla takes no more
        // kills than the tiger. (How many fall in twenty seconds varies a little from process to process.)
        Assert.Matches(@"Arena: Young Gorilla hit Hyena \d", run.Stdout);
        Assert.Matches(@"Arena: Tiger hit Hyena \d", run.Stdout);
        var kills = Regex.Matches(run.Stdout, @"Arena: Hyena \d killed by (.+)").Select(m => m.Groups[1].Value.Trim()).ToArray();
        Assert.True(kills.Count(k => k == "Young Gorilla") <= kills.Count(k => k == "Tiger"), string.Join(", ", kills));
        Assert.Equal(kills.Length, Regex.Matches(run.Stdout, @"\[info\] enemy Dead").Count);
        Assert.Contains("Arena: Crate 1 fractured", run.Stdout);

        // The same lines reach the log file.
        var log = File.ReadAllText(Path.Combine(temp.Path, "state", "wildstrike.log"));
        Assert.Matches(@"Arena: Tiger hit Hyena \d", log);

        // The picture is a picture: full size, and far from one flat colour.
        var png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        var colours = new HashSet<uint>();
        for (int y = 0; y < png.Height; y += 16)
            for (int x = 0; x < png.Width; x += 16)
                colours.Add(png.Pixel(x, y) >> 12);
        Assert.True(colours.Count > 60, $"only {colours.Count} colours");

        var keep = Environment.GetEnvironmentVariable("WILDSTRIKE_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
            File.Copy(shot, Path.Combine(keep, $"arena-{width}x{height}.png"), overwrite: true);
    }
}
