using System.Globalization;
using Wildstrike.Content.Bots;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Services;

namespace Wildstrike.Desktop.Tests.Bots;

/// <summary>
/// The campaign bot's first two levels, from a fresh save through the menus: played headless in this
/// process and written down, then played by the real program in its window from that script, which must
/// leave the same saved game behind.
/// </summary>
public sealed class CampaignProgramTests : IDisposable
{
    const int Seed = 7;

    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void TheProgram_PlaysTheCampaignBotsInputs_ToTheSameSavedGame()
    {
        Display.Require();
        ReciveAndroidMsgUtil.mark = null;
        string script;
        long frames;
        int[] stars;
        int coins;
        using (var run = new CampaignRun(CampaignStop.First(0, 2), Seed, temp.File("bot")) { Recorder = new InputRecorder() })
        {
            Assert.True(run.PlayAll(300f), run.Bot.Problem ?? "the bot did not play its two levels");
            // A moment on the level select after the second level's next-level control.
            run.RunUntil(() => false, 0.5f);
            Assert.Equal(0, run.ErrorCount);
            script = run.Recorder!.Script;
            frames = run.Frames + 30;
            stars = [.. run.Bot.Results.Select(r => r.Stars)];
            coins = run.Bot.Results.Sum(r => r.Coins);
        }
        Assert.All(stars, s => Assert.InRange(s, 2, 3));
        var scriptFile = temp.File("campaign.txt");
        File.WriteAllText(scriptFile, script);
        var data = temp.File("program");

        var result = ProgramRunner.Run(
            ["--seed", Seed.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--script", scriptFile,
             "--data-dir", data, "--width", "640", "--height", "360"],
            timeout: TimeSpan.FromMinutes(6));

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.DoesNotContain("Exception", result.Stdout + result.Stderr);
        Assert.DoesNotContain("[error]", result.Stdout + result.Stderr);
        Assert.True(RecordFile.TryRead<LevelData>(Path.Combine(data, "data", "JungleLevels.dat"), out var progress), result.Output);
        Assert.Equal(stars, progress.Stars[..2]);
        Assert.Equal([true, true, true, false], progress.Levels[..4]);
        var prefs = new PreferenceStore(Path.Combine(data, "data", PreferenceStore.FileName));
        Assert.Equal($"{{\"coins\":{coins}}}", prefs.GetString("GameBaseData"));
        Assert.Equal("Campaign Bot", prefs.GetString("PlayerName"));
    }
}
