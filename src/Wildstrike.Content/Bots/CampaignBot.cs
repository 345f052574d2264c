using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Level;

namespace Wildstrike.Content.Bots;

/// <summary>
/// A player that goes through the whole game the way a person does: from the main menu's splash through the
/// start screen (giving its name the first time), the choice of animal and map, each map's level select and
/// the loading screen into a level, which <see cref="LevelBot"/> plays; then the success panel's next level,
/// or at a map's last level the way home and on to the other map. It presses everything by touching the
/// widget's middle on screen, and reads the scene only to find where to touch and what it has reached.
/// Call <see cref="Think"/> once before every frame.
/// </summary>
public sealed class CampaignBot
{
    /// <summary>How long a level may take before the bot gives up on it, in game seconds.</summary>
    public const float MaxLevelSeconds = 900f;

    /// <summary>How long the bot may find nothing to press outside a level before it says it is stuck, in seconds.</summary>
    public const float MaxIdleSeconds = 30f;

    readonly ScriptedInput input;
    readonly IEnumerator<CampaignStop> plan;
    readonly int animal;
    readonly string playerName;
    readonly List<CampaignLevelResult> results = [];
    readonly List<string> trail = [];

    int frame;
    int waitUntil;
    int idleFrames;
    Vector2? pendingRelease;
    Vector2? levelTouch;
    string? scene;
    bool nameTyped;

    // The level being played.
    QuestManager? quest;
    LevelBot? levelBot;
    CampaignLevelResult? current;
    double enteredAt;
    int coinsAtEntry;

    /// <param name="input">The input the bot presses.</param>
    /// <param name="plan">The levels to play, in order; it may go on for ever.</param>
    /// <param name="animal">The card chosen on the animal choice: 0 the tiger, 1 the gorilla, 2 the rex.</param>
    /// <param name="playerName">What it types into the name panel the first time.</param>
    public CampaignBot(ScriptedInput input, IEnumerable<CampaignStop> plan, int animal = 0, string playerName = "Campaign Bot")
    {
        this.input = input;
        this.plan = plan.GetEnumerator();
        this.animal = animal;
        this.playerName = playerName;
        Advance();
    }

    /// <summary>Seconds per frame of the run the bot plays in.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>The level the bot is on its way to, or playing; null once the plan is done.</summary>
    public CampaignStop? Current { get; private set; }

    /// <summary>Every level finished so far, in order.</summary>
    public IReadOnlyList<CampaignLevelResult> Results => results;

    /// <summary>The scenes reached, in order, one entry each time the active scene changed.</summary>
    public IReadOnlyList<string> Trail => trail;

    /// <summary>Keeps the trail from growing in a long run: only the last this many scenes are kept.</summary>
    public int TrailLimit { get; set; } = 1000;

    /// <summary>Why the bot stopped before the plan was done; null while it goes on.</summary>
    public string? Problem { get; private set; }

    /// <summary>Set once every level of the plan is finished.</summary>
    public bool Finished => Current == null;

    /// <summary>Set while the active scene is the level scene of <see cref="Current"/>, being played.</summary>
    public bool InLevel => quest != null && quest == QuestManager.ins && scene == Current?.MapScene;

    /// <summary>The level bot of the level being played, if one is.</summary>
    public LevelBot? Level => levelBot;

    /// <summary>Where the bot touched in the frame just decided, in window points, if it did.</summary>
    public Vector2? Clicked { get; private set; }

    /// <summary>What the bot typed in the frame just decided, if anything.</summary>
    public string? Typed { get; private set; }

    /// <summary>The inputs of the frame just decided, for recording.</summary>
    public LevelBot.Decision Last { get; private set; } = new(0, 0, []);

    /// <summary>Decides this frame's inputs from the scene as it stands.</summary>
    public LevelBot.Decision Think()
    {
        frame++;
        Clicked = null;
        Typed = null;
        Last = new LevelBot.Decision(0, 0, []);
        string? now = Wildstrike.Engine.Scenes.ActiveName;
        if (now != scene)
            Enter(now);
        // A touch goes up on the frame after it went down. The level bot lets go of its own, unless it is
        // not asked again (its level was left or restarted), when the touch is let go of here.
        bool levelGoesOn = !Finished && Problem == null && scene == Current!.Value.MapScene && levelBot != null && QuestManager.ins == quest;
        if (levelTouch is { } lt && !levelGoesOn)
            input.AddTouch(new Touch(0, lt, Vector2.Zero, TouchPhase.Ended));
        levelTouch = null;
        if (pendingRelease is { } p)
            input.AddTouch(new Touch(0, p, Vector2.Zero, TouchPhase.Ended));
        pendingRelease = null;
        if (Problem != null || Finished)
        {
            Idle();
            return Last;
        }
        if (scene == Current!.Value.MapScene)
        {
            PlayLevel();
            return Last;
        }
        Idle();
        if (frame < waitUntil)
            return Last;
        bool acted = scene switch
        {
            "MainMenu" => Menu(),
            "JungleLevelSelection" or "CityLevelSelection" => LevelSelect(),
            "Loading" => true,
            _ => Fail($"the bot does not know the scene \"{scene}\""),
        };
        idleFrames = acted ? 0 : idleFrames + 1;
        if (idleFrames > MaxIdleSeconds / FrameDelta)
            Fail($"nothing to press on \"{scene}\" for {MaxIdleSeconds:0} s, on the way to {Current}");
        return Last;
    }

    void Enter(string? name)
    {
        scene = name;
        if (name != null)
        {
            trail.Add(name);
            if (trail.Count > TrailLimit)
                trail.RemoveRange(0, trail.Count - TrailLimit);
        }
        idleFrames = 0;
        // Give a new screen a moment: its panels slide in and its buttons learn their state on their first frame.
        WaitFor(0.5f);
        // A won level is done once its scene is left: by the next-level control to the level select, or home.
        if (current is { Won: true } done && name != done.Stop.MapScene)
        {
            if (name == done.Stop.SelectScene)
                done.Stars = StarsOf(done.Stop);
            Advance();
        }
    }

    /// <summary>The stars the run's progress store holds for a level of the map whose level select is showing.</summary>
    static int StarsOf(CampaignStop stop)
    {
        var store = LevelManger.ins;
        string file = stop.Map == 0 ? QuestManager.JungleProgressFile : QuestManager.CityProgressFile;
        int i = stop.Level - 1;
        return store.IsInPlay() && store!.FileName == file && i >= 0 && i < store.Stars.Length ? store.Stars[i] : 0;
    }

    void Advance()
    {
        Current = plan.MoveNext() ? plan.Current : null;
        current = null;
        quest = null;
        levelBot = null;
    }

    bool Fail(string why)
    {
        Problem ??= why;
        return false;
    }

    void Idle()
    {
        input.SetAxis(InputNames.Horizontal, 0);
        input.SetAxis(InputNames.Vertical, 0);
    }

    void WaitFor(float seconds) => waitUntil = Math.Max(waitUntil, frame + (int)MathF.Ceiling(seconds / FrameDelta));

    // ---- a level ----

    void PlayLevel()
    {
        var stop = Current!.Value;
        var q = QuestManager.ins;
        if (!q.IsAlive())
            return;
        if (q != quest)
        {
            // A new level scene: the first of this level, or the same level again (after the tutorial, or a retry).
            quest = q;
            levelBot = new LevelBot(input) { FrameDelta = FrameDelta };
            if (current == null)
            {
                current = new CampaignLevelResult(stop);
                enteredAt = Clock.TimeAsDouble;
                coinsAtEntry = GameManager.Instance.GameBaseData.coins;
            }
            if (q!.C_Scene != stop.Map || q.currentQuest != stop.Level - 1)
            {
                Fail($"the level select led to {(q.C_Scene == 0 ? "Jungle" : "City")} {q.currentQuest + 1}, not {stop}");
                return;
            }
        }
        var result = current!;
        result.Frames++;
        Last = levelBot!.Think();
        Clicked = levelTouch = levelBot.Clicked;
        if (q!.isCompleted && !result.Won && (IsShown(q.SuccessPanel) || IsShown(q.QuestEndPanel)))
        {
            // The end panel has paid the score and its bonus.
            result.Won = true;
            result.GameSeconds = Clock.TimeAsDouble - enteredAt;
            result.Coins = GameManager.Instance.GameBaseData.coins - coinsAtEntry;
            results.Add(result);
            WaitFor(1f);
        }
        if (Clicked != null || levelBot.PressedNext || frame < waitUntil)
            return;
        if (IsShown(q.QuestEndPanel))
        {
            PressIn(q.QuestEndPanel, "HomeButton");
        }
        else if (IsShown(q.RevivePanel))
        {
            // No coins spent on a revive: the bot takes the loss and plays the level again.
            if (PressIn(q.RevivePanel, "DeclineButton"))
                WaitFor(1f);
        }
        else if (IsShown(q.FailurePanel))
        {
            if (PressIn(q.FailurePanel, "RetryButton"))
            {
                result.Attempts++;
                WaitFor(1f);
            }
        }
        else if (!q.isCompleted && Clock.TimeAsDouble - enteredAt > MaxLevelSeconds)
            Fail($"{stop} was not won in {MaxLevelSeconds:0} s of game time; the bot went for {levelBot.Target?.Name ?? "nothing"}");
    }

    static bool IsShown(SceneObject? panel) => panel.IsAlive() && panel!.ActiveInHierarchy;

    // ---- the main menu ----

    bool Menu()
    {
        var stop = Current!.Value;
        if (SceneObject.Find("Splash") is { } splash)
            return Press(splash.Transform.FindDeep("Backdrop")?.SceneObject);
        if (SceneObject.Find("NamePnl") is { } namePanel)
        {
            if (!nameTyped)
            {
                // The panel focused its field when it opened: the name goes straight in.
                input.Type(playerName);
                Typed = playerName;
                nameTyped = true;
                WaitFor(0.2f);
                return true;
            }
            return PressIn(namePanel, "Save");
        }
        if (SceneObject.Find("MsgPnl") != null)
            return Fail($"the map choice said the city is locked, on the way to {stop}");
        if (SceneObject.Find("StartScreen") is { } start)
        {
            // A new player gives a name first; saving it leaves the start screen.
            bool named = SceneObject.Find("PlayerNameInApp")?.GetComponent<Text>()?.Value is { Length: > 0 };
            return named || nameTyped ? PressIn(start, "StartButton") : PressIn(start, "NameButton");
        }
        if (SceneObject.Find("ChoosePlayerPnl") is { } animals)
            return PressIn(animals.Transform.FindDeep("Card" + Wildstrike.Content.Scenes.MainMenuScene.AnimalNames[animal])?.SceneObject, "Choose");
        if (SceneObject.Find("chooseGame") is { } maps)
            return PressIn(maps.Transform.FindDeep(stop.MapCard)?.SceneObject, "Go");
        if (SceneObject.Find("MainPanel") is { } main)
            return PressIn(main, "PlayButton");
        return false;
    }

    // ---- a level select ----

    bool LevelSelect()
    {
        var stop = Current!.Value;
        var canvas = SceneObject.Find("LevelSelectCanvas");
        if (canvas == null)
            return false;
        // The wrong map's screen: back to the menu, and the map choice from there.
        if (scene != stop.SelectScene)
            return PressIn(canvas, "Back");
        var tile = canvas.Transform.FindDeep(stop.Level.ToString(System.Globalization.CultureInfo.InvariantCulture))?.SceneObject;
        if (tile?.GetComponent<Button>() is not { } button)
            return Fail($"the level select has no button for {stop}");
        if (!button.Interactable)
            return Fail($"{stop} is locked on its level select");
        return Press(tile);
    }

    // ---- touching widgets ----

    bool PressIn(SceneObject? under, string name) => under != null && Press(under.Transform.FindDeep(name)?.SceneObject);

    /// <summary>Touches the middle of a shown, live widget and lets go on the next frame; false when there is none to touch.</summary>
    bool Press(SceneObject? widget)
    {
        if (widget == null || !widget.ActiveInHierarchy)
            return false;
        if (widget.GetComponent<Button>() is { Interactable: false })
            return false;
        var rect = widget.GetComponent<UiRect>();
        if (rect == null || rect.CanvasRect.Width <= 0)
            return false;
        var screen = UiSystem.Current?.ScreenSize ?? UiScaler.ReferenceSize;
        var at = UiScaler.ToWindow(rect.CanvasRect.Center, screen);
        input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        input.Pointer = at;
        pendingRelease = at;
        Clicked = at;
        // A panel's entrance takes up to half a second; the next press waits for it.
        WaitFor(0.5f);
        return true;
    }
}
