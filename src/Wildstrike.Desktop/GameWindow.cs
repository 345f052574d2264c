using Raylib_cs;
using Wildstrike.Engine;

namespace Wildstrike.Desktop;

/// <summary>The program's one native window: opening, fullscreen switching and screen captures.</summary>
sealed class GameWindow : IDisposable
{
    public const string Title = "Wildstrike";

    readonly DisplayProbe display;
    int windowedWidth;
    int windowedHeight;
    bool open;

    GameWindow(int width, int height, DisplayProbe display)
    {
        windowedWidth = width;
        windowedHeight = height;
        this.display = display;
    }

    /// <summary>Opens the window; null when no window could be made (no display, no GL).</summary>
    /// <param name="vsync">Cap to the display's refresh; stepped runs go uncapped so tests stay fast.</param>
    /// <param name="multisampling">Ask for 4x multisampling: it can only be asked for before the window opens.</param>
    public static GameWindow? Open(int width, int height, bool vsync, bool multisampling = false)
    {
        var display = DisplayProbe.Open(out var problem);
        if (display == null)
        {
            Log.Error($"Could not open the game window: {problem}");
            return null;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (multisampling)
            flags |= ConfigFlags.Msaa4xHint;
        if (vsync)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            display.Dispose();
            Log.Error("Could not open the game window: raylib could not create it");
            return null;
        }
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        Log.Info(Raylib.IsWindowState(ConfigFlags.Msaa4xHint) ? "Window opened with 4x multisampling" : "Window opened without multisampling");
        return new GameWindow(width, height, display) { open = true, vsync = vsync };
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFullscreen => Raylib.IsWindowFullscreen();

    /// <summary>The window mode now.</summary>
    public Settings.WindowMode Mode { get; private set; } = Settings.WindowMode.Windowed;

    /// <summary>F11: fullscreen from any other mode, a window from fullscreen.</summary>
    public void ToggleFullscreen() =>
        SetMode(Mode == Settings.WindowMode.Fullscreen ? Settings.WindowMode.Windowed : Settings.WindowMode.Fullscreen);

    /// <summary>
    /// Puts the window in <paramref name="mode"/>: fullscreen and borderless cover the monitor at its own
    /// resolution; back in a window it takes its last windowed size again.
    /// </summary>
    public void SetMode(Settings.WindowMode mode)
    {
        if (mode == Mode)
            return;
        if (Mode == Settings.WindowMode.Windowed)
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
        }
        // Back to a plain window first, then into the new mode.
        if (Raylib.IsWindowFullscreen())
            Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Raylib.ToggleBorderlessWindowed();
        switch (mode)
        {
            case Settings.WindowMode.Windowed:
                Raylib.SetWindowSize(windowedWidth, windowedHeight);
                break;
            case Settings.WindowMode.Fullscreen:
                int monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
                break;
            case Settings.WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
        }
        Mode = mode;
        Log.Info($"{mode} {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
    }

    /// <summary>The size of the window when it is a window; in the other modes, the size it comes back to.</summary>
    public void SetWindowedSize(int width, int height)
    {
        windowedWidth = width;
        windowedHeight = height;
        if (Mode == Settings.WindowMode.Windowed && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height))
        {
            Raylib.SetWindowSize(width, height);
            Log.Info($"Window {width}x{height}");
        }
    }

    bool vsync;

    /// <summary>Caps frames to the display's refresh, or not.</summary>
    public void SetVSync(bool on)
    {
        if (on == vsync)
            return;
        vsync = on;
        if (on)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>
    /// Saves what has been drawn so far this frame as a PNG. Call it after drawing and before the frame
    /// ends: once the buffers are swapped the picture is gone.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save screenshot {path}: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok)
            Log.Info($"Saved screenshot {path}");
        else
            Log.Error($"Could not save screenshot {path}");
        return ok;
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        Raylib.CloseWindow();
        display.Dispose();
    }
}
