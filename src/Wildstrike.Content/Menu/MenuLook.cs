using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Menu;

/// <summary>
/// The front end's one palette and its widget makers: rounded cards, chunky buttons with big labels,
/// every panel popping or sliding in. The main menu, the splash and the loading screen share it.
/// </summary>
public static class MenuLook
{
    public static readonly Color Night = Color.FromHex("#0F2A1E");
    public static readonly Color Card = Color.FromHex("#173D2B").WithAlpha(0.94f);
    public static readonly Color CardRim = Color.FromHex("#F6C344").WithAlpha(0.55f);
    public static readonly Color Gold = Color.FromHex("#F6C344");
    public static readonly Color Ember = Color.FromHex("#F07A2B");
    public static readonly Color Leaf = Color.FromHex("#5DB85A");
    public static readonly Color Sky = Color.FromHex("#3C8DD6");
    public static readonly Color Stone = Color.FromHex("#5B6B66");
    public static readonly Color Berry = Color.FromHex("#C8465A");
    public static readonly Color Cream = Color.FromHex("#FFF4D6");
    public static readonly Color Ink = Color.FromHex("#10231A");
    public static readonly Color Dim = new(0.02f, 0.06f, 0.04f, 0.62f);

    public static SceneObject Widget(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>(r => r.Place(anchor, position, size));
        return o;
    }

    public static SceneObject Fill(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>(r => r.Stretch());
        return o;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color? color = null, TextAlign align = TextAlign.MiddleCenter) =>
        Widget(parent, name, anchor, position, size).AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Color = color ?? Cream;
            t.Alignment = align;
        });

    /// <summary>A rounded track with an ember bar that fills from the left; the bar is returned, empty.</summary>
    public static Image ProgressBar(Transform parent, string trackName, string barName, Vector2 anchor, Vector2 position, Vector2 size)
    {
        float round = size.Y / 2f;
        var track = Widget(parent, trackName, anchor, position, size);
        track.AddComponent<Image>(i =>
        {
            i.Color = Card;
            i.CornerRadius = round;
            i.OutlineWidth = 2;
            i.OutlineColor = CardRim;
        });
        return Fill(track.Transform, barName).AddComponent<Image>(i =>
        {
            i.Color = Ember;
            i.CornerRadius = round;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0;
            i.RaycastTarget = false;
        });
    }

    /// <summary>A rounded card with a gold rim that pops in when shown.</summary>
    public static SceneObject CardPanel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Entrance entrance = Entrance.Pop)
    {
        var o = Widget(parent, name, anchor, position, size);
        o.AddComponent<Image>(i =>
        {
            i.Color = Card;
            i.CornerRadius = 26;
            i.OutlineWidth = 3;
            i.OutlineColor = CardRim;
        });
        o.AddComponent<PanelEntrance>(e => e.Kind = entrance);
        return o;
    }

    /// <summary>
    /// A dialog: a dimmed layer over the whole screen (it keeps clicks from the buttons beneath) with a
    /// card in the middle. Returns the root (to show and hide) and the card (to fill).
    /// </summary>
    public static (SceneObject root, Transform card) Dialog(Transform parent, string name, Vector2 size, string title)
    {
        var root = Fill(parent, name);
        root.AddComponent<Image>(i => i.Color = Dim);
        var card = CardPanel(root.Transform, "Card", new Vector2(0.5f), Vector2.Zero, size);
        Label(card.Transform, "Title", title, new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(size.X - 60, 60), 44, Gold);
        return (root, card.Transform);
    }

    /// <summary>A chunky button with a centred label; <paramref name="onClick"/> handlers run in order.</summary>
    public static Button MakeButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize = 32, params Action[] onClick)
    {
        var o = Widget(parent, name, anchor, position, size);
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = MathF.Min(22, size.Y * 0.4f);
            i.OutlineWidth = 3;
            i.OutlineColor = Color.Lerp(color, Color.Black, 0.45f);
        });
        var button = o.AddComponent<Button>(b =>
        {
            b.HoverLook = new ButtonLook(new Color(1.12f, 1.12f, 1.12f));
            foreach (var a in onClick)
                b.OnClick.Add(a);
        });
        if (label.Length > 0)
        {
            var text = Fill(o.Transform, "Label").AddComponent<Text>(t =>
            {
                t.Value = label;
                t.FontSize = fontSize;
                t.Color = Cream;
            });
            text.Wrap = false;
        }
        return button;
    }

    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size) =>
        Widget(parent, name, anchor, position, size).AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.RaycastTarget = false;
        });
}
