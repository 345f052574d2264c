using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Ui;

/// <summary>A widget that draws something in its <see cref="UiRect"/>: text or an image.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer stops at this widget (and so does not reach the game or widgets under it).</summary>
    public bool RaycastTarget = true;

    /// <summary>The look a button or on-screen control lays over <see cref="Color"/> (pressed, disabled…).</summary>
    public Color Tint { get; set; } = Color.White;

    UiRect? rect;

    /// <summary>The widget's rectangle component; a graphic without one is not drawn.</summary>
    public UiRect? Rect => rect != null && !rect.IsRemoved ? rect : rect = GetComponent<UiRect>();

    /// <summary>The colour as drawn: colour × tint, alpha × the widget's inherited alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c.WithAlpha(c.A * (Rect?.WorldAlpha ?? 1f));
        }
    }
}
