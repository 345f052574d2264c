using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Wildstrike.Desktop.Tests.World;

/// <summary>The real program playing the "WorldTest" scene with the attack key: the world breaks, creatures wander, spawners bring enemies.</summary>
public sealed class WorldProgramTests : IDisposable
{
    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void SwipesBreakTheCrate_WreckTheCar_AndBringTheHutDown_EachForItsScore_WhileTheWorldGoesOn()
    {
        Display.Require();
        var script = temp.File("world.txt");
        // Claw every half second for 25 s: each swing lunges a step, from the crate to the car to the hut.
        var lines = new StringBuilder();
        for (float t = 0.5f; t < 25f; t += 0.5f)
            lines.Append(t.ToString("0.0", CultureInfo.InvariantCulture)).Append(" tap a\n");
        File.WriteAllText(script, lines.ToString());
        var shot = temp.File("world.png");
        var run = ProgramRunner.Run(
            ["--scene", "WorldTest", "--frames", "1560", "--seed", "3", "--script", script, "--screenshot", shot, "--data-dir", temp.Path],
            timeout: TimeSpan.FromMinutes(6));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[error]", run.Stdout);
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr);

        static int Score(Match m) => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        var crate = Regex.Match(run.Stdout, @"WorldTest: Crate broken, score (\d+)");
        var car = Regex.Match(run.Stdout, @"WorldTest: Car wrecked, score (\d+)");
        var hut = Regex.Match(run.Stdout, @"WorldTest: Poachers Hut collapsed, score (\d+)");
        Assert.True(crate.Success && car.Success && hut.Success, run.Output);
        // The crate's gain; then the car's hundred and the blows on it; then the hut's reward and its blows.
        Assert.Equal(50, Score(crate));
        Assert.True(Score(car) >= Score(crate) + 100 + 50, run.Output);
        Assert.True(Score(hut) >= Score(car) + 250 + 100, run.Output);

        var wandered = Regex.Matches(run.Stdout, @"WorldTest: creatures wandered (\d+) m").Select(Score).ToArray();
        Assert.True(wandered.Length >= 2 && wandered[^1] > 20, run.Output);
        // Sleepers waking, the wave and the timed spawner: enemies keep arriving.
        var enemies = Regex.Matches(run.Stdout, @"WorldTest: (\d+) enemies").Select(Score).ToArray();
        Assert.True(enemies.Max() >= 10, run.Output);

        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var colours = new HashSet<uint>();
        for (int y = 0; y < png.Height; y += 16)
            for (int x = 0; x < png.Width; x += 16)
                colours.Add(png.Pixel(x, y) >> 12);
        Assert.True(colours.Count > 100, $"only {colours.Count} colours");
    }
}
