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
        if (!prefs.HasKey(PreferenceKeys.GameBaseData))
            return 0;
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

    /// <summary>Progress a player made before: levels 1 to <paramref name="won"/> of a map completed through the map's own progress store, as its next-level control does.</summary>
    void WriteProgress(int map, int won)
    {
        using (var host = new HeadlessHost(seed: 1, dataDirectory: root))
        {
            Wildstrike.Content.Scenes.GameScenes.RegisterAll();
            var prefs = PreferenceStore.Current;
            prefs.SetInt(PreferenceKeys.Scene, map);
            host.LoadScene(map == 0 ? "JungleLevelSelection" : "CityLevelSelection");
            for (int level = 1; level <= won; level++)
            {
                prefs.SetInt(PreferenceKeys.Complete, level);
                LevelManger.ins!.LevelCompleted(3, level);
                host.Step();
            }
        }
        FreshProcess();
    }

    [Fact]
    public void OnceTheBotHasWonJungleLevel8_ItGoesBackToTheMenuAndIntoTheCity()
    {
        using var run = Start([.. CampaignStop.First(0, 8), new CampaignStop(1, 1)]);
        bool done = run.PlayAll(900f);
        Report(run);
        Assert.True(done, run.Bot.Problem ?? "the plan was not played through");

        Assert.Equal(9, run.Bot.Results.Count);
        Assert.All(run.Bot.Results, r => Assert.True(r.Won));
        var jungle = Progress(QuestManager.JungleProgressFile);
        Assert.All(jungle.Stars[..8], s => Assert.InRange(s, 2, 3));
        Assert.Equal(0, jungle.Stars[8]);
        Assert.True(jungle.Levels[8], "jungle level 9 is not open");
        Assert.False(jungle.Levels[9]);
        Assert.Equal([.. run.Bot.Results.Take(8).Select(r => r.Stars)], jungle.Stars[..8]);
        Assert.Equal(1, new PreferenceStore(PreferenceStore.Current.Path).GetInt(PreferenceKeys.Unlock));
        var city = Progress(QuestManager.CityProgressFile);
        Assert.InRange(city.Stars[0], 2, 3);
        Assert.True(city.Levels[1]);
        // From jungle level 8's next level: its select, back to the menu, the city's card, its select, level 1, and its next level.
        var trail = run.Bot.Trail.ToArray();
        int back = Array.LastIndexOf(trail, "JungleLevelSelection");
        Assert.Equal(["JungleLevelSelection", "MainMenu", "CityLevelSelection", "Loading", "City", "CityLevelSelection"], trail[back..]);
        Assert.Equal(run.Bot.Results.Sum(r => r.Coins), SavedCoins());
        Assert.Equal(0, run.ErrorCount);
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void TheCitysCard_OpensAtJungleLevel8_NotBefore(int junglePlayed, bool open)
    {
        WriteProgress(0, junglePlayed);
        using var run = Start([new CampaignStop(1, 1)]);
        bool reached = run.RunUntil(() => run.Bot.InLevel, 120f);
        Report(run);

        Assert.Equal(open, reached);
        if (open)
        {
            Assert.Equal(["MainMenu", "CityLevelSelection", "Loading", "City"], run.Bot.Trail);
            Assert.Equal(1, QuestManager.ins!.C_Scene);
        }
        else
        {
            Assert.Equal(["MainMenu"], run.Bot.Trail);
            Assert.Contains("the city is locked", run.Bot.Problem);
        }
    }

    [Fact]
    public void ALevelStillLocked_StopsTheBotWithWhy_InsteadOfPlayingAnother()
    {
        using var run = Start([new CampaignStop(0, 3)]);
        run.RunUntil(() => false, 60f);

        Assert.Equal("Jungle 3 is locked on its level select", run.Bot.Problem);
        Assert.Equal(["MainMenu", "JungleLevelSelection"], run.Bot.Trail);
        Assert.Empty(run.Bot.Results);
    }

    [Fact]
    public void AfterAMapsLastLevel_TheBotGoesHome_AndPlaysAWonLevelOfTheOtherMapAgain()
    {
        WriteProgress(0, 1);
        WriteProgress(1, 14);
        int coinsBefore = SavedCoins();
        using var run = Start([new CampaignStop(1, 15), new CampaignStop(0, 1)]);
        bool reached = run.RunUntil(() => run.Bot.Current == new CampaignStop(0, 1) && run.Bot.InLevel, 600f);
        Report(run);
        Assert.True(reached, run.Bot.Problem ?? "jungle level 1 was not reached");

        var last = run.Bot.Results.Single();
        Assert.True(last.Won);
        // The map's last level records no stars; the map-cleared panel pays its bonus of 1000 on top of the score.
        Assert.Equal(0, last.Stars);
        Assert.True(last.Coins >= 1000, $"{last.Coins} coins");
        Assert.Equal(coinsBefore + last.Coins, SavedCoins());
        var city = Progress(QuestManager.CityProgressFile);
        Assert.Equal(0, city.Stars[14]);
        Assert.All(city.Stars[..14], s => Assert.Equal(3, s));
        var trail = run.Bot.Trail.ToArray();
        int home = Array.LastIndexOf(trail, "City") + 1;
        Assert.Equal(["MainMenu", "JungleLevelSelection", "Loading", "Jungle"], trail[home..]);
        Assert.Equal(0, QuestManager.ins!.currentQuest);
        Assert.Equal(0, run.ErrorCount);
    }

    [Fact]
    public void ALevelLost_IsDeclinedRevive_RetriedFromItsStart_AndWon()
    {
        WriteProgress(0, 1);
        using var run = Start([new CampaignStop(0, 2)]);
        Assert.True(run.RunUntil(() => run.Bot.InLevel && run.Bot.Level is { Started: true } && !QuestManager.ins!.isCompleted, 120f), run.Bot.Problem);
        var firstTry = QuestManager.ins!;
        run.RunUntil(() => false, 1f);
        // A blow no animal survives, in the middle of play.
        firstTry.Player!.GetComponent<Wildstrike.Game.Combat.StatusC>()!.OnDamage(1_000_000, 0);

        bool won = run.PlayAll(240f);
        Report(run);
        Assert.True(won, run.Bot.Problem ?? "level 2 was not won");
        var result = run.Bot.Results.Single();
        Assert.Equal(2, result.Attempts);
        Assert.NotSame(firstTry, QuestManager.ins);
        Assert.True(firstTry.Failed);
        Assert.Equal(result.Stars, Progress(QuestManager.JungleProgressFile).Stars[1]);
        Assert.InRange(result.Stars, 2, 3);
        // The loss paid its score too; all of it counts as the level's coins.
        Assert.Equal(result.Coins, SavedCoins());
        // The tutorial, level 2, and its retry: a reload of the scene in place, which leaves the trail as it is.
        Assert.Equal(["MainMenu", "JungleLevelSelection", "Loading", "Jungle", "Loading", "Jungle", "JungleLevelSelection"], run.Bot.Trail);
    }
}
