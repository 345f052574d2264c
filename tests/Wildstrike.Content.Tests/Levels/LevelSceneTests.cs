/*
 * Steps a small test level through the shared level scene and checks what the quest controller,
 * its panels, the shop, the tutorial and the messages to the host do. A test starts from Load,
 * which writes the preferences and then loads the scene, or from Play, which also goes on past the
 * instruction. It then clicks buttons, taps keys or sets the controller's counters itself, and
 * steps the host so that the effects can be read. The game keeps its state in statics, so Forget
 * clears them both before the host is made and after it is disposed.
 */
using System.Numerics;
using Wildstrike.Content.Levels;
using Wildstrike.Content.Scenes;
using Wildstrike.Content.TestLevel;
using Wildstrike.Engine;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Player;
using Wildstrike.Game.Services;

namespace Wildstrike.Content.Tests.Levels;

/// <summary>The shared level-scene builder, through the "TestLevel" scene stepped headless as the program plays it.</summary>
public sealed class LevelSceneTests : IDisposable
{
    readonly HeadlessHost host;
    readonly RecordingHostHelperFactory bridge = new();

    public LevelSceneTests()
    {
        // Comes before the host and the scene exist, because singletons left by an earlier test
        // would otherwise be found by the new level.
        Forget();
        host = new HeadlessHost(seed: 5);
        // The bridge gets the recording factory, so messages to the host end up in
        // bridge.Helper.Messages and a test can answer them with PayReward.
        host.Runtime.AddSystem(new HostBridge(bridge));
        GameScenes.RegisterAll();
        // Gives each scene the tests may leave for a single root object, so that a scene change
        // has somewhere to go. RegisterAll has run by now, and a name it already registered is
        // left alone.
        foreach (var name in new[] { "MainMenu", "JungleLevelSelection", Tutorial.LoadingScene })
            if (!Engine.Scenes.IsRegistered(name))
                Engine.Scenes.Register(name, "stand-in", () => new SceneObject(name + " root"));
    }

    public void Dispose()
    {
        // The host goes first and the statics after it, so whatever its shutdown still leaves in
        // them is cleared too.
        host.Dispose();
        Forget();
        LevelScene.OpenSettings = null;
        InputPrompts.Reset();
    }

    /// <summary>
    /// Puts the process-wide state back to a fresh start. The time scale belongs to it: a test that
    /// ended while paused would hand a scale of 0 to the next one. A new static that the level
    /// scene fills needs a line here as well.
    /// </summary>
    static void Forget()
    {
        QuestManager.ins = null;
        GamePlay.ins = null;
        Singleton<GameManager>._Instance = null;
        Singleton<SaveManager>._Instance = null;
        LevelManger.ins = null;
        ReciveAndroidMsgUtil.mark = null;
        SendMsgAndroidUtil.javaObj = null;
        SoundManager.ins = null;
        GlobalConditionC.ResetShared();
        Clock.TimeScale = 1f;
    }

    static PreferenceStore Prefs => PreferenceStore.Current;

    /// <summary>
    /// Valid only once a level is loaded. It is looked up at each use, so after a retry it gives
    /// the new controller, while a local taken earlier still holds the old one.
    /// </summary>
    static QuestManager Q => QuestManager.ins!;

    static int Coins => GameManager.Instance.GameBaseData.coins;

    /// <summary>
    /// Loads the test level for a level number counted from 1. The preferences must be written
    /// before LoadScene, since the scene picks its level, animal and tutorial from them as it is
    /// built.
    /// </summary>
    void Load(int level, int tutorial = 1, int player = 0, int coins = 0)
    {
        Prefs.SetInt(PreferenceKeys.CurrentLevel, level);
        Prefs.SetInt(PreferenceKeys.Tutorial, tutorial);
        Prefs.SetInt(PreferenceKeys.Player, player);
        host.LoadScene(TestLevelScene.SceneName);
        // Adds the difference, so the purse ends at exactly the amount asked for: with 200 held
        // and 1500 wanted, it adds 1300.
        GameManager.Instance.AddCoins(coins - Coins);
    }

    /// <summary>
    /// Brings a level to the point where the player has control. The tutorial preference stays at
    /// 1, so the instruction panel comes up instead of the tutorial.
    /// </summary>
    void Play(int level, int player = 0, int coins = 0)
    {
        Load(level, player: player, coins: coins);
        // The instruction is typed out letter by letter, so this waits up to 5 seconds until the
        // whole objective stands there.
        Assert.True(host.RunUntil(() => Q.InstructionalDiscription!.Value == Q.QuestObjective[Q.currentQuest], 5f));
        Click("PlayButton");
        host.Step();
    }

    /// <summary>
    /// Throws with the missing name, so a renamed button fails here and not as a null reference
    /// later.
    /// </summary>
    static Button ButtonNamed(string name) => LevelSceneParts.ButtonNamed(name) ?? throw new InvalidOperationException($"no button {name}");

    /// <summary>
    /// Presses the button directly, without a pointer position. Click returns false when the button
    /// does not take it, which fails the test at this point.
    /// </summary>
    static void Click(string name) => Assert.True(ButtonNamed(name).Click(), $"{name} did not take the click");

    /// <summary>
    /// Deals far more damage than the animal's health, then steps once so the controller can react
    /// before the caller looks at the revive panel.
    /// </summary>
    void Kill()
    {
        var s = Q.Player!.GetComponent<StatusC>()!;
        s.OnDamage(100000, 0);
        host.Step();
        Assert.True(s.dead);
    }

    [Fact]
    public void TheTable_BecomesTheControllersLevels_AndTheChosenAnimalStartsAtTheCurrentLevel()
    {
        // Level 2 is index 1 in the controller's arrays, and animal 1 is the gorilla; the checks
        // below rest on both.
        Load(level: 2, player: 1);
        var q = Q;

        Assert.Equal(["The hyena pack is back. Defeat 3 of them and make 200 points.", "Reach the 3 glowing stones.", "Climb to the lookout stone, past two hyenas."], q.QuestObjective);
        // Each array has one entry per level. Read downwards, level 1 asks for 3 kills and 200
        // points, level 2 for 3 stones and level 3 for 1 stone.
        Assert.Equal([3, 0, 0], q.EnemyKillInLevel);
        Assert.Equal([0, 3, 1], q.CheckPointsInLevel);
        Assert.Equal([200, 0, 0], q.ScoreInLevel);
        Assert.Equal([0, 0, 0], q.ObjectsDestroyInLevel);
        Assert.Equal(1, q.currentQuest);
        Assert.Equal("Gorilla", q.Player!.Name);
        Assert.Equal(q.activePlayerAt[1]!.Position, q.Player.Transform.Position);
        // Each quest object holds what its row filled in, hidden until play starts.
        Assert.All(q.Quest, o => Assert.False(o!.ActiveSelf));
        Assert.Equal(TestLevelMap.PackSize, q.Quest[0]!.GetComponentsInChildren<EnemyAI>(includeInactive: true).Length);
        Assert.Equal(3, q.Quest[1]!.Transform.Children.Count(c => c.SceneObject.Tag == "CheckPoint"));
        // The play camera is the animal's own rig, the only main camera; the presentation camera shows the instruction.
        Assert.Same(q.Player.GetComponent<AttackTriggerC>()!.Maincam!.SceneObject, q.MainCam);
        Assert.Single(SceneObject.FindObjectsOfType<Engine.Rendering.Camera>(includeInactive: true), c => c.SceneObject.Tag == "MainCamera");
        Assert.True(q.OtherCam!.ActiveSelf);
        Assert.False(q.MainCam!.ActiveSelf);
        Assert.True(q.InstructionPanel!.ActiveSelf);
        // No frame has been stepped since loading, so only the first letter of the instruction has
        // been typed.
        Assert.Equal(1, q.InstructionalDiscription!.Value.Length);
    }

    [Fact]
    public void Play_StartsTheLevel_WithItsQuestObject_TheControlsAndTheObjectiveTray()
    {
        Play(level: 2);
        var q = Q;

        // Index 1 is the object for level 2; it was hidden at load and is switched on by the click
        // on PlayButton.
        Assert.True(q.Quest[1]!.ActiveSelf);
        Assert.False(q.InstructionPanel!.ActiveSelf);
        Assert.True(q.QuestPanel!.ActiveSelf && q.GameBtns!.ActiveSelf && q.MainCam!.ActiveSelf && q.mapPnl!.Enabled);
        Assert.Equal("Reach the 3 glowing stones.", q.QuestDiscription!.Value);
        Assert.True(q.pauseBtn!.Interactable);
    }

    [Fact]
    public void WalkingThroughTheStones_CountsEach_AndCompletesTheLevel()
    {
        Play(level: 2);
        var q = Q;
        // Holds forward and nothing else, so the animal has to reach all three stones on a
        // straight walk from its start.
        host.Input.SetAxis(InputNames.Vertical, 1f);

        Assert.True(host.RunUntil(() => q.checkPoints == 3, 15f), $"reached {q.checkPoints} stones");
        host.Input.SetAxis(InputNames.Vertical, 0f);
        // temp is already true once the third stone has counted; the success panel then gets up to
        // 3 seconds to appear.
        Assert.True(q.temp);
        Assert.True(host.RunUntil(() => q.SuccessPanel!.ActiveSelf, 3f));
        // The stones' markers go out once reached.
        Assert.All(q.Quest[1]!.Transform.Children.Where(c => c.SceneObject.Tag == "CheckPoint"),
            c => Assert.False(c.GetChild(0).SceneObject.ActiveSelf));
    }

    [Fact]
    public void TheBackKey_Pauses_TheGameStopsAfterThePanelOpens_AndTheKeyResumes()
    {
        Play(level: 1);
        var q = Q;

        host.Input.Tap(InputNames.Escape);
        host.Step();
        Assert.True(q.pausePanel!.ActiveSelf);
        Assert.False(q.resumeBtn!.Interactable);
        // Time still runs in the frame the panel opens, because its entrance has to play first;
        // resume stays locked meanwhile.
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal("PauseGame", bridge.Helper.Messages[^1]);

        // Opening animation, then the controller's short wait.
        host.Advance(PanelAnimation.OpenSeconds + PanelAnimation.UnlockDelay + 0.1f);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(q.resumeBtn.Interactable);

        // The time scale is 0 here, so this also shows that the back key is still read while the
        // game stands still.
        host.Input.Tap(InputNames.Escape);
        host.Step();
        Assert.False(q.pausePanel.ActiveSelf);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(q.GameBtns!.ActiveSelf);
    }

    [Fact]
    public void TheOnScreenPauseButton_PausesToo_ButNotWhileTheInstructionShows()
    {
        Load(level: 1);
        // Nothing has been started yet, so the pause button must refuse the click.
        Assert.False(ButtonNamed("Pause").Click());
        // More than five letters are enough here: PlayButton takes the click before the text is
        // complete, so a player need not wait for it.
        Assert.True(host.RunUntil(() => Q.InstructionalDiscription!.Value.Length > 5, 2f));
        Click("PlayButton");
        host.Step();

        Click("Pause");
        Assert.True(Q.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void ThePanelsButtons_ReviveForCoins_RefuseWithoutThem_ReviveByVideo_AndDecline()
    {
        Play(level: 1, coins: 1500);
        var q = Q;
        var s = q.Player!.GetComponent<StatusC>()!;

        Kill();
        Assert.True(q.RevivePanel!.ActiveSelf);
        Click("ReviveCoinsButton");
        // Reviving costs 1000 coins: 1500 - 1000 leaves 500, too little for the second revival
        // below.
        Assert.Equal(500, Coins);
        Assert.False(s.dead);
        // A revived animal gets 70 percent of its full health, cut down to a whole number.
        Assert.Equal((int)(s.maxHealth * 0.7f), s.health);

        Kill();
        Click("ReviveCoinsButton");
        Assert.True(q.tipMessage!.SceneObject.ActiveSelf && s.dead);
        // The refusal's tip goes away by itself, with no click.
        Assert.True(host.RunUntil(() => !q.tipMessage.SceneObject.ActiveSelf, 2f));
        Click("ReviveVideoButton");
        Assert.Equal("RewardResurgenceTiger", bridge.Helper.Messages[^1]);
        // The button only sends the request to the host. PayReward plays the host's answer, and
        // the step after it lets the revival take effect.
        bridge.Helper.PayReward();
        host.Step();
        Assert.False(s.dead);

        Kill();
        Click("DeclineButton");
        Assert.True(q.FailurePanel!.ActiveSelf && q.Failed);
        Click("RetryButton");
        host.Step(2);
        // Retrying loads the scene anew, so a different controller is in place; q still points at
        // the old one.
        Assert.NotSame(q, QuestManager.ins);
        Assert.Equal("RestartGame", bridge.Helper.Messages[^1]);
    }

    [Fact]
    public void TheSuccessPanel_UnlocksNextAfterItOpens_AndDoublesTheRewardOnce()
    {
        Prefs.SetInt(PreferenceKeys.CurrentLevel, 1);
        Play(level: 1);
        var q = Q;
        // Sets the counters past level 1's goals of 3 kills and 200 points, then has the
        // controller check them, which saves playing the fight.
        q.enemyDead = 3;
        q.currentScore = 450;
        q.CheckQuestProgress();

        Assert.True(host.RunUntil(() => q.SuccessPanel!.ActiveSelf, 3f));
        // Play started with an empty purse, so all the coins held now are the level's reward.
        int paid = Coins;
        Assert.False(ButtonNamed("NextButton").Click());
        host.Advance(PanelAnimation.OpenSeconds + PanelAnimation.UnlockDelay + 0.1f);
        Assert.True(q.nextLevelBtn!.Interactable);

        Click("DoubleRewardButton");
        bridge.Helper.PayReward();
        host.Step();
        // The second payment equals the first, so the purse holds twice the reward. The button is
        // then hidden, which keeps it from being paid again.
        Assert.Equal(2 * paid, Coins);
        Assert.False(q.DblRwrd!.SceneObject.ActiveSelf);
        Assert.Equal("Score " + q.scoreOnSuccess!.Value, "Score " + (2 * paid));

        Click("NextButton");
        host.Step(2);
        Assert.Equal("JungleLevelSelection", Engine.Scenes.ActiveName);
        // The test map keeps its own progress: the jungle's first levels stay as a fresh game has them.
        host.Step();
        Assert.True(File.Exists(DataPaths.Current.PersistentDataPath + "/" + TestLevelMap.ProgressFile + ".dat"));
        // The level selection has put its own manager in the static, so this reads the jungle's
        // progress and not the test map's.
        var jungle = LevelManger.ins!;
        Assert.Equal("JungleLevels", jungle.FileName);
        // As in a fresh game: the first level open, the second still closed, and no stars on the
        // first.
        Assert.Equal((true, false, 0), (jungle.Levels[0], jungle.Levels[1], jungle.Stars[0]));
    }

    [Fact]
    public void TheLastLevel_EndsOnTheQuestEndPanel_WithItsScore()
    {
        Play(level: 3);
        var q = Q;
        // One stone is all that level 3 asks for, so this alone completes it.
        q.checkPoints = 1;
        q.CheckQuestProgress();

        Assert.True(host.RunUntil(() => q.QuestEndPanel!.ActiveSelf, 3f));
        host.Step();
        // Searches inside the panel only, and Single fails if it holds no text named Score or more
        // than one.
        var shown = q.QuestEndPanel!.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == "Score");
        Assert.Equal("Score " + q.scoreOnSuccess!.Value, shown.Value);
        // The test gives no points itself, so these come from what the game adds.
        Assert.True(q.currentScore >= 1000);
    }

    [Fact]
    public void TheShop_HidesTheInterface_SellsForCoins_AndRefusesWithoutThem()
    {
        Play(level: 1, coins: 350);
        var q = Q;
        var s = q.Player!.GetComponent<StatusC>()!;
        // Lowers the health first, so that the purchase has something to restore.
        s.health = 50;

        Click("ShopButton");
        // The three are joined with "or" inside a False check, so every one of them has to be off.
        Assert.False(q.MainCanvas!.ActiveSelf || q.PopUpCanvas!.ActiveSelf || q.mapPnl!.Enabled);
        Click("BuyHealth");
        // Health costs 300 coins: 350 - 300 leaves 50, and the animal is filled up to its maximum.
        Assert.Equal((50, s.maxHealth), (Coins, s.health));
        Click("BuyHealth");
        Assert.Equal(50, Coins);
        // Now health is missing but 50 coins do not cover the price, so the health stays at 10 and
        // the shop shows its message.
        s.health = 10;
        Click("BuyHealth");
        Assert.Equal(10, s.health);
        Assert.Equal(CoinShop.NotEnoughCoins, q.GetComponent<CoinShop>()!.message!.Value);

        // The back key closes it, as its button does.
        host.Input.Tap(InputNames.Escape);
        host.Step();
        Assert.True(q.MainCanvas!.ActiveSelf && q.PopUpCanvas!.ActiveSelf && q.mapPnl!.Enabled);
        // During play the same key opens the pause panel; with the shop open it must only close
        // the shop.
        Assert.False(q.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void TheFirstRun_ShowsTheTutorial_StepByStep_AndItsEndIsSaved()
    {
        // The texts name the keys as the program says they are bound.
        var bound = new Dictionary<string, string> { ["Vertical+"] = "W", ["Horizontal-"] = "A", ["Vertical-"] = "S", ["Horizontal+"] = "D", ["a"] = "G" };
        // A name with no key gives an empty text. The hook is static, and Dispose puts it back
        // through InputPrompts.Reset.
        InputPrompts.Describe = name => bound.GetValueOrDefault(name, "");
        Load(level: 1, tutorial: 0);
        var q = Q;
        var tutorial = q.TutorialPnl!.GetComponent<Tutorial>()!;
        host.Step();
        var steps = tutorial.ins;

        Assert.Equal(5, steps.Length);
        Assert.True(q.TutorialPnl.ActiveSelf);
        Assert.False(q.InstructionPanel!.ActiveSelf || q.pauseBtn!.SceneObject.ActiveSelf);
        Assert.True(steps[0].Obj!.ActiveSelf && steps[0].animatedHand!.ActiveSelf);
        Assert.All(steps.Skip(1), st => Assert.False(st.Obj!.ActiveSelf));
        for (int i = 0; i < steps.Length; i++)
        {
            // The button for going on shows up only after a while, so each step gets up to 5
            // seconds for it.
            Assert.True(host.RunUntil(() => tutorial.Nextbtn!.ActiveSelf, 5f));
            Assert.Equal(InputPrompts.Fill(steps[i].info), tutorial.Discription!.Value);
            Assert.DoesNotContain("{", tutorial.Discription.Value);
            if (i == 0)
                Assert.Contains("use W A S D, to move", tutorial.Discription.Value);
            if (i == 1)
                Assert.Contains("or G, to strike", tutorial.Discription.Value);
            // Every control revealed so far stays; only the current hand points.
            Assert.All(steps.Take(i + 1), st => Assert.True(st.Obj!.ActiveSelf));
            // Collects the indexes of all visible hands; in step 2, for example, the list must be
            // exactly [1].
            Assert.Equal([i], Enumerable.Range(0, steps.Length).Where(k => steps[k].animatedHand!.ActiveSelf));
            Click("Nextbtn");
        }
        Assert.True(q.mapPnl!.Enabled);
        Assert.False(q.TutorialPnl.ActiveSelf);
        host.Step(2);
        // Opens a second store on the same path, so the value must have reached the file and not
        // just memory.
        Assert.Equal(1, new PreferenceStore(PreferenceStore.Current.Path).GetInt(PreferenceKeys.Tutorial));
        Assert.Equal(Tutorial.LoadingScene, Engine.Scenes.ActiveName);
    }

    [Fact]
    public void SkippingTheTutorial_SavesItAsDone_AndLeavesThroughTheLoadingScreen()
    {
        Load(level: 1, tutorial: 0);
        Assert.True(host.RunUntil(() => Q.TutorialPnl!.GetComponent<Tutorial>()!.Nextbtn!.ActiveSelf, 5f));
        // Goes one step on first, so that the skip happens in the middle of the tutorial.
        Click("Nextbtn");
        host.Step(3);

        Click("SkipButton");
        host.Step(2);

        Assert.Equal(1, Prefs.GetInt(PreferenceKeys.Tutorial));
        Assert.Equal(Tutorial.LoadingScene, Engine.Scenes.ActiveName);
    }

    [Fact]
    public void ThePauseSettingsButton_ShowsOnlyOnceASettingsScreenHooksIt()
    {
        Play(level: 1);
        var settings = ButtonNamed("SettingsButton").SceneObject;
        Q.Pause();
        host.Step();
        // No settings hook is set, so the button is hidden even though the pause panel is open.
        Assert.False(settings.ActiveSelf);

        int opened = 0;
        // Setting the hook while paused is enough: the button appears on the next frame, without
        // reopening the panel.
        LevelScene.OpenSettings = () => opened++;
        host.Step();
        Assert.True(settings.ActiveSelf);
        Click("SettingsButton");
        Assert.Equal(1, opened);
    }
}
