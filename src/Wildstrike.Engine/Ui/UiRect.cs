using System.Numerics;

namespace Wildstrike.Engine.Ui;

/// <summary>
/// Where a widget sits in its parent, in reference units (1280×720 screen, y down, origin top-left).
/// <para>
/// The anchors pick a box inside the parent's rectangle (0,0 its top-left corner, 1,1 its bottom-right);
/// the widget's size is that box's size plus <see cref="Size"/> (so with both anchors equal, <see cref="Size"/>
/// is simply the size). The <see cref="Pivot"/> point of the widget (0,0 top-left, 0.5,0.5 centre) sits at
/// the same relative point of the anchor box, moved by <see cref="AnchoredPosition"/>. <see cref="Scale"/>
/// shrinks or grows the widget and its children around the pivot; <see cref="Alpha"/> fades them.
/// Anchored position, scale and alpha are plain properties so the animator can slide, pop and fade panels.
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Added to the anchor box's size: the size itself when the anchors meet, a margin when they stretch.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    public Vector2 Scale { get; set; } = Vector2.One;

    public float Alpha { get; set; } = 1f;

    /// <summary>The widget on the reference canvas after the last layout, scale included: what is drawn and hit.</summary>
    public Rect CanvasRect { get; internal set; }

    /// <summary>Alpha times every parent's, after the last layout.</summary>
    public float WorldAlpha { get; internal set; } = 1f;

    /// <summary>Scale times every parent's, after the last layout (text grows with it).</summary>
    public Vector2 WorldScale { get; internal set; } = Vector2.One;

    /// <summary>Fixed size at a point of the parent: anchors and pivot at <paramref name="anchor"/>.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        Size = size;
    }

    /// <summary>Fills the parent, inset by <paramref name="margin"/> on every side.</summary>
    public void Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2 * margin, -2 * margin);
    }

    /// <summary>
    /// The rectangle in the parent's layout space before any scale: the anchor box inside
    /// <paramref name="parent"/>, grown by <see cref="Size"/>, with the pivot moved by the anchored position.
    /// </summary>
    public Rect LayoutIn(Rect parent)
    {
        var min = parent.Position + AnchorMin * parent.Size;
        var max = parent.Position + AnchorMax * parent.Size;
        var size = max - min + Size;
        var pivotAt = min + (max - min) * Pivot + AnchoredPosition;
        return new Rect(pivotAt - Pivot * size, size);
    }

    /// <summary>The pivot point of a rectangle laid out by <see cref="LayoutIn"/>.</summary>
    internal Vector2 PivotPoint(Rect laidOut) => laidOut.Position + Pivot * laidOut.Size;
}
