using System.Runtime.InteropServices;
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

    /// <summary>Logged once the first frame is on screen; the launch benchmark waits for it.</summary>
    public const string FirstFrameLine = "First frame drawn";

    readonly DesktopOptions options;
    readonly DataPaths paths;
    readonly string dataDirectory;
    readonly string? screenshotPath;
    readonly ScreenshotFolder screenshots;
    bool adoptCaptures;
    SettingsService? settingsInForce;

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
        StartupTrace.Mark("options parsed");
        // A headless run never loads the window library.
        if (!options.Headless)
        {
            RaylibLog.Attach();
            // Rasterised while the window opens: the glyphs do not need it.
            Ui.UiFont.Prepare();
        }
        using var logFile = StartupFolders.Prepare(paths, out string folderProblem);
        if (logFile == null)
        {
            Log.Error(folderProblem);
            return 1;
        }
        Log.AddSink(logFile);
        StartupTrace.Mark("log open");
        try
        {
            return RunLogged();
        }
        finally
        {
            Log.RemoveSink(logFile);
        }
    }

    int RunLogged()
    {
        Log.Info(HeaderLine());
        Log.Info($"Wildstrike starting, data in {dataDirectory}");
        if (Tools.SaveChurn.Asked)
            Tools.SaveChurn.Register(() => settingsInForce ?? throw new InvalidOperationException("the settings are not in force yet"));

        if (options.Scene is { } wanted && !Scenes.IsRegistered(wanted))
        {
            var known = Scenes.Names.Count == 0 ? "none" : string.Join(", ", Scenes.Names.Order(StringComparer.Ordinal));
            Log.Error($"Scene '{wanted}' is not registered (known scenes: {known})");
            return 1;
        }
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
        // The player's settings, with this run's flags over them (never written back).
        var settings = DesktopSettings.Load(paths.SettingsFile);
        var run = settings.ForRun(options);
        using var capture = RunCapture.Prepare(options with { Width = run.Width, Height = run.Height, Mute = run.Mute }, paths, out var captureError);
        if (capture == null)
        {
            Log.Error(captureError!);
            return 1;
        }
        if (capture.Mute)
            Log.Info("Sound muted");
        if (capture.Replay is { } replaying)
            Log.Info($"Replaying {replaying.Recording.Frames.Count} frames of {capture.Scene} with seed {capture.Seed} from {options.ReplayPath}");

        StartupTrace.Mark("settings and capture");
        bool stepped = options.Frames != null;
        // Windowed starts only: a headless run is a tool's or a test's, not a player waiting on a window.
        if (!options.Headless && Path.GetDirectoryName(paths.LogFile) is { } stateFolder)
            StartupJitProfile.Start(stateFolder, capture.Scene ?? FirstScene);
        screenshots.Enter();
        GameWindow? window = null;
        if (!options.Headless)
        {
            window = GameWindow.Open(capture.Width, capture.Height, vsync: !stepped && settings.VSync, multisampling: settings.Multisampling);
            if (window == null)
                return 1;
            window.SetWindowedSize(settings.Width, settings.Height);
            if (capture.Width != settings.Width || capture.Height != settings.Height)
                window.SetWindowedSize(capture.Width, capture.Height);
            window.SetMode(run.WindowMode);
        }
        using var openWindow = window;
        StartupTrace.Mark("window open");

        using var runtime = new Runtime(new RuntimeOptions { Seed = capture.Seed, DataDirectory = capture.DataRoot, Reproducible = capture.Reproducible });
        StartupTrace.Mark("runtime made");
        runtime.AddSystem(new InputSystem());
        // The keyboard, mouse and gamepad bindings (or the script or replay), the interface, sound and the host.
        using var platform = PlatformServices.Install(runtime, paths.SettingsFile, capture.Mute, script, capture.Replay,
            options.Headless ? new System.Numerics.Vector2(capture.Width, capture.Height) : null, settings, window, stepped);
        settingsInForce = platform.Settings;
        StartupTrace.Mark("platform installed");
        DesktopPresenter? presenter = null;
        if (window != null)
        {
            presenter = new DesktopPresenter(window, new SceneRenderer()) { DrawOverlay = platform.DrawOverlay };
            runtime.Presenter = presenter;
        }
        // Last, so the digest of a frame sees every system's end-of-frame work.
        capture.Attach(runtime);
        // Ctrl+C or a polite kill ends the run at the end of a frame like the close button, so a recording
        // is closed off and the log says goodbye.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        void QuitOnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            runtime.RequestQuit();
        }

        StartupTrace.Mark("runtime ready");
        runtime.LoadSceneNow(capture.Scene ?? FirstScene);
        StartupTrace.Mark("first scene built");

        int limit = options.Frames ?? int.MaxValue;
        if (capture.Replay is { } r)
            limit = Math.Min(limit, r.Recording.Frames.Count);
        int frame = 0;
        while (!(window?.CloseRequested ?? false) && !runtime.QuitRequested && frame < limit)
        {
            bool lastSteppedFrame = frame == limit - 1;
            if (lastSteppedFrame && screenshotPath != null)
                presenter?.CaptureNextFrame(screenshotPath);
            platform.BeforeFrame();
            if (!stepped && window != null && capture.Replay == null && platform.Settings.Current.PauseOnFocusLoss && !window.IsFocused)
            {
                // The game stands still while the player is elsewhere; the picture stays up.
                presenter?.Present(runtime);
                continue;
            }
            // A stepped run uses a fixed delta so the same flags give the same frames; a replay, the recorded ones.
            float delta = capture.Replay is { } replay ? replay.NextDelta
                : stepped || window == null ? DesktopOptions.SteppedFrameDelta
                : Raylib.GetFrameTime();
            runtime.Tick(delta);
            frame++;
            if (frame <= 3)
                StartupTrace.Mark($"frame {frame} done");
            if (frame == StartupJitProfile.SavedAfterFrames && !options.Headless)
                StartupJitProfile.Save();
            if (frame == 1)
                Log.Info($"{FirstFrameLine}: {Scenes.ActiveName}");
            if (presenter != null && script?.TakeShot() is { } shot && !presenter.CapturePending)
                presenter.CaptureNextFrame(ScriptShotPath(shot));
            if (window != null)
                HandleWindowKeys(window, platform.Settings);
        }

        if (presenter != null && screenshotPath != null && presenter.LastCapturePath != screenshotPath)
        {
            // The run ended before its last stepped frame (closed by hand, or the game quit): draw the
            // final state once more to capture it.
            presenter.CaptureNextFrame(screenshotPath);
            presenter.Present(runtime);
        }
        bool ok = screenshotPath == null || presenter is { LastCaptureSucceeded: true };
        screenshots.Adopt();
        int exit = capture.Finish(frame, ok ? 0 : 1);
        Log.Info($"Wildstrike quitting after {frame} frames");
        return exit;
    }

    /// <summary>The first line of every run: version, seed and the flags as given.</summary>
    string HeaderLine()
    {
        string seed = options.Seed is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : options.ReplayPath != null ? "from the replay" : $"{RunCapture.DefaultSeed} (default)";
        string flags = options.Arguments.Count == 0 ? "none"
            : string.Join(' ', options.Arguments.Select(a => a.Length == 0 || a.Any(char.IsWhiteSpace) ? $"\"{a}\"" : a));
        return $"Wildstrike {RunCapture.GameVersion}, seed {seed}, flags: {flags}";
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
