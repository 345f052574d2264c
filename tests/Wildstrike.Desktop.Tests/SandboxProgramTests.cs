using System.Text.RegularExpressions;

namespace Wildstrike.Desktop.Tests;

/// <summary>The real program in the sandbox scene: the interface, the host's rewarded video and the sound device.</summary>
public sealed class SandboxProgramTests : IDisposable
{
    // The counting and video buttons, in reference coordinates (1280×720).
    const string CountButton = "129 138";
    const string VideoButton = "129 208";

    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    ProgramResult RunSandbox(int frames, string script, string[]? extra = null, IReadOnlyDictionary<string, string?>? env = null)
    {
        Display.Require();
        var file = temp.File("input.txt");
        File.WriteAllText(file, script);
        return ProgramRunner.Run(["--scene", "Sandbox", "--frames", frames.ToString(), "--script", file, "--data-dir", temp.Path, .. extra ?? []], env);
    }

    /// <summary>The coin record in the run's saved preferences, or null when none was written.</summary>
    string? SavedCoinRecord()
    {
        var file = Path.Combine(temp.Path, "data", "prefs.json");
        if (!File.Exists(file))
            return null;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("strings").TryGetProperty("GameBaseData", out var v) ? v.GetString() : null;
    }

    static int Count(string text, string line) => Regex.Matches(text, Regex.Escape(line)).Count;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(1600, 720)]
    public void ScriptedClicks_HitTheCountingButton_AtAnyWindowSize(int width, int height)
    {
        var run = RunSandbox(90, $"0.3 click {CountButton}\n0.6 click {CountButton}\n0.9 click 640 400\n",
            ["--width", width.ToString(), "--height", height.ToString()]);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Sandbox button clicked 2 times", run.Stdout);
        Assert.DoesNotContain("Sandbox button clicked 3 times", run.Stdout);
    }

    [Fact]
    public void ScriptedKeys_WalkTheCharacter()
    {
        // Two seconds of "forward" at walking speed (6 m/s) covers about twelve metres.
        var run = RunSandbox(200, "0.2 hold Vertical=1\n2.2 release Vertical\n2.5 tap Jump\n");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Sandbox walker has walked 10 m", run.Stdout);
        Assert.DoesNotContain("Sandbox walker has walked 15 m", run.Stdout);
    }

    [Fact]
    public void TheVideoButton_PlaysTheHostsRewardedVideo_AndThePaymentReachesTheScene()
    {
        // Asked through the game's bridge (the same call the free-coins button makes), paid once after the
        // overlay's countdown, and the coins are saved.
        var run = RunSandbox(60 * 7, $"0.3 click {VideoButton}\n");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Host: RewardSandbox", run.Stdout);
        Assert.Contains("Rewarded video watched; paying RewardSandbox", run.Stdout);
        Assert.Equal(1, Count(run.Stdout, "Sandbox rewarded"));
        Assert.Contains("Sandbox rewarded: 100 coins", run.Stdout);
        Assert.Equal("{\"coins\":100}", SavedCoinRecord());
    }

    [Fact]
    public void ClosingTheVideo_PaysNothing()
    {
        // The close button sits at the card's top-right corner.
        var run = RunSandbox(60 * 7, $"0.3 click {VideoButton}\n1.5 click 960 180\n");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("closed early; no reward for RewardSandbox", run.Stdout);
        Assert.DoesNotContain("Sandbox rewarded", run.Stdout);
        Assert.Null(SavedCoinRecord());
    }

    [Fact]
    public void WithoutASoundDevice_TheGamePlaysSilently_AndSaysSoOnce()
    {
        // An empty ALSA configuration leaves the sound library no device to open.
        var run = RunSandbox(30, "", env: new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = temp.File("no-alsa.conf") });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal(1, Count(run.Stdout, "Audio device unavailable; playing silently"));
    }

    [Fact]
    public void AMutedRun_LeavesTheDeviceAlone()
    {
        var run = RunSandbox(10, "", ["--mute"]);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Sound muted", run.Stdout);
        Assert.DoesNotContain("AUDIO: Device initialized", run.Stdout);
        Assert.DoesNotContain("Audio device unavailable", run.Stdout);
    }
}
