/*
 * Lays the whole screen out in code: canvas, background and title first, then two empty row
 * anchors, then the store, whose start-up fills those anchors with copies of the button template.
 * Each copy later runs its own `Levels` start-up, which reads the surviving store and reveals what
 * the player has earned. The rows must therefore exist before the store is added. The pictures on
 * the buttons are computed pixel by pixel and shared through static fields. Positions grow
 * rightward and downward from each widget's anchor.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Game.Frontend;

/// <summary>
/// Builds a map's level-select screen: the level-progress store with its zigzag row of level buttons, the
/// title and the back button. The level-select scenes call <see cref="Build"/> with their map.
/// </summary>
public static class LevelSelectScreen
{
    /// <summary>
    /// `FileName` names the progress file and also decides whether an earlier store survives, so
    /// two maps must not share one, and renaming it leaves saved progress behind. Raising
    /// `TotalLevels` pads an old record with locked levels.
    /// </summary>
    public sealed record Map(string Title, string FileName, int TotalLevels, Color Background, Color Button);

    public static readonly Map Jungle = new("Jungle", "JungleLevels", 22, new Color(0.16f, 0.38f, 0.2f), new Color(0.36f, 0.62f, 0.24f));

    public static readonly Map City = new("City", "CityLevels", 15, new Color(0.2f, 0.24f, 0.34f), new Color(0.32f, 0.5f, 0.78f));

    /// <summary>Reference units from one button to the next in a row; the second row sits half a step along.</summary>
    public const float Step = 104f;

    /// <summary>
    /// Distance of each row from the screen's middle, one above and one below, so the rows lie 144
    /// units apart.
    /// </summary>
    const float RowGap = 72f;

    /// <summary>
    /// Filled by the first `ButtonTemplate` call and reused by later ones, whichever map asks.
    /// </summary>
    static Sprite? star, padlock, marker;

    /// <summary>
    /// Returns the store made for this screen. On a second visit to the same map that store has
    /// built its buttons but is discarded, so code that needs the live progress should read
    /// `LevelManger.ins`.
    /// </summary>
    public static LevelManger Build(Map map)
    {
        var canvasObj = new SceneObject("LevelSelectCanvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UiRect>(r => r.Stretch());
        var canvas = canvasObj.Transform;

        var background = Widget("Background", canvas, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        background.GetComponent<UiRect>()!.Stretch();
        background.AddComponent<Image>(i =>
        {
            // The background covers the canvas, so it is kept out of pointer hits.
            i.Color = map.Background;
            i.RaycastTarget = false;
        });

        var title = Widget("Title", canvas, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(900, 80));
        title.AddComponent<Text>(t =>
        {
            t.Value = map.Title + ": choose a level";
            t.FontSize = 52;
        });

        // Odd levels go in the first row, which gets the extra one when the count is odd. For 22
        // levels `perRow` is 11 and `firstX` is -520 - 26 = -546: the first row spans -546 to 494,
        // the second -494 to 546, and together they are centred.
        int perRow = (map.TotalLevels + 1) / 2;
        float firstX = -(perRow - 1) * Step / 2 - Step / 4;
        var rowFirst = Widget("RowFirst", canvas, new Vector2(0.5f), new Vector2(firstX, -RowGap), Vector2.Zero);
        var rowSecond = Widget("RowSecond", canvas, new Vector2(0.5f), new Vector2(firstX + Step / 2, RowGap), Vector2.Zero);

        var storeObj = new SceneObject("LevelManager");
        // The store's `OnCreate` builds the buttons from these fields, so they are set in the
        // configuring callback and not after `AddComponent` returns.
        var store = storeObj.AddComponent<LevelManger>(m =>
        {
            m.TotalLevels = map.TotalLevels;
            m.FileName = map.FileName;
            m.zigzag = true;
            m.parentFirst = rowFirst.Transform;
            m.parentSecond = rowSecond.Transform;
            m.IconPrefab = ButtonTemplate(map.Button);
            m.buttonStep = new Vector2(Step, 0);
        });

        var back = Widget("Back", canvas, new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(200, 72));
        back.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.85f, 0.35f, 0.2f);
            i.CornerRadius = 20;
            i.OutlineWidth = 3;
        });
        // Looked up at click time, because the store made here may have given way to an earlier
        // one.
        back.AddComponent<Button>(b => b.OnClick.Add(() => (LevelManger.ins ?? store).MainMenu()));
        var backLabel = Widget("Label", back.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        backLabel.GetComponent<UiRect>()!.Stretch();
        backLabel.AddComponent<Text>(t =>
        {
            t.Value = "Back";
            t.FontSize = 36;
        });
        return store;
    }

    /// <summary>
    /// The level button: a locked, not clickable tile with a padlock; its number, stars and current-level
    /// marker are there but hidden until <see cref="Levels"/> shows them. A click plays the level.
    /// </summary>
    public static SceneObject ButtonTemplate(Color color)
    {
        var root = SceneObject.Template("LevelButton");
        root.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(120, 120)));
        root.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = 26;
            i.OutlineWidth = 4;
            i.OutlineColor = new Color(0.08f, 0.1f, 0.08f);
        });
        // `Levels` only ever switches things on and hides the padlock, so the template has to
        // start in the locked state.
        var button = root.AddComponent<Button>(b => b.Interactable = false);
        var levels = root.AddComponent<Levels>();

        var number = Widget("LevelNo", root.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        number.GetComponent<UiRect>()!.Stretch();
        var text = number.AddComponent<Text>(t => t.FontSize = 56);
        number.SetActive(false);

        var lockIcon = Widget("Lock", root.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
        lockIcon.AddComponent<Image>(i =>
        {
            i.Sprite = padlock ??= MakePadlock();
            i.RaycastTarget = false;
        });

        var stars = new SceneObject?[3];
        for (int s = 0; s < 3; s++)
        {
            // Offsets of -38, 0 and 38 put index 0 leftmost; `Levels` lights stars from index 0,
            // so they fill from the left.
            var st = Widget("Star" + (s + 1), root.Transform, new Vector2(0.5f, 1f), new Vector2((s - 1) * 38, 26), new Vector2(38, 38));
            st.AddComponent<Image>(i =>
            {
                i.Sprite = star ??= MakeStar();
                i.RaycastTarget = false;
            });
            st.SetActive(false);
            stars[s] = st;
        }

        var current = Widget("CurrentLevel", root.Transform, new Vector2(0.5f, 0f), new Vector2(0, -50), new Vector2(56, 56));
        current.AddComponent<Image>(i =>
        {
            i.Sprite = marker ??= MakeMarker();
            i.RaycastTarget = false;
        });
        current.SetActive(false);

        levels.btn = button;
        levels.LevelNo = text;
        levels.LockIcon = lockIcon;
        levels.Stars = stars;
        levels.CurrentLevel = current;
        button.OnClick.Add(levels.Play);
        return root;
    }

    static SceneObject Widget(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UiRect>(r => r.Place(anchor, position, size));
        return obj;
    }

    /// <summary>
    /// The padlock and marker use pixel coordinates written for a 64-pixel square; only the star
    /// scales with this value.
    /// </summary>
    const int Size = 64;

    // Pixel pictures, made once: a five-pointed star, a padlock and a downward arrow.
    static Sprite MakeStar() => Sprite.Generate("LevelStar", Size, Size, (x, y) =>
    {
        var p = new Vector2(x + 0.5f - Size / 2f, y + 0.5f - Size / 2f) / (Size / 2f);
        // Zero points straight up, because pixel rows count downward.
        float angle = MathF.Atan2(p.X, -p.Y);
        float sector = MathF.Tau / 5;
        // 1 at a star's tip, 0 in the notch between tips. The second `%` is needed because C#
        // keeps the sign of a negative angle: -10° becomes 62°, which is 26° from the sector's
        // middle, giving about 0.72.
        float a = MathF.Abs((angle % sector + sector) % sector - sector / 2) / (sector / 2);
        // Runs from 0.45 in a notch to 0.95 at a tip, inside the picture's edge; squaring curves
        // the sides inward.
        float radius = 0.45f + 0.5f * a * a;
        float d = p.Length();
        if (d > radius)
            return Color.Clear;
        return d > radius - 0.12f ? new Color(0.75f, 0.45f, 0.05f) : Color.Yellow;
    });

    static Sprite MakePadlock() => Sprite.Generate("LevelLock", Size, Size, (x, y) =>
    {
        var body = new Color(0.82f, 0.82f, 0.86f);
        var dark = new Color(0.2f, 0.2f, 0.24f);
        bool inBody = x >= 12 && x < 52 && y >= 28 && y < 60;
        if (inBody)
        {
            bool keyhole = (MathF.Pow(x - 31.5f, 2) + MathF.Pow(y - 40f, 2) < 16) || (x >= 30 && x < 34 && y >= 40 && y < 52);
            return keyhole ? dark : body;
        }
        float dx = x - 31.5f, dy = y - 28f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        // Upper half of a ring centred on the body's top edge; the body is tested first and covers
        // the ring's lowest rows.
        bool shackle = y < 30 && r >= 12 && r <= 18;
        return shackle ? body : Color.Clear;
    });

    static Sprite MakeMarker() => Sprite.Generate("CurrentLevelMarker", Size, Size, (x, y) =>
    {
        // Half the arrowhead's width: 18 at row 28, shrinking to a point at the bottom. The stem
        // runs two rows into the head, so no gap shows.
        float half = (Size - y) * 0.5f;
        bool arrow = y >= 28 && MathF.Abs(x + 0.5f - Size / 2f) < half;
        bool stem = y < 30 && x >= 22 && x < 42;
        return arrow || stem ? new Color(1f, 0.55f, 0.15f) : Color.Clear;
    });
}
