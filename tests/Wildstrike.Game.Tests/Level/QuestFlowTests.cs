/*
 * Follows a level through QuestManager: creation, the typed objective, StartGame, progress checks,
 * then success, failure, retry or leaving. Loaded stops right after creation and Playing continues
 * until play has begun; the TestLevel holds the per-level targets and the scene's panels. Tests
 * change the public counters and call CheckQuestProgress, then run time, because success is a
 * timed sequence that swaps the camera, opens a panel and pays coins. Targets left at zero
 * complete the level inside StartGame, so tests that need an open level set one.
 */
using System.Globalization;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Input;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.Tests.Level;

public sealed class QuestFlowTests : IDisposable
{
    readonly RulesHost game = new();
    /// <summary>
    /// Keeps the messages sent to the host so that LevelControls_TellTheHost can compare them.
    /// </summary>
    readonly RecordingHostHelperFactory host = new();

    public QuestFlowTests()
    {
        // The bridge is installed before a level is loaded, so messages sent during loading reach
        // the recorder too.
        game.Runtime.AddSystem(new HostBridge(host));
        foreach (var name in new[] { "MainMenu", "JungleLevelSelection", "CityLevelSelection" })
            Scenes.Register(name, "stand-in", () => new SceneObject(name + " root"));
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Reads the banked total from the game manager, separate from the score held by the quest, so
    /// tests can tell when and how often a score is paid.
    /// </summary>
    static int Coins => GameManager.Instance.GameBaseData.coins;

    /// <summary>
    /// Runs configure before Load, so targets and objectives are in place when the level is
    /// created. No frame is stepped, which lets callers look at the state straight after creation.
    /// </summary>
    TestLevel Loaded(int level = 1, int scene = 0, int levels = 3, Action<TestLevel>? configure = null)
    {
        var t = new TestLevel { Levels = levels };
        configure?.Invoke(t);
        t.Load(game, level, scene);
        return t;
    }

    /// <summary>Runs until the objective is typed out, then starts play.</summary>
    TestLevel Playing(int level = 1, int scene = 0, int levels = 3, Action<TestLevel>? configure = null)
    {
        var t = Loaded(level, scene, levels, configure);
        // Typing takes one frame per character, so the wait ends when the shown text equals the
        // current quest's whole objective. A text that needs more than 5 s would fail here.
        Assert.True(game.RunUntil(() => t.Quest.InstructionalDiscription!.Value == t.Quest.QuestObjective[t.Quest.currentQuest], 5f));
        game.Step();
        t.Quest.StartGame();
        return t;
    }

    [Fact]
    public void Creation_ReadsTheLevel_AndSetsUpThePresentation()
    {
        // Stored before the load because the quest manager takes its texture value from the
        // preferences at creation.
        game.Prefs.SetInt("setTexture", 4);
        var t = Loaded(level: 2, scene: 1);
        var q = t.Quest;

        Assert.Same(q, QuestManager.ins);
        // Level 2 in the preferences becomes quest index 1.
        Assert.Equal((1, 1, 4), (q.currentQuest, q.C_Scene, q.textureValue));
        Assert.Same(t.MainCam, q.MainCam);
        Assert.False(q.pauseBtn!.Interactable);
        Assert.False(q.tipMessage!.SceneObject.ActiveSelf);
        Assert.False(q.QuestEndPanel!.ActiveSelf);
        Assert.False(q.ScorePanel!.ActiveSelf || q.TargetPnl!.ActiveSelf || q.QuestPanel!.ActiveSelf);
        // The quest loading began inside the creation call.
        Assert.True(q.OtherCam!.ActiveSelf);
        Assert.False(q.MainCam!.ActiveSelf || q.GameBtns!.ActiveSelf);
        Assert.False(q.mapPnl!.Enabled);
        Assert.Equal(t.Starts[1].Position, t.Player.Transform.Position);
        Assert.Equal(t.Starts[1].Rotation, t.Player.Transform.Rotation);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(-5, 0, true)]
    [InlineData(4, 2, true)]
    [InlineData(99, 2, true)]
    [InlineData(3, 2, false)]
    [InlineData(1, 0, false)]
    public void CurrentLevelOutsideTheMap_IsClampedIntoIt_AndLogged(int pref, int quest, bool logged)
    {
        // There are three levels, so the stored number is held to 1 through 3 and then lowered by
        // one: 99 becomes 3 and gives index 2, and -5 becomes 1 and gives index 0. Only a changed
        // value is logged; 3 passes silently.
        var t = Loaded(level: pref);

        Assert.Equal(quest, t.Quest.currentQuest);
        Assert.Equal(logged, Log.Contains("\"CurrentLevel\""));
    }

    [Fact]
    public void WithoutTheTutorialDone_TheTutorialShows_AndNoQuestLoads()
    {
        // With the tutorial still open no quest is loaded, so the status reference stays null and
        // the player's health stays at 120 instead of growing with the level.
        var t = new TestLevel().Load(game, 1, tutorial: 0);
        game.Advance(1f);

        Assert.True(t.Quest.TutorialPnl!.ActiveSelf);
        Assert.False(t.Quest.InstructionPanel!.ActiveSelf);
        Assert.Null(t.Quest.status);
        Assert.Equal(120, t.Player.health);
    }

    [Fact]
    public void QuestLoading_ScalesThePlayerAfterItsStatusStarted_SoTheAttackBonusSurvives()
    {
        var t = Loaded(level: 3);
        // Lets the player's status start and the scaling that waits for it take place.
        game.Step(3);
        var s = t.Player;

        Assert.True(s.HasStarted);
        Assert.Same(s, t.Quest.status);
        // The order matters: the attack is 19 now and falls to 16 once ApplyBuff recomputes it.
        // Had the status started after the scaling, the bonus would already be lost here.
        Assert.Equal(10 + 2 + 2 + 5, s.addAtk);
        Assert.Equal((220, 220, 100f), (s.maxHealth, s.health, s.mana));
        Assert.False(t.QuestObjects[1].ActiveSelf);

        // The bonus lasts until the next recomputation.
        s.ApplyBuff(3, 1f, 4);
        Assert.Equal(16, s.addAtk);
    }

    [Theory]
    [InlineData(0, 9, true)]
    [InlineData(1, 9, false)]
    [InlineData(0, 8, false)]
    public void FoodInTheMouth_ShowsOnlyOnTheJunglesNinthLevel(int scene, int level, bool shown)
    {
        // Ten levels are needed so that level 9 is not clamped.
        var t = Loaded(level: level, scene: scene, levels: 10);

        var food = t.Player.GetComponentInChildren<GamePlay>(true)!.FoodInMouth!;
        Assert.Equal(shown, food.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Objective_IsTypedFromTheLoadOn_OneCharacterAFrame_WithATickEach()
    {
        var t = Loaded(configure: t => t.Objectives = ["Smash 6 crates.", "b", "c"]);
        var text = t.Quest.InstructionalDiscription!;
        // The player's status has not started yet, and still the panel and its first letter are there.
        Assert.False(t.Player.HasStarted);
        Assert.True(t.Quest.InstructionPanel!.ActiveSelf);
        var lengths = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            // The length is noted before each step. The load has already typed one letter, so the
            // first entry is 1 and the fifteenth is 15; the five steps left over show that typing
            // and ticking stop at the end.
            lengths.Add(text.Value.Length);
            game.Step();
        }

        Assert.Equal("Smash 6 crates.", text.Value);
        Assert.Equal(Enumerable.Range(1, 15), lengths.Take(15));
        var audio = (SilentAudioBackend)AudioSystem.Of(game.Runtime).Backend;
        Assert.Equal(15, audio.Started.Count(v => v.Clip.Name == TestLevel.TickName));
    }

    /// <summary>
    /// Columns are the targets for kills, destroyed objects, checkpoints and score, then the
    /// expected score and destroy panels. The third row sets both 6 objects and 800 points, and the
    /// score panel wins. Kills or checkpoints alone open neither.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, bool> Panels => new()
    {
        { 0, 0, 0, 500, true, false },
        { 0, 6, 0, 0, false, true },
        { 0, 6, 0, 800, true, false },
        { 3, 0, 0, 0, false, false },
        { 0, 0, 3, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void StartGame_ShowsTheScorePanel_OrElseTheDestroyPanel_ForTheLevelsTargets(int kill, int destroy, int check, int score, bool scorePanel, bool targetPanel)
    {
        var t = Playing(configure: t =>
        {
            t.Kills = [kill, 0, 0];
            t.Destroys = [destroy, 0, 0];
            t.CheckPoints = [check, 0, 0];
            t.Scores = [score, 0, 0];
        });
        var q = t.Quest;

        Assert.Equal((scorePanel, targetPanel), (q.ScorePanel!.ActiveSelf, q.TargetPnl!.ActiveSelf));
        Assert.False(q.InstructionPanel!.ActiveSelf);
        Assert.True(q.QuestPanel!.ActiveSelf && t.QuestObjects[0].ActiveSelf && q.MainCam!.ActiveSelf && q.GameBtns!.ActiveSelf);
        Assert.False(q.OtherCam!.ActiveSelf);
        Assert.True(q.mapPnl!.Enabled && q.pauseBtn!.Interactable);
        Assert.Equal("Player", t.Player.tag);
        Assert.Equal("Go 1", q.QuestDiscription!.Value);
        // Each row has one target above zero, so the level must still be open after StartGame.
        Assert.False(q.temp);
    }

    [Fact]
    public void ProgressTexts_ShowCounterAndTargetJoinedByADash()
    {
        var score = Playing(configure: t => t.Scores = [300, 0, 0]).Quest;
        score.currentScore = 75;
        // The counters are plain fields; the texts follow only when progress is checked.
        score.CheckQuestProgress();
        Assert.Equal("75 - 300", score.ScoreToAchieve!.Value);
        Assert.Equal("75", score.CurrentScore!.Value);
        Assert.Equal("", score.TargetText!.Value);
    }

    [Fact]
    public void DestroyText_ShowsWhenTheDestroyPanelDoes()
    {
        var q = Playing(configure: t => t.Destroys = [6, 0, 0]).Quest;
        q.objectDestroyed = 2;
        q.CheckQuestProgress();

        Assert.Equal("2 - 6", q.TargetText!.Value);
        Assert.Equal("", q.ScoreToAchieve!.Value);
    }

    [Fact]
    public void TargetsOfZero_CompleteOnStart_AndTheSuccessPanelShows2sLater()
    {
        var t = Playing();
        var q = t.Quest;
        // Read after StartGame has returned, which is when the success sequence has already begun.
        float start = RulesHost.Now;

        Assert.True(q.temp && q.isCompleted);
        Assert.False(q.GameBtns!.ActiveSelf || q.mapPnl!.Enabled);
        Assert.Equal("Untagged", t.Player.tag);
        Assert.True(q.MainCam!.ActiveSelf);

        Assert.True(game.RunUntil(() => q.OtherCam!.ActiveSelf, 1f));
        // Times are compared to one decimal: the camera swap is due about 0.5 s after the start
        // and the success panel about 2 s after it.
        Assert.Equal(0.5f, RulesHost.Now - start, 1);
        Assert.False(q.MainCam.ActiveSelf);
        Assert.True(game.RunUntil(() => q.SuccessPanel!.ActiveSelf, 3f));
        Assert.Equal(2f, RulesHost.Now - start, 1);

        Assert.False(t.QuestObjects[0].ActiveSelf);
        // No points were earned in play, so the score is the completion bonus alone, and the coins
        // must match it.
        Assert.InRange(q.currentScore, 100, 299);
        Assert.Equal(q.currentScore, Coins);
        Assert.Equal(q.currentScore.ToString(CultureInfo.InvariantCulture), q.scoreOnSuccess!.Value);
        Assert.False(q.pauseBtn!.Interactable);
    }

    [Theory]
    [InlineData(0, 7f)]
    [InlineData(1, 2f)]
    public void TheJunglesFifthLevel_TurnsThePlayerToItsMate_AndTakes7s(int scene, float seconds)
    {
        // Six levels keep the fifth from being the last, which would open the quest end panel
        // instead of the success panel.
        var t = Playing(level: 5, scene: scene, levels: 6);
        var q = t.Quest;
        float start = RulesHost.Now;

        Assert.True(game.RunUntil(() => q.SuccessPanel!.ActiveSelf, 9f));

        Assert.Equal(seconds, RulesHost.Now - start, 1);
        var mate = t.QuestObjects[4].Transform.GetChild(0).Position;
        var toMate = System.Numerics.Vector3.Normalize(mate - t.Player.Transform.Position);
        // The turn is checked on scene 0 only; on scene 1 the level number is the same but the
        // sequence takes the usual 2 s.
        if (scene == 0)
            Assert.True(System.Numerics.Vector3.Dot(toMate, t.Player.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void CountersBeyondTheTargets_StillPass()
    {
        var t = Playing(configure: t => t.Kills = [3, 0, 0]);
        var q = t.Quest;
        Assert.False(q.temp);

        // Five kills against a target of three: the check has to accept more than the target, not
        // just an exact match.
        q.enemyDead = 5;
        q.CheckQuestProgress();

        Assert.True(q.temp);
    }

    [Fact]
    public void AfterSuccess_FurtherCounterChanges_StartNoSecondSuccess()
    {
        var t = Playing(configure: t => t.Kills = [1, 0, 0]);
        var q = t.Quest;
        q.enemyDead = 1;
        q.CheckQuestProgress();
        // Counted once the first success is running, so an additional success sequence would raise
        // the number.
        int sequences = game.Runtime.ActiveSequenceCount;

        for (int i = 0; i < 3; i++)
        {
            q.enemyDead++;
            q.CheckQuestProgress();
        }
        Assert.Equal(sequences, game.Runtime.ActiveSequenceCount);

        // Runs well past the 2 s sequence, so a second payment would have had time to arrive.
        game.Advance(5f);
        Assert.Equal(q.currentScore, Coins);
        Assert.InRange(q.currentScore, 100, 299);
    }

    [Fact]
    public void ALongObjectiveStillTyping_DoesNotReopenACompletedLevel_NorPayItTwice()
    {
        // At one character a frame, 400 characters are still being typed when the success panel
        // opens. Loaded is used because Playing would wait for the text to finish.
        var t = Loaded(configure: t => t.Objectives = [new string('x', 400), "b", "c"]);
        game.Step(5);
        t.Quest.StartGame();
        var q = t.Quest;
        Assert.True(game.RunUntil(() => q.SuccessPanel!.ActiveSelf, 3f));
        int paid = Coins;
        Assert.True(paid > 0);

        // Lets the typing reach its end after the level is complete, which is the moment when it
        // might reset the finished state.
        Assert.True(game.RunUntil(() => q.InstructionalDiscription!.Value.Length == 400, 10f));
        game.Step(2);
        Assert.True(q.temp && q.isCompleted);
        q.enemyDead++;
        q.CheckQuestProgress();
        game.Advance(3f);

        Assert.Equal(paid, Coins);
    }

    [Fact]
    public void PlayerDeathDuringTheSuccessSequence_OpensNoRevive()
    {
        var t = Playing();
        // One second in, the sequence has begun but the panel due at 2 s is not yet open, so the
        // death falls between the two.
        game.Advance(1f);

        t.Player.OnDamage(10000, 0);
        game.Advance(2f);

        Assert.True(t.Player.dead);
        Assert.False(t.Quest.RevivePanel!.ActiveSelf);
        Assert.True(t.Quest.SuccessPanel!.ActiveSelf);
    }

    [Fact]
    public void LastLevel_ShowsTheQuestEnd_Adds1000_AndResetsTheQuestIndex()
    {
        // The score target of 40 keeps the level open after StartGame, so the test decides when it
        // completes.
        var t = Playing(level: 3, configure: t => t.Scores = [0, 0, 40]);
        var q = t.Quest;
        Assert.True(q.pauseBtn!.Interactable);
        q.currentScore = 40;
        q.CheckQuestProgress();

        Assert.True(game.RunUntil(() => q.QuestEndPanel!.ActiveSelf, 3f));

        Assert.False(q.SuccessPanel!.ActiveSelf);
        Assert.Equal(0, q.currentQuest);
        // The 40 points earned plus a fixed 1000 make 1040; the random bonus of an ordinary level
        // is not added.
        Assert.Equal(1040, q.currentScore);
        Assert.Equal(1040, Coins);
        Assert.Equal("1040", q.scoreOnSuccess!.Value);
        Assert.True(q.pauseBtn.Interactable);
        // Finishing the last level must neither create a progress store nor write a progress file.
        Assert.Null(LevelManger.ins);
        Assert.Empty(Directory.GetFiles(game.Root, "*.dat", SearchOption.AllDirectories));
    }

    [Fact]
    public void Failure_OffersTheReviveFirst_ThenFails_PayingTheScoreOnce()
    {
        var t = Playing(configure: t => t.Kills = [5, 0, 0]);
        var q = t.Quest;
        q.currentScore = 230;
        // Opened beforehand to show that the first failure closes it in favour of the revive
        // offer.
        q.FailurePanel!.SetActive(true);

        q.QuestFail();
        Assert.True(q.RevivePanel!.ActiveSelf);
        Assert.False(q.FailurePanel.ActiveSelf || q.GameBtns!.ActiveSelf || q.QuestPanel!.ActiveSelf || q.mapPnl!.Enabled);
        Assert.Equal("Untagged", t.Player.tag);
        // Nothing is paid while a revive is still possible; the second QuestFail turns the offer
        // down and pays the 230 points.
        Assert.Equal(0, Coins);

        q.QuestFail();
        Assert.False(q.RevivePanel.ActiveSelf);
        Assert.True(q.FailurePanel.ActiveSelf);
        Assert.True(q.Failed);
        Assert.Equal(("230", "230"), (q.scoreOnFail!.Value, q.scoreOnSuccess!.Value));
        Assert.Equal(230, Coins);

        // A failed level cannot succeed afterwards.
        q.enemyDead = 5;
        // The kill target of 5 is now met, so only the earlier failure can hold the success back.
        q.CheckQuestProgress();
        game.Advance(3f);
        Assert.False(q.temp);
        Assert.False(q.SuccessPanel!.ActiveSelf);
        Assert.Equal(230, Coins);
    }

    [Fact]
    public void HidingThePlayer_UntagsIt_AndEveryEnemyStopsFollowing()
    {
        var t = Playing(configure: t => t.Kills = [5, 0, 0]);
        var enemies = Enumerable.Range(0, 3).Select(i =>
        {
            var e = new SceneObject("Hyena" + i) { Tag = "Enemy" };
            return e.AddComponent<EnemyAI>(a => a.followTarget = t.Player.Transform);
        }).ToArray();
        // Follows the player too but lacks the "Enemy" tag. It must keep its target, since enemies
        // are picked out by tag.
        var stranger = new SceneObject("Deer").AddComponent<EnemyAI>(a => a.followTarget = t.Player.Transform);

        t.Quest.TagPlayer(false);

        Assert.Equal("Untagged", t.Player.tag);
        Assert.All(enemies, e => Assert.Null(e.followTarget));
        Assert.NotNull(stranger.followTarget);
        t.Quest.TagPlayer(true);
        Assert.Equal("Player", t.Player.tag);
    }

    [Fact]
    public void ObjectivePanelToggle_FlipsOpen()
    {
        var t = Loaded();

        t.Quest.QuestPnlController();
        Assert.True(t.QuestPanelAnimator.GetBool("Open"));
        t.Quest.QuestPnlController();
        Assert.False(t.QuestPanelAnimator.GetBool("Open"));
    }

    [Theory]
    [InlineData(0, "JungleLevelSelection")]
    [InlineData(1, "CityLevelSelection")]
    public void NextLevel_RecordsTwoOrThreeStars_AndGoesToTheMapsLevelSelect(int scene, string select)
    {
        var storeObj = new SceneObject("Store");
        game.Prefs.SetInt("Complete", 1);
        // The store exists before the level is loaded, so the result goes into this one, under its
        // own file name.
        var store = storeObj.AddComponent<LevelManger>(l =>
        {
            l.FileName = "TestLevels";
            l.TotalLevels = 3;
        });
        var t = Playing(scene: scene);
        Assert.True(game.RunUntil(() => t.Quest.SuccessPanel!.ActiveSelf, 3f));

        t.Quest.NextQuest();
        // The index moves on within the call; the scene change is looked for after a step.
        Assert.Equal(1, t.Quest.currentQuest);
        Assert.False(t.Quest.SuccessPanel!.ActiveSelf);
        Assert.False(t.Quest.temp);
        game.Step();

        Assert.Equal(select, Scenes.ActiveName);
        // Level 1 is recorded at index 0, and the entry for the level after it becomes true at
        // index 1.
        Assert.InRange(store.Stars[0], 2, 3);
        Assert.True(store.Levels[1]);
        Assert.True(File.Exists(store.FilePath));
    }

    [Fact]
    public void NextLevel_WithoutAProgressStore_RecordsTheLevelInTheMapsFile()
    {
        var t = Playing(level: 2, scene: 1);
        Assert.True(game.RunUntil(() => t.Quest.SuccessPanel!.ActiveSelf, 3f));

        t.Quest.NextQuest();
        game.Step();

        Assert.Equal("CityLevelSelection", Scenes.ActiveName);
        var store = LevelManger.ins!;
        // With no store present, NextQuest makes one. The file name goes with scene 1 and the
        // total comes from the three levels of this TestLevel.
        Assert.Equal(("CityLevels", 3), (store.FileName, store.TotalLevels));
        // The new store has to outlive the change to the level select scene.
        Assert.False(store.SceneObject.IsRemoved);
        Assert.True(File.Exists(store.FilePath));
        Assert.InRange(store.Stars[1], 2, 3);
        Assert.True(store.Levels[2]);
        Assert.True(Log.Contains("No level-progress store"));
    }

    [Fact]
    public void Retry_ReloadsTheLevelFromCreation()
    {
        var t = Playing(configure: t => t.Kills = [4, 0, 0]);
        // Kept because reloading replaces t.Quest with a new manager, and the test compares the
        // two.
        var first = t.Quest;
        first.enemyDead = 3;

        first.RetryQuest();
        game.Step();

        Assert.True(first.IsRemoved);
        Assert.NotSame(first, t.Quest);
        Assert.Equal(0, t.Quest.enemyDead);
        Assert.Same(t.Quest, QuestManager.ins);
    }

    [Fact]
    public void Home_RestoresTheTimeScale_HidesTheEndPanels_AndLoadsTheMenu()
    {
        var t = Playing();
        Assert.True(game.RunUntil(() => t.Quest.SuccessPanel!.ActiveSelf, 3f));
        // Stops time as a pause would; GotoHome has to set the scale back to 1 itself, before a
        // frame runs.
        Clock.TimeScale = 0f;

        t.Quest.GotoHome();

        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(t.Quest.SuccessPanel!.ActiveSelf || t.Quest.FailurePanel!.ActiveSelf);
        game.Step();
        Assert.Equal("MainMenu", Scenes.ActiveName);
    }

    [Fact]
    public void CompletionReleasesTheCursor()
    {
        var t = Playing();
        // Locked during the success sequence, so the release must come from that sequence on its
        // way to the panel.
        TouchInput.CursorLocked = true;

        Assert.True(game.RunUntil(() => t.Quest.SuccessPanel!.ActiveSelf, 3f));

        Assert.False(TouchInput.CursorLocked);
    }

    [Fact]
    public void SaveData_WritesThePlayersLevelAndStats()
    {
        var t = Loaded(level: 2);
        // Gives the status time to start and be scaled, which is where the saved health of 210 on
        // level 2 comes from.
        game.Step(2);
        var s = t.Player;
        s.level = 4;
        s.exp = 33;
        s.maxExp = 475;

        t.Quest.saveData();

        Assert.Equal(
            (4, 210, 100, 33, 475),
            (game.Prefs.GetInt("Level"), game.Prefs.GetInt("HP"), game.Prefs.GetInt("MP"), game.Prefs.GetInt("Exp"), game.Prefs.GetInt("MaxExp")));
    }

    /// <summary>
    /// Pairs each control with the one message it must send. The names come from nameof because the
    /// test finds the methods by reflection.
    /// </summary>
    public static TheoryData<string, string> HostMessages => new()
    {
        { nameof(QuestManager.StartGame), "ClickNewCreateSelectPoint" },
        { nameof(QuestManager.NextQuest), "ClickNextQuest" },
        { nameof(QuestManager.RetryQuest), "RestartGame" },
        { nameof(QuestManager.GotoHome), "HomeBtn" },
    };

    [Theory]
    [MemberData(nameof(HostMessages))]
    public void LevelControls_TellTheHost(string control, string message)
    {
        // Nine kills keep the level open, so no completion runs while the control is tested.
        var t = Loaded(configure: t => t.Kills = [9, 0, 0]);
        game.Step(10);
        // The other controls are tried during play. StartGame is left out for its own row, where
        // it is the call under test.
        if (control != nameof(QuestManager.StartGame))
            t.Quest.StartGame();
        // Drops what loading and starting have sent, so the list must hold exactly one message
        // afterwards.
        host.Helper.Clear();

        // Invoked without arguments, so a control named in the table has to stay public and
        // parameterless.
        typeof(QuestManager).GetMethod(control)!.Invoke(t.Quest, null);

        Assert.Equal([message], host.Helper.Messages);
    }

    [Fact]
    public void TheLastKillBySwing_CompletesTheLevel_AndPaysKillScorePlusBonus()
    {
        var t = Playing(configure: t => t.Kills = [1, 0, 0]);
        var hyena = new SceneObject("Hyena(Clone)") { Tag = "Enemy" };
        hyena.Transform.Position = new System.Numerics.Vector3(0, 0, 30);
        // Five health against a swing of 50 makes the first hit fatal.
        var status = hyena.AddComponent<Wildstrike.Game.Combat.StatusC>(s => s.maxHealth = s.health = 5);
        var ai = hyena.AddComponent<EnemyAI>();
        var body = hyena.AddComponent<Wildstrike.Engine.Physics.BoxCollider>();
        var swing = new SceneObject("Swing").AddComponent<Wildstrike.Game.Player.BulletStatusC>();
        swing.Setting(50, 0, "Player", t.Player.SceneObject);
        game.Step();
        float start = RulesHost.Now;

        // Calls the hit directly, so the enemy's place 30 units away does not matter. Death, the
        // kill count and completion must follow within this call.
        swing.OnTriggerEnter(body);

        Assert.True(status.dead);
        Assert.False(ai.Enabled || body.Enabled);
        Assert.Equal(1, t.Quest.enemyDead);
        // Read before the sequence adds its bonus, so the two parts can be told apart: with 100
        // for the kill and 200 as bonus, the coins end at 300 and the difference is 200.
        int killScore = t.Quest.currentScore;
        Assert.InRange(killScore, 75, 149);
        Assert.True(t.Quest.temp && t.Quest.isCompleted);
        Assert.True(game.RunUntil(() => t.Quest.SuccessPanel!.ActiveSelf, 3f));
        Assert.Equal(2f, RulesHost.Now - start, 1);
        Assert.InRange(Coins - killScore, 100, 299);
        Assert.Equal(t.Quest.currentScore, Coins);
    }
}
