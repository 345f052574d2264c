namespace Wildstrike.Engine.Rendering;

/// <summary>
/// The size of the window's drawing area in pixels, set by the desktop program when the window opens or
/// resizes (1280 × 720 headless). Screen points count pixels from the top-left corner, y down.
/// </summary>
public static class Screen
{
    static int width = 1280;
    static int height = 720;

    public static int Width
    {
        get => width;
        set => width = value > 0 ? value : width;
    }

    public static int Height
    {
        get => height;
        set => height = value > 0 ? value : height;
    }

    public static void SetSize(int w, int h)
    {
        Width = w;
        Height = h;
    }
}
