using System.Numerics;
using Raylib_cs;
using Wildstrike.Engine.Input;

namespace Wildstrike.Desktop.Input;

/// <summary>
/// The keyboard and a gamepad as an input script plays them ("press G", "down GamepadSouth",
/// "down GamepadLeftY=-1"): what the player's bindings read in a scripted run, so a script can rebind a key
/// and then play with it. A "press" is down and up again between two frames, like a quick tap. No mouse.
/// </summary>
sealed class ScriptedRawInput(InputScript script) : IRawInput
{
    readonly Queue<int> pressedKeys = new();
    readonly HashSet<KeyboardKey> pressedSet = [];
    readonly HashSet<GamepadButton> tappedPad = [];

    public void BeginPoll()
    {
        pressedKeys.Clear();
        pressedSet.Clear();
        tappedPad.Clear();
        foreach (var name in script.TakeDevicePresses())
        {
            if (DeviceNames.Key(name) is { } k)
            {
                pressedKeys.Enqueue((int)k);
                pressedSet.Add(k);
            }
            else if (DeviceNames.PadButton(name) is { } b)
                tappedPad.Add(b);
        }
    }

    public bool IsKeyDown(KeyboardKey key)
    {
        foreach (var name in script.DevicesDown)
            if (DeviceNames.Key(name) == key)
                return true;
        return false;
    }

    public bool IsKeyPressedOrRepeated(KeyboardKey key) => pressedSet.Contains(key);

    public bool IsMouseButtonDown(MouseButton button) => false;

    public Vector2 MousePosition => Vector2.Zero;

    public Vector2 MouseDelta => Vector2.Zero;

    public int FirstGamepad => 0;

    public bool IsGamepadButtonDown(int pad, GamepadButton button)
    {
        if (tappedPad.Contains(button))
            return true;
        foreach (var name in script.DevicesDown)
            if (DeviceNames.PadButton(name) == button)
                return true;
        return false;
    }

    public float GamepadAxis(int pad, GamepadAxis axis)
    {
        foreach (var (name, value) in script.DeviceAxes)
            if (DeviceNames.Stick(name) == axis)
                return value;
        return 0f;
    }

    public int NextChar() => 0;

    public int NextKeyPressed() => pressedKeys.Count > 0 ? pressedKeys.Dequeue() : 0;

    public void SetCursor(bool locked, bool visible)
    {
    }
}
