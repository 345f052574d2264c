namespace Wildstrike.Desktop;

/// <summary>What the command line asked of one run of the program.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Root for saves, settings, the log and screenshots; null uses the platform folders.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Quit after this many frames, stepped with a fixed delta and no frame cap (tests, bots).</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the last frame as PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The scene to start in instead of the main menu.</summary>
    public string? Scene { get; init; }

    public int? Seed { get; init; }

    /// <summary>Window width for this run; null leaves it to the settings.</summary>
    public int? Width { get; init; }

    /// <summary>Window height for this run; null leaves it to the settings.</summary>
    public int? Height { get; init; }

    /// <summary>True or false when the command line forces a window mode; null leaves it to the settings.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>No sound this run, whatever the volumes in the settings.</summary>
    public bool Mute { get; init; }

    /// <summary>A file of timed inputs to play into the game (scripted runs and end-to-end tests).</summary>
    public string? ScriptPath { get; init; }

    /// <summary>Run without a window or sound device: the game stepped as fast as it goes (scripted runs, replays, digests).</summary>
    public bool Headless { get; init; }

    /// <summary>Record the run (seed, scene, settings, each frame's input and state) into this file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play a recorded run back from this file instead of the devices.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Write one line of state digest per frame into this file.</summary>
    public string? DigestPath { get; init; }

    /// <summary>The flags as given, for the log's header line.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Real seconds per frame when the run is stepped (<see cref="Frames"/> given) so it reproduces.</summary>
    public const float SteppedFrameDelta = 1f / 60f;
}
