/*
 * Assembles a playable level scene in a single pass through Build, going from the level table to a
 * wired QuestManager. The steps run in dependency order: starts and quest objects, then controls,
 * player and cameras, then HUD, panels and tutorial, and finally the manager object with shop,
 * controller and back key. Each private builder makes one piece and returns the objects that later
 * steps or the controller need. The pop-up panels are made before the controller exists, so their
 * buttons look up QuestManager.ins when pressed instead of holding a reference. A static field
 * keeps the synthesized typing sound for reuse between scenes.
 */
using System.Numerics;
using Wildstrike.Content.Arena;
using Wildstrike.Content.Players;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Core;
using Wildstrike.Game.Fx;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Services;

namespace Wildstrike.Content.Levels;

/// <summary>
/// Builds the level part of a map's scene: the level controller over the map's level table, one hidden
/// quest object per level (filled by each row's <see cref="LevelRow.Fill"/>), the player the stored
/// "Player" chose at the current level's start, the play camera (the player's rig) and the presentation
/// camera, the HUD (objective tray, score and destroy progress, mini-map, on-screen controls, shop button)
/// and every panel: instruction, revive, failure, success, quest end, pause, the shop overlay, the tip and
/// the tutorial with its pointing hand.
/// <para>
/// A map scene builds its terrain, light and scenery, then calls <see cref="Build"/> once with its table;
/// the controller reads "CurrentLevel", "Scene" and "Tutorial" when it is created, at the end of the build.
/// </para>
/// </summary>
public static class LevelScene
{
    public const string MainCanvasName = "MainCanvas";
    public const string PopUpCanvasName = "PopUpCanvas";

    /// <summary>Called by the pause panel's settings button; the settings screen sets it. The button hides while it is null.</summary>
    public static Action? OpenSettings;

    /// <summary>
    /// Anchors are fractions of the parent measured from the top left, with y growing downwards:
    /// (0, 0) is the top left corner and (0.5, 1) the middle of the bottom edge. Offsets that lead
    /// inwards from the right or bottom edge are therefore negative.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The table must hold at least one row. GroundHeight and PresentationCentre may be null, and
    /// each has a fallback in the code below.
    /// </summary>
    public static LevelSceneParts Build(LevelSceneSetup setup)
    {
        // With no rows the upper bound n - 1 would be -1, and the clamp of the current level would
        // throw a less telling exception.
        if (setup.Levels.Count == 0)
            throw new ArgumentException("A level scene needs at least one level", nameof(setup));
        var rows = setup.Levels;
        int n = rows.Count;
        // Replaces the height and keeps x and z, so a row's own y has no effect. The result lies
        // 0.05 above the ground: without a GroundHeight function, (3, 10, 4) becomes (3, 0.05, 4).
        Func<Vector3, Vector3> onGround = p => new Vector3(p.X, (setup.GroundHeight?.Invoke(p.X, p.Z) ?? 0f) + 0.05f, p.Z);

        // Built only when the scene holds no SendMsgAndroidUtil yet, so an existing bridge is not
        // doubled.
        if (SceneObject.FindObjectOfType<SendMsgAndroidUtil>() == null)
            HostBridgeObjects.Build();
        // One template serves the whole scene: each quest receives it through LevelQuest, and the
        // caller gets it back in the returned parts.
        var popup = ArenaCast.Popup();

        // The level the controller will play, to put the player and the presentation camera there from the first frame.
        int current = Math.Clamp(PreferenceStore.Current.GetInt(PreferenceKeys.CurrentLevel) - 1, 0, n - 1);

        // Both arrays run parallel to the rows: index i means the same level in starts, quests and
        // the target arrays given to the controller.
        var starts = new Transform[n];
        var quests = new SceneObject[n];
        var levels = new SceneObject("Levels");
        for (int i = 0; i < n; i++)
        {
            // The start is a sibling of the quest object, not its child, so it stays active while
            // the quest is hidden and its transform can place the player at any time.
            var start = new SceneObject($"Start {i + 1}", levels.Transform);
            start.Transform.Position = onGround(rows[i].Start);
            start.Transform.Rotation = Transform.FromEuler(0, rows[i].StartYaw, 0);
            starts[i] = start.Transform;
            // A row without a Fill still gets its own, empty, quest object; skipping it would
            // shift the indices of the levels after it.
            var quest = new SceneObject($"Quest {i + 1}", levels.Transform);
            // At the level's start: the tutorial puts the player at the first quest object.
            quest.Transform.Position = start.Transform.Position;
            quests[i] = quest;
            // Fill runs while the quest object is still active, and the object is switched off
            // straight afterwards. Whatever Fill puts below it is thus hidden before Build
            // returns.
            rows[i].Fill?.Invoke(new LevelQuest(i, rows[i], quest, popup, onGround));
            quest.SetActive(false);
        }

        // Comes before the pause button, the groups and the tutorial, which look up its children
        // by name.
        var controls = OnScreenControls.Build();
        var pauseBtn = PauseButton(controls);
        // The two groups must exist before TutorialPanel runs, because tutorial steps refer to
        // them by these names and a failed lookup there ends in a null reference.
        Group(controls, MoveGroup, "Joystick", "Run");
        Group(controls, SkillGroup, "Skill", "Skill1", "Skill2", "Skill3", "Super");
        // The stored level counts from 1 and was clamped to an index above. With five levels, a
        // stored 3 gives index 2, 0 gives index 0 and 9 gives index 4, so this array access stays
        // in range.
        var player = PlayerTemplates.SpawnChosen(starts[current].Position, starts[current].Rotation, withControls: false);
        player.AddComponent<MiniMapMarker>(m => m.color = new Color(1f, 0.85f, 0.2f));
        EnemyHealth(player);
        // The play camera comes with the player's rig and is reached through its AttackTriggerC. A
        // player template without that component, or without a camera in it, fails here.
        var mainCam = player.GetComponent<AttackTriggerC>()!.Maincam!.SceneObject;
        // Without a centre of its own the map's presentation circles the current level's start,
        // already lowered or raised to the ground.
        var otherCam = PresentationCamera(setup, setup.PresentationCentre ?? starts[current].Position);
        var map = MiniMapPanel(player, setup.MiniMapRadius);
        // The mini-map key shows and hides the whole map, its camera with it.
        new SceneObject("MiniMapSwitch").AddComponent<MinimapOnOffC>(m => m.minimapCam = map.SceneObject);

        var (find, heart) = Effects(player);
        var dust = DustStorm();

        // The canvases share one ladder of sort orders: mini-map 6, enemy health 7, HUD 8,
        // ordinary panels 20, pause 25, tutorial 30, tip 40, shop 45. A new canvas needs a number
        // that fits between its neighbours.
        var main = LevelUi.CanvasObject(MainCanvasName, 8);
        var hud = Hud(main.Transform);

        // A plain parent without a canvas of its own; each panel below it brings its own, which
        // lets their sort orders differ.
        var popups = new SceneObject(PopUpCanvasName);
        // The heading is composed once, here, from the level current at build time: index 2 on a
        // map named "Harbour" gives "HARBOUR  ·  LEVEL 3".
        var instruction = Instruction(popups.Transform, $"{setup.MapName.ToUpperInvariant()}  ·  LEVEL {current + 1}");
        var revive = Revive(popups.Transform);
        var failure = Failure(popups.Transform);
        // Must come before QuestEnd, which copies its score from this panel's score label.
        var success = Success(popups.Transform);
        var questEnd = QuestEnd(popups.Transform, setup.QuestEndText, success.score);
        var pause = Pause(popups.Transform);
        var tip = Tip(popups.Transform);

        // Needs the grouped controls and the mini-map object, since its steps point at both.
        var tutorial = TutorialPanel(controls, map.SceneObject);

        var manager = new SceneObject("QuestManager");
        // The shop is made before the controller, on the same object. Its reference to the
        // controller is filled in further down, once there is one.
        var shop = Shop(manager);
        hud.shopButton.OnClick.Add(shop.Open);

        // Added after the panels, cameras and effects because it takes references to them. The
        // fields are filled in the setup callback, so a new part that the controller needs has to
        // be built above this call.
        var q = manager.AddComponent<QuestManager>(q =>
        {
            q.Quest = quests;
            q.QuestObjective = rows.Select(r => r.Objective).ToArray();
            q.activePlayerAt = starts;
            // The four target arrays are taken from the rows in table order, so their lengths and
            // indices match the quests and the starts.
            q.EnemyKillInLevel = rows.Select(r => r.Kill).ToArray();
            q.ObjectsDestroyInLevel = rows.Select(r => r.Destroy).ToArray();
            q.CheckPointsInLevel = rows.Select(r => r.CheckPoints).ToArray();
            q.ScoreInLevel = rows.Select(r => r.Score).ToArray();
            q.Player = player;
            q.mapPnl = map;
            q.InstructionPanel = instruction.panel;
            q.InstructionalDiscription = instruction.text;
            q.QuestPanel = hud.tray;
            q.QuestDiscription = hud.objective;
            q.ScorePanel = hud.scorePanel;
            q.ScoreToAchieve = hud.scoreText;
            q.TargetPnl = hud.targetPanel;
            q.TargetText = hud.targetText;
            q.CurrentScore = hud.currentScore;
            q.SuccessPanel = success.panel;
            q.scoreOnSuccess = success.score;
            q.nextLevelBtn = success.next;
            q.DblRwrd = success.doubleReward;
            q.QuestEndPanel = questEnd;
            q.MainCanvas = main;
            q.PopUpCanvas = popups;
            q.pausePanel = pause.panel;
            q.resumeBtn = pause.resume;
            q.RevivePanel = revive;
            q.FailurePanel = failure.panel;
            q.scoreOnFail = failure.score;
            q.MainCam = mainCam;
            q.OtherCam = otherCam;
            q.GameBtns = controls;
            q.pauseBtn = pauseBtn;
            q.FindParticles = find;
            q.HeartParticles = heart;
            q.DustStorm = dust;
            q.TutorialPnl = tutorial.SceneObject;
            q.tipMessage = tip;
        });
        // Closes the circle between the two: the shop button needed the shop early, while the shop
        // needs the controller that has just been made.
        shop.quest = q;
        pauseBtn.OnClick.Add(q.Pause);
        // Gets the shop as well as the controller because an open shop takes the back key first;
        // only then does the key resume or pause.
        manager.AddComponent<LevelKeys>(k =>
        {
            k.quest = q;
            k.shop = shop;
        });
        return new LevelSceneParts(q, player, quests, mainCam, otherCam, controls, shop, tutorial, popup);
    }

    // ---- play controls, cameras, mini-map, effects ----

    /// <summary>The on-screen pause control becomes a button the controller can lock; Escape on the keyboard goes through <see cref="LevelKeys"/>.</summary>
    static Button PauseButton(SceneObject controls)
    {
        // The control must exist under this name directly in the controls, or the build fails
        // here.
        var pause = controls.Transform.Find("Pause")!.SceneObject;
        // Left in place, the virtual button would answer the same tap as the new Button.
        if (pause.GetComponent<VirtualButton>() is { } held)
            SceneObject.Destroy(held);
        // Returned without a listener; Build adds the controller's Pause once the controller
        // exists.
        return pause.AddComponent<Button>();
    }

    static SceneObject PresentationCamera(LevelSceneSetup setup, Vector3 centre)
    {
        var o = new SceneObject("PresentationCamera");
        o.AddComponent<Camera>(c => c.FieldOfView = 50f);
        o.AddComponent<Scenes.SlowOrbit>(s =>
        {
            // The orbit is centred one unit above the given point, so the view is aimed above the
            // ground at the start and not at the ground itself.
            s.Centre = centre + new Vector3(0, 1f, 0);
            s.Radius = setup.PresentationRadius;
            s.Height = setup.PresentationHeight;
            s.Speed = 8f;
        });
        return o;
    }

    /// <summary>
    /// The canvas, the frame and the MiniMap component share one object. Switching that object
    /// therefore hides or shows them together, which the mini-map key and the tutorial rely on.
    /// </summary>
    static Canvas MiniMapPanel(SceneObject player, float radius)
    {
        var o = new SceneObject("MiniMap") { Tag = "MiniMap" };
        var canvas = o.AddComponent<Canvas>(c => c.SortOrder = 6);
        var frame = LevelUi.Box(o.Transform, "MapFrame", new Vector2(1, 0), new Vector2(-20, 100), new Vector2(212, 212), new Color(0.07f, 0.09f, 0.13f, 0.62f), 12);
        var mapObj = new SceneObject("Map", frame.Transform);
        // The picture is 196 wide in a frame of 212, which leaves a border of 8 on each side.
        mapObj.AddComponent<UiRect>(r => r.Place(Centre, Vector2.Zero, new Vector2(196, 196)));
        var picture = mapObj.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            // The picture does not catch taps, so it cannot take input meant for what lies behind
            // it.
            i.RaycastTarget = false;
        });
        o.AddComponent<MiniMap>(m =>
        {
            m.mapImage = picture;
            m.target = player;
            m.viewRadius = radius;
        });
        return canvas;
    }

    /// <summary>
    /// The canvas is a child of the player and goes where the player object goes, being removed or
    /// switched off with it.
    /// </summary>
    static void EnemyHealth(SceneObject player)
    {
        var canvas = LevelUi.CanvasObject("EnemyHealthCanvas", 7, parent: player.Transform);
        var panel = LevelUi.Box(canvas.Transform, "EnemyHealth", new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(300, 58), new Color(0.07f, 0.09f, 0.13f, 0.62f), 14);
        var name = LevelUi.Label(panel.Transform, "EnemyName", "", Vector2.Zero, new Vector2(14, 4), new Vector2(272, 26), 20);
        var back = LevelUi.Box(panel.Transform, "EnemyBack", Vector2.Zero, new Vector2(14, 34), new Vector2(272, 14), new Color(0.25f, 0.05f, 0.05f, 0.85f), 7, false);
        // The zero size is only a start: the next line stretches the fill over the whole back
        // plate.
        var fill = LevelUi.Box(back.Transform, "EnemyFill", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.95f, 0.55f, 0.15f), 7, false);
        fill.GetComponent<UiRect>()!.Stretch();
        var bar = fill.GetComponent<Image>()!;
        // The bar is shortened by its horizontal fill amount and not by its size, so the stretched
        // rectangle keeps matching the back plate.
        bar.FillMethod = FillMethod.Horizontal;
        player.AddComponent<EnemyHealthDisplay>(d =>
        {
            d.panel = panel;
            d.nameText = name;
            d.healthBar = bar;
        });
    }

    /// <summary>The checkpoint's two effects, carried by the player and shown for a while when one is reached.</summary>
    static (SceneObject find, SceneObject heart) Effects(SceneObject player)
    {
        // Makes one looping effect just above the player's origin. With a lifetime of 1.2 seconds
        // the rate settles at about 72 live particles for the find effect (60 × 1.2) and 30 for
        // the hearts (25 × 1.2).
        SceneObject Effect(string name, Color color, float rate, float up)
        {
            var o = new SceneObject(name, player.Transform);
            o.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
            o.AddComponent<ParticleSystem>(p =>
            {
                p.EmissionRate = rate;
                p.StartLifetime = 1.2f;
                p.StartSpeed = up;
                p.StartSize = 0.25f;
                p.StartColor = color;
                // The end colour repeats the same red, green and blue with alpha 0, so particles
                // fade out without changing hue.
                p.ColorOverLife = new ColorGradient(color, new Color(color.R, color.G, color.B, 0f));
                p.Shape = EmitterShape.Cone;
                p.ConeAngle = 35f;
            });
            // Starts switched off; the controller receives the object and can show it when needed.
            o.SetActive(false);
            return o;
        }
        return (Effect("FindParticles", new Color(1f, 0.9f, 0.35f), 60f, 3.5f), Effect("HeartParticles", new Color(1f, 0.35f, 0.5f), 25f, 1.6f));
    }

    /// <summary>The template copied where a building collapses.</summary>
    static SceneObject DustStorm()
    {
        var t = SceneObject.Template("DustStorm");
        t.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = false;
            p.Duration = 2f;
            // With a rate of 0 the particles come from the burst alone: 60 at time 0, once, as
            // looping is off.
            p.EmissionRate = 0f;
            p.Bursts = [new ParticleBurst(0f, 60)];
            p.StartLifetime = 2.5f;
            p.StartSpeed = 4f;
            p.StartSize = 1.2f;
            p.StartColor = new Color(0.7f, 0.62f, 0.5f, 0.8f);
            p.ColorOverLife = new ColorGradient(new Color(0.7f, 0.62f, 0.5f, 0.8f), new Color(0.7f, 0.62f, 0.5f, 0f));
            p.Shape = EmitterShape.Sphere;
        });
        // The burst's particles are gone after 2.5 seconds, so a lifetime of 4 does not cut the
        // cloud short. Raise it together with StartLifetime.
        t.AddComponent<Lifetime>(l => l.seconds = 4f);
        return t;
    }

    // ---- the HUD ----

    sealed record HudParts(SceneObject tray, Text objective, SceneObject scorePanel, Text scoreText, SceneObject targetPanel, Text targetText, Text currentScore, Button shopButton);

    /// <summary>
    /// Places the HUD and returns the texts and objects whose content changes during play. The shop
    /// button comes back without a listener, because the shop is built later.
    /// </summary>
    static HudParts Hud(Transform canvas)
    {
        // The objective tray under the status panel; its toggle slides it off to the left and back.
        var tray = LevelUi.Box(canvas, "QuestPanel", Vector2.Zero, new Vector2(20, 136), new Vector2(330, 96), LevelUi.Panel, 14);
        LevelUi.Label(tray.Transform, "Title", "OBJECTIVE", Vector2.Zero, new Vector2(14, 6), new Vector2(200, 24), 17, LevelUi.Gold, TextAlign.MiddleLeft);
        var objective = LevelUi.Label(tray.Transform, "QuestDiscription", "", Vector2.Zero, new Vector2(14, 30), new Vector2(290, 60), 18, null, TextAlign.UpperLeft);
        // The toggle is a child of the tray and hangs over its right edge, so it travels with the
        // tray and can still be reached when the tray is out of view.
        var toggle = LevelUi.TextButton(tray.Transform, "TrayToggle", "", new Vector2(1, 0.5f), new Vector2(30, 0), new Vector2(30, 96), LevelUi.Panel);
        var arrow = new SceneObject("Arrow", toggle.Transform);
        arrow.AddComponent<UiRect>(r => r.Place(Centre, Vector2.Zero, new Vector2(22, 22)));
        var arrowImage = arrow.AddComponent<Image>(i =>
        {
            i.Sprite = LevelUi.TrayArrow(left: true);
            i.RaycastTarget = false;
        });
        // Makes the arrow, and not the box around it, the graphic that the button acts on.
        toggle.TargetGraphic = arrowImage;
        // The clip's t runs from 0 to 1, taking x from 20 to 20 - 345 = -325. The tray is 330
        // wide, so its right edge stops at x = 5 and the toggle beyond it stays on screen. The 20
        // and 136 repeat the tray's position above and must change with it.
        var slideOut = new Engine.Animation.AnimationClip("QuestSlide", 0.4f)
            .Property<UiRect>("", "AnchoredPosition", (r, v) => r.AnchoredPosition = v, t => new Vector2(20 - 345 * t, 136));
        // The way back, from -325 to -325 + 345 = 20. It has to start where the other clip ends,
        // or the tray jumps.
        var slideIn = new Engine.Animation.AnimationClip("QuestSlideR", 0.4f)
            .Property<UiRect>("", "AnchoredPosition", (r, v) => r.AnchoredPosition = v, t => new Vector2(-325 + 345 * t, 136));
        var controller = new Engine.Animation.AnimatorController("Objective tray").AddBool("Open", true);
        // A state without a clip, so the tray stays where it was placed.
        controller.AddState("Out", null);
        controller.AddState("QuestSlide", slideOut);
        controller.AddState("QuestSlideR", slideIn);
        tray.AddComponent<Engine.Animation.Animator>(a =>
        {
            a.Controller = controller;
            // The slide runs on unscaled time, so it does not stall when game time is slowed or
            // stopped.
            a.UpdateMode = Engine.Animation.AnimatorUpdateMode.UnscaledTime;
            // Hiding the tray and showing it again keeps it open or shut as the player left it.
            a.KeepStateOnDisable = true;
        });
        var slider = tray.AddComponent<questOpenClose>(t =>
        {
            // The left arrow comes first, matching the picture the toggle starts with while the
            // tray is open.
            t.questTray = [LevelUi.TrayArrow(left: true), LevelUi.TrayArrow(left: false)];
            t.openCloseBtn = toggle;
        });
        toggle.OnClick.Add(slider.OpenClose);
        // Hidden at first, after its parts are wired; the controller receives it as its
        // QuestPanel.
        tray.SetActive(false);

        // The score panel and the target panel below have the same position and size, so showing
        // both at once would put one over the other.
        var scorePanel = LevelUi.Box(canvas, "ScorePanel", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(280, 56), LevelUi.Panel, 14);
        LevelUi.Label(scorePanel.Transform, "Title", "SCORE", Vector2.Zero, new Vector2(16, 0), new Vector2(100, 56), 18, LevelUi.Gold, TextAlign.MiddleLeft);
        var scoreText = LevelUi.Label(scorePanel.Transform, "ScoreToAchieve", "", new Vector2(1, 0), new Vector2(-16, 0), new Vector2(160, 56), 24, null, TextAlign.MiddleRight);
        var targetPanel = LevelUi.Box(canvas, "TargetPnl", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(280, 56), LevelUi.Panel, 14);
        LevelUi.Label(targetPanel.Transform, "Title", "DESTROYED", Vector2.Zero, new Vector2(16, 0), new Vector2(130, 56), 18, LevelUi.Gold, TextAlign.MiddleLeft);
        var targetText = LevelUi.Label(targetPanel.Transform, "TargetText", "", new Vector2(1, 0), new Vector2(-16, 0), new Vector2(120, 56), 24, null, TextAlign.MiddleRight);

        // The tray ends at 136 + 96 = 232, so the badge at 244 leaves a gap of 12. A taller tray
        // needs the badge moved down.
        var badge = LevelUi.Box(canvas, "ScoreBadge", Vector2.Zero, new Vector2(20, 244), new Vector2(170, 40), LevelUi.Panel, 12);
        LevelUi.Label(badge.Transform, "Title", "SCORE", Vector2.Zero, new Vector2(12, 0), new Vector2(70, 40), 16, LevelUi.Gold, TextAlign.MiddleLeft);
        var current = LevelUi.Label(badge.Transform, "CurrentScore", "0", new Vector2(1, 0), new Vector2(-12, 0), new Vector2(90, 40), 20, null, TextAlign.MiddleRight);

        var shop = LevelUi.TextButton(canvas, "ShopButton", "SHOP", new Vector2(1, 0), new Vector2(-106, 28), new Vector2(110, 56), new Color(0.1f, 0.12f, 0.16f, 0.6f), textColor: LevelUi.Gold);
        return new HudParts(tray, objective, scorePanel, scoreText, targetPanel, targetText, current, shop);
    }

    // ---- the panels ----

    /// <summary>A panel: its own input-blocking canvas, a dim backdrop, and a centred card named "Card".</summary>
    static (SceneObject panel, Transform card) Panel(Transform parent, string name, Vector2 size, Color rim, int sortOrder = 20)
    {
        // The caller gets two handles: the panel object to switch on and off, and the card to put
        // its content on. The panel is hidden before it is returned, so a builder fills it while
        // it is inactive.
        var panel = LevelUi.CanvasObject(name, sortOrder, blocksGame: true, parent);
        LevelUi.Backdrop(panel.Transform);
        var card = LevelUi.Box(panel.Transform, "Card", Centre, Vector2.Zero, size, LevelUi.Panel, 24);
        var image = card.GetComponent<Image>()!;
        image.OutlineWidth = 3;
        image.OutlineColor = rim;
        // The card takes taps itself, so a tap between its buttons lands on the card and not on
        // something behind it.
        image.RaycastTarget = true;
        panel.SetActive(false);
        return (panel, card.Transform);
    }

    static Text Title(Transform card, string text, Color color) =>
        LevelUi.Label(card, "Title", text, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(560, 56), 44, color);

    /// <summary>
    /// Each panel has its own balance label. It starts empty and is given to a CoinBalance on the
    /// same object, so the builders have no coin text to set.
    /// </summary>
    static void Coins(Transform card, Vector2 position)
    {
        var label = LevelUi.Label(card, "Coins", "", new Vector2(0.5f, 0), position, new Vector2(400, 30), 22, LevelUi.Gold);
        label.SceneObject.AddComponent<CoinBalance>(c => c.text = label);
    }

    static (SceneObject panel, Text text) Instruction(Transform parent, string title)
    {
        var (panel, card) = Panel(parent, "InstructionPanel", new Vector2(760, 300), LevelUi.Gold);
        // Finds the card by the name given in Panel, so the two must agree. unlocksButton is true
        // just for the success and pause panels, whose main button starts locked.
        PanelAnimation.Add(panel, "Card", unlocksButton: false);
        Title(card, title, LevelUi.Gold);
        var text = LevelUi.Label(card, "InstructionalDiscription", "", new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(680, 100), 28);
        // The sound source sits on the text's own object, so code holding just the Text can reach
        // it.
        text.SceneObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = TypingTick;
            a.Volume = 0.35f;
        });
        // The lookup happens at the press because no controller exists yet while the panel is
        // built. Without one the press does nothing.
        LevelUi.TextButton(card, "PlayButton", "PLAY", new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(240, 66), LevelUi.Green, () => QuestManager.ins?.StartGame());
        return (panel, text);
    }

    /// <summary>
    /// Offers three ways on: pay coins, watch a video, or decline, which fails the level.
    /// </summary>
    static SceneObject Revive(Transform parent)
    {
        var (panel, card) = Panel(parent, "RevivePanel", new Vector2(640, 420), LevelUi.Red);
        PanelAnimation.Add(panel, "Card", unlocksButton: false);
        Title(card, "YOU FELL!", new Color(1f, 0.45f, 0.4f));
        LevelUi.Label(card, "Body", "Get back up and finish the fight.", new Vector2(0.5f, 0), new Vector2(0, 82), new Vector2(560, 34), 24);
        Coins(card, new Vector2(0, 118));
        // The price on the button comes from the controller's constant, as does the one in the tip
        // message, so the two texts cannot disagree.
        LevelUi.TextButton(card, "ReviveCoinsButton", $"REVIVE  ·  {QuestManager.RevivePrice} COINS", new Vector2(0.5f, 0), new Vector2(0, 166), new Vector2(420, 64), LevelUi.Gold, () => QuestManager.ins?.RevivePlayer(true), LevelUi.Ink);
        LevelUi.TextButton(card, "ReviveVideoButton", "WATCH A VIDEO TO REVIVE", new Vector2(0.5f, 0), new Vector2(0, 244), new Vector2(420, 64), LevelUi.Blue, () => QuestManager.ins?.NewCreateWatchReward());
        LevelUi.TextButton(card, "DeclineButton", "NO THANKS", new Vector2(0.5f, 0), new Vector2(0, 328), new Vector2(260, 54), LevelUi.Grey, () => QuestManager.ins?.QuestFail());
        return panel;
    }

    /// <summary>
    /// The score label is handed back with the panel because the controller writes the final score
    /// into it.
    /// </summary>
    static (SceneObject panel, Text score) Failure(Transform parent)
    {
        var (panel, card) = Panel(parent, "FailurePanel", new Vector2(600, 340), LevelUi.Red);
        PanelAnimation.Add(panel, "Card", unlocksButton: false);
        Title(card, "LEVEL FAILED", new Color(1f, 0.45f, 0.4f));
        LevelUi.Label(card, "ScoreTitle", "SCORE", new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(300, 28), 20, LevelUi.Gold);
        var score = LevelUi.Label(card, "scoreOnFail", "0", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(300, 52), 44);
        Coins(card, new Vector2(0, 180));
        LevelUi.TextButton(card, "RetryButton", "RETRY", new Vector2(0.5f, 1), new Vector2(-120, -28), new Vector2(210, 64), LevelUi.Green, () => QuestManager.ins?.RetryQuest());
        LevelUi.TextButton(card, "HomeButton", "HOME", new Vector2(0.5f, 1), new Vector2(120, -28), new Vector2(210, 64), LevelUi.Grey, () => QuestManager.ins?.GotoHome());
        return (panel, score);
    }

    sealed record SuccessParts(SceneObject panel, Text score, Button next, Button doubleReward);

    static SuccessParts Success(Transform parent)
    {
        var (panel, card) = Panel(parent, "SuccessPanel", new Vector2(660, 470), LevelUi.Gold);
        PanelAnimation.Add(panel, "Card", unlocksButton: true);
        Title(card, "LEVEL COMPLETE!", LevelUi.Gold);
        for (int i = 0; i < 3; i++)
        {
            var star = new SceneObject("Star" + (i + 1), card);
            // Stars stand at x = -84, 0 and 84. The middle one is larger, 76 against 64, and is
            // raised by 10, which is negative because y grows downwards.
            float lift = i == 1 ? -10 : 0;
            star.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 0), new Vector2((i - 1) * 84, 86 + lift), new Vector2(i == 1 ? 76 : 64, i == 1 ? 76 : 64)));
            star.AddComponent<Image>(img =>
            {
                img.Sprite = LevelUi.Star;
                img.Color = LevelUi.Gold;
                img.RaycastTarget = false;
            });
        }
        LevelUi.Label(card, "ScoreTitle", "SCORE  (PAID AS COINS)", new Vector2(0.5f, 0), new Vector2(0, 168), new Vector2(400, 28), 20, LevelUi.Gold);
        var score = LevelUi.Label(card, "scoreOnSuccess", "0", new Vector2(0.5f, 0), new Vector2(0, 196), new Vector2(300, 52), 44);
        Coins(card, new Vector2(0, 252));
        // Returned along with the next button, so the controller can change its state as well as
        // react to the press.
        var doubled = LevelUi.TextButton(card, "DoubleRewardButton", "DOUBLE IT  ·  WATCH A VIDEO", new Vector2(0.5f, 0), new Vector2(0, 294), new Vector2(440, 60), LevelUi.Blue, () => QuestManager.ins?.DoubleReward());
        var next = LevelUi.TextButton(card, "NextButton", "NEXT LEVEL", new Vector2(0.5f, 1), new Vector2(-120, -26), new Vector2(230, 64), LevelUi.Green, () => QuestManager.ins?.NextQuest());
        // Live once the opening animation has run.
        next.Interactable = false;
        LevelUi.TextButton(card, "HomeButton", "HOME", new Vector2(0.5f, 1), new Vector2(130, -26), new Vector2(200, 64), LevelUi.Grey, () => QuestManager.ins?.GotoHome());
        return new SuccessParts(panel, score, next, doubled);
    }

    /// <summary>
    /// The score parameter is the label on the success panel, not a value. The panel follows that
    /// label, so the controller needs no second score field.
    /// </summary>
    static SceneObject QuestEnd(Transform parent, string text, Text score)
    {
        var (panel, card) = Panel(parent, "QuestEndPanel", new Vector2(700, 380), LevelUi.Gold);
        PanelAnimation.Add(panel, "Card", unlocksButton: false);
        Title(card, "MAP CLEARED!", LevelUi.Gold);
        LevelUi.Label(card, "Body", text, new Vector2(0.5f, 0), new Vector2(0, 86), new Vector2(620, 60), 26);
        var shown = LevelUi.Label(card, "Score", "", new Vector2(0.5f, 0), new Vector2(0, 156), new Vector2(500, 52), 36);
        // Copies the label's text with the prefix in front: "1200" on the success panel reads
        // "Score 1200" here.
        panel.AddComponent<TextMirror>(m =>
        {
            m.source = score;
            m.target = shown;
            m.prefix = "Score ";
        });
        Coins(card, new Vector2(0, 214));
        LevelUi.TextButton(card, "HomeButton", "HOME", new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(240, 64), LevelUi.Green, () => QuestManager.ins?.GotoHome());
        return panel;
    }

    /// <summary>
    /// Resume is returned because both the controller and the back key work with it: LevelKeys
    /// resumes only while this button is interactable, so the key waits for the opening animation
    /// too.
    /// </summary>
    static (SceneObject panel, Button resume) Pause(Transform parent)
    {
        var (panel, card) = Panel(parent, "PausePanel", new Vector2(480, 350), LevelUi.Rim, 25);
        // The back key resumes.
        panel.GetComponent<Canvas>()!.PassKeys = [InputNames.Escape];
        PanelAnimation.Add(panel, "Card", unlocksButton: true);
        Title(card, "PAUSED", Color.White);
        var resume = LevelUi.TextButton(card, "ResumeButton", "RESUME", new Vector2(0.5f, 0), new Vector2(0, 104), new Vector2(300, 66), LevelUi.Green, () => QuestManager.ins?.Resume());
        // Live once the opening animation has run and the game has stopped.
        resume.Interactable = false;
        // Reads the static callback at the press, so the settings screen may set it before or
        // after the scene is built.
        var settings = LevelUi.TextButton(card, "SettingsButton", "SETTINGS", new Vector2(0.5f, 0), new Vector2(0, 262), new Vector2(300, 60), LevelUi.Blue, () => OpenSettings?.Invoke());
        panel.AddComponent<SettingsHook>(h => h.button = settings.SceneObject);
        // Added after the settings button but placed above it: resume ends at 170, home spans 186
        // to 246 and settings starts at 262. With settings last, hiding it leaves no hole between
        // the others.
        LevelUi.TextButton(card, "HomeButton", "HOME", new Vector2(0.5f, 0), new Vector2(0, 186), new Vector2(300, 60), LevelUi.Grey, () => QuestManager.ins?.GotoHome());
        return (panel, resume);
    }

    /// <summary>
    /// Sits on its own canvas at order 40, above the revive panel at 20, because its message
    /// answers a revive that the player cannot pay for.
    /// </summary>
    static Text Tip(Transform parent)
    {
        var canvas = LevelUi.CanvasObject("TipCanvas", 40, parent: parent);
        var tip = LevelUi.Box(canvas.Transform, "TipMessage", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(620, 60), new Color(0.55f, 0.12f, 0.1f, 0.95f), 16);
        var text = tip.AddComponent<Text>(t =>
        {
            t.Value = $"Not enough coins: a revive costs {QuestManager.RevivePrice}";
            t.FontSize = 26;
            t.Color = Color.White;
        });
        // The background, the text and this component share one object, so the returned Text is
        // enough to reach the whole tip.
        tip.AddComponent<TipMessage>();
        return text;
    }

    /// <summary>
    /// The overlay is a hidden child of the manager, while the CoinShop sits on the manager itself.
    /// The component thus stays active when the overlay is closed and can open it again.
    /// </summary>
    static CoinShop Shop(SceneObject manager)
    {
        var (overlay, card) = Panel(manager.Transform, "ShopOverlay", new Vector2(640, 470), LevelUi.Gold, 45);
        // The back key closes it.
        overlay.GetComponent<Canvas>()!.PassKeys = [InputNames.Escape];
        PanelAnimation.Add(overlay, "Card", unlocksButton: false);
        Title(card, "SHOP", LevelUi.Gold);
        Coins(card, new Vector2(0, 76));
        var shop = manager.AddComponent<CoinShop>(s => s.overlay = overlay);
        for (int i = 0; i < CoinShop.Items.Length; i++)
        {
            var item = CoinShop.Items[i];
            // The for loop has a single variable i, shared by the lambdas that capture it. Without
            // this copy each button would buy with the final value, Items.Length, which is past
            // the end.
            int index = i;
            // Rows are 64 high and 76 apart, which leaves gaps of 12: they start at 118, 194, 270
            // and so on. The card's height is fixed, so more items need a taller card.
            var row = LevelUi.Box(card, "Item" + item.Name, new Vector2(0.5f, 0), new Vector2(0, 118 + i * 76), new Vector2(580, 64), new Color(1, 1, 1, 0.06f), 12);
            LevelUi.Label(row.Transform, "Text", item.Text, Vector2.Zero, new Vector2(16, 0), new Vector2(380, 64), 21, null, TextAlign.MiddleLeft);
            LevelUi.TextButton(row.Transform, "Buy" + item.Name, item.Price + " COINS", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(160, 48), LevelUi.Gold, () => shop.Buy(index), LevelUi.Ink);
        }
        shop.message = LevelUi.Label(card, "Message", "", new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(580, 30), 20, new Color(1f, 0.7f, 0.6f));
        // Bound to the shop directly, the same Close that the back key calls, and not through the
        // controller.
        LevelUi.TextButton(card, "CloseButton", "CLOSE", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(220, 58), LevelUi.Grey, shop.Close);
        return shop;
    }

    // ---- the tutorial ----

    /// <summary>One step: the control it reveals, where the hand rests and which way it points (0 up, 1 right, 2 down, 3 left), and the text.</summary>
    sealed record Step(string Control, Vector2 HandAnchor, Vector2 HandAt, int Points, string Info);

    /// <summary>
    /// These names link three places: the groups made in Build, the tutorial steps below and the
    /// lookup in TutorialPanel.
    /// </summary>
    public const string MoveGroup = "MoveControls";
    public const string SkillGroup = "SkillControls";

    /// <summary>
    /// The array order is the order of the tutorial. Each Control must name an object somewhere
    /// under the on-screen controls, except "MiniMap", which is handled apart. Names in braces are
    /// passed on to the tutorial as written.
    /// </summary>
    static readonly Step[] Steps =
    [
        new(MoveGroup, new Vector2(0, 1), new Vector2(290, -120), 3, "This is your joystick: drag it, or use {Vertical+} {Horizontal-} {Vertical-} {Horizontal+}, to move. RUN ({r}) switches between running and walking."),
        new("Attack", new Vector2(1, 1), new Vector2(-85, -215), 2, "Tap ATTACK, or {a}, to strike. Keep tapping for a combo."),
        new("Jump", new Vector2(1, 1), new Vector2(-225, -150), 2, "JUMP ({Jump}) leaps over obstacles. Tap again in the air to jump twice."),
        new(SkillGroup, new Vector2(1, 1), new Vector2(-395, -140), 1, "SKILL ({Fire2}) and the slots {1} {2} {3} cast your animal's skills; they cost mana. SUPER ({super}) strikes several enemies at once."),
        new("MiniMap", new Vector2(1, 0), new Vector2(-222, 170), 1, "The mini-map shows you (yellow) and your enemies (red); {m} hides and shows it. Now go and win!"),
    ];

    /// <summary>Gathers on-screen controls under one full-screen group, so a tutorial step can reveal them together.</summary>
    static SceneObject Group(SceneObject controls, string name, params string[] members)
    {
        var group = new SceneObject(name, controls.Transform);
        // The group is stretched before it takes its members, so that their anchors refer to the
        // full area as they did under the controls.
        group.AddComponent<UiRect>(r => r.Stretch());
        // Keeps each control's local layout, which gives the same place on screen because the
        // group covers its parent. A name that is not found is skipped without an error.
        foreach (var m in members)
            controls.Transform.Find(m)?.SetParent(group.Transform, worldPositionStays: false);
        return group;
    }

    static Tutorial TutorialPanel(SceneObject controls, SceneObject miniMap)
    {
        var panel = LevelUi.CanvasObject("TutorialPnl", 30);
        var info = LevelUi.Box(panel.Transform, "InfoPnl", new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(680, 180), LevelUi.Panel, 20);
        var infoImage = info.GetComponent<Image>()!;
        infoImage.OutlineWidth = 3;
        infoImage.OutlineColor = LevelUi.Gold;
        var text = LevelUi.Label(info.Transform, "Discription", "", new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(630, 100), 24);
        var next = LevelUi.TextButton(info.Transform, "Nextbtn", "NEXT", new Vector2(1, 1), new Vector2(-18, -14), new Vector2(150, 48), LevelUi.Green);
        // The tutorial component gets this object and decides when it appears.
        next.SceneObject.SetActive(false);
        var skip = LevelUi.TextButton(panel.Transform, "SkipButton", "SKIP TUTORIAL", new Vector2(0.5f, 0), new Vector2(0, 334), new Vector2(230, 46), LevelUi.Grey);

        var steps = new Game.Combat.BtnsInfo[Steps.Length];
        for (int i = 0; i < Steps.Length; i++)
        {
            var s = Steps[i];
            // The mini-map lives on its own canvas outside the controls, so a search below them
            // would not find it. Any other name that is missing stops the build here.
            var control = s.Control == "MiniMap" ? miniMap : controls.Transform.FindDeep(s.Control)!.SceneObject;
            var hand = new SceneObject("Hand" + (i + 1), panel.Transform);
            hand.AddComponent<UiRect>(r => r.Place(s.HandAnchor, s.HandAt, new Vector2(80, 80)));
            hand.AddComponent<Image>(img =>
            {
                img.Sprite = LevelUi.Hand(s.Points);
                img.RaycastTarget = false;
            });
            hand.AddComponent<PointingHand>(p =>
            {
                p.rest = s.HandAt;
                // Turns the step's direction number into a unit vector with y downwards: 2 gives
                // (0, 1), down, and 3 gives (-1, 0), left. Numbers other than 1 to 3 fall back to
                // up.
                p.towards = s.Points switch { 1 => new Vector2(1, 0), 2 => new Vector2(0, 1), 3 => new Vector2(-1, 0), _ => new Vector2(0, -1) };
            });
            hand.SetActive(false);
            // Pairs the control with its hand and text; the hand stays hidden until the tutorial
            // reaches the step.
            steps[i] = new Game.Combat.BtnsInfo { Obj = control, animatedHand = hand, info = s.Info };
        }
        var tutorial = panel.AddComponent<Tutorial>(t =>
        {
            t.InfoPnl = info;
            t.Nextbtn = next.SceneObject;
            t.Discription = text;
            t.ins = steps;
        });
        // The listeners are methods of the component, so they can be added only after it has been
        // created.
        next.OnClick.Add(tutorial.Next);
        skip.OnClick.Add(tutorial.SkipTutorial);
        panel.SetActive(false);
        return tutorial;
    }

    /// <summary>A short synthesized key click for the typewriter.</summary>
    static AudioClip TypingTick => tick ??= MakeTick();

    /// <summary>
    /// Filled on first use and kept in a static field, so later scenes reuse the clip without
    /// computing it again.
    /// </summary>
    static AudioClip? tick;

    static AudioClip MakeTick()
    {
        const int rate = 22050;
        // Integer division gives 22050 / 40 = 551 samples, about 25 milliseconds.
        var samples = new float[rate / 40];
        // The generator needs a seed other than 0, since shifting and xoring 0 gives 0 for good.
        // The seed is fixed, so the click sounds the same each time it is made.
        uint noise = 2463534242;
        for (int i = 0; i < samples.Length; i++)
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            // The loudness falls by a factor of e every 88.2 samples (4 milliseconds). At the last
            // sample it is about e^-6.2, or 0.002, so the clip ends without an audible cut.
            float env = MathF.Exp(-i / (rate * 0.004f));
            float click = MathF.Sin(i * 2f * MathF.PI * 2400f / rate);
            // The low 16 bits of the noise are mapped from 0..65535 to -1 up to just under 1, then
            // mixed half and half with a 2400 Hz sine. Each half is at most 0.5 and the envelope
            // at most 1, so samples stay within ±0.6 and cannot clip.
            samples[i] = env * (0.5f * click + 0.5f * ((noise & 0xFFFF) / 32768f - 1f)) * 0.6f;
        }
        return AudioClip.FromSamples("typing tick", samples, rate);
    }
}
