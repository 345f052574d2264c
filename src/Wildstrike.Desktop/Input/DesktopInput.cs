using System.Numerics;
using System.Text;
using Raylib_cs;
using Wildstrike.Engine.Input;

namespace Wildstrike.Desktop.Input;

/// <summary>
/// The keyboard, mouse and gamepad as the game's logical inputs, by the player's bindings. The left mouse
/// button is also touch 0 and the mouse position the pointer, so the mouse works the on-screen widgets;
/// a press that begins over a widget belongs to the widget, and no mouse binding sees it (a click on a
/// button does not also attack).
/// </summary>
sealed class DesktopInput : IInputSource
{
    sealed record CompiledButton(string Name, KeyboardKey[] Keys, MouseButton[] Mouse, GamepadButton[] Pad);

    sealed record CompiledAxis(string Name, KeyboardKey[] Positive, KeyboardKey[] Negative, GamepadAxis? Pad, float PadSign,
        int MouseAxis, float MouseSign, MouseButton? MouseHold);

    readonly IRawInput raw;
    CompiledButton[] buttons = [];
    CompiledAxis[] axes = [];
    readonly StringBuilder typed = new();
    readonly HashSet<KeyboardKey> tapped = [];
    bool leftWasDown;
    bool keysOrPad;
    bool pressOwnedByUi;
    Vector2 lastTouch;

    public DesktopInput(IRawInput raw, InputBindings bindings)
    {
        this.raw = raw;
        Bindings = bindings;
        Rebind(bindings);
    }

    /// <summary>The devices this reads.</summary>
    public IRawInput Raw => raw;

    /// <summary>Plays by <paramref name="bindings"/> from the next frame on.</summary>
    public void Rebind(InputBindings bindings)
    {
        Bindings = bindings;
        buttons = bindings.Buttons.Select(kv => new CompiledButton(
            kv.Key.Length == 1 ? kv.Key.ToLowerInvariant() : kv.Key,
            Resolve(kv.Value.Keys, InputBindings.Key),
            Resolve(kv.Value.Mouse, InputBindings.MouseButtonOf),
            Resolve(kv.Value.Gamepad, InputBindings.PadButton))).ToArray();
        axes = bindings.Axes.Select(kv =>
        {
            var a = kv.Value;
            return new CompiledAxis(kv.Key,
                Resolve(a.Positive, InputBindings.Key),
                Resolve(a.Negative, InputBindings.Key),
                a.GamepadAxis is { } p ? InputBindings.PadAxis(p) : null,
                a.InvertGamepad ? -1f : 1f,
                a.MouseAxis?.ToUpperInvariant() switch { "X" => 1, "Y" => 2, _ => 0 },
                a.InvertMouse ? -1f : 1f,
                a.MouseHold is { } h ? InputBindings.MouseButtonOf(h) : null);
        }).ToArray();
    }

    public InputBindings Bindings { get; private set; }

    /// <summary>Whether a window pixel is over a widget; the program points it at the interface system.</summary>
    public Func<Vector2, bool>? IsOverWidget { get; set; }

    static T[] Resolve<T>(List<string> names, Func<string, T?> parse) where T : struct =>
        names.Select(parse).Where(v => v.HasValue).Select(v => v!.Value).ToArray();

    /// <summary>Keys pressed since the last frame (taps included), for the settings screen's "press a key".</summary>
    public IReadOnlyCollection<KeyboardKey> PressedThisFrame => tapped;

    public void Fill(InputState state)
    {
        state.Clear();
        raw.BeginPoll();
        // Keys pressed since the last frame count as held for this one, so a tap shorter than a frame is
        // still one press.
        tapped.Clear();
        for (int k = raw.NextKeyPressed(), guard = 0; k != 0 && guard < 64; k = raw.NextKeyPressed(), guard++)
            tapped.Add((KeyboardKey)k);
        var mouse = raw.MousePosition;
        state.Pointer = mouse;
        int pad = raw.FirstGamepad;

        bool leftDown = raw.IsMouseButtonDown(MouseButton.Left);
        if (leftDown && !leftWasDown)
        {
            pressOwnedByUi = IsOverWidget?.Invoke(mouse) ?? false;
            state.Touches.Add(new Touch(0, mouse, Vector2.Zero, TouchPhase.Began));
        }
        else if (leftDown)
            state.Touches.Add(new Touch(0, mouse, mouse - lastTouch, mouse == lastTouch ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (leftWasDown)
            state.Touches.Add(new Touch(0, mouse, mouse - lastTouch, TouchPhase.Ended));
        if (leftDown && !leftWasDown)
            keysOrPad = false;
        leftWasDown = leftDown;
        lastTouch = mouse;

        foreach (var b in buttons)
            if (IsHeld(b, pad))
                state.Held.Add(b.Name);
        if (tapped.Count > 0 || AnyPadButton(pad))
            keysOrPad = true;
        // Space is a button and an axis for the jump.
        if (state.Held.Contains(InputNames.Jump))
            state.Axes[InputNames.Jump] = 1f;

        var delta = raw.MouseDelta;
        bool locked = TouchInput.CursorLocked && Bindings.GrabCursorWhenLocked;
        foreach (var a in axes)
        {
            float v = 0;
            foreach (var k in a.Positive)
                if (raw.IsKeyDown(k))
                {
                    v += 1;
                    break;
                }
            foreach (var k in a.Negative)
                if (raw.IsKeyDown(k))
                {
                    v -= 1;
                    break;
                }
            bool isLook = a.MouseAxis != 0;
            float invert = isLook && a.MouseAxis == 2 && Bindings.InvertLookY ? -1f : 1f;
            if (a.Pad is { } axis && pad >= 0)
            {
                float s = raw.GamepadAxis(pad, axis);
                if (float.IsFinite(s) && MathF.Abs(s) >= Bindings.StickDeadZone && MathF.Abs(s) > 0)
                {
                    keysOrPad = true;
                    v += s * a.PadSign * invert * (isLook ? Bindings.StickLookSpeed : 1f);
                }
            }
            if (isLook && (locked || (a.MouseHold is { } hold && raw.IsMouseButtonDown(hold) && !(hold == MouseButton.Left && pressOwnedByUi))))
                v += (a.MouseAxis == 1 ? delta.X : delta.Y) * a.MouseSign * invert * Bindings.MouseSensitivity;
            if (!isLook)
                v = Math.Clamp(v, -1f, 1f);
            if (v != 0)
                state.Axes[a.Name] = v;
        }

        typed.Clear();
        for (int c = raw.NextChar(), guard = 0; c != 0 && guard < 64; c = raw.NextChar(), guard++)
            if (c >= 32 && c != 127)
                typed.Append(char.ConvertFromUtf32(c));
        if (raw.IsKeyPressedOrRepeated(KeyboardKey.Backspace))
            typed.Append('\b');
        if (raw.IsKeyPressedOrRepeated(KeyboardKey.Enter) || raw.IsKeyPressedOrRepeated(KeyboardKey.KpEnter))
            typed.Append('\n');
        state.TypedText = typed.ToString();
        state.KeysOrPadInUse = keysOrPad;

        raw.SetCursor(locked, TouchInput.CursorVisible || !Bindings.GrabCursorWhenLocked);
        if (!leftDown)
            pressOwnedByUi = false;
    }

    bool AnyPadButton(int pad)
    {
        if (pad < 0)
            return false;
        foreach (var g in Enum.GetValues<GamepadButton>())
            if (g != GamepadButton.Unknown && raw.IsGamepadButtonDown(pad, g))
                return true;
        return false;
    }

    bool IsHeld(CompiledButton b, int pad)
    {
        foreach (var k in b.Keys)
            if (raw.IsKeyDown(k) || tapped.Contains(k))
                return true;
        foreach (var m in b.Mouse)
            if (raw.IsMouseButtonDown(m) && !(m == MouseButton.Left && pressOwnedByUi))
                return true;
        if (pad >= 0)
            foreach (var g in b.Pad)
                if (raw.IsGamepadButtonDown(pad, g))
                    return true;
        return false;
    }
}
