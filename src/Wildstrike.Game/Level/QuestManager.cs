using System.Collections;
using System.Globalization;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Services;

namespace Wildstrike.Game.Level;

/// <summary>
/// The level controller of a map's level scene: loads the chosen level's quest, scales the player for it,
/// types out the objective, starts play, tests the four progress counters whenever a writer raises one,
/// and ends the level with success (coins, stars, next level) or failure (revive offer, then failure).
/// Writers raise <see cref="enemyDead"/>, <see cref="objectDestroyed"/>, <see cref="checkPoints"/> or
/// <see cref="currentScore"/> and then call <see cref="CheckQuestProgress"/>.
/// </summary>
public partial class QuestManager : Behaviour
{
    public const string JungleProgressFile = "JungleLevels";
    public const string CityProgressFile = "CityLevels";
    public const string Separator = " - ";

    /// <summary>Seconds per typed character of the objective.</summary>
    const float TypeDelay = 0.01f;

    const float SuccessDelay = 0.5f;
    const float PresentationTime = 1.5f;
    const float MateLookTime = 5f;

    public static QuestManager? ins;

    // Per level, indexed by currentQuest.
    public SceneObject?[] Quest = [];
    public string[] QuestObjective = [];
    public Transform?[] activePlayerAt = [];
    public int[] EnemyKillInLevel = [];
    public int[] ObjectsDestroyInLevel = [];
    public int[] CheckPointsInLevel = [];
    public int[] ScoreInLevel = [];

    public SceneObject? Player;
    public Canvas? mapPnl;
    public SceneObject? InstructionPanel;
    public SceneObject? QuestPanel;
    public SceneObject? SuccessPanel;
    public SceneObject? QuestEndPanel;
    public SceneObject? MainCanvas;
    public SceneObject? PopUpCanvas;
    public SceneObject? pausePanel;
    public SceneObject? RevivePanel;
    public SceneObject? FailurePanel;
    public SceneObject? MainCam;
    public SceneObject? OtherCam;
    public SceneObject? GameBtns;
    public SceneObject? ScorePanel;
    public SceneObject? TargetPnl;
    public SceneObject? FindParticles;
    public SceneObject? HeartParticles;
    public SceneObject? DustStorm;
    public SceneObject? TutorialPnl;
    public Text? QuestDiscription;
    public Text? InstructionalDiscription;
    public Text? ScoreToAchieve;
    public Text? TargetText;
    public Text? scoreOnSuccess;
    public Text? scoreOnFail;
    public Text? CurrentScore;
    public Button? pauseBtn;
    public Button? resumeBtn;
    public Button? nextLevelBtn;
    public Button? DblRwrd;
    public Text? tipMessage;

    public int currentQuest;
    public int enemyDead;
    public int checkPoints;
    public int objectDestroyed;
    public bool temp;
    public bool isCompleted;
    public bool Failed;
    public int currentScore;
    public int textureValue;
    public int C_Scene;
    public int ad;
    public bool reward;
    public StatusC? status;

    // Set when the success sequence begins; the objective's typewriter must not reopen the level after it.
    bool successStarted;
    bool scaled;

    readonly WaitSeconds typeWait = new(TypeDelay);

    static PreferenceStore Prefs => PreferenceStore.Current;

    protected override void OnCreate()
    {
        ins = this;
        Show(OtherCam, false);
        if (MainCam == null)
            MainCam = SceneObject.FindWithTag("MainCamera");
        if (tipMessage != null)
            tipMessage.SceneObject.SetActive(false);
        Show(QuestEndPanel, false);
        currentQuest = LevelIndex(Prefs.GetInt("CurrentLevel"));
        C_Scene = Prefs.GetInt("Scene");
        enemyDead = 0;
        objectDestroyed = 0;
        currentScore = 0;
        SetInteractable(pauseBtn, false);
        textureValue = Prefs.GetInt("setTexture");
        Show(ScorePanel, false);
        Show(TargetPnl, false);
        // The desktop window is always landscape; there is no orientation to lock.
        if (Prefs.GetInt("Tutorial") == 1)
            StartSequence(loadQuest());
        else
            Show(TutorialPnl, true);
    }

    /// <summary>The zero-based level for a "CurrentLevel" number, kept inside the map's levels.</summary>
    int LevelIndex(int levelNumber)
    {
        int count = Quest.Length;
        int index = levelNumber - 1;
        if (count == 0 || (index >= 0 && index < count))
            return Math.Max(index, 0);
        int clamped = Math.Clamp(index, 0, count - 1);
        Log.Info($"\"CurrentLevel\" {levelNumber} is outside 1 to {count}; playing level {clamped + 1}");
        return clamped;
    }

    public IEnumerator loadQuest()
    {
        Show(QuestPanel, false);
        currentScore = 0;
        SetEnabled(mapPnl, false);
        Clock.TimeScale = 1f;
        if (currentQuest > 0 && At(Quest, currentQuest - 1) is { } previous)
            previous.SetActive(false);
        if (Player != null)
        {
            Player.SetActive(true);
            if (C_Scene == 0 && currentQuest == 8)
            {
                var food = Player.GetComponentInChildren<GamePlay>(includeInactive: true)?.FoodInMouth;
                food?.SceneObject.SetActive(true);
            }
            if (At(activePlayerAt, currentQuest) is { } start)
            {
                Player.Transform.Position = start.Position;
                Player.Transform.Rotation = start.Rotation;
            }
        }
        Show(MainCam, false);
        Show(OtherCam, true);
        Show(GameBtns, false);

        // The player's status recomputes its attack when it starts, which would wipe the level bonus, so
        // only the scaling waits for that start; the instruction and its typing go on at once.
        status = Player?.GetComponent<StatusC>();
        if (status.IsAlive() && !status!.HasStarted && status.IsActiveAndEnabled)
            StartSequence(ScaleWhenStarted(status));
        else
            ScaleForLevel();

        Show(InstructionPanel, true);
        SetText(InstructionalDiscription, "");
        string objective = At(QuestObjective, currentQuest) ?? "";
        var typing = InstructionalDiscription != null ? InstructionalDiscription.GetComponent<AudioSource>() : null;
        for (int i = 0; i < objective.Length; i++)
        {
            if (InstructionalDiscription != null)
                InstructionalDiscription.Value += objective[i];
            // Play restarts the tick from its beginning.
            typing?.Play();
            yield return typeWait;
        }
        if (!successStarted)
        {
            temp = false;
            isCompleted = false;
        }
    }

    IEnumerator ScaleWhenStarted(StatusC s)
    {
        while (s.IsAlive() && !s.HasStarted && s.IsActiveAndEnabled)
            yield return null;
        ScaleForLevel();
    }

    /// <summary>Strengthens the player for the level, once per load of the scene.</summary>
    void ScaleForLevel()
    {
        if (!status.IsAlive() || scaled)
            return;
        scaled = true;
        status!.addAtk += currentQuest + 5;
        status.mana = status.maxMana;
        status.maxHealth += currentQuest * 10;
        status.health = status.maxHealth;
    }

    /// <summary>Starts play once the objective has been read.</summary>
    public void StartGame()
    {
        Show(InstructionPanel, false);
        Show(QuestPanel, true);
        Show(At(Quest, currentQuest), true);
        SetText(QuestDiscription, At(QuestObjective, currentQuest) ?? "");
        if (At(ScoreInLevel, currentQuest) > 0)
            Show(ScorePanel, true);
        else if (At(ObjectsDestroyInLevel, currentQuest) > 0)
            Show(TargetPnl, true);
        Show(OtherCam, false);
        SetEnabled(mapPnl, true);
        TagPlayer(true);
        Show(MainCam, true);
        Show(GameBtns, true);
        SetInteractable(pauseBtn, true);
        CheckQuestProgress();
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("NewCreateSelectPoint");
    }

    /// <summary>Refreshes the progress texts and starts the success sequence once every target is met.</summary>
    public void CheckQuestProgress()
    {
        int q = currentQuest;
        if (IsShown(ScorePanel))
            SetText(ScoreToAchieve, Progress(currentScore, At(ScoreInLevel, q)));
        if (IsShown(TargetPnl))
            SetText(TargetText, Progress(objectDestroyed, At(ObjectsDestroyInLevel, q)));
        SetText(CurrentScore, Decimal(currentScore));
        if (q < 0 || q >= Quest.Length)
            return;
        if (enemyDead < At(EnemyKillInLevel, q))
            return;
        if (objectDestroyed < At(ObjectsDestroyInLevel, q))
            return;
        if (currentScore < At(ScoreInLevel, q))
            return;
        if (checkPoints < At(CheckPointsInLevel, q))
            return;
        if (temp || Failed)
            return;
        temp = true;
        StartSequence(wait(SuccessDelay));
    }

    /// <summary>"75 - 300": a counter and its target.</summary>
    public static string Progress(int value, int target) => Decimal(value) + Separator + Decimal(target);

    /// <summary>The success sequence: controls off at once, the presentation camera after <paramref name="x"/> s, the panel 1.5 s later.</summary>
    public IEnumerator wait(float x)
    {
        successStarted = true;
        Show(GameBtns, false);
        SetEnabled(mapPnl, false);
        TagPlayer(false);
        if (isCompleted)
            yield break;
        isCompleted = true;
        yield return Wait.Seconds(x);
        Show(MainCam, false);
        Show(ScorePanel, false);
        Show(TargetPnl, false);
        Show(OtherCam, true);
        if (C_Scene == 0 && currentQuest == 4)
        {
            // The mate waits by the waterfall: the player turns to her before the panel.
            var mate = At(Quest, 4);
            if (Player != null && mate != null && mate.Transform.Children.Count > 0)
                Player.Transform.LookAt(mate.Transform.GetChild(0).Position);
            yield return Wait.Seconds(MateLookTime);
            yield return Wait.Seconds(PresentationTime);
        }
        else
            yield return Wait.Seconds(PresentationTime);
        Show(At(Quest, currentQuest), false);
        QuestCompleted();
    }

    /// <summary>Pays the level's score with its bonus and shows the success panel, or the quest-end panel at the map's last level.</summary>
    public void QuestCompleted()
    {
        if (currentQuest < Quest.Length - 1)
        {
            SetInteractable(pauseBtn, false);
            Show(SuccessPanel, true);
            currentScore += Rng.Range(100, 300);
            TouchInput.CursorLocked = false;
            GameManager.Instance.AddCoins(currentScore);
            SetText(scoreOnSuccess, Decimal(currentScore));
        }
        else
        {
            Show(QuestEndPanel, true);
            currentQuest = 0;
            currentScore += 1000;
            GameManager.Instance.AddCoins(currentScore);
            SetText(scoreOnSuccess, Decimal(currentScore));
            TouchInput.CursorLocked = false;
        }
    }

    /// <summary>Records the completed level with two or three stars and goes to the map's level select.</summary>
    public void NextQuest()
    {
        currentQuest += 1;
        Show(SuccessPanel, false);
        temp = false;
        Clock.TimeScale = 1f;
        int star = Rng.Range(2, 4);
        ProgressStore().LevelCompleted(star, currentQuest);
        Scenes.Load(C_Scene != 0 ? "CityLevelSelection" : "JungleLevelSelection");
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("NextQuest");
    }

    /// <summary>
    /// The run's level-progress store. A level started straight from the main menu's demo has none; then
    /// one is made for this map's progress file, told which level is being played, and kept as the store.
    /// </summary>
    LevelManger ProgressStore()
    {
        if (LevelManger.ins.IsInPlay() && !LevelManger.ins!.SceneObject.IsRemovalPending)
            return LevelManger.ins;
        string file = C_Scene == 0 ? JungleProgressFile : CityProgressFile;
        Log.Info($"No level-progress store in this run; recording level {currentQuest} in \"{file}\"");
        Prefs.SetInt("Complete", currentQuest);
        var holder = new SceneObject("LevelManger");
        return holder.AddComponent<LevelManger>(store =>
        {
            store.FileName = file;
            store.TotalLevels = Quest.Length;
        });
    }

    /// <summary>Plays the level again from the start.</summary>
    public void RetryQuest()
    {
        SendMsgAndroidUtil.Instance?.ClickRestartGameBtn();
        if (Scenes.ActiveName is { } scene)
            Scenes.Load(scene);
    }

    public void GotoHome()
    {
        SendMsgAndroidUtil.Instance?.ClickHomeBtn();
        Clock.TimeScale = 1f;
        Show(FailurePanel, false);
        Show(SuccessPanel, false);
        Scenes.Load("MainMenu");
    }

    /// <summary>The player's death offers the revive; declining it fails the level and pays its score without bonus.</summary>
    public void QuestFail()
    {
        if (!IsShown(RevivePanel))
        {
            Show(FailurePanel, false);
            Show(RevivePanel, true);
            SetEnabled(mapPnl, false);
            Show(GameBtns, false);
            Show(QuestPanel, false);
            TagPlayer(false);
        }
        else
        {
            Show(RevivePanel, false);
            Show(FailurePanel, true);
            SetText(scoreOnFail, Decimal(currentScore));
            SetText(scoreOnSuccess, Decimal(currentScore));
            Failed = true;
            GameManager.Instance.AddCoins(currentScore);
        }
    }

    /// <summary>Shows the player to enemies (tagged "Player") or hides it (untagged, and no enemy follows it).</summary>
    public void TagPlayer(bool val)
    {
        if (Player == null)
            return;
        if (val)
        {
            Player.Tag = "Player";
            return;
        }
        Player.Tag = SceneObject.Untagged;
        foreach (var enemy in SceneObject.FindAllWithTag("Enemy"))
        {
            var ai = enemy.GetComponent<EnemyAI>();
            if (ai != null)
                ai.followTarget = null;
        }
    }

    /// <summary>Slides the objective panel in or out.</summary>
    public void QuestPnlController()
    {
        if (QuestPanel == null)
            return;
        var animator = QuestPanel.GetComponent<Animator>();
        if (animator == null)
            return;
        animator.SetBool("Open", !animator.GetBool("Open"));
    }

    /// <summary>Writes the player's level and stats; needs <see cref="status"/>, which the quest loading sets.</summary>
    public void saveData()
    {
        if (status == null)
            return;
        Prefs.SetInt("Level", status.level);
        Prefs.SetInt("HP", status.maxHealth);
        Prefs.SetInt("MP", status.maxMana);
        Prefs.SetInt("Exp", status.exp);
        Prefs.SetInt("MaxExp", status.maxExp);
    }

    // ---- small helpers over optional scene references ----

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    static T? At<T>(T?[] array, int index) where T : class => index >= 0 && index < array.Length ? array[index] : null;

    static int At(int[] array, int index) => index >= 0 && index < array.Length ? array[index] : 0;

    static void Show(SceneObject? obj, bool shown)
    {
        if (obj.IsAlive())
            obj!.SetActive(shown);
    }

    static bool IsShown(SceneObject? obj) => obj.IsAlive() && obj!.ActiveSelf;

    static void SetEnabled(Component? c, bool enabled)
    {
        if (c.IsAlive())
            c!.Enabled = enabled;
    }

    static void SetInteractable(Button? button, bool interactable)
    {
        if (button.IsAlive())
            button!.Interactable = interactable;
    }

    static void SetText(Text? text, string value)
    {
        if (text.IsAlive())
            text!.Value = value;
    }
}
