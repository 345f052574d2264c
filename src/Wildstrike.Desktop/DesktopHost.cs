using Raylib_cs;
using Wildstrike.Desktop.Host;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Storage;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Desktop.Settings;

namespace Wildstrike.Desktop;

/// <summary>
/// The program around the engine: opens the window, builds the runtime, starts the first scene and runs
/// the frame loop until the player or the game quits (or the frame count of a stepped run is reached).
/// </summary>
sealed class DesktopHost
{
    public const string FirstScene = "MainMenu";
    public const string FallbackScene = "Sandbox";

    readonly DesktopOptions options;
    readonly DataPaths paths;
    readonly string dataDirectory;
    readonly string? screenshotPath;
    readonly ScreenshotFolder screenshots;
    bool adoptCaptures;

    DesktopHost(DesktopOptions options)
    {
        // Resolved now, like the screenshot path: the working directory changes to the screenshots folder below.
        if (options.DataDirectory is { Length: > 0 } root)
            options = options with { DataDirectory = Path.GetFullPath(root) };
        this.options = options;
        paths = DataPaths.For(options.DataDirectory);
        dataDirectory = paths.DataDirectory;
        // Resolved now: the working directory changes to the screenshots folder below.
        screenshotPath = options.ScreenshotPath is { } p ? Path.GetFullPath(p) : null;
        screenshots = new ScreenshotFolder(dataDirectory);
    }

    /// <summary>Runs the program; the return value is its exit code.</summary>
    public static int Run(DesktopOptions options) => new DesktopHost(options).Run();

    int Run()
    {
        RaylibLog.Attach();
        using var logFile = StartupFolders.Prepare(paths, out string folderProblem);
        if (logFile == null)
        {
            Log.Error(folderProblem);
            return 1;
        }
        Log.AddSink(logFile);
        Log.Info($"Wildstrike starting, data in {dataDirectory}");

        if (options.Scene is { } wanted && !Scenes.IsRegistered(wanted))
        {
            var known = Scenes.Names.Count == 0 ? "none" : string.Join(", ", Scenes.Names.Order(StringComparer.Ordinal));
            Log.Error($"Scene '{wanted}' is not registered (known scenes: {known})");
            return 1;
        }
        if (options.Mute)
            Log.Info("Sound muted");
        InputScript? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = InputScript.Parse(ReadScript(scriptPath), Input.DeviceNames.IsDevice);
            }
            catch (Exception e) when (e is IOException or FormatException)
            {
                Log.Error($"Cannot use the input script {scriptPath}: {e.Message}");
                return 1;
            }
            Log.Info($"Playing {script.Steps.Count} scripted inputs from {scriptPath}");
        }

        bool stepped = options.Frames != null;
        // The player's settings, with this run's flags over them (never written back).
        var settings = DesktopSettings.Load(paths.SettingsFile);
        var run = settings.ForRun(options);
        screenshots.Enter();
        using var window = GameWindow.Open(run.Width, run.Height, vsync: !stepped && settings.VSync);
        if (window == null)
            return 1;
        window.SetWindowedSize(settings.Width, settings.Height);
        if (run.Width != settings.Width || run.Height != settings.Height)
            window.SetWindowedSize(run.Width, run.Height);
        window.SetMode(run.WindowMode);

        using var runtime = new Runtime(new RuntimeOptions { Seed = options.Seed, DataDirectory = options.DataDirectory });
        runtime.AddSystem(new InputSystem());
        // The keyboard, mouse and gamepad bindings (or the script), the interface, sound and the host.
        using var platform = PlatformServices.Install(runtime, paths.SettingsFile, settings, window, stepped, run.Mute, script);
        var presenter = new DesktopPresenter(window, new SceneRenderer()) { DrawOverlay = platform.DrawOverlay };
        runtime.Presenter = presenter;

        // Until the main menu exists the program opens in the playable sandbox.
        var first = options.Scene ?? new[] { FirstScene, FallbackScene }.FirstOrDefault(Scenes.IsRegistered);
        if (first != null)
            runtime.LoadSceneNow(first);

        int frame = 0;
        while (!window.CloseRequested && !runtime.QuitRequested && (options.Frames is not { } limit || frame < limit))
        {
            bool lastSteppedFrame = options.Frames is { } n && frame == n - 1;
            if (lastSteppedFrame && screenshotPath != null)
                presenter.CaptureNextFrame(screenshotPath);
            platform.BeforeFrame();
            if (!stepped && platform.Settings.Current.PauseOnFocusLoss && !window.IsFocused)
            {
                // The game stands still while the player is elsewhere; the picture stays up.
                presenter.Present(runtime);
                continue;
            }
            // A stepped run uses a fixed delta so the same flags give the same frames.
            runtime.Tick(stepped ? DesktopOptions.SteppedFrameDelta : Raylib.GetFrameTime());
            frame++;
            if (script?.TakeShot() is { } shot && !presenter.CapturePending)
                presenter.CaptureNextFrame(ScriptShotPath(shot));
            HandleWindowKeys(window, platform.Settings);
        }

        if (screenshotPath != null && presenter.LastCapturePath != screenshotPath)
        {
            // The run ended before its last stepped frame (closed by hand, or the game quit): draw the
            // final state once more to capture it.
            presenter.CaptureNextFrame(screenshotPath);
            presenter.Present(runtime);
        }
        bool ok = screenshotPath == null || presenter.LastCaptureSucceeded;
        screenshots.Adopt();
        Log.Info($"Wildstrike quitting after {frame} frames");
        return ok ? 0 : 1;
    }

    /// <summary>A script's screenshot goes beside the --screenshot file, else into the screenshots folder (the working directory).</summary>
    string ScriptShotPath(string name)
    {
        string dir = screenshotPath != null ? Path.GetDirectoryName(screenshotPath)! : Directory.GetCurrentDirectory();
        return Path.Combine(dir, name + ".png");
    }

    /// <summary>Largest input script read: a longer one is not a script (and /dev/zero would never end).</summary>
    public const int MaxScriptBytes = 4 * 1024 * 1024;

    static string ReadScript(string path) =>
        AtomicFile.Read(path, MaxScriptBytes, out var bytes, out string? problem) switch
        {
            FileReadOutcome.Read => Utf8Text(bytes!),
            FileReadOutcome.Missing => throw new IOException("the file does not exist"),
            _ => throw new IOException(problem),
        };

    static string Utf8Text(byte[] bytes)
    {
        try
        {
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new FormatException("it is not UTF-8 text");
        }
    }

    void HandleWindowKeys(GameWindow window, SettingsService settings)
    {
        // raylib itself saves the frame on F12 (at the end of the frame after the press); name it then.
        if (adoptCaptures)
        {
            screenshots.Adopt();
            adoptCaptures = false;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
            adoptCaptures = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            // Remembered like a change on the settings screen.
            var next = settings.Current.Clone();
            next.WindowMode = window.Mode == WindowMode.Fullscreen ? WindowMode.Windowed : WindowMode.Fullscreen;
            settings.Apply(next);
        }
    }
}
