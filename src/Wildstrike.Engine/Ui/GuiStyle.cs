using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Ui;

/// <summary>How the immediate-mode pass draws a label.</summary>
public sealed class GuiStyle
{
    public float FontSize = 16;

    public Color TextColor = Color.White;

    public TextAlign Alignment = TextAlign.UpperLeft;

    public bool Wrap;

    /// <summary>Drawn behind the text when its alpha is above 0.</summary>
    public Color Background = Color.Clear;

    public static GuiStyle Default => new();
}
