using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Ui;

/// <summary>
/// A coloured rectangle, optionally showing a sprite, with rounded corners and an outline for panels and a
/// fill for bars and cool-down pies.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Stretched over the rectangle and multiplied with the colour; null draws the colour alone.</summary>
    public Sprite? Sprite;

    public FillMethod FillMethod = FillMethod.None;

    /// <summary>Horizontal: 0 from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin;

    /// <summary>For a radial fill: clockwise from twelve o'clock, else counter-clockwise.</summary>
    public bool FillClockwise = true;

    float fillAmount = 1f;

    /// <summary>Reference pixels; clamped to half the shorter side when drawn. Sprites are drawn square-cornered.</summary>
    public float CornerRadius;

    public float OutlineWidth;

    public Color OutlineColor = Color.Black;

    /// <summary>How much shows, 0 to 1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>
    /// The part of <paramref name="r"/> a horizontal or vertical fill shows; the whole rectangle for the
    /// other methods (a radial fill is a pie over it).
    /// </summary>
    public Rect FilledPart(Rect r)
    {
        float k = FillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                return FillOrigin == 1 ? new Rect(r.Right - r.Width * k, r.Y, r.Width * k, r.Height) : new Rect(r.X, r.Y, r.Width * k, r.Height);
            case FillMethod.Vertical:
                return FillOrigin == 1 ? new Rect(r.X, r.Y, r.Width, r.Height * k) : new Rect(r.X, r.Bottom - r.Height * k, r.Width, r.Height * k);
            default:
                return r;
        }
    }
}
