/*
 * Build declares the options, attaches the checks and sets the action that copies the parsed
 * values into a DesktopOptions for the run callback. Checks come in two layers: validators on
 * single options look at one value, and a validator on the root command looks at combinations.
 * Both add errors to the parse result instead of throwing, so several mistakes can be reported
 * together. The action runs only when parsing left no errors, so the callback can rely on these
 * rules.
 */
using System.Globalization;
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Wildstrike.Desktop;

/// <summary>The program's flags and <c>--help</c>, parsed into <see cref="DesktopOptions"/>.</summary>
public static class DesktopCommandLine
{
    /// <summary>
    /// Both limits are inclusive and apply to width and height alike.
    /// </summary>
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
        // Nullable, so that a flag left out (null) can be told from a number given. The host takes
        // null to mean an open-ended run in real time.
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
            // Looks at the typed token and ignores case, so shot.PNG passes and shot.jpg does not.
            // A flag with no value has no token and is left to the parser to report.
            if (r.Tokens.Count == 1 && !r.Tokens[0].Value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError($"--screenshot must name a .png file (got '{r.Tokens[0].Value}').");
        });
        var scene = new Option<string?>("--scene")
        {
            Description = "Start in the scene NAME instead of the main menu",
            HelpName = "NAME",
        };
        // Has no validator: any int will do as a seed, zero and negative numbers included.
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
        // Checks only that the path has legal characters; whether the file exists shows when the
        // host reads it.
        script.AcceptLegalFilePathsOnly();
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window or sound, as fast as the game steps (needs --frames or --replay)",
        };
        var record = new Option<string?>("--record")
        {
            Description = "Record the run into FILE: version, seed, scene, settings and each frame's input and state",
            HelpName = "FILE",
        };
        record.AcceptLegalFilePathsOnly();
        var replay = new Option<string?>("--replay")
        {
            Description = "Play back a run recorded with --record and check it ends in the same state",
            HelpName = "FILE",
        };
        replay.AcceptLegalFilePathsOnly();
        var digest = new Option<string?>("--digest")
        {
            Description = "Write one line per frame to FILE: frame, game time and hashes of the random source, positions and status",
            HelpName = "FILE",
        };
        digest.AcceptLegalFilePathsOnly();

        // An option must be listed here to be recognised; one that is only declared above would be
        // rejected as unknown on the command line.
        var root = new RootCommand("Wildstrike: a single-player 3D action game.")
        {
            dataDir, frames, screenshot, scene, seed, width, height, fullscreen, windowed, mute, script, headless, record, replay, digest,
        };
        // Rules between options belong on the root, whose result reaches all of them. The checks
        // are separate ifs, not a chain, so each broken rule adds its own error.
        root.Validators.Add(r =>
        {
            if (r.GetValue(fullscreen) && r.GetValue(windowed))
                r.AddError("--fullscreen and --windowed cannot be used together.");
            // Without a window there is no close button, so a frame count or the length of a
            // replay has to end the run.
            if (r.GetValue(headless) && r.GetValue(frames) == null && r.GetValue(replay) == null)
                r.AddError("--headless needs --frames or --replay, or it would never end.");
            if (r.GetValue(headless) && r.GetValue(screenshot) != null)
                r.AddError("--screenshot needs a window; drop --headless.");
            // Full paths are compared, so out.txt and ./out.txt count as the same file. The
            // comparison is ordinal, so names that differ only in case count as different.
            if (r.GetValue(record) is { } rec && r.GetValue(digest) is { } dig
                && string.Equals(Path.GetFullPath(rec), Path.GetFullPath(dig), StringComparison.Ordinal))
                r.AddError("--record and --digest need files of their own.");
            // Implicit is false only for an option that was actually typed, so defaults filled in
            // by the parser do not count. With --replay, --seed 5 --width 800 gives two errors,
            // one naming each flag. --frames is not in the list, because the host uses it to cut a
            // replay short.
            if (r.GetValue(replay) != null)
            {
                // A replay takes all of these from its file; two sources for one setting is a mistake.
                foreach (var taken in new Option[] { seed, scene, script, record, width, height })
                    if (r.GetResult(taken) is { Implicit: false })
                        r.AddError($"--replay takes the seed, scene, screen size and inputs from its file; drop {taken.Name}.");
            }
        });
        root.SetAction(result =>
        {
            // Three states: true for --fullscreen, false for --windowed, and null when neither is
            // given, which leaves the choice to the settings. The root validator has already ruled
            // out both at once.
            bool? mode = result.GetValue(fullscreen) ? true : result.GetValue(windowed) ? false : null;
            // Copies values without filling in defaults, so null still means "not given" when the
            // host lays these options over the settings. The tokens go along for the flags shown
            // in the log's first line.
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
                Headless = result.GetValue(headless),
                RecordPath = result.GetValue(record),
                ReplayPath = result.GetValue(replay),
                DigestPath = result.GetValue(digest),
                Arguments = result.Tokens.Select(t => t.Value).ToArray(),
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

    /// <summary>
    /// With a minimum of 1, --frames 0 is refused and --frames 1 passes. Text that is not a number
    /// gives null from GivenInt and adds nothing here, so the parser's own error is not doubled.
    /// </summary>
    static void RequireAtLeast(OptionResult r, Option option, int min)
    {
        if (GivenInt(r) is { } v && v < min)
            r.AddError($"{option.Name} must be at least {min} (got {v}).");
    }

    static void RequireSide(OptionResult r, Option option)
    {
        // 160 and 16384 pass; 159 and 16385 are refused. As above, a value that is not an int is
        // skipped.
        if (GivenInt(r) is { } v && (v < MinWindowSide || v > MaxWindowSide))
            r.AddError($"{option.Name} must be between {MinWindowSide} and {MaxWindowSide} pixels (got {v}).");
    }

    // Validators also run on values that failed to convert (the parser reports those itself), and asking
    // the result for its value then throws; so read the typed token directly.
    static int? GivenInt(OptionResult r) =>
        r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;
}
