using System.Numerics;
using Raylib_cs;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine.Rendering;
using Wildstrike.Desktop.Audio;
using Wildstrike.Desktop.Input;
using Wildstrike.Desktop.Settings;
using Wildstrike.Desktop.Ui;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Recording;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Desktop.Host;

/// <summary>
/// What the program plugs into a runtime besides the picture: the input bindings (or a script), the
/// interface system and its drawing, the sound device, and the host bridge with the desktop host.
/// Install it after the window is open and the <see cref="InputSystem"/> is added, before the first scene.
/// </summary>
sealed class PlatformServices : IDisposable
{
    readonly InputScript? script;
    readonly RunReplay? replay;
    readonly UiFont? font;
    readonly Vector2? fixedScreen;
    Runtime? runtime;
    SettingsOverlay? settingsOverlay;

    PlatformServices(UiSystem ui, UiRenderer? renderer, UiFont? font, DesktopInput? input, InputScript? script, RunReplay? replay, AudioSystem audio, Vector2? fixedScreen,
        SettingsService settings)
    {
        Settings = settings;
        Ui = ui;
        Renderer = renderer;
        this.font = font;
        Input = input;
        this.script = script;
        this.replay = replay;
        Audio = audio;
        this.fixedScreen = fixedScreen;
    }

    public UiSystem Ui { get; }

    /// <summary>Null in a headless run.</summary>
    public UiRenderer? Renderer { get; }

    /// <summary>The devices; null in a headless run, which hears only its script or replay.</summary>
    public DesktopInput? Input { get; }

    public AudioSystem Audio { get; }

    /// <summary>The settings in force, applied and saved as they change.</summary>
    public SettingsService Settings { get; }

    /// <param name="settingsFile">The player's settings file.</param>
    /// <param name="settings">The settings read from it at start (null reads them now).</param>
    /// <param name="window">The window the settings resize; null in a headless run.</param>
    /// <param name="stepped">A stepped run keeps vsync off whatever the settings say.</param>
    /// <param name="script">Timed inputs to play instead of the devices (scripted runs).</param>
    /// <param name="replay">A recorded run to play instead of the devices and the script.</param>
    /// <param name="headlessScreen">The screen size of a run without a window; null when there is a window.</param>
    public static PlatformServices Install(Runtime runtime, string settingsFile, bool mute, InputScript? script,
        RunReplay? replay = null, Vector2? headlessScreen = null, DesktopSettings? settings = null, GameWindow? window = null, bool stepped = false)
    {
        bool headless = headlessScreen != null;
        settings ??= DesktopSettings.Load(settingsFile);
        var inputSystem = runtime.GetSystem<InputSystem>() ?? runtime.AddSystem(new InputSystem());
        var ui = runtime.AddSystem(new UiSystem());
        if (!headless)
            LoadGamepadMappings(settingsFile);
        DesktopInput? desktop = null;
        // A scripted run hears only its script (its device keys go through the bindings like real ones), and a
        // replay only its recording, so they play out the same whoever touches the mouse.
        if (script != null)
            desktop = new DesktopInput(new ScriptedRawInput(script), settings.Bindings) { IsOverWidget = ui.IsOverWidget };
        else if (!headless)
            desktop = new DesktopInput(new RaylibRawInput(), settings.Bindings) { IsOverWidget = ui.IsOverWidget };
        inputSystem.Source = replay ?? (script != null ? new CombinedInput(script, desktop!) : (IInputSource?)desktop);
        var service = new SettingsService(settingsFile, settings, window, desktop, stepped);
        AudioSettings.Mute = mute;
        AudioSettings.Volume = settings.MasterVolume;
        // The sound device opens after the first frame, so it does not hold up the menu's first picture.
        var audio = runtime.AddSystem(new AudioSystem(headless ? new SilentAudioBackend() : new DeferredAudioBackend(() => AudioStartup.Open(mute))));
        runtime.AddSystem(new HostBridge(new DesktopHostHelperFactory()) { UrlOpener = SystemUrlOpener.Open });
        runtime.AddSystem(new SceneLog());
        UiFont? font = null;
        UiRenderer? renderer = null;
        if (!headless)
        {
            StartupTrace.Mark("font load");
            font = UiFont.Load();
            StartupTrace.Mark("font loaded");
            renderer = new UiRenderer(font)
            {
                // Images showing a camera's texture (the mini-map) draw what that camera rendered.
                RenderTargetTexture = target => RenderTargetTextures.TryGet(target, out var t) ? t : null,
            };
        }
        return new PlatformServices(ui, renderer, font, desktop, script, replay, audio, headlessScreen, service) { runtime = runtime };
    }

    /// <summary>Name of the file of extra gamepad layouts beside the settings (one layout a line, the usual community format).</summary>
    public const string GamepadMappingsFile = "gamecontrollerdb.txt";

    // Pads the built-in table does not know work once their layout is in this file.
    static void LoadGamepadMappings(string settingsFile)
    {
        var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsFile)) ?? ".", GamepadMappingsFile);
        switch (AtomicFile.Read(path, 4 * 1024 * 1024, out var bytes, out string? problem))
        {
            case FileReadOutcome.Read:
                int added = Raylib.SetGamepadMappings(System.Text.Encoding.UTF8.GetString(bytes!));
                Log.Info($"Gamepad layouts from {path}: {added}");
                break;
            case FileReadOutcome.Unreadable:
                Log.Error($"Cannot read gamepad layouts from {path} ({problem})");
                break;
        }
    }

    Vector2 WindowSize => fixedScreen ?? new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Before each frame: the screen size for the layout and the script's coordinates: the window's, or in
    /// a replay the size the frame was recorded at, so a resized window cannot change how the run goes.
    /// </summary>
    public void BeforeFrame()
    {
        // Made once the first scene is there, and kept across loads from then on.
        if (settingsOverlay == null && runtime != null)
            settingsOverlay = SettingsOverlay.For(runtime, Settings);
        var size = WindowSize;
        if (replay != null)
        {
            replay.BeginFrame();
            size = new Vector2(replay.Screen.Width, replay.Screen.Height);
        }
        Ui.ScreenSize = size;
        // Cameras, ray casts through the screen and world-to-screen markers use the same size.
        Screen.SetSize((int)size.X, (int)size.Y);
        if (script != null)
        {
            script.WindowSize = size;
            script.ReferenceSize = size / Ui.Scale;
        }
    }

    /// <summary>Draws the interface over the world; the presenter calls it after the interface pass.</summary>
    public void DrawOverlay(Runtime runtime)
    {
        if (Renderer == null)
            return;
        Renderer.Draw(runtime, WindowSize);
        if (HeldFiles.Notice is { } notice)
            DrawNotice(notice);
    }

    /// <summary>Colour of the strip under the saved-game notice; tests look for it in screenshots.</summary>
    public static readonly Raylib_cs.Color NoticeStrip = new(150, 40, 30, 255);

    // One line along the bottom of the window, over everything, for as long as the run plays from memory.
    void DrawNotice(string notice)
    {
        var size = WindowSize;
        float fontSize = MathF.Max(14f, size.Y / 40f);
        var measured = Raylib.MeasureTextEx(font!.Font, notice, fontSize, 1f);
        float height = measured.Y + 8f;
        Raylib.DrawRectangle(0, (int)(size.Y - height), (int)size.X, (int)height, NoticeStrip);
        Raylib.DrawTextEx(font.Font, notice, new Vector2(MathF.Max(4f, (size.X - measured.X) / 2f), size.Y - height + 4f), fontSize, 1f, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        Renderer?.Dispose();
        font?.Dispose();
    }
}
