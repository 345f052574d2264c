using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Ui;

/// <summary>
/// The immediate-mode interface calls a component makes from its interface pass (<c>OnGui</c>). Each call
/// queues a command that the desktop draws over the canvases this frame; headless, the commands are kept
/// until the next frame starts so tests can read them (<see cref="UiSystem.GuiCommands"/>).
/// Rectangles are in reference pixels from the screen's top-left corner (1280×720, scaled to the window
/// like the canvases, see <see cref="UiScaler"/>).
/// </summary>
public static class Gui
{
    /// <summary>Stretches <paramref name="texture"/> over <paramref name="rect"/>, tinted; a null texture draws nothing.</summary>
    public static void DrawTexture(Rect rect, Sprite? texture) => DrawTexture(rect, texture, Color.White);

    public static void DrawTexture(Rect rect, Sprite? texture, Color color)
    {
        if (texture != null)
            Queue(new GuiCommand(GuiCommandKind.Texture, rect, color, Sprite: texture));
    }

    public static void Label(Rect rect, string? text, GuiStyle? style = null)
    {
        if (!string.IsNullOrEmpty(text))
            Queue(new GuiCommand(GuiCommandKind.Label, rect, (style ?? Fallback).TextColor, Text: text, Style: style ?? Fallback));
    }

    /// <summary>A filled rectangle, optionally with rounded corners.</summary>
    public static void Box(Rect rect, Color color, float cornerRadius = 0) =>
        Queue(new GuiCommand(GuiCommandKind.Box, rect, color, CornerRadius: cornerRadius));

    static readonly GuiStyle Fallback = new();

    static void Queue(in GuiCommand c)
    {
        if (Runtime.Current is { } rt)
            UiSystem.Of(rt).AddGuiCommand(c);
    }
}
