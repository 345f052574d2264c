using System.Numerics;
using Raylib_cs;

namespace Wildstrike.Desktop.Input;

/// <summary>
/// The devices as polled once a frame: keyboard, mouse and gamepads. The window's implementation asks
/// raylib; tests hand in a fake, so the bindings are checked without a window.
/// </summary>
interface IRawInput
{
    bool IsKeyDown(KeyboardKey key);

    /// <summary>Pressed this frame, or repeating while held (for backspace in text fields).</summary>
    bool IsKeyPressedOrRepeated(KeyboardKey key);

    bool IsMouseButtonDown(MouseButton button);

    /// <summary>Window pixels.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Window pixels moved since the last frame.</summary>
    Vector2 MouseDelta { get; }

    /// <summary>The first connected gamepad, or −1.</summary>
    int FirstGamepad { get; }

    bool IsGamepadButtonDown(int pad, GamepadButton button);

    float GamepadAxis(int pad, GamepadAxis axis);

    /// <summary>The next character typed this frame, 0 when there is none left.</summary>
    int NextChar();

    /// <summary>
    /// The next key pressed since the last frame, in order, 0 when there is none left: a key pressed and let
    /// go between two frames is here though it is no longer down.
    /// </summary>
    int NextKeyPressed() => 0;

    /// <summary>Called once at the start of each poll, before any other question.</summary>
    void BeginPoll()
    {
    }

    /// <summary>Shows or hides the cursor and grabs or frees it, when that changes.</summary>
    void SetCursor(bool locked, bool visible);
}

/// <summary>The real devices, through raylib (needs the window).</summary>
sealed class RaylibRawInput : IRawInput
{
    bool locked;
    bool visible = true;

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool IsKeyPressedOrRepeated(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public Vector2 MouseDelta => Raylib.GetMouseDelta();

    public int FirstGamepad
    {
        get
        {
            for (int i = 0; i < 4; i++)
                if (Raylib.IsGamepadAvailable(i))
                    return i;
            return -1;
        }
    }

    public bool IsGamepadButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);

    public float GamepadAxis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);

    public int NextChar() => Raylib.GetCharPressed();

    public int NextKeyPressed() => Raylib.GetKeyPressed();

    public void SetCursor(bool locked, bool visible)
    {
        if (locked != this.locked)
        {
            this.locked = locked;
            if (locked)
                Raylib.DisableCursor();
            else
                Raylib.EnableCursor();
        }
        if (!locked && visible != this.visible)
        {
            if (visible)
                Raylib.ShowCursor();
            else
                Raylib.HideCursor();
        }
        this.visible = visible;
    }
}
