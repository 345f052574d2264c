/*
 * Checks the messages that pass between the game and its host in both directions. The constructor
 * adds a HostBridge over a recording helper factory, registers scenes built by HostBridgeObjects
 * and one empty scene, then loads MainMenu, so a test starts with a bridge to call. Outgoing calls
 * go through Bridge and are read back from Sent; incoming ones are given to the receiver's
 * GetAndroidMsg or CustomReward. A rewarded ad joins the two: the request stores an action under
 * the text it sends, and the same text coming back pays it.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Host;
using Wildstrike.Game.Services;
using Wildstrike.Game.Tests.Core;

namespace Wildstrike.Game.Tests.Services;

public sealed class HostBridgeTests : IDisposable
{
    readonly SavedGameHost game = new();
    readonly RecordingHostHelperFactory host = new();

    public HostBridgeTests()
    {
        // Added ahead of LoadScene, so that the bridge is in place when the scene's objects are
        // built.
        game.Runtime.AddSystem(new HostBridge(host));
        foreach (var name in new[] { "MainMenu", "Jungle", "City" })
            Scenes.Register(name, "host bridge under test", () => HostBridgeObjects.Build());
        // Builds no objects, which gives a scene where SendMsgAndroidUtil.Instance is null.
        Scenes.Register("Bare", "no bridge", () => { });
        game.Host.LoadScene("MainMenu");
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Evaluated at each use, so it follows host.Helper; a scene load makes the factory create
    /// another helper.
    /// </summary>
    IReadOnlyList<string> Sent => host.Helper.Messages;

    /// <summary>
    /// Looked up at each use, so that it follows scene loads. In the Bare scene it is null and a
    /// call through it would throw.
    /// </summary>
    static SendMsgAndroidUtil Bridge => SendMsgAndroidUtil.Instance!;

    /// <summary>
    /// Each row pairs the exact text expected with the call that must produce it. A bool argument
    /// chooses between two messages, and a string argument is joined to a fixed word:
    /// ClickSkillUpBtn("Roar") gives SkillUpRoar. ContinueGame is listed twice because
    /// ClickPauseBtn(false) and ClickContinueGameBtn send the same text.
    /// </summary>
    public static TheoryData<string, Action<SendMsgAndroidUtil>> Messages => new()
    {
        { "StateWin", b => b.ClickGameState("Win") },
        { "OpenSetting", b => b.ClickOpenSettingBtn(true) },
        { "CloseSetting", b => b.ClickOpenSettingBtn(false) },
        { "StartGame", b => b.ClickStartGameBtn() },
        { "PauseGame", b => b.ClickPauseBtn(true) },
        { "ContinueGame", b => b.ClickPauseBtn(false) },
        { "ContinueGame", b => b.ClickContinueGameBtn() },
        { "QuitCurrentGame", b => b.ClickQuitCurrentGameBtn() },
        { "GameOver", b => b.GameOver() },
        { "RestartGame", b => b.ClickRestartGameBtn() },
        { "ExitGame", b => b.ClickExitGameBtn() },
        { "ReturnBtn", b => b.ClickReturnBtn() },
        { "HomeBtn", b => b.ClickHomeBtn() },
        { "OpenBgMusic", b => b.ClickBgMusicBtn(true) },
        { "CloseBgMusic", b => b.ClickBgMusicBtn(false) },
        { "OpenAudio", b => b.ClickAudioBtn(true) },
        { "CloseAudio", b => b.ClickAudioBtn(false) },
        { "OpenVibrate", b => b.ClickVibrateBtn(true) },
        { "CloseVibrate", b => b.ClickVibrateBtn(false) },
        { "OpenRank", b => b.ClickRankBtn(true) },
        { "CloseRank", b => b.ClickRankBtn(false) },
        { "OpenSelectSkin", b => b.ClickOpenSkinBtn(true) },
        { "CloseSelectSkin", b => b.ClickOpenSkinBtn(false) },
        { "ClickNextQuest", b => b.ClickSelectBtn("NextQuest") },
        { "ClickNewCreateSelectPoint", b => b.ClickSelectBtn("NewCreateSelectPoint") },
        { "ConfirmBtn", b => b.ClickConfirmBtn() },
        { "CancleBtn", b => b.ClickCancleBtn() },
        { "BuyBtn", b => b.ClickBuyBtn() },
        { "StoreBtn", b => b.ClickStoreBtn() },
        { "SkillUpRoar", b => b.ClickSkillUpBtn("Roar") },
        { "UseSkillBtn", b => b.ClickUseSkillBtn() },
        { "OpenShop", b => b.ClickOpenUIBtn("Shop", true) },
        { "CloseShop", b => b.ClickOpenUIBtn("Shop", false) },
        { "RewardaddCoins", b => b.ClickWatchAdBtn("addCoins", () => { }) },
        { "LoadMainMenuScene", b => b.LoadScene("MainMenuScene") },
        { "LoadJungle", b => b.LoadScene("Jungle") },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void EachOperation_SendsItsOneMessage(string expected, Action<SendMsgAndroidUtil> send)
    {
        send(Bridge);
        // Comparing the whole list makes a second message fail as well as a wrong one, and shows
        // that loading MainMenu sent nothing beforehand.
        Assert.Equal([expected], Sent);
    }

    /// <summary>
    /// The first action stays registered and the second is dropped, although the text is sent both
    /// times. The first callback pays and uses up the entry, so the next one finds none and logs an
    /// error.
    /// </summary>
    [Fact]
    public void ARewardRequestedTwice_IsSentTwice_ButPaidOnce_WithTheFirstAction()
    {
        int first = 0, second = 0;
        Bridge.ClickWatchAdBtn("addCoins", () => first++);
        Bridge.ClickWatchAdBtn("addCoins", () => second++);
        Assert.Equal(["RewardaddCoins", "RewardaddCoins"], Sent);

        var receiver = ReciveAndroidMsgUtil.Instance!;
        receiver.GetAndroidMsg("RewardaddCoins");
        receiver.GetAndroidMsg("RewardaddCoins");

        Assert.Equal((1, 0), (first, second));
        Assert.Equal(1, Log.Count("有参奖励发放!"));
        Assert.True(Log.Contains("参数异常或未注册Action:RewardaddCoins", LogLevel.Error));
    }

    [Fact]
    public void TheHostCallsTheReceiverByItsObjectName()
    {
        int paid = 0;
        Bridge.ClickWatchAdBtn("doubleReward", () => paid++);

        HostBridge.SendToGame("GetAndroidMsg", "RewarddoubleReward");
        // The check comes after a step, so delivery by object name may wait for the next frame.
        game.Host.Step();

        Assert.Equal(1, paid);
    }

    /// <summary>
    /// The lookup needs the exact text: without the Reward prefix, with a trailing space or with a
    /// lower-case c, it does not match the waiting RewardaddCoins.
    /// </summary>
    [Theory]
    [InlineData("addCoins")]
    [InlineData("RewardaddCoins ")]
    [InlineData("Rewardaddcoins")]
    [InlineData("")]
    public void ACallbackWithoutAWaitingEntry_OnlyLogs(string callback)
    {
        int paid = 0;
        Bridge.ClickWatchAdBtn("addCoins", () => paid++);

        ReciveAndroidMsgUtil.Instance!.GetAndroidMsg(callback);

        Assert.Equal(0, paid);
        Assert.True(Log.Contains("参数异常或未注册Action:" + callback, LogLevel.Error));
    }

    [Fact]
    public void AnEmptyAdType_IsLogged_AndNothingIsSentOrRegistered()
    {
        Bridge.ClickWatchAdBtn("", () => Assert.Fail("paid"));

        Assert.Empty(Sent);
        Assert.True(Log.Contains("广告类型为空!", LogLevel.Error));
        // Reward is the prefix with an empty type after it, so this callback would reach the
        // failing action if the request had been stored under it.
        ReciveAndroidMsgUtil.Instance!.GetAndroidMsg("Reward");
    }

    [Fact]
    public void WithoutAHelper_NothingIsSent_AndNoRewardCanBePaid()
    {
        host.Fail = true;
        // The failure is felt at this load, when a helper is asked for again; the one for MainMenu
        // was made before Fail was set.
        game.Host.LoadScene("Jungle");
        game.Host.Step();

        Bridge.ClickPauseBtn(true);
        // A request that cannot be sent must not store its action either, or the callback below
        // would pay for an ad that was never asked for.
        Bridge.ClickWatchAdBtn("ResurgenceTiger", () => Assert.Fail("paid"));
        ReciveAndroidMsgUtil.Instance!.GetAndroidMsg("RewardResurgenceTiger");

        Assert.Empty(Sent);
        // Two calls were made but the error is counted once, so a missing helper is not reported
        // again at each send.
        Assert.Equal(1, Log.Count("JavaObject异常"));
        Assert.True(Log.Contains("参数异常或未注册Action:RewardResurgenceTiger", LogLevel.Error));
    }

    [Fact]
    public void ASceneLoad_DiscardsWaitingRewards_AndMakesANewHelper()
    {
        Bridge.ClickWatchAdBtn("addCoins", () => Assert.Fail("paid after the load"));
        // Compared as a difference, so the test does not depend on how many helpers the setup
        // made.
        int made = host.Created;

        game.Host.LoadScene("Jungle");
        game.Host.Step();
        ReciveAndroidMsgUtil.Instance!.GetAndroidMsg("RewardaddCoins");

        Assert.Equal(made + 1, host.Created);
        Assert.True(Log.Contains("参数异常或未注册Action:RewardaddCoins", LogLevel.Error));
    }

    [Fact]
    public void ASceneWithoutTheComponent_SendsNothing()
    {
        game.Host.LoadScene("Bare");
        game.Host.Step();

        Assert.Null(SendMsgAndroidUtil.Instance);
        // The receiver is still there in a scene without bridge objects, so a callback can arrive;
        // it must not cause a message.
        ReciveAndroidMsgUtil.Instance!.GetAndroidMsg("RewardaddCoins");
        Assert.Empty(Sent);
    }

    [Fact]
    public void OneReceiver_ServesTheWholeRun_AcrossLoadsAndReloads()
    {
        var first = ReciveAndroidMsgUtil.Instance!;
        // The route returns to earlier scenes and also loads Jungle twice in a row. The loads
        // build the bridge objects again, and a receiver built again must not stay beside the
        // first.
        foreach (var scene in new[] { "Jungle", "MainMenu", "Jungle", "Jungle", "City", "MainMenu" })
        {
            game.Host.LoadScene(scene);
            game.Host.Step();
        }

        // The one-item list proves both that no duplicate is left and that the survivor is the
        // first receiver itself.
        Assert.Equal([first], SceneObject.FindObjectsOfType<ReciveAndroidMsgUtil>());
        Assert.Equal("MainMenu", ReciveAndroidMsgUtil.mark);
        int paid = 0;
        Bridge.ClickWatchAdBtn("addCoins", () => paid++);
        // The reward comes from the current helper, so being paid shows that the old receiver
        // still works with the bridge of the last load.
        host.Helper.PayReward();
        Assert.Equal(1, paid);
    }

    /// <summary>
    /// The amount is what follows the last m, or the whole text when it has no m: mm12 gives 12 and
    /// 250 is read as it stands. A minus sign is kept, so gem-5 pays -5.
    /// </summary>
    [Theory]
    [InlineData("gem100", 100)]
    [InlineData("250", 250)]
    [InlineData("mm12", 12)]
    [InlineData("gem-5", -5)]
    public void CustomReward_PaysTheNumberAfterTheLastM(string text, int amount)
    {
        var receiver = ReciveAndroidMsgUtil.Instance!;
        var paid = new List<int>();
        receiver.rewardAct = paid.Add;

        receiver.CustomReward(text);

        Assert.Equal([amount], paid);
        Assert.True(Log.Contains("自定义:" + amount, LogLevel.Info));
    }

    /// <summary>
    /// Nothing follows the m in gem, which is logged as a missing amount. Zero is ignored without
    /// an error, and lots cannot be read as a number, so it is quoted in the error.
    /// </summary>
    [Theory]
    [InlineData("gem", "未添加数量")]
    [InlineData("coinm0", null)]
    [InlineData("0", null)]
    [InlineData("mlots", "自定义数量无效:lots")]
    public void CustomReward_PaysNothing_ForAMissingZeroOrUnreadableAmount(string text, string? error)
    {
        var receiver = ReciveAndroidMsgUtil.Instance!;
        receiver.rewardAct = n => Assert.Fail($"paid {n}");

        receiver.CustomReward(text);

        // The colon belongs to the search: 自定义数量无效:lots has other characters before its colon, so
        // this rules out just the line that reports a valid amount.
        Assert.False(Log.Contains("自定义:"));
        if (error != null)
            Assert.True(Log.Contains(error, LogLevel.Error));
        else
            Assert.DoesNotContain(Log.Recent, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// No rewardAct is set in this test; the call must neither throw nor lose its log line.
    /// </summary>
    [Fact]
    public void CustomReward_WithoutAnAction_StillLogsTheAmount()
    {
        ReciveAndroidMsgUtil.Instance!.CustomReward("m30");
        Assert.True(Log.Contains("自定义:30"));
    }

    [Fact]
    public void APanelListener_ReportsOpeningAndClosing()
    {
        var panel = new SceneObject("ShopPanel");
        // Switched off before the listener is added, so that SetActive(true) below is the first
        // opening it can report.
        panel.SetActive(false);
        panel.AddComponent<OpenUIListener>(l => l.uiName = "Shop");

        panel.SetActive(true);
        panel.SetActive(false);

        Assert.Equal(["OpenShop", "CloseShop"], Sent);
    }
}
