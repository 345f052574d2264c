using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Ui;

public enum GuiCommandKind
{
    Texture,
    Label,
    Box,
}

/// <summary>One drawing call of the immediate-mode pass, in reference units from the top-left corner.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, Color Color, Sprite? Sprite = null, string? Text = null,
    GuiStyle? Style = null, float CornerRadius = 0);
