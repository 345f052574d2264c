using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Levels;

/// <summary>
/// The level interface's palette and widget makers: rounded panels, labels and text buttons on the
/// 1280×720 reference screen. Positions are offsets from an anchor (0,0 top-left, 1,1 bottom-right).
/// </summary>
public static class LevelUi
{
    public static readonly Color Panel = new(0.07f, 0.09f, 0.13f, 0.9f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Rim = new(1f, 1f, 1f, 0.35f);
    public static readonly Color Gold = new(1f, 0.8f, 0.25f);
    public static readonly Color Green = new(0.3f, 0.75f, 0.35f, 0.95f);
    public static readonly Color Red = new(0.72f, 0.22f, 0.2f, 0.95f);
    public static readonly Color Blue = new(0.25f, 0.5f, 0.85f, 0.95f);
    public static readonly Color Grey = new(0.3f, 0.33f, 0.38f, 0.95f);
    public static readonly Color Ink = new(0.18f, 0.11f, 0f);

    /// <summary>A top-level canvas object; <paramref name="blocksGame"/> keeps game input quiet while it shows.</summary>
    public static SceneObject CanvasObject(string name, int sortOrder, bool blocksGame = false, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.BlocksGameInput = blocksGame;
        });
        return o;
    }

    public static SceneObject Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 16, bool outlined = true)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>(r => r.Place(anchor, position, size));
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = corner;
            i.OutlineWidth = outlined ? 2f : 0f;
            i.OutlineColor = Rim;
            i.RaycastTarget = false;
        });
        return o;
    }

    /// <summary>A full-screen dark backdrop that also stops the pointer reaching what is under it.</summary>
    public static SceneObject Backdrop(Transform parent)
    {
        var o = new SceneObject("Backdrop", parent);
        o.AddComponent<UiRect>(r => r.Stretch());
        o.AddComponent<Image>(i => i.Color = Dim);
        return o;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>(r => r.Place(anchor, position, size));
        return o.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Color = color ?? Color.White;
            t.Alignment = align;
        });
    }

    public static Button TextButton(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action? onClick = null, Color? textColor = null)
    {
        var o = Box(parent, name, anchor, position, size, color, MathF.Min(18, size.Y / 2));
        o.GetComponent<Image>()!.RaycastTarget = true;
        var label = Label(o.Transform, "Label", text, new Vector2(0.5f, 0.5f), Vector2.Zero, size, MathF.Min(28, size.Y * 0.42f), textColor ?? Color.White);
        label.Wrap = false;
        var b = o.AddComponent<Button>();
        if (onClick != null)
            b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>A five-pointed star, for the success panel.</summary>
    public static Sprite Star => star ??= Sprite.Generate("star", 64, 64, (x, y) =>
        InStar((x + 0.5f) / 32f - 1f, (y + 0.5f) / 32f - 1f) ? Color.White : new Color(1, 1, 1, 0));

    /// <summary>Whether a point (-1..1, y down) lies inside a star with its top point up.</summary>
    static bool InStar(float px, float py)
    {
        // Ten corners alternating between the outer and inner radius; even-odd test against them.
        const int corners = 10;
        Span<Vector2> p = stackalloc Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float r = i % 2 == 0 ? 0.95f : 0.4f;
            float a = MathF.PI * i / 5f;
            p[i] = new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r + 0.05f);
        }
        bool inside = false;
        for (int i = 0, j = corners - 1; i < corners; j = i++)
        {
            if ((p[i].Y > py) != (p[j].Y > py) && px < (p[j].X - p[i].X) * (py - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>A hand whose finger points along <paramref name="direction"/> (0 up, 1 right, 2 down, 3 left), for the tutorial.</summary>
    public static Sprite Hand(int direction)
    {
        direction &= 3;
        return hands[direction] ??= Sprite.Generate("pointing hand " + direction, 80, 80, (x, y) =>
        {
            // Draw the upward hand in its own frame, turned to the wanted direction.
            (int u, int v) = direction switch
            {
                1 => (y, 79 - x),
                2 => (79 - x, 79 - y),
                3 => (79 - y, x),
                _ => (x, y),
            };
            return HandUp(u, v);
        });
    }

    static Color HandUp(int x, int y)
    {
        var skin = new Color(1f, 0.86f, 0.7f);
        var line = new Color(0.35f, 0.2f, 0.1f);
        bool Inside(int px, int py)
        {
            bool finger = px >= 33 && px < 47 && py >= 6 && py < 44;
            bool tip = (px - 40) * (px - 40) + (py - 8) * (py - 8) < 49;
            bool palm = (px - 40) * (px - 40) / 1.3f + (py - 56) * (py - 56) < 20 * 20 && py >= 36;
            return finger || tip || palm;
        }
        if (!Inside(x, y))
            return new Color(0, 0, 0, 0);
        bool edge = !Inside(x - 3, y) || !Inside(x + 3, y) || !Inside(x, y - 3) || !Inside(x, y + 3);
        return edge ? line : skin;
    }

    /// <summary>An arrow for the objective tray's button, pointing left (<paramref name="left"/>) or right.</summary>
    public static Sprite TrayArrow(bool left)
    {
        ref Sprite? slot = ref left ? ref arrowLeft : ref arrowRight;
        return slot ??= Sprite.Generate(left ? "tray arrow left" : "tray arrow right", 32, 32, (x, y) =>
        {
            float u = left ? 31 - x : x;
            bool inside = u >= 8 && u <= 24 && MathF.Abs(y - 15.5f) <= (24 - u) * 0.9f;
            return inside ? Color.White : new Color(1, 1, 1, 0);
        });
    }

    static Sprite? star, arrowLeft, arrowRight;
    static readonly Sprite?[] hands = new Sprite?[4];
}
