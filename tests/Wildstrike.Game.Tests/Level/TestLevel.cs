/*
 * Assembles in code a level scene complete enough for a QuestManager to run in it. A test sets the
 * fields for level count, objectives and targets, then calls Load, which saves the preferences,
 * registers Build under SceneName and loads that scene. Build has run by the time Load returns, so
 * the fields holding the manager, player, camera and quest objects can be read straight away.
 * Loading the same name again runs Build on the same instance and overwrites those fields, so keep
 * a reference to an old object before causing a reload.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Services;

namespace Wildstrike.Game.Tests.Level;

/// <summary>
/// A small level scene, registered and loaded by name as the game's own are: a level controller over
/// <see cref="Levels"/> quests with every panel, text and button it drives, a player with a status, and
/// the two cameras. Targets default to 0 (met from the start).
/// </summary>
public sealed class TestLevel
{
    public const string SceneName = "RulesTestLevel";
    public const string TickName = "typing tick";

    /// <summary>
    /// Gives the quest, start and default target arrays their length. Preference level 1 plays
    /// index 0, so valid levels run from 1 to this number.
    /// </summary>
    public int Levels = 3;
    /// <summary>
    /// Null here and in the four target arrays means Build supplies a default. An array that is
    /// given goes to the manager without a length check, so it needs one entry per level.
    /// </summary>
    public string[]? Objectives;
    public int[]? Kills;
    public int[]? Destroys;
    public int[]? CheckPoints;
    public int[]? Scores;

    /// <summary>
    /// Null until Load has run Build; the same holds for the other objects below without an empty
    /// default.
    /// </summary>
    public QuestManager Quest = null!;
    public StatusC Player = null!;
    public SceneObject[] QuestObjects = [];
    public Transform[] Starts = [];
    public SceneObject MainCam = null!;
    public AudioSource Typing = null!;
    public Animator QuestPanelAnimator = null!;
    public GamePlay GamePlay = null!;

    /// <summary>
    /// Reads Quest at the moment of the call, so after a reload it picks from the new manager. The
    /// null-forgiving mark checks nothing: an unset panel comes back as null.
    /// </summary>
    public SceneObject Panel(Func<QuestManager, SceneObject?> pick) => pick(Quest)!;

    /// <summary>Registers the scene with these settings, writes the level preferences and loads it.</summary>
    public TestLevel Load(RulesHost game, int level, int scene = 0, int tutorial = 1)
    {
        // The preferences go in before the scene loads, so components that read them while
        // starting see this level. A tutorial value of 1 means already done, which is why it is
        // the default.
        game.Prefs.SetInt("CurrentLevel", level);
        game.Prefs.SetInt("Scene", scene);
        game.Prefs.SetInt("Tutorial", tutorial);
        Scenes.Register(SceneName, "rules test level", Build);
        game.Host.LoadScene(SceneName);
        return this;
    }

    static SceneObject Obj(string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        return o;
    }

    static Text TextOn(string name) => new SceneObject(name).AddComponent<Text>();

    static Button ButtonOn(string name) => new SceneObject(name).AddComponent<Button>();

    void Build()
    {
        int n = Levels;
        QuestObjects = new SceneObject[n];
        Starts = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            QuestObjects[i] = Obj("Quest" + (i + 1), active: false);
            // Being a child, the mate stays 50 units along its quest's own Z axis when a test
            // moves the quest.
            new SceneObject("Mate", QuestObjects[i].Transform).Transform.LocalPosition = new Vector3(0, 0, 50);
            var start = Obj("Start" + (i + 1));
            // Each start has its own place and heading, so a test can tell which one was used: i =
            // 2 gives (20, 0, 1) and a turn of 30 about Y.
            start.Transform.Position = new Vector3(10 * i, 0, 1);
            start.Transform.Rotation = Transform.FromEuler(new(0, 15 * i, 0));
            Starts[i] = start.Transform;
        }

        var playerObj = Obj("Hero");
        playerObj.Tag = "Player";
        // Its trigger child follows it through the physics, as on a real player.
        playerObj.AddComponent<CharacterController>(c => c.Radius = 0.4f);
        // Health of 120 out of 200 and mana of 10 out of 100 leave room for a gain to show before
        // the maximum is reached.
        Player = playerObj.AddComponent<StatusC>(s =>
        {
            s.atk = 10;
            s.weaponAtk = 2;
            s.maxHealth = 200;
            s.health = 120;
            s.maxMana = 100;
            s.mana = 10;
            s.useKinetra = true;
        });
        var gamePlay = new SceneObject("Triggers", playerObj.Transform);
        gamePlay.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.5f;
            c.IsTrigger = true;
        });
        var food = new SceneObject("Food", playerObj.Transform);
        food.SetActive(false);
        GamePlay = gamePlay.AddComponent<GamePlay>(g => g.FoodInMouth = food.Transform);

        new SceneObject("AndroidMsg").AddComponent<SendMsgAndroidUtil>();
        // Takes its name from the engine's constant, so the receiver keeps matching the host
        // bridge if that name changes.
        new SceneObject(HostBridge.ReceiverObjectName).AddComponent<ReciveAndroidMsgUtil>();

        MainCam = Obj("MainCamera");
        MainCam.Tag = "MainCamera";
        MainCam.AddComponent<CameraShake>();

        var instructionText = new SceneObject("Instruction text");
        // The clip is 64 silent samples at 8000 Hz, or 8 ms. Its name is what lets a test
        // recognise it as the typing sound.
        Typing = instructionText.AddComponent<AudioSource>(a => a.Clip = AudioClip.FromSamples(TickName, new float[64], 8000));
        var instruction = instructionText.AddComponent<Text>();
        var questPanel = Obj("QuestPanel");
        // The controller has one state without a clip and no transition, so the Open parameter,
        // not a state change, shows what the level asked of the panel.
        var controller = new AnimatorController("Panel").AddBool("Open");
        controller.AddState("Closed", null);
        QuestPanelAnimator = questPanel.AddComponent<Animator>(a => a.Controller = controller);
        var tip = TextOn("Tip");

        var objectives = Objectives ?? Enumerable.Range(1, n).Select(i => "Go " + i).ToArray();
        // Makes a fresh array per call, so the defaulted targets never share one and a write to
        // one leaves the others at zero.
        int[] Zeros() => new int[n];
        var kills = Kills ?? Zeros();
        var destroys = Destroys ?? Zeros();
        var checks = CheckPoints ?? Zeros();
        var scores = Scores ?? Zeros();

        Quest = Obj("QuestManager").AddComponent<QuestManager>(q =>
        {
            q.Quest = QuestObjects;
            q.QuestObjective = objectives;
            q.activePlayerAt = Starts;
            q.EnemyKillInLevel = kills;
            q.ObjectsDestroyInLevel = destroys;
            q.CheckPointsInLevel = checks;
            q.ScoreInLevel = scores;
            q.Player = playerObj;
            q.mapPnl = Obj("MiniMap").AddComponent<Canvas>();
            // Panels built inactive must be opened by the level's own code, so a test that finds
            // one active knows that code ran.
            q.InstructionPanel = Obj("InstructionPanel", active: false);
            q.QuestPanel = questPanel;
            q.SuccessPanel = Obj("SuccessPanel", active: false);
            q.QuestEndPanel = Obj("QuestEndPanel");
            q.MainCanvas = Obj("MainCanvas");
            q.PopUpCanvas = Obj("PopUpCanvas");
            q.pausePanel = Obj("PausePanel", active: false);
            q.RevivePanel = Obj("RevivePanel", active: false);
            q.FailurePanel = Obj("FailurePanel", active: false);
            q.OtherCam = Obj("OtherCam");
            q.GameBtns = Obj("GameBtns");
            q.ScorePanel = Obj("ScorePanel");
            q.TargetPnl = Obj("TargetPnl");
            q.TutorialPnl = Obj("TutorialPnl", active: false);
            q.FindParticles = Obj("FindParticles", active: false);
            q.HeartParticles = Obj("HeartParticles", active: false);
            q.QuestDiscription = TextOn("QuestDiscription");
            q.InstructionalDiscription = instruction;
            q.ScoreToAchieve = TextOn("ScoreToAchieve");
            q.TargetText = TextOn("TargetText");
            q.scoreOnSuccess = TextOn("scoreOnSuccess");
            q.scoreOnFail = TextOn("scoreOnFail");
            q.CurrentScore = TextOn("CurrentScore");
            q.pauseBtn = ButtonOn("Pause");
            q.resumeBtn = ButtonOn("Resume");
            q.nextLevelBtn = ButtonOn("Next");
            q.DblRwrd = ButtonOn("Double");
            q.tipMessage = tip;
        });
    }
}
