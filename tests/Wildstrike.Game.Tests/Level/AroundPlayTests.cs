/*
 * Drives the quest manager through what surrounds play: reviving, doubling the reward, pausing and
 * visiting the shop. Playing loads a small level and starts it; Dead and Succeeded carry on from
 * there to the two endings. The tests call the methods the buttons would call, then check panels,
 * coins, the player's state and the time scale. A recording host stands in for the real one: it
 * keeps the messages sent to it and pays a reward when a test says so, which lets the wait between
 * request and payment be checked.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Host;
using Wildstrike.Game.Core;
using Wildstrike.Game.Level;
using Wildstrike.Game.Services;

namespace Wildstrike.Game.Tests.Level;

/// <summary>The revive, the doubled reward, pause and resume, and the shop overlay, on a small level.</summary>
public sealed class AroundPlayTests : IDisposable
{
    readonly RulesHost game = new();
    readonly RecordingHostHelperFactory host = new();

    public AroundPlayTests()
    {
        // The bridge carries the game's requests to the recording host; without it Sent would stay
        // empty and no reward could be paid.
        game.Runtime.AddSystem(new HostBridge(host));
        // Bare scenes under the names the game may load, so that leaving a level has somewhere to
        // go.
        foreach (var name in new[] { "MainMenu", "JungleLevelSelection", "CityLevelSelection" })
            Scenes.Register(name, "stand-in", () => new SceneObject(name + " root"));
    }

    public void Dispose() => game.Dispose();

    static int Coins => GameManager.Instance.GameBaseData.coins;

    /// <summary>
    /// Coins can be changed just by an amount, so the difference is added: going from 1000 to 300
    /// adds -700. The starting balance therefore does not matter.
    /// </summary>
    static void SetCoins(int coins) => GameManager.Instance.AddCoins(coins - Coins);

    IReadOnlyList<string> Sent => host.Helper.Messages;

    /// <summary>
    /// Configure has to run before Load, which builds the level from those settings. The game can
    /// start once the whole objective text is showing, so this waits up to 5 seconds for it and
    /// fails the test if it does not appear.
    /// </summary>
    TestLevel Playing(int level = 1, int levels = 3, Action<TestLevel>? configure = null)
    {
        var t = new TestLevel { Levels = levels };
        configure?.Invoke(t);
        t.Load(game, level);
        Assert.True(game.RunUntil(() => t.Quest.InstructionalDiscription!.Value == t.Quest.QuestObjective[t.Quest.currentQuest], 5f));
        game.Step();
        t.Quest.StartGame();
        return t;
    }

    /// <summary>A level that cannot complete by itself (one kill needed), with the player brought down.</summary>
    TestLevel Dead(int level = 3, float mana = 10f)
    {
        var t = Playing(level, configure: t => t.Kills = [1, 1, 1]);
        var s = t.Player;
        // The state a fatal hit leaves is written by hand, so the mana is exactly what the test
        // asks for. Death then reacts to it and must raise the revive panel within the call.
        s.health = 0;
        s.mana = mana;
        s.dead = true;
        s.Death();
        Assert.True(t.Quest.RevivePanel!.ActiveSelf);
        return t;
    }

    // ---- revive ----

    [Theory]
    // Level 3 raises the ceiling to 220: 70 % of it, and mana from 10 by 70 of its 100.
    [InlineData(1000, 0, 10f, 154, 80f)]
    [InlineData(2500, 1500, 10f, 154, 80f)]
    // Mana already high: the ceiling holds it.
    [InlineData(1000, 0, 45f, 154, 100f)]
    public void ACoinRevive_CostsAThousand_AndRestoresSeventyPercent(int coins, int left, float mana, int health, float manaAfter)
    {
        var t = Dead(mana: mana);
        // Exactly 1000 is enough and leaves nothing. In the case with 45 mana, adding 70 would
        // make 115, which is cut to 100.
        SetCoins(coins);
        var q = t.Quest;

        q.RevivePlayer(true);

        Assert.Equal(left, Coins);
        Assert.Equal((health, manaAfter, false), (t.Player.health, t.Player.mana, t.Player.dead));
        Assert.Equal("Player", t.Player.tag);
        Assert.False(q.RevivePanel!.ActiveSelf);
        Assert.True(q.GameBtns!.ActiveSelf && q.mapPnl!.Enabled && q.pauseBtn!.Interactable);
        // The objective panel the death hid stays hidden.
        Assert.False(q.QuestPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(999)]
    [InlineData(0)]
    public void ACoinReviveWithoutAThousand_IsRefused_WithTheTip_AndChangesNothing(int coins)
    {
        var t = Dead();
        SetCoins(coins);
        var q = t.Quest;

        q.RevivePlayer(true);

        Assert.Equal(coins, Coins);
        Assert.True(Log.Contains(QuestManager.NotEnoughCoinsLog, LogLevel.Error));
        Assert.True(q.tipMessage!.SceneObject.ActiveSelf);
        Assert.True(q.RevivePanel!.ActiveSelf && t.Player.dead);
        // The player keeps no health and stays untagged, so whatever looks for the player by tag
        // still finds nobody.
        Assert.Equal((0, SceneObject.Untagged), (t.Player.health, t.Player.tag));
        Assert.False(q.GameBtns!.ActiveSelf || q.mapPnl!.Enabled || q.pauseBtn!.Interactable);
    }

    [Fact]
    public void AVideoRevive_WaitsForTheHostsReward_ThenRestoresFortyPercent_ForNoCoins()
    {
        var t = Dead();
        SetCoins(300);
        var q = t.Quest;

        q.NewCreateWatchReward();
        // A full second with no payment: asking for the video must not revive anyone by itself.
        game.Advance(1f);
        Assert.Equal("RewardResurgenceTiger", Sent[^1]);
        Assert.True(q.RevivePanel!.ActiveSelf && t.Player.dead);

        host.Helper.PayReward();
        game.Step();

        // Forty percent of the 220 ceiling is 88, and mana rises from 10 by 40.
        Assert.Equal((88, 50f, false), (t.Player.health, t.Player.mana, t.Player.dead));
        Assert.Equal(300, Coins);
        Assert.False(q.RevivePanel!.ActiveSelf);
        Assert.Equal("Player", t.Player.tag);
    }

    [Fact]
    public void ARevivedPlayerWhoFallsAgain_IsOfferedTheReviveAgain_AndDecliningFailsTheLevel()
    {
        var t = Dead();
        SetCoins(1000);
        var q = t.Quest;
        q.RevivePlayer(true);
        // The revive has used up the 1000 coins, so the 140 found at the end can come just from
        // this score, which a failed level still pays out.
        q.currentScore = 140;

        t.Player.health = 0;
        t.Player.dead = true;
        t.Player.Death();
        Assert.True(q.RevivePanel!.ActiveSelf);
        Assert.False(q.FailurePanel!.ActiveSelf);

        q.QuestFail();
        Assert.True(q.FailurePanel!.ActiveSelf && q.Failed);
        Assert.Equal(140, Coins);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void VideoWatched_RunsTheRewardItsSettingSelects(int ad, bool revived)
    {
        var t = Dead();
        var q = t.Quest;
        // The setting picks the reward: 1 revives, 2 asks for the doubled coins and 0 does
        // nothing. The reward flag is cleared in each case, so one video cannot count twice.
        q.ad = ad;
        q.reward = true;
        // Drops the messages sent while the level was set up, so that Sent holds just what the
        // call below causes.
        host.Helper.Clear();

        q.videoWatched();

        Assert.Equal(revived, !t.Player.dead);
        Assert.False(q.reward);
        // The doubled reward is asked of the host, never paid straight away.
        Assert.Equal(ad == 2 ? ["RewarddoubleReward"] : Array.Empty<string>(), Sent);
    }

    // ---- double reward ----

    TestLevel Succeeded()
    {
        // No kills are asked for here, unlike in Dead, so the level completes by itself soon after
        // it starts.
        var t = Playing();
        Assert.True(game.RunUntil(() => t.Quest.SuccessPanel!.ActiveSelf, 3f));
        return t;
    }

    [Fact]
    public void TheDoubledReward_PaysTheLevelsCoinsASecondTime_Once()
    {
        var t = Succeeded();
        var q = t.Quest;
        // Read before the doubling, which changes currentScore as well as the coins.
        int score = q.currentScore;
        Assert.Equal(score, Coins);

        q.DoubleReward();
        Assert.Equal("RewarddoubleReward", Sent[^1]);
        host.Helper.PayReward();
        game.Step();

        Assert.Equal(2 * score, Coins);
        Assert.Equal(2 * score, q.currentScore);
        Assert.Equal((2 * score).ToString(System.Globalization.CultureInfo.InvariantCulture), q.scoreOnSuccess!.Value);
        Assert.False(q.DblRwrd!.SceneObject.ActiveSelf);
        // Its button is gone, so a second doubling cannot be asked for.
        q.DblRwrd.OnClick.Add(q.DoubleReward);
        host.Helper.Clear();
        Assert.False(q.DblRwrd.Click());
        Assert.Empty(Sent);
    }

    [Fact]
    public void ADoubledRewardStillUnpaid_WhenTheSceneLoads_IsNeverPaid()
    {
        var t = Succeeded();
        var q = t.Quest;
        int coins = Coins;
        q.DoubleReward();
        q.RetryQuest();
        game.Step(2);

        // The reward is named outright, as if the host paid late. Loading the scene has dropped
        // the handler for it, so the payment ends in a logged error and no coins.
        host.Helper.PayReward("RewarddoubleReward");
        game.Step();

        Assert.Equal(coins, Coins);
        Assert.True(Log.Contains("参数异常或未注册Action:RewarddoubleReward", LogLevel.Error));
    }

    [Fact]
    public void TheNextLevelButton_UnlocksOnlyAfterTheSuccessPanelsAnimation()
    {
        var t = Succeeded();
        var q = t.Quest;
        // Locked by hand, so that the unlocking can be seen. The two advances reach 0.45 and then
        // 0.55 seconds, either side of the 0.5 second wait.
        q.nextLevelBtn!.Interactable = false;

        q.StartSequence(q.waitForAnimation(0.5f));
        game.Advance(0.45f);
        Assert.False(q.nextLevelBtn.Interactable);
        game.Advance(0.1f);
        Assert.True(q.nextLevelBtn.Interactable);
        // No pause panel is up, so the game goes on.
        Assert.Equal(1f, Clock.TimeScale);
    }

    // ---- pause ----

    [Fact]
    public void Pause_StopsTheGameOnlyWhenThePanelsAnimationHasRun_AndResumeRestartsIt()
    {
        var t = Playing(configure: t => t.Kills = [1, 1, 1]);
        var q = t.Quest;
        q.resumeBtn!.Interactable = false;

        q.Pause();
        Assert.Equal("PauseGame", Sent[^1]);
        Assert.True(q.pausePanel!.ActiveSelf);
        Assert.False(q.pauseBtn!.Interactable || q.GameBtns!.ActiveSelf || q.mapPnl!.Enabled);
        // Time must still run here, because the wait for the panel's animation counts game time;
        // stopping at once would leave the resume button locked for good.
        Assert.Equal(1f, Clock.TimeScale);

        q.StartSequence(q.waitForAnimation(0.3f));
        game.Advance(0.25f);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(q.resumeBtn.Interactable);
        game.Advance(0.1f);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(q.resumeBtn.Interactable);

        // At time scale 0 game time stands still: a second unlock never comes due.
        float frozen = Clock.Time;
        q.resumeBtn.Interactable = false;
        q.StartSequence(q.waitForAnimation(0.1f));
        game.Step(30);
        Assert.Equal(frozen, Clock.Time);
        Assert.False(q.resumeBtn.Interactable);

        q.Resume();
        Assert.Equal("ContinueGame", Sent[^1]);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(q.pausePanel.ActiveSelf);
        Assert.True(q.pauseBtn.Interactable && q.GameBtns!.ActiveSelf && q.mapPnl!.Enabled);
    }

    [Fact]
    public void AResumeBeforeThePanelsAnimationEnds_LeavesTheGameRunning()
    {
        var t = Playing(configure: t => t.Kills = [1, 1, 1]);
        var q = t.Quest;

        q.Pause();
        q.StartSequence(q.waitForAnimation(0.3f));
        game.Advance(0.1f);
        q.Resume();
        // The wait ends 0.3 seconds in, after the resume at 0.1. It must notice that the panel has
        // closed, or it would stop the game with no panel left to start it again.
        game.Advance(0.5f);

        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(q.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void PauseToResume_ClosesThePanelASecondLater_WithoutTouchingTheTimeScaleOrTheHost()
    {
        var t = Playing(configure: t => t.Kills = [1, 1, 1]);
        var q = t.Quest;
        q.Pause();
        int sent = Sent.Count;
        // Half speed is a value that neither Pause nor Resume sets, so finding it unchanged at the
        // end shows that nothing wrote the scale.
        Clock.TimeScale = 0.5f;

        q.StartSequence(q.pauseToResume());
        // A second of game time is two of real time at half speed.
        game.Advance(1.9f);
        // The first advance makes 0.95 seconds of game time and the second brings it to 1.05,
        // either side of the one second wait.
        Assert.True(q.pausePanel!.ActiveSelf);
        game.Advance(0.2f);

        Assert.False(q.pausePanel.ActiveSelf);
        Assert.True(q.GameBtns!.ActiveSelf && q.pauseBtn!.Interactable);
        Assert.Equal(0.5f, Clock.TimeScale);
        Assert.Equal(sent, Sent.Count);
    }

    // ---- the shop overlay ----

    public static TheoryData<string?> PanelsUp => new() { null, "RevivePanel", "FailurePanel", "SuccessPanel" };

    [Theory]
    [MemberData(nameof(PanelsUp))]
    public void TheShopOverlay_HidesBothCanvases_AndClosingItRestoresPlayOnlyWithoutAnEndPanel(string? panel)
    {
        var t = Playing(configure: t => t.Kills = [1, 1, 1]);
        var q = t.Quest;
        // The cases name their panel by a string because the data is made before any level exists;
        // the object is looked up once the level has loaded.
        var up = panel switch
        {
            "RevivePanel" => q.RevivePanel,
            "FailurePanel" => q.FailurePanel,
            "SuccessPanel" => q.SuccessPanel,
            _ => null,
        };
        up?.SetActive(true);

        q.GoToShop();
        Assert.False(q.MainCanvas!.ActiveSelf || q.PopUpCanvas!.ActiveSelf || q.mapPnl!.Enabled);
        Assert.Equal(SceneObject.Untagged, t.Player.tag);
        // The shop does not stop time. What keeps the player out of play meanwhile is the missing
        // tag.
        Assert.Equal(1f, Clock.TimeScale);

        q.CloseShop();
        Assert.True(q.MainCanvas!.ActiveSelf && q.PopUpCanvas!.ActiveSelf);
        // With an end panel up the level is over or waiting for a revive, so closing the shop must
        // leave the map off and the player untagged.
        bool play = panel == null;
        Assert.Equal(play, q.mapPnl!.Enabled);
        Assert.Equal(play ? "Player" : SceneObject.Untagged, t.Player.tag);
    }

    [Fact]
    public void TheShop_LeavesAHiddenPlayersTagAlone()
    {
        var t = Playing(configure: t => t.Kills = [1, 1, 1]);
        var q = t.Quest;
        t.Player.SceneObject.SetActive(false);
        // The tag is set back by hand so that the check after GoToShop has a known value to
        // compare with, whatever hiding the player did to it.
        t.Player.SceneObject.Tag = "Player";

        q.GoToShop();
        Assert.Equal("Player", t.Player.SceneObject.Tag);
        // A value the shop has no reason to write: if CloseShop put a tag back on the inactive
        // player, this one would be overwritten.
        t.Player.SceneObject.Tag = "Hidden";
        q.CloseShop();
        Assert.Equal("Hidden", t.Player.SceneObject.Tag);
    }
}
