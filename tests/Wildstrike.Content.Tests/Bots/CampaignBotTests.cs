using System.Text.Json;
using Wildstrike.Content.Bots;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Level;
using Wildstrike.Game.Services;
using Xunit.Abstractions;

namespace Wildstrike.Content.Tests.Bots;

/// <summary>The campaign bot from a fresh saved game, through the real menus, level selects and panels.</summary>
public sealed class CampaignBotTests : IDisposable
{
    readonly ITestOutputHelper output;
    readonly string root = Path.Combine(Path.GetTempPath(), "wildstrike-campaign-" + Guid.NewGuid().ToString("N"));

    public CampaignBotTests(ITestOutputHelper output)
    {
        this.output = output;
        FreshProcess();
    }

    public void Dispose()
    {
        FreshProcess();
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    // What outlives a run in one process (the coin store, the progress store, the host's mark) goes, as in a new program.
    static void FreshProcess()
    {
        Singleton<GameManager>._Instance = null;
        Singleton<SaveManager>._Instance = null;
        LevelManger.ins = null;
        ReciveAndroidMsgUtil.mark = null;
    }

    CampaignRun Start(IEnumerable<CampaignStop> plan) => new(plan, seed: 7, dataDirectory: root);

    void Report(CampaignRun run)
    {
        output.WriteLine("scenes: " + string.Join(" > ", run.Bot.Trail));
        foreach (var r in run.Bot.Results)
            output.WriteLine($"{r.Stop}: won {r.Won} in {r.GameSeconds:0.0} s, {r.Coins} coins, {r.Stars} stars, {r.Attempts} attempts");
        foreach (var e in run.Errors)
            output.WriteLine(e);
        if (run.Bot.Problem != null)
            output.WriteLine("problem: " + run.Bot.Problem);
    }

    /// <summary>The saved game as a new program would find it: the progress file of a map and the coins in the preferences file.</summary>
    LevelData Progress(string file)
    {
        Assert.True(RecordFile.TryRead<LevelData>(Path.Combine(DataPaths.Current.PersistentDataPath, file + ".dat"), out var data), $"{file}.dat does not read");
        return data;
    }

    static int SavedCoins()
    {
        var prefs = new PreferenceStore(PreferenceStore.Current.Path);
        using var doc = JsonDocument.Parse(prefs.GetString(PreferenceKeys.GameBaseData));
        return doc.RootElement.GetProperty("coins").GetInt32();
    }

    [Fact]
    public void FromAFreshSave_TheBotWinsJungleLevel1_AndTheSuccessPanelLeadsIntoLevel2()
    {
        using var run = Start(CampaignStop.First(0, 2));
        bool reached = run.RunUntil(() => run.Bot.Current == new CampaignStop(0, 2) && run.Bot.InLevel, 240f);
        Report(run);
        Assert.True(reached, run.Bot.Problem ?? "level 2 was not reached");

        // The tutorial of a new player comes first, and its end starts level 1 again through the loading screen.
        Assert.Equal(["MainMenu", "JungleLevelSelection", "Loading", "Jungle", "Loading", "Jungle", "JungleLevelSelection", "Loading", "Jungle"], run.Bot.Trail);
        Assert.Equal(1, QuestManager.ins!.currentQuest);
        Assert.Equal(0, QuestManager.ins.C_Scene);
        var first = run.Bot.Results[0];
        Assert.True(first.Won);
        Assert.Equal(1, first.Attempts);
        var jungle = Progress(QuestManager.JungleProgressFile);
        Assert.Equal(first.Stars, jungle.Stars[0]);
        Assert.InRange(jungle.Stars[0], 2, 3);
        Assert.Equal([true, true, false], jungle.Levels[..3]);
        Assert.Equal("Campaign Bot", PreferenceStore.Current.GetString(PreferenceKeys.PlayerName));
        // A fresh save holds no coins: all there are came from level 1, score and bonus.
        Assert.True(first.Coins >= 100, $"{first.Coins} coins");
        Assert.Equal(first.Coins, SavedCoins());
        Assert.Equal(0, run.ErrorCount);
    }
}
