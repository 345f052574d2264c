namespace Wildstrike.Desktop.Settings;

public enum WindowMode
{
    Windowed,
    Fullscreen,

    /// <summary>A window without borders that covers the monitor.</summary>
    Borderless,
}
