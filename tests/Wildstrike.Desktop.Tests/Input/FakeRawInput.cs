/*
 * Stands in for the keyboard, mouse and gamepad behind IRawInput, so a test decides what each
 * query answers. Held keys, buttons and axes stay in public collections until the test changes
 * them, while presses, characters and key codes are used up as they are read.
 */
using System.Numerics;
using Raylib_cs;
using Wildstrike.Desktop.Input;

namespace Wildstrike.Desktop.Tests.Input;

/// <summary>Devices set by hand: what a test holds stays held until it lets go.</summary>
sealed class FakeRawInput : IRawInput
{
    public readonly HashSet<KeyboardKey> Keys = [];
    public readonly HashSet<KeyboardKey> Pressed = [];
    public readonly HashSet<MouseButton> MouseButtons = [];
    public readonly HashSet<GamepadButton> PadButtons = [];
    public readonly Dictionary<GamepadAxis, float> PadAxes = [];
    public readonly Queue<int> Chars = new();
    public readonly Queue<int> KeyQueue = new();
    public bool PadConnected;

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseDelta { get; set; }

    public int FirstGamepad => PadConnected ? 0 : -1;

    public (bool Locked, bool Visible) Cursor { get; private set; } = (false, true);

    public bool IsKeyDown(KeyboardKey key) => Keys.Contains(key);

    /// <summary>
    /// Remove returns true once per added key, so a press goes to the first caller that asks; a
    /// repeat needs the key added again.
    /// </summary>
    public bool IsKeyPressedOrRepeated(KeyboardKey key) => Pressed.Remove(key);

    public bool IsMouseButtonDown(MouseButton button) => MouseButtons.Contains(button);

    public bool IsGamepadButtonDown(int pad, GamepadButton button) => pad == 0 && PadButtons.Contains(button);

    /// <summary>
    /// Looks at neither the pad index nor PadConnected; an axis the test never set reads 0.
    /// </summary>
    public float GamepadAxis(int pad, GamepadAxis axis) => PadAxes.GetValueOrDefault(axis);

    public int NextChar() => Chars.Count > 0 ? Chars.Dequeue() : 0;

    public int NextKeyPressed() => KeyQueue.Count > 0 ? KeyQueue.Dequeue() : 0;

    public void SetCursor(bool locked, bool visible) => Cursor = (locked, visible);
}
