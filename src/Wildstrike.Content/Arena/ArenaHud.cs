/*
 * Builds the arena's interface from code and then steps back: it keeps no state beyond two colours
 * and updates nothing itself. Build lays out the pieces on three canvases, and each helper hands
 * the texts and images it makes to the component that will change them, either the ArenaDirector
 * or one added to the animal or the map. The end-of-run panel is made hidden, and the director
 * shows it later. Box and Label at the bottom make nearly all the visible elements, so a change
 * there reaches every panel.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Fx;
using Wildstrike.Game.Kit;

namespace Wildstrike.Content.Arena;

/// <summary>
/// The arena's interface: the animal's status bar top left, the score, kills and wave top middle with the
/// last-hit enemy's name and health under them, the mini-map top right, a line of help, the on-screen play
/// controls, and the panel that ends a run.
/// </summary>
public static class ArenaHud
{
    static readonly Color Panel = UiPalette.Panel;
    static readonly Color Rim = UiPalette.Rim;

    /// <summary>
    /// Call this before the director's first ShowNumbers. That method marks the numbers as shown
    /// even while its texts are null, so a wave text wired up later would stay at "0" until the
    /// wave changed from 1. Without a director the score strip and the results panel are left out
    /// and the rest is still built.
    /// </summary>
    public static void Build(SceneObject tiger, ArenaDirector? director = null)
    {
        var hud = new SceneObject("HUD");
        hud.AddComponent<Canvas>(c => c.SortOrder = 5);
        // A player template brings its own status panel and bars.
        if (tiger.GetComponent<StatusBarCanvas>() == null)
            StatusBar(hud.Transform, tiger);
        if (director != null)
            Score(hud.Transform, director);
        EnemyHealth(hud.Transform, tiger);
        Help(hud.Transform);
        // Takes no HUD transform because the map has a canvas of its own, which lets it be hidden
        // without the rest.
        MiniMapPanel(tiger);
        OnScreenControls.Build();
        if (director != null)
            Results(director);
    }

    /// <summary>Score, kills and wave in one strip at the top middle.</summary>
    static void Score(Transform hud, ArenaDirector director)
    {
        var panel = Box(hud, "ScorePanel", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(420, 56), Panel, 16);
        // Makes a dim caption with its value below and returns only the value, since the caption
        // never changes. The x is measured from the strip's left edge: the cells span 10 to 190,
        // 200 to 300 and 305 to 405 of its 420.
        Text Cell(string name, string caption, float x, float width)
        {
            var cap = Label(panel.Transform, name + "Caption", new Vector2(0, 0), new Vector2(x, 4), new Vector2(width, 20), caption, UiPalette.Small * 0.8f, TextAlign.MiddleCenter);
            cap.GetComponent<Text>()!.Color = UiPalette.TextDim;
            var value = Label(panel.Transform, name, new Vector2(0, 0), new Vector2(x, 22), new Vector2(width, 32), "0", 26, TextAlign.MiddleCenter);
            return value.GetComponent<Text>()!;
        }
        // From here the director owns these texts: ShowNumbers rewrites one only when its number
        // differs from the last shown.
        director.scoreText = Cell("Score", "SCORE", 10, 180);
        director.scoreText.Color = UiPalette.Gold;
        director.killsText = Cell("Kills", "KILLS", 200, 100);
        director.waveText = Cell("Wave", "WAVE", 305, 100);
    }

    /// <summary>The end of a run: what it scored, the best, the coins, and the way on.</summary>
    static void Results(ArenaDirector director)
    {
        // A canvas separate from the HUD, so the whole panel can be switched on by itself while
        // the HUD stays up.
        var o = new SceneObject("ArenaResults");
        o.AddComponent<Canvas>(c => c.SortOrder = 30);
        var panel = Box(o.Transform, "ResultsPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 320), UiPalette.Panel.WithAlpha(0.9f), 22);
        var image = panel.GetComponent<Image>()!;
        image.OutlineWidth = 3;
        image.OutlineColor = UiPalette.Gold;
        var title = Label(panel.Transform, "Title", new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(500, 44), "THE PACK WON", UiPalette.Title + 4, TextAlign.MiddleCenter);
        title.GetComponent<Text>()!.Color = UiPalette.Gold;
        var body = Label(panel.Transform, "Body", new Vector2(0.5f, 0), new Vector2(0, 78), new Vector2(500, 120), "", UiPalette.Body + 2, TextAlign.MiddleCenter);
        // Left empty here; EndRun fills it when the player falls, while the panel is still hidden.
        director.resultsText = body.GetComponent<Text>();
        Button(panel.Transform, "AgainButton", "AGAIN", new Vector2(-130, -28), director.Again);
        Button(panel.Transform, "MenuButton", "MENU", new Vector2(130, -28), director.ToMenu);
        // Hidden until the director's OnUpdate activates it, resultsDelay seconds after the run
        // ends.
        o.SetActive(false);
        director.resultsPanel = o;
    }

    /// <summary>
    /// The position is an offset from the middle of the parent's bottom edge, so a negative y moves
    /// the button up. At x -130 and 130, two buttons 200 wide leave a gap of 60.
    /// </summary>
    static void Button(Transform parent, string name, string text, Vector2 position, Action onClick)
    {
        var b = Box(parent, name, new Vector2(0.5f, 1), position, new Vector2(200, 64), UiPalette.Gold, 18);
        // Box turns raycasts off for its image, so a button has to turn them on again to be
        // clicked.
        b.GetComponent<Image>()!.RaycastTarget = true;
        var label = Label(b.Transform, name + "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 64), text, UiPalette.Title, TextAlign.MiddleCenter);
        label.GetComponent<Text>()!.Color = new Color(0.2f, 0.12f, 0f);
        b.AddComponent<Button>().OnClick.Add(onClick);
    }

    /// <summary>
    /// The component goes on the animal, not on the HUD, which is where Build looks to decide
    /// whether a status bar is still needed.
    /// </summary>
    static void StatusBar(Transform hud, SceneObject tiger)
    {
        var panel = Box(hud, "StatusPanel", Vector2.Zero, new Vector2(20, 20), new Vector2(330, 92), Panel, 16);
        Label(panel.Transform, "Name", Vector2.Zero, new Vector2(16, 8), new Vector2(200, 30), "Tiger", 24, TextAlign.MiddleLeft);
        var back = Box(panel.Transform, "HealthBack", Vector2.Zero, new Vector2(16, 42), new Vector2(298, 20), new Color(0.25f, 0.05f, 0.05f, 0.85f), 8);
        var fill = Box(back.Transform, "HealthFill", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.86f, 0.22f, 0.2f), 8);
        // The zero position and size given to Box only fill its parameters; Stretch makes the fill
        // cover its back.
        fill.GetComponent<UiRect>()!.Stretch();
        var healthBar = fill.GetComponent<Image>()!;
        healthBar.FillMethod = FillMethod.Horizontal;
        var healthText = Label(back.Transform, "HealthText", Vector2.Zero, Vector2.Zero, Vector2.Zero, "", 16, TextAlign.MiddleCenter);
        healthText.GetComponent<UiRect>()!.Stretch();
        var expBack = Box(panel.Transform, "ExpBack", Vector2.Zero, new Vector2(16, 70), new Vector2(298, 8), new Color(0.1f, 0.1f, 0.2f, 0.85f), 4);
        var exp = Box(expBack.Transform, "ExpFill", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.35f, 0.6f, 1f), 4);
        exp.GetComponent<UiRect>()!.Stretch();
        var expBar = exp.GetComponent<Image>()!;
        expBar.FillMethod = FillMethod.Horizontal;
        tiger.AddComponent<StatusBarCanvas>(s =>
        {
            s.healthBar = healthBar;
            s.healthText = healthText.GetComponent<Text>();
            s.expBar = expBar;
        });
    }

    static void EnemyHealth(Transform hud, SceneObject tiger)
    {
        // Starts at 80, leaving 8 below the score strip, which ends at 16 + 56 = 72.
        var panel = Box(hud, "EnemyHealth", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(300, 58), Panel, 14);
        var name = Label(panel.Transform, "EnemyName", Vector2.Zero, new Vector2(14, 4), new Vector2(272, 26), "", 20, TextAlign.MiddleCenter);
        var back = Box(panel.Transform, "EnemyBack", Vector2.Zero, new Vector2(14, 34), new Vector2(272, 14), new Color(0.25f, 0.05f, 0.05f, 0.85f), 7);
        var fill = Box(back.Transform, "EnemyFill", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.95f, 0.55f, 0.15f), 7);
        fill.GetComponent<UiRect>()!.Stretch();
        var bar = fill.GetComponent<Image>()!;
        bar.FillMethod = FillMethod.Horizontal;
        tiger.AddComponent<EnemyHealthDisplay>(d =>
        {
            d.panel = panel;
            d.nameText = name.GetComponent<Text>();
            d.healthBar = bar;
        });
    }

    /// <summary>
    /// KeyPromptText replaces the names in braces with the bound keys; the words between them stay
    /// as written.
    /// </summary>
    public const string HelpTemplate =
        "{Vertical+}/{Vertical-} move  {Horizontal-}/{Horizontal+} turn  right mouse look  {a} attack  {Fire2} skill  {1} {2} {3} slots  "
        + "{super} super  {Jump} jump  {dodge} dodge  {r} run  {m} map  {escape} pause";

    static void Help(Transform hud)
    {
        // On a dark strip, so it reads over whatever the scene puts behind it.
        var strip = Box(hud, "HelpStrip", new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(900, 28), UiPalette.Panel.WithAlpha(0.5f), 14);
        // At alpha 0.5 Box has given the strip an outline of 1.5, which is removed here.
        strip.GetComponent<Image>()!.OutlineWidth = 0;
        var help = Label(strip.Transform, "Help", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 28),
            "", UiPalette.Small, TextAlign.MiddleCenter);
        var text = help.GetComponent<Text>()!;
        text.Color = UiPalette.TextDim;
        // Keeps the help on one line, as the strip is only 28 high.
        text.Wrap = false;
        // Names the keys as they are bound now, and again after every rebinding.
        help.AddComponent<KeyPromptText>(k => k.Template = HelpTemplate);
    }

    static void MiniMapPanel(SceneObject tiger)
    {
        // The switch that hides this object sits on a separate one, so hiding the map does not
        // disable the switch too.
        var o = new SceneObject("MiniMap") { Tag = "MiniMap" };
        o.AddComponent<Canvas>(c => c.SortOrder = 6);
        // Below the pause button of the on-screen controls.
        var frame = Box(o.Transform, "MapFrame", new Vector2(1, 0), new Vector2(-20, 100), new Vector2(212, 212), Panel, 12);
        // 196 inside a frame of 212 leaves a border of 8 on each side.
        var mapObj = new SceneObject("Map", frame.Transform);
        mapObj.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(196, 196)));
        var picture = mapObj.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        o.AddComponent<MiniMap>(m =>
        {
            m.mapImage = picture;
            m.target = tiger;
            m.viewRadius = 32f;
        });
        // The mini-map key shows and hides the whole map, its camera with it.
        new SceneObject("MiniMapSwitch").AddComponent<MinimapOnOffC>(m => m.minimapCam = o);
    }

    /// <summary>
    /// The position is an offset from the anchor, with y growing downwards: anchor (1, 0) with
    /// (-20, 100) lies 20 in from the right edge and 100 below the top.
    /// </summary>
    static SceneObject Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color colour, float corner)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>(r => r.Place(anchor, position, size));
        o.AddComponent<Image>(i =>
        {
            i.Color = colour;
            i.CornerRadius = corner;
            // Only see-through boxes get a rim: a bar's back at alpha 0.85 gets 1.5, a solid fill
            // gets none. Callers wanting another outline set it afterwards, as Results does.
            i.OutlineWidth = colour.A < 0.9f ? 1.5f : 0f;
            i.OutlineColor = Rim;
            i.RaycastTarget = false;
        });
        return o;
    }

    /// <summary>
    /// Text starts white, and callers that want another colour set it on the returned object's
    /// Text.
    /// </summary>
    static SceneObject Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, TextAlign align)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>(r => r.Place(anchor, position, size));
        o.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Alignment = align;
            t.Color = Color.White;
        });
        return o;
    }
}
