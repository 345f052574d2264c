using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Ui;

/// <summary>How a button looks in one state: a tint over its image's colour, and optionally another sprite.</summary>
public readonly record struct ButtonLook(Color Tint, Sprite? Sprite = null)
{
    public static readonly ButtonLook Normal = new(Color.White);
    public static readonly ButtonLook Hover = new(new Color(0.9f, 0.9f, 0.9f));
    public static readonly ButtonLook Pressed = new(new Color(0.72f, 0.72f, 0.72f));
    public static readonly ButtonLook Disabled = new(new Color(0.62f, 0.62f, 0.62f, 0.55f));
}

public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
