using System.Globalization;
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Wildstrike.Desktop;

/// <summary>The program's flags and <c>--help</c>, parsed into <see cref="DesktopOptions"/>.</summary>
public static class DesktopCommandLine
{
    public const int MinWindowSide = 160;
    public const int MaxWindowSide = 16384;

    /// <summary>Builds the root command; <paramref name="run"/> gets the parsed options and returns the exit code.</summary>
    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Keep saves, settings, the log and screenshots under DIR instead of the usual folders",
            HelpName = "DIR",
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after N frames, stepped at a fixed 1/60 s with no frame cap so runs reproduce",
            HelpName = "N",
        };
        frames.Validators.Add(r => RequireAtLeast(r, frames, 1));
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Save the last frame as a PNG at PATH before quitting",
            HelpName = "PATH",
        };
        screenshot.AcceptLegalFilePathsOnly();
        screenshot.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && !r.Tokens[0].Value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError($"--screenshot must name a .png file (got '{r.Tokens[0].Value}').");
        });
        var scene = new Option<string?>("--scene")
        {
            Description = "Start in the scene NAME instead of the main menu",
            HelpName = "NAME",
        };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed the game's random source so a run plays out the same again",
            HelpName = "N",
        };
        var width = new Option<int?>("--width")
        {
            Description = $"Window width in pixels for this run (default: the settings, else {DesktopOptions.DefaultWidth})",
            HelpName = "PIXELS",
        };
        width.Validators.Add(r => RequireSide(r, width));
        var height = new Option<int?>("--height")
        {
            Description = $"Window height in pixels for this run (default: the settings, else {DesktopOptions.DefaultHeight})",
            HelpName = "PIXELS",
        };
        height.Validators.Add(r => RequireSide(r, height));
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Play in fullscreen this run, whatever the settings say" };
        var windowed = new Option<bool>("--windowed") { Description = "Play in a window this run, whatever the settings say" };
        var mute = new Option<bool>("--mute") { Description = "Play without sound this run" };
        var script = new Option<string?>("--script")
        {
            Description = ScriptHelp,
            HelpName = "FILE",
        };
        script.AcceptLegalFilePathsOnly();

        var root = new RootCommand("Wildstrike: a single-player 3D action game.")
        {
            dataDir, frames, screenshot, scene, seed, width, height, fullscreen, windowed, mute, script,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(fullscreen) && r.GetValue(windowed))
                r.AddError("--fullscreen and --windowed cannot be used together.");
        });
        root.SetAction(result =>
        {
            bool? mode = result.GetValue(fullscreen) ? true : result.GetValue(windowed) ? false : null;
            return run(new DesktopOptions
            {
                DataDirectory = result.GetValue(dataDir),
                Frames = result.GetValue(frames),
                ScreenshotPath = result.GetValue(screenshot),
                Scene = result.GetValue(scene),
                Seed = result.GetValue(seed),
                Width = result.GetValue(width),
                Height = result.GetValue(height),
                Fullscreen = mode,
                Mute = result.GetValue(mute),
                ScriptPath = result.GetValue(script),
            });
        });
        return root;
    }

    /// <summary>What --help says of scripts: the line form, the actions and every name they take.</summary>
    public static string ScriptHelp =>
        "Play the timed inputs of FILE, one 'SECONDS ACTION ARGS' a line. Actions: " + Wildstrike.Engine.Input.InputScript.ActionSummary + ". "
        + "NAME: " + string.Join(" ", Wildstrike.Engine.Input.InputNames.Buttons) + ". "
        + "AXIS: " + string.Join(", ", Wildstrike.Engine.Input.InputNames.Axes) + ". "
        + "DEVICE: a key (" + string.Join(" ", Input.DeviceNames.KeyNames) + ") or a gamepad button ("
        + string.Join(" ", Input.DeviceNames.PadButtonNames) + "). STICK: " + string.Join(" ", Input.DeviceNames.StickNames) + ".";

    static void RequireAtLeast(OptionResult r, Option option, int min)
    {
        if (GivenInt(r) is { } v && v < min)
            r.AddError($"{option.Name} must be at least {min} (got {v}).");
    }

    static void RequireSide(OptionResult r, Option option)
    {
        if (GivenInt(r) is { } v && (v < MinWindowSide || v > MaxWindowSide))
            r.AddError($"{option.Name} must be between {MinWindowSide} and {MaxWindowSide} pixels (got {v}).");
    }

    // Validators also run on values that failed to convert (the parser reports those itself), and asking
    // the result for its value then throws; so read the typed token directly.
    static int? GivenInt(OptionResult r) =>
        r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;
}
