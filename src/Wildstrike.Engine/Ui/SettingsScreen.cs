namespace Wildstrike.Engine.Ui;

/// <summary>
/// The player's settings screen, opened from any scene with one call (the main menu's and the pause
/// panel's settings buttons). The program supplies the screen; a run without one (headless tests) only
/// logs the request.
/// </summary>
public static class SettingsScreen
{
    /// <summary>Opens the screen over whatever is showing; set by the program.</summary>
    public static Action? Opener { get; set; }

    /// <summary>Whether the screen is showing; set by the program.</summary>
    public static Func<bool>? OpenProbe { get; set; }

    /// <summary>Called when the screen closes, once per opening: the pause panel shows itself again here.</summary>
    public static event Action? Closed;

    public static bool IsOpen => OpenProbe?.Invoke() ?? false;

    public static void Open()
    {
        if (Opener == null)
        {
            Log.Info("Settings asked for, but this run has no settings screen");
            return;
        }
        Opener();
    }

    /// <summary>The program tells the game the screen has closed.</summary>
    public static void NotifyClosed() => Closed?.Invoke();

    /// <summary>Forgets the program's screen (tests, a new runtime).</summary>
    public static void Reset()
    {
        Opener = null;
        OpenProbe = null;
        Closed = null;
    }
}
