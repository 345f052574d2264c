/*
 * Builds and runs the in-game settings screen, with its edits going through SettingsService. For
 * finds or makes the overlay object and gives it the service, then Build creates the widgets once.
 * From then on Refresh repaints them from service.Current and from the fields holding the page,
 * line, column and pending capture. An edit, by click or by key, changes a clone of
 * service.Current, hands it to service.Apply and repaints. OnUpdate picks one state per frame:
 * waiting for closing keys to be let go, closed, capturing a binding, or navigating. Open and
 * Close pair up, since Open saves the time scale that Close puts back.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Wildstrike.Desktop.Input;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Ui;
using Color = Wildstrike.Engine.Rendering.Color;
using Image = Wildstrike.Engine.Ui.Image;
using Transform = Wildstrike.Engine.Transform;

namespace Wildstrike.Desktop.Settings;

/// <summary>
/// The settings screen: a canvas over everything, kept across scene loads, that any scene opens with
/// <see cref="SettingsScreen.Open"/> (F10 opens it anywhere too). Two pages: "General" (window, sound,
/// mouse and gamepad, camera comfort, text size) and "Controls" (press to bind, keyboard and gamepad, with
/// the conflicts listed and a reset to defaults). Each change is applied and saved at once. Worked with the
/// mouse, or with the keys and the pad: up and down choose a line, left and right change it, Enter or south
/// binds, Escape or east goes back.
/// </summary>
sealed class SettingsOverlay : Behaviour
{
    /// <summary>
    /// For looks the overlay up by this name together with its component, so a renamed root would
    /// not be found and a second overlay would be built.
    /// </summary>
    public const string ObjectName = "SettingsScreen";
    public const KeyboardKey OpenKey = KeyboardKey.F10;

    static readonly Color Dim = new(0f, 0f, 0f, 0.75f);
    static readonly Color Card = new(0.12f, 0.14f, 0.19f, 0.98f);
    static readonly Color RowColour = new(1f, 1f, 1f, 0.05f);
    static readonly Color Selected = new(1f, 0.78f, 0.2f, 0.28f);
    static readonly Color ButtonColour = new(0.26f, 0.3f, 0.38f);
    static readonly Color Accent = new(1f, 0.78f, 0.2f);
    static readonly Color Clash = new(0.85f, 0.42f, 0.18f);
    static readonly Color Waiting = new(0.25f, 0.55f, 0.85f);

    /// <summary>
    /// Kept from small to large, because StepResolution moves by index and "more" has to mean a
    /// bigger window.
    /// </summary>
    public static readonly (int Width, int Height)[] Resolutions =
        [(1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>
    /// Ascending, as StepList needs: it moves by index, so the order decides which way "&lt;" and
    /// "&gt;" go.
    /// </summary>
    static readonly float[] Sensitivities = [0.02f, 0.05f, 0.075f, 0.1f, 0.15f, 0.2f, 0.3f, 0.5f, 0.75f, 1f, 1.5f, 2f];
    static readonly float[] TextSizes = [0.75f, 1f, 1.25f, 1.5f];

    /// <summary>
    /// Set by For right after the component is added and before Build, so the methods can use it
    /// without a null check.
    /// </summary>
    SettingsService service = null!;
    SceneObject general = null!;
    SceneObject controls = null!;
    Text status = null!;
    Text generalTab = null!;
    Text controlsTab = null!;
    /// <summary>
    /// Filled by Build in the order of rows, so index i means the same setting in both.
    /// </summary>
    readonly List<(Image Back, Text Value)> generalRows = [];
    /// <summary>
    /// Entry i belongs to BindingTarget.All[i]; Refresh, BeginCapture and the selection rely on
    /// that match.
    /// </summary>
    readonly List<(Image Back, Button Keys, Text KeyText, Button Pad, Text PadText)> controlRows = [];
    GeneralRow[] rows = [];
    bool open;
    bool onControls;
    /// <summary>
    /// Index of the highlighted line on the page being shown. SwitchPage puts it back to 0, because
    /// the two pages differ in length.
    /// </summary>
    int selected;
    /// <summary>
    /// Which cell of a controls line Enter acts on: 0 is keyboard, 1 is gamepad. The general page
    /// ignores it.
    /// </summary>
    int column;
    (int Row, bool Pad)? capturing;
    /// <summary>
    /// True from Close until the keys that work the screen are up; Show keeps the canvas enabled
    /// meanwhile.
    /// </summary>
    bool swallowing;
    /// <summary>
    /// Pad buttons held since before the capture began. They cannot be bound until they have been
    /// released once.
    /// </summary>
    readonly HashSet<GamepadButton> padWasDown = [];
    string notice = "";

    /// <summary>
    /// Show turns the setting into text, and Step edits the settings object it is given, with -1 or
    /// +1 as direction. Step does not apply or save anything; Change does that.
    /// </summary>
    sealed record GeneralRow(string Label, Func<DesktopSettings, string> Show, Action<DesktopSettings, int> Step);

    public bool IsOpen => open;

    public bool OnControlsPage => onControls;

    /// <summary>The line being bound, while the screen waits for a key or button.</summary>
    public (int Row, bool Pad)? Capturing => capturing;

    /// <summary>The overlay of <paramref name="runtime"/>, made on first use, and the game's way to open it.</summary>
    public static SettingsOverlay For(Runtime runtime, SettingsService service)
    {
        // An overlay that is already there is returned as it is, with the service it was first
        // given. Removed objects are skipped, so one on its way out is not handed back.
        foreach (var o in runtime.Objects)
            if (!o.IsRemoved && o.Name == ObjectName && o.GetComponent<SettingsOverlay>() is { } existing)
                return existing;
        var root = new SceneObject(ObjectName);
        // The canvas has to be on the root before Build runs, because Build ends in Show, which
        // fetches it.
        root.AddComponent<Canvas>(c =>
        {
            c.SortOrder = 900;
            c.BlocksGameInput = true;
        });
        var overlay = root.AddComponent<SettingsOverlay>();
        overlay.service = service;
        overlay.Build();
        Scenes.KeepAcrossLoads(root);
        SettingsScreen.Opener = overlay.Open;
        SettingsScreen.OpenProbe = () => overlay.open;
        // The pause panel's settings button shows once this is set.
        Content.Levels.LevelScene.OpenSettings = SettingsScreen.Open;
        return overlay;
    }

    public void Open()
    {
        // A second call must stop here: it would save the 0 set below as the scale to restore, and
        // the game would stay frozen after Close.
        if (open)
            return;
        open = true;
        onControls = false;
        selected = 0;
        column = 0;
        capturing = null;
        notice = "";
        // The game waits under the screen (from the pause panel it is waiting already).
        timeScaleBefore = Clock.TimeScale;
        Clock.TimeScale = 0f;
        Log.Info("Settings opened");
        Show();
    }

    public void Close()
    {
        if (!open)
            return;
        open = false;
        capturing = null;
        // Keys still held from closing (Escape, Enter, a pad button) must not reach the game as new presses.
        swallowing = true;
        // Puts back what Open found, not 1, so a game that was already paused with a scale of 0
        // stays paused.
        Clock.TimeScale = timeScaleBefore;
        Log.Info("Settings closed");
        Show();
        SettingsScreen.NotifyClosed();
    }

    // ---- building ----

    void Build()
    {
        // The order here is the order on the page. On/off rows ignore the direction, so "<" and
        // ">" both flip them. The volumes move by 0.1, shake and flash by 0.25, and the dead zone
        // by 0.05 with a ceiling of 0.5 instead of 1.
        rows =
        [
            new("Resolution", s => $"{s.Width} × {s.Height}", StepResolution),
            new("Window mode", s => s.WindowMode.ToString(), (s, d) => s.WindowMode = Cycle(s.WindowMode, d)),
            new("Vsync", s => OnOff(s.VSync), (s, _) => s.VSync = !s.VSync),
            // The window is made with it or without: it cannot change under a running game.
            new("Antialiasing (from the next start)", s => OnOff(s.Multisampling), (s, _) => s.Multisampling = !s.Multisampling),
            new("Master volume", s => Percent(s.MasterVolume), (s, d) => s.MasterVolume = StepUnit(s.MasterVolume, d, 0.1f)),
            new("Music volume", s => Percent(s.MusicVolume), (s, d) => s.MusicVolume = StepUnit(s.MusicVolume, d, 0.1f)),
            new("Effects volume", s => Percent(s.EffectsVolume), (s, d) => s.EffectsVolume = StepUnit(s.EffectsVolume, d, 0.1f)),
            new("Mouse sensitivity", s => s.Bindings.MouseSensitivity.ToString("0.###", CultureInfo.InvariantCulture),
                (s, d) => s.Bindings.MouseSensitivity = StepList(Sensitivities, s.Bindings.MouseSensitivity, d)),
            new("Invert look up/down", s => OnOff(s.Bindings.InvertLookY), (s, _) => s.Bindings.InvertLookY = !s.Bindings.InvertLookY),
            new("Gamepad dead zone", s => Percent(s.Bindings.StickDeadZone),
                (s, d) => s.Bindings.StickDeadZone = Math.Clamp(StepUnit(s.Bindings.StickDeadZone, d, 0.05f), 0f, 0.5f)),
            new("Camera shake", s => Strength(s.CameraShake), (s, d) => s.CameraShake = StepUnit(s.CameraShake, d, 0.25f)),
            new("Flash strength", s => Strength(s.FlashStrength), (s, d) => s.FlashStrength = StepUnit(s.FlashStrength, d, 0.25f)),
            new("Pause when the window loses focus", s => OnOff(s.PauseOnFocusLoss), (s, _) => s.PauseOnFocusLoss = !s.PauseOnFocusLoss),
            new("Text size", s => Percent(s.TextSize), (s, d) => s.TextSize = StepList(TextSizes, s.TextSize, d)),
        ];

        // Dim must be the first child of the root and Card the second, since Show switches them by
        // child index.
        var dim = Widget(Transform, "Dim", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        dim.GetComponent<UiRect>()!.Stretch();
        dim.AddComponent<Image>(i => i.Color = Dim);
        var card = Widget(Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1120, 680));
        card.AddComponent<Image>(i =>
        {
            i.Color = Card;
            i.CornerRadius = 18;
            i.OutlineWidth = 2;
            i.OutlineColor = new Color(1f, 1f, 1f, 0.25f);
        });
        var c = card.Transform;
        Label(c, "Title", "Settings", new Vector2(0, 0), new Vector2(40, 16), new Vector2(300, 50), 36, Color.White, TextAlign.MiddleLeft);
        var gt = ButtonWidget(c, "GeneralTab", "General", new Vector2(0.5f, 0), new Vector2(-90, 20), new Vector2(170, 44), ButtonColour);
        gt.OnClick.Add(() => SwitchPage(false));
        generalTab = gt.GetComponentInChildren<Text>()!;
        var ct = ButtonWidget(c, "ControlsTab", "Controls", new Vector2(0.5f, 0), new Vector2(90, 20), new Vector2(170, 44), ButtonColour);
        ct.OnClick.Add(() => SwitchPage(true));
        controlsTab = ct.GetComponentInChildren<Text>()!;
        ButtonWidget(c, "Back", "Back", new Vector2(1, 1), new Vector2(-40, -16), new Vector2(170, 48), new Color(0.3f, 0.55f, 0.35f)).OnClick.Add(Close);
        status = Label(c, "Status", "", new Vector2(0, 1), new Vector2(40, -16), new Vector2(820, 48), 19, Accent, TextAlign.MiddleLeft);

        general = Widget(c, "General", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        general.GetComponent<UiRect>()!.Stretch();
        for (int i = 0; i < rows.Length; i++)
        {
            // A copy for the click handlers. The loop variable is shared by the closures, so
            // without the copy each button would pass rows.Length, which Change rejects.
            int index = i;
            // Lines are 34 high and 38 apart. The fourteenth, i = 13, sits at 84 + 13 * 38 = 578
            // and takes 34 more in a card 680 high, so there is little room for more above the
            // bottom buttons.
            float y = 84 + i * 38;
            var back = Widget(general.Transform, "Row" + i, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(1040, 34)).AddComponent<Image>(x =>
            {
                x.Color = RowColour;
                x.CornerRadius = 6;
                // The strip is a backdrop; pointer hits are left to the buttons on it.
                x.RaycastTarget = false;
            });
            var t = back.SceneObject.Transform;
            Label(t, "Label", rows[i].Label, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(520, 34), 21, Color.White, TextAlign.MiddleLeft);
            ButtonWidget(t, "Less", "<", new Vector2(1, 0.5f), new Vector2(-330, 0), new Vector2(44, 32), ButtonColour).OnClick.Add(() => Change(index, -1));
            var value = ButtonWidget(t, "Value", "", new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(220, 32), new Color(0.18f, 0.2f, 0.26f));
            value.OnClick.Add(() => Change(index, +1));
            ButtonWidget(t, "More", ">", new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(44, 32), ButtonColour).OnClick.Add(() => Change(index, +1));
            generalRows.Add((back, value.GetComponentInChildren<Text>()!));
        }

        controls = Widget(c, "Controls", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        controls.GetComponent<UiRect>()!.Stretch();
        var ctl = controls.Transform;
        Label(ctl, "ActionHeader", "Action", new Vector2(0, 0), new Vector2(60, 74), new Vector2(300, 24), 18, Accent, TextAlign.MiddleLeft);
        Label(ctl, "KeyHeader", "Keyboard and mouse", new Vector2(0, 0), new Vector2(400, 74), new Vector2(300, 24), 18, Accent, TextAlign.MiddleLeft);
        Label(ctl, "PadHeader", "Gamepad", new Vector2(0, 0), new Vector2(760, 74), new Vector2(300, 24), 18, Accent, TextAlign.MiddleLeft);
        for (int i = 0; i < BindingTarget.All.Length; i++)
        {
            int index = i;
            float y = 100 + i * 26.5f;
            var back = Widget(ctl, "Binding" + i, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(1040, 25)).AddComponent<Image>(x =>
            {
                x.Color = RowColour;
                x.CornerRadius = 5;
                x.RaycastTarget = false;
            });
            var t = back.SceneObject.Transform;
            Label(t, "Label", BindingTarget.All[i].Label, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(330, 24), 17, Color.White, TextAlign.MiddleLeft);
            var keys = ButtonWidget(t, "Keys", "", new Vector2(0, 0.5f), new Vector2(360, 0), new Vector2(340, 23), new Color(0.18f, 0.2f, 0.26f), pivotLeft: true);
            keys.OnClick.Add(() => BeginCapture(index, pad: false));
            var pad = ButtonWidget(t, "Pad", "", new Vector2(0, 0.5f), new Vector2(720, 0), new Vector2(300, 23), new Color(0.18f, 0.2f, 0.26f), pivotLeft: true);
            pad.OnClick.Add(() => BeginCapture(index, pad: true));
            controlRows.Add((back, keys, keys.GetComponentInChildren<Text>()!, pad, pad.GetComponentInChildren<Text>()!));
        }
        ButtonWidget(ctl, "Reset", "Reset to defaults", new Vector2(1, 1), new Vector2(-230, -16), new Vector2(220, 48), Clash).OnClick.Add(ResetBindings);
        // The overlay is still closed here, so this hides the new widgets and disables the canvas.
        Show();
    }

    // ---- changes ----

    void Change(int row, int direction)
    {
        if (row < 0 || row >= rows.Length)
            return;
        // Works on a clone because service.Apply compares the new settings with Current to see
        // whether the window size changed. Editing Current itself would make the two equal and the
        // resize would be skipped.
        var next = service.Current.Clone();
        rows[row].Step(next, direction);
        bool saved = service.Apply(next);
        // Reads the value back from service.Current after Apply, so the notice gives what is in
        // force, such as "Master volume: 80%".
        notice = $"{rows[row].Label}: {rows[row].Show(service.Current)}" + (saved ? "" : " (not saved)");
        Log.Info($"Setting changed: {notice}");
        // A click on a line's buttons moves the highlight there too, so the arrow keys carry on
        // from the same line.
        selected = row;
        Refresh();
    }

    void SwitchPage(bool toControls)
    {
        onControls = toControls;
        selected = 0;
        column = 0;
        // Changing page drops a capture in progress; otherwise the next key would be bound to a
        // line that is out of sight.
        capturing = null;
        notice = "";
        Refresh();
    }

    void BeginCapture(int row, bool pad)
    {
        var target = BindingTarget.All[row];
        selected = row;
        column = pad ? 1 : 0;
        // An axis target has no pad button to choose, so this leaves before a capture is set and
        // just explains why.
        if (pad && target.IsAxis)
        {
            notice = "Movement stays on the left stick";
            Refresh();
            return;
        }
        capturing = (row, pad);
        // Records what is held now. When the south button started this capture it is still down,
        // and without the record Capture would bind it on the next frame.
        padWasDown.Clear();
        var raw = service.Input?.Raw;
        if (raw != null && raw.FirstGamepad is int p and >= 0)
            foreach (var b in Enum.GetValues<GamepadButton>())
                if (b != GamepadButton.Unknown && raw.IsGamepadButtonDown(p, b))
                    padWasDown.Add(b);
        notice = pad ? $"Press a gamepad button for {target.Label} (Escape cancels)" : $"Press a key for {target.Label} (Escape cancels)";
        Refresh();
    }

    void Capture()
    {
        // Runs each frame while a capture is pending and simply returns until something usable is
        // pressed.
        if (capturing is not { } c || service.Input is not { } input)
            return;
        var target = BindingTarget.All[c.Row];
        var next = service.Current.Clone();
        if (!c.Pad)
        {
            // Each path through the body returns, so just the first key pressed in the frame
            // counts.
            foreach (var key in input.PressedThisFrame)
            {
                // Escape cancels, except when the line being bound is the Escape input itself:
                // there it falls through and can be bound like another key.
                if (key == KeyboardKey.Escape && target.Input != InputNames.Escape)
                {
                    capturing = null;
                    notice = "Binding cancelled";
                    Refresh();
                    return;
                }
                // A refused key leaves capturing set, so the screen goes on waiting for another;
                // the edited clone is dropped without being applied.
                if (!Rebinding.BindKey(next.Bindings, target, key))
                {
                    notice = $"{DeviceNames.Of(key)} is kept for the window; choose another key";
                    Refresh();
                    return;
                }
                Bound(next, target, DeviceNames.Of(key));
                return;
            }
            return;
        }
        // The keyboard is still read during a pad capture, for Escape alone. Here it cancels for
        // each target, as no key is being bound.
        if (input.PressedThisFrame.Contains(KeyboardKey.Escape))
        {
            capturing = null;
            notice = "Binding cancelled";
            Refresh();
            return;
        }
        var raw = input.Raw;
        // With no pad connected the capture keeps waiting, and Escape still ends it.
        if (raw.FirstGamepad is not (int p and >= 0))
            return;
        foreach (var b in Enum.GetValues<GamepadButton>())
        {
            if (b == GamepadButton.Unknown)
                continue;
            bool down = raw.IsGamepadButtonDown(p, b);
            // Takes a button that is down now, was not held at the start and is accepted by
            // BindPad. A refused one is passed over and the scan goes on.
            if (down && !padWasDown.Contains(b) && Rebinding.BindPad(next.Bindings, target, b))
            {
                Bound(next, target, DeviceNames.Of(b));
                return;
            }
            // Letting go clears the record: south held from the start is ignored, then released,
            // and its next press can be bound.
            if (!down)
                padWasDown.Remove(b);
        }
    }

    void Bound(DesktopSettings next, BindingTarget target, string device)
    {
        // Cleared before Refresh, so the cell shows the new name and not the prompt.
        capturing = null;
        bool saved = service.Apply(next);
        notice = $"{target.Label}: {device}" + (saved ? "" : " (not saved)");
        Log.Info($"Rebound {target.Label} ({target.Input}) to {device}");
        // The key that bound it must not work the screen as well.
        swallowKeysOnce = true;
        Refresh();
    }

    /// <summary>
    /// Set by Bound; the next OnUpdate that gets past the capture check clears it and skips
    /// navigation for that frame.
    /// </summary>
    bool swallowKeysOnce;
    float timeScaleBefore = 1f;

    void ResetBindings()
    {
        var next = service.Current.Clone();
        // Puts back the keys and buttons but carries over the five values below, which are tuning
        // and not bindings. A new tuning value in InputBindings needs a line here, or a reset will
        // lose it.
        var fresh = InputBindings.Defaults();
        fresh.MouseSensitivity = next.Bindings.MouseSensitivity;
        fresh.InvertLookY = next.Bindings.InvertLookY;
        fresh.StickDeadZone = next.Bindings.StickDeadZone;
        fresh.StickLookSpeed = next.Bindings.StickLookSpeed;
        fresh.GrabCursorWhenLocked = next.Bindings.GrabCursorWhenLocked;
        next.Bindings = fresh;
        capturing = null;
        bool saved = service.Apply(next);
        notice = "Controls back to their defaults" + (saved ? "" : " (not saved)");
        Log.Info("Controls reset to their defaults");
        Refresh();
    }

    // ---- the frame ----

    protected override void OnUpdate()
    {
        // The checks below go in order of priority, and each state returns, so one frame's input
        // serves one purpose. Navigation is reached when the screen is open with nothing pending.
        var input = service.Input;
        var raw = input?.Raw;
        if (swallowing)
        {
            // Asks which keys are held, not which were pressed. Without raw input there is nothing
            // to wait for, so the wait ends at once and Show disables the canvas.
            if (raw == null || !AnyScreenKeyDown(raw))
            {
                swallowing = false;
                Show();
            }
            return;
        }
        if (!open)
        {
            if (input != null && input.PressedThisFrame.Contains(OpenKey))
                Open();
            return;
        }
        // Comes before navigation so that arrows, Tab and Enter can be bound instead of moving the
        // highlight.
        if (capturing != null)
        {
            Capture();
            return;
        }
        if (swallowKeysOnce)
        {
            swallowKeysOnce = false;
            return;
        }
        if (input == null || raw == null)
            return;
        var pressed = input.PressedThisFrame;
        bool padBack = PadPressed(raw, GamepadButton.RightFaceRight) | PadPressed(raw, GamepadButton.MiddleRight);
        bool padOk = PadPressed(raw, GamepadButton.RightFaceDown);
        // Opposite directions in the same frame add up to 0, so nothing moves.
        int up = (pressed.Contains(KeyboardKey.Up) || PadPressed(raw, GamepadButton.LeftFaceUp) ? -1 : 0)
            + (pressed.Contains(KeyboardKey.Down) || PadPressed(raw, GamepadButton.LeftFaceDown) ? 1 : 0);
        int side = (pressed.Contains(KeyboardKey.Left) || PadPressed(raw, GamepadButton.LeftFaceLeft) ? -1 : 0)
            + (pressed.Contains(KeyboardKey.Right) || PadPressed(raw, GamepadButton.LeftFaceRight) ? 1 : 0);
        bool tab = pressed.Contains(KeyboardKey.Tab) || PadPressed(raw, GamepadButton.LeftTrigger1) || PadPressed(raw, GamepadButton.RightTrigger1);
        // Must follow the last PadPressed above, since it overwrites the set they compare with,
        // and come before the returns below, so that a button that closes the screen or turns the
        // page is recorded as held.
        UpdatePadEdges(raw);

        if (pressed.Contains(KeyboardKey.Escape) || pressed.Contains(OpenKey) || padBack)
        {
            Close();
            return;
        }
        if (tab)
        {
            SwitchPage(!onControls);
            return;
        }
        int count = onControls ? BindingTarget.All.Length : rows.Length;
        if (up != 0)
        {
            // Wraps at both ends. Adding count keeps the remainder from going negative: on 14
            // lines, up from 0 gives (0 - 1 + 14) % 14 = 13.
            selected = (selected + up + count) % count;
            Refresh();
        }
        if (!onControls)
        {
            // Sideways wins over Enter, so a line changes by one step at most in a frame.
            if (side != 0)
                Change(selected, side);
            else if (pressed.Contains(KeyboardKey.Enter) || padOk)
                Change(selected, +1);
        }
        else
        {
            if (side != 0)
            {
                // Left picks the keyboard cell and right the pad cell, with no wrapping. An Enter
                // in the same frame acts on the cell just chosen.
                column = side > 0 ? 1 : 0;
                Refresh();
            }
            if (pressed.Contains(KeyboardKey.Enter) || padOk)
                BeginCapture(selected, column == 1);
            else if (pressed.Contains(KeyboardKey.Delete) || pressed.Contains(KeyboardKey.Backspace))
                ResetBindings();
        }
    }

    readonly HashSet<GamepadButton> padHeld = [];

    /// <summary>
    /// True when the button is down and was not in padHeld, which turns the held state into a
    /// single press. It changes nothing, so several checks in a frame agree.
    /// </summary>
    bool PadPressed(IRawInput raw, GamepadButton b) =>
        raw.FirstGamepad is int p and >= 0 && raw.IsGamepadButtonDown(p, b) && !padHeld.Contains(b);

    void UpdatePadEdges(IRawInput raw)
    {
        // Cleared before the pad check, so a pad that is unplugged leaves no buttons marked as
        // held.
        padHeld.Clear();
        if (raw.FirstGamepad is not (int p and >= 0))
            return;
        foreach (var b in Enum.GetValues<GamepadButton>())
            if (b != GamepadButton.Unknown && raw.IsGamepadButtonDown(p, b))
                padHeld.Add(b);
    }

    /// <summary>
    /// The keys and buttons whose release ends the wait after Close. Closing with the mouse leaves
    /// them up, so the wait is over at the next OnUpdate.
    /// </summary>
    static bool AnyScreenKeyDown(IRawInput raw)
    {
        foreach (var k in new[] { KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.Space, KeyboardKey.F10 })
            if (raw.IsKeyDown(k))
                return true;
        if (raw.FirstGamepad is int p and >= 0)
            foreach (var b in new[] { GamepadButton.RightFaceRight, GamepadButton.RightFaceDown, GamepadButton.MiddleRight })
                if (raw.IsGamepadButtonDown(p, b))
                    return true;
        return false;
    }

    // ---- showing ----

    void Show()
    {
        // The canvas keeps the game's inputs quiet while open, and until the keys that closed it are let go.
        GetComponent<Canvas>()!.Enabled = open || swallowing;
        // Both are hidden as soon as the screen closes, even while the canvas stays enabled for
        // swallowing: nothing is drawn but the game's input is still blocked.
        Transform.GetChild(0).SceneObject.SetActive(open);
        Transform.GetChild(1).SceneObject.SetActive(open);
        if (open)
            Refresh();
    }

    void Refresh()
    {
        // Repainting while closed would be wasted; Show calls this again on opening, so the
        // widgets catch up then.
        if (!open)
            return;
        general.SetActive(!onControls);
        controls.SetActive(onControls);
        generalTab.Color = onControls ? Color.White : Accent;
        controlsTab.Color = onControls ? Accent : Color.White;
        var s = service.Current;
        for (int i = 0; i < generalRows.Count; i++)
        {
            generalRows[i].Value.Value = rows[i].Show(s);
            generalRows[i].Back.Color = !onControls && i == selected ? Selected : RowColour;
        }
        var conflicts = Rebinding.Conflicts(s.Bindings);
        for (int i = 0; i < controlRows.Count; i++)
        {
            var target = BindingTarget.All[i];
            var (back, keys, keyText, pad, padText) = controlRows[i];
            back.Color = onControls && i == selected ? Selected : RowColour;
            var keyNames = Rebinding.Keys(s.Bindings, target).Concat(Rebinding.MouseButtons(s.Bindings, target).Select(m => m + " mouse"));
            var padNames = Rebinding.PadButtons(s.Bindings, target).Select(Short);
            // Conflicts name a key as "key " plus its name and a pad button by its bare name,
            // hence the prefix here and none below. The label must match as well, so the clash is
            // marked on the lines it involves.
            bool keyClash = Rebinding.Keys(s.Bindings, target).Any(k => conflicts.Any(c => c.Device == "key " + k && c.Labels.Contains(target.Label)));
            bool padClash = !target.IsAxis && Rebinding.PadButtons(s.Bindings, target).Any(p => conflicts.Any(c => c.Device == p && c.Labels.Contains(target.Label)));
            bool waitKeys = capturing is { } c1 && c1.Row == i && !c1.Pad;
            bool waitPad = capturing is { } c2 && c2.Row == i && c2.Pad;
            keyText.Value = waitKeys ? "press a key…" : Join(keyNames);
            padText.Value = waitPad ? "press a button…" : Join(padNames);
            // The first match wins: waiting, then clash, then the cell the keys are on, then
            // plain. A clashing cell therefore keeps its warning colour even when highlighted.
            SetLook(keys, waitKeys ? Waiting : keyClash ? Clash : onControls && i == selected && column == 0 ? new Color(0.32f, 0.36f, 0.46f) : new Color(0.18f, 0.2f, 0.26f));
            SetLook(pad, waitPad ? Waiting : padClash ? Clash : onControls && i == selected && column == 1 ? new Color(0.32f, 0.36f, 0.46f) : new Color(0.18f, 0.2f, 0.26f));
        }
        // One entry per conflict, without the "key " prefix: a device "key Q" shared by labels A
        // and B reads "Q — A, B".
        string clashLine = conflicts.Count == 0 ? ""
            : "Also bound elsewhere: " + string.Join("; ", conflicts.Select(c => $"{c.Device.Replace("key ", "")} — {string.Join(", ", c.Labels)}"));
        // On the controls page a clash is added after a notice, so a fresh binding shows its
        // result and what it collides with. Without either, the hint appears. The general page
        // shows the notice alone.
        status.Value = onControls && notice.Length == 0 ? (clashLine.Length > 0 ? clashLine : "Click a key or button, then press the new one")
            : onControls && clashLine.Length > 0 ? notice + ".  " + clashLine
            : notice;
        status.Color = onControls && clashLine.Length > 0 ? Clash : Accent;
    }

    static string Short(string padName) => padName.StartsWith("Gamepad", StringComparison.Ordinal) ? padName["Gamepad".Length..] : padName;

    static string Join(IEnumerable<string> names)
    {
        var s = string.Join(" / ", names);
        return s.Length == 0 ? "—" : s;
    }

    static void SetLook(Button b, Color colour)
    {
        if (b.Target is { } img)
            img.Color = colour;
    }

    // ---- values ----

    static string OnOff(bool v) => v ? "On" : "Off";

    static string Percent(float v) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v * 100):0}%");

    static string Strength(float v) => v <= 0 ? "Off" : v >= 1 ? "Full" : Percent(v);

    /// <summary>
    /// Steps and then snaps to a multiple of step, so an odd value from the file joins the grid:
    /// 0.33 up by 0.1 is 0.43, which rounds to 0.4. The ends hold at 0 and 1 without wrapping.
    /// </summary>
    static float StepUnit(float v, int d, float step) => Math.Clamp(MathF.Round((v + d * step) / step) * step, 0f, 1f);

    /// <summary>
    /// Starts from the entry nearest to v, so v need not be in the list: 0.12 is nearest to 0.1,
    /// and one step up gives 0.15. On a tie the earlier entry wins. The list must not be empty.
    /// </summary>
    static float StepList(float[] list, float v, int d)
    {
        int at = 0;
        for (int i = 0; i < list.Length; i++)
            if (MathF.Abs(list[i] - v) < MathF.Abs(list[at] - v))
                at = i;
        return list[Math.Clamp(at + d, 0, list.Length - 1)];
    }

    static T Cycle<T>(T v, int d) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        int i = Array.IndexOf(all, v);
        // The double remainder handles steps below zero: with three values, back from index 0
        // gives (-1 % 3 + 3) % 3 = 2.
        return all[((i + d) % all.Length + all.Length) % all.Length];
    }

    static void StepResolution(DesktopSettings s, int d)
    {
        int at = Array.FindIndex(Resolutions, r => r.Width == s.Width && r.Height == s.Height);
        // A size that is not listed starts just outside the list, so the step lands on an end: up
        // gives 1024 × 576, down gives 2560 × 1440.
        if (at < 0)
            at = d > 0 ? -1 : Resolutions.Length;
        at = Math.Clamp(at + d, 0, Resolutions.Length - 1);
        (s.Width, s.Height) = Resolutions[at];
    }

    // ---- widgets ----

    static SceneObject Widget(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>(r => r.Place(anchor, position, size));
        return o;
    }

    static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align)
    {
        var o = Widget(parent, name, anchor, position, size);
        // Puts the pivot on the left edge, so position.X is where the text starts, whatever the
        // label's width.
        if (align == TextAlign.MiddleLeft)
            o.GetComponent<UiRect>()!.Pivot = new Vector2(0, anchor.Y);
        return o.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = align;
            t.Wrap = false;
        });
    }

    static Button ButtonWidget(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool pivotLeft = false)
    {
        var o = Widget(parent, name, anchor, position, size);
        if (pivotLeft)
            o.GetComponent<UiRect>()!.Pivot = new Vector2(0, 0.5f);
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = 8;
        });
        // The caption is a child stretched over the button. Build finds it with
        // GetComponentInChildren to change the text later.
        var label = Widget(o.Transform, name + "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        label.GetComponent<UiRect>()!.Stretch();
        label.AddComponent<Text>(t =>
        {
            t.Value = text;
            // Scales with the height up to 22: a cell 23 high gets about 14.3, while a tab 44 high
            // would get 27.3 and is held at 22.
            t.FontSize = MathF.Min(22, size.Y * 0.62f);
            t.Wrap = false;
        });
        return o.AddComponent<Button>();
    }
}
