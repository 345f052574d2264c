using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Rigs;

/// <summary>
/// A name floating above a character, drawn over the 3D view by the immediate-mode pass on a dark pill.
/// All the tags of a frame are placed together: each starts centred over its character, and one that would
/// cover a tag nearer the camera (lower on the screen) moves up above it, so no two overlap.
/// </summary>
public sealed class NameTag : Component
{
    public const float FontSize = 18;
    public const float TagHeight = 26;

    /// <summary>Space kept between two tags, reference pixels.</summary>
    public const float Gap = 3;

    static readonly GuiStyle Style = new()
    {
        FontSize = FontSize,
        TextColor = UiPalette.Text,
        Alignment = TextAlign.MiddleCenter,
    };

    public string Text = "";

    /// <summary>Height above the object's origin, in metres.</summary>
    public float Height = 2;

    /// <summary>Where the label goes in the world now.</summary>
    public Vector3 Anchor => Transform.Position + new Vector3(0, Height, 0);

    /// <summary>Where the tag was drawn last, in reference pixels.</summary>
    public Rect Placed { get; private set; }

    static int arrangedFrame = -1;
    static Runtime? arrangedFor;

    protected override void OnGui()
    {
        if (Text.Length == 0)
            return;
        if (arrangedFrame != Clock.FrameCount || arrangedFor != SceneObject.Runtime)
            ArrangeAll();
        if (Placed.Width <= 0)
            return;
        Gui.Box(Placed, UiPalette.Panel.WithAlpha(0.55f), Placed.Height / 2);
        Gui.Label(Placed, Text, Style);
    }

    /// <summary>Places every tag of the scene for this frame.</summary>
    static void ArrangeAll()
    {
        arrangedFrame = Clock.FrameCount;
        arrangedFor = Runtime.Current;
        var tags = SceneObject.FindObjectsOfType<NameTag>();
        var cam = Camera.Main;
        var wanted = new Rect[tags.Length];
        for (int i = 0; i < tags.Length; i++)
        {
            wanted[i] = default;
            if (cam == null || tags[i].Text.Length == 0)
                continue;
            var p = cam.WorldToScreenPoint(tags[i].Anchor);
            if (p.Z <= 0)
                continue;
            // Screen pixels to the interface's reference space, where labels are laid out.
            var at = UiScaler.ToReference(new Vector2(p.X, p.Y), new Vector2(Screen.Width, Screen.Height));
            float width = WidthOf(tags[i].Text);
            wanted[i] = new Rect(at.X - width / 2, at.Y - TagHeight / 2, width, TagHeight);
        }
        var placed = Arrange(wanted);
        for (int i = 0; i < tags.Length; i++)
            tags[i].Placed = placed[i];
    }

    /// <summary>A tag's width for its text: about half the font size a letter, plus room at the ends.</summary>
    public static float WidthOf(string text) => text.Length * FontSize * 0.56f + 18f;

    /// <summary>
    /// Moves tags so none overlaps another: the lowest on the screen stay where they want to be, and each
    /// higher one that would touch one already placed moves up above it. Empty rects stay empty.
    /// </summary>
    public static Rect[] Arrange(IReadOnlyList<Rect> wanted)
    {
        var order = Enumerable.Range(0, wanted.Count)
            .Where(i => wanted[i].Width > 0)
            .OrderByDescending(i => wanted[i].Y).ThenBy(i => i)
            .ToArray();
        var result = new Rect[wanted.Count];
        var done = new List<Rect>(order.Length);
        foreach (int i in order)
        {
            var r = wanted[i];
            // Each move clears one tag and may meet another above it; at most one move per placed tag.
            for (int guard = 0; guard <= done.Count; guard++)
            {
                float? above = null;
                foreach (var d in done)
                    if (Overlap(r, d))
                        above = MathF.Min(above ?? float.MaxValue, d.Y - Gap - r.Height);
                if (above == null)
                    break;
                r = new Rect(r.X, above.Value, r.Width, r.Height);
            }
            result[i] = r;
            done.Add(r);
        }
        return result;
    }

    static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width + Gap && b.X < a.X + a.Width + Gap && a.Y < b.Y + b.Height + Gap && b.Y < a.Y + a.Height + Gap;
}
