namespace Wildstrike.Content.Menu;

/// <summary>How a panel comes onto the screen.</summary>
public enum Entrance
{
    /// <summary>Grows from a little smaller, overshooting a touch, while it fades in.</summary>
    Pop,

    /// <summary>Slides in from the left edge.</summary>
    SlideFromLeft,

    /// <summary>Rises from below.</summary>
    SlideFromBelow,
}
