using System.Numerics;

namespace Wildstrike.Engine.Ui;

/// <summary>
/// Maps the 1280×720 reference screen the interface is laid out in onto the window. The scale is the
/// smaller of the two ratios (window width ÷ 1280, window height ÷ 720), so the whole reference screen
/// always fits; the spare length on the other axis widens (or heightens) the canvas, and anchors spread
/// the widgets over it. The canvas starts at the window's top-left corner, so a reference point p sits at
/// window pixel p × scale. Drawing and hit-testing both go through this one mapping.
/// </summary>
public static class UiScaler
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    public static float ScaleFor(Vector2 windowSize)
    {
        if (windowSize.X <= 0 || windowSize.Y <= 0)
            return 1f;
        return MathF.Min(windowSize.X / ReferenceSize.X, windowSize.Y / ReferenceSize.Y);
    }

    /// <summary>The canvas in reference units for a window: at least 1280×720, wider or taller to fill it.</summary>
    public static Vector2 CanvasSizeFor(Vector2 windowSize)
    {
        float s = ScaleFor(windowSize);
        return windowSize.X <= 0 || windowSize.Y <= 0 ? ReferenceSize : windowSize / s;
    }

    public static Vector2 ToWindow(Vector2 reference, Vector2 windowSize) => reference * ScaleFor(windowSize);

    public static Vector2 ToReference(Vector2 window, Vector2 windowSize) => window / ScaleFor(windowSize);
}
