using System.Numerics;
using Raylib_cs;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine.Rendering;
using Wildstrike.Desktop.Audio;
using Wildstrike.Desktop.Input;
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

    PlatformServices(UiSystem ui, UiRenderer? renderer, UiFont? font, DesktopInput? input, InputScript? script, RunReplay? replay, AudioSystem audio, Vector2? fixedScreen)
    {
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

    /// <param name="settingsFile">The player's settings file, for the key bindings.</param>
    /// <param name="script">Timed inputs to play instead of the devices (scripted runs).</param>
    /// <param name="replay">A recorded run to play instead of the devices and the script.</param>
    /// <param name="headlessScreen">The screen size of a run without a window; null when there is a window.</param>
    public static PlatformServices Install(Runtime runtime, string settingsFile, bool mute, InputScript? script,
        RunReplay? replay = null, Vector2? headlessScreen = null)
    {
        bool headless = headlessScreen != null;
        var inputSystem = runtime.GetSystem<InputSystem>() ?? runtime.AddSystem(new InputSystem());
        var ui = runtime.AddSystem(new UiSystem());
        DesktopInput? desktop = null;
        if (!headless)
            desktop = new DesktopInput(new RaylibRawInput(), InputBindings.Load(settingsFile)) { IsOverWidget = ui.IsOverWidget };
        // A scripted or replayed run hears only its script, so it plays out the same whoever touches the mouse.
        inputSystem.Source = replay ?? script ?? (IInputSource?)desktop;
        AudioSettings.Mute = mute;
        // The sound device opens after the first frame, so it does not hold up the menu's first picture.
        var audio = runtime.AddSystem(new AudioSystem(headless ? new SilentAudioBackend() : new DeferredAudioBackend(() => AudioStartup.Open(mute))));
        runtime.AddSystem(new HostBridge(new DesktopHostHelperFactory()) { UrlOpener = SystemUrlOpener.Open });
        runtime.AddSystem(new SceneLog());
        UiFont? font = null;
        UiRenderer? renderer = null;
        if (!headless)
        {
            font = UiFont.Load();
            renderer = new UiRenderer(font)
            {
                // Images showing a camera's texture (the mini-map) draw what that camera rendered.
                RenderTargetTexture = target => RenderTargetTextures.TryGet(target, out var t) ? t : null,
            };
        }
        return new PlatformServices(ui, renderer, font, desktop, script, replay, audio, headlessScreen);
    }

    Vector2 WindowSize => fixedScreen ?? new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Before each frame: the screen size for the layout and the script's coordinates: the window's, or in
    /// a replay the size the frame was recorded at, so a resized window cannot change how the run goes.
    /// </summary>
    public void BeforeFrame()
    {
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
