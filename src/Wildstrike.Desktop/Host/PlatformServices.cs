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
    Runtime? runtime;
    SettingsOverlay? settingsOverlay;
    readonly UiFont font;

    PlatformServices(UiSystem ui, UiRenderer renderer, UiFont font, DesktopInput input, InputScript? script, AudioSystem audio, SettingsService settings)
    {
        Settings = settings;
        Ui = ui;
        Renderer = renderer;
        this.font = font;
        Input = input;
        this.script = script;
        Audio = audio;
    }

    public UiSystem Ui { get; }

    public UiRenderer Renderer { get; }

    public DesktopInput Input { get; }

    public AudioSystem Audio { get; }

    public SettingsService Settings { get; }

    /// <param name="settingsFile">The player's settings file.</param>
    /// <param name="settings">The settings read from it at start.</param>
    /// <param name="script">Timed inputs to play instead of the devices (scripted runs).</param>
    public static PlatformServices Install(Runtime runtime, string settingsFile, DesktopSettings settings, GameWindow? window, bool stepped, bool mute, InputScript? script)
    {
        var inputSystem = runtime.GetSystem<InputSystem>() ?? runtime.AddSystem(new InputSystem());
        var ui = runtime.AddSystem(new UiSystem());
        LoadGamepadMappings(settingsFile);
        // A scripted run hears only its script (its device keys go through the bindings like real ones), so
        // it plays out the same whoever touches the mouse.
        IRawInput raw = script != null ? new ScriptedRawInput(script) : new RaylibRawInput();
        var desktop = new DesktopInput(raw, settings.Bindings) { IsOverWidget = ui.IsOverWidget };
        inputSystem.Source = script != null ? new CombinedInput(script, desktop) : desktop;
        var service = new SettingsService(settingsFile, settings, window, desktop, stepped);
        var audio = runtime.AddSystem(new AudioSystem(AudioStartup.Open(mute)));
        runtime.AddSystem(new HostBridge(new DesktopHostHelperFactory()) { UrlOpener = SystemUrlOpener.Open });
        var font = UiFont.Load();
        var renderer = new UiRenderer(font)
        {
            // Images showing a camera's texture (the mini-map) draw what that camera rendered.
            RenderTargetTexture = target => RenderTargetTextures.TryGet(target, out var t) ? t : null,
        };
        return new PlatformServices(ui, renderer, font, desktop, script, audio, service) { runtime = runtime };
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
                var text = System.Text.Encoding.UTF8.GetString(bytes!);
                int added = Raylib.SetGamepadMappings(text);
                Log.Info($"Gamepad layouts from {path}: {added}");
                break;
            case FileReadOutcome.Unreadable:
                Log.Error($"Cannot read gamepad layouts from {path} ({problem})");
                break;
        }
    }

    static Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Before each frame: the window's size for the layout and the script's coordinates.</summary>
    public void BeforeFrame()
    {
        // Made once the first scene is there, and kept across loads from then on.
        if (settingsOverlay == null && runtime != null)
            settingsOverlay = SettingsOverlay.For(runtime, Settings);
        var size = WindowSize;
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
        var measured = Raylib.MeasureTextEx(font.Font, notice, fontSize, 1f);
        float height = measured.Y + 8f;
        Raylib.DrawRectangle(0, (int)(size.Y - height), (int)size.X, (int)height, NoticeStrip);
        Raylib.DrawTextEx(font.Font, notice, new Vector2(MathF.Max(4f, (size.X - measured.X) / 2f), size.Y - height + 4f), fontSize, 1f, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        Renderer.Dispose();
        font.Dispose();
    }
}
