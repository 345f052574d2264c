/*
 * Turns the device names in settings and scripts into raylib's enum values and back, by searching
 * small tables in order. Key, PadButton and Stick compare names without regard to case, then let
 * Older try raylib's member names; Mouse stops at its table. A name that matches nothing comes
 * back as null, which InputBindings logs and skips. The Of overloads go the other way and fall
 * back to the enum's own name, so a value outside the tables still has something to show.
 */
using Raylib_cs;

namespace Wildstrike.Desktop.Input;

/// <summary>
/// The names the settings file, the input script and the settings screen use for keys, mouse buttons,
/// gamepad buttons and sticks: short and readable ("Space", "LeftCtrl", "1", "GamepadSouth"). Gamepad
/// buttons are named by position in the usual layout (south is the bottom face button). Files written with
/// raylib's own names ("LeftControl", "One", "RightFaceDown") still read.
/// </summary>
static class DeviceNames
{
    /// <summary>
    /// Filled once when the type is initialised. Key and Of both take the first match, so a second
    /// row for a name or a key would be ignored in that direction.
    /// </summary>
    static readonly (string Name, KeyboardKey Key)[] KeyTable = BuildKeys();

    /// <summary>
    /// raylib calls the shoulders Trigger1 and the analogue triggers Trigger2, hence the pairing of
    /// LeftTrigger1 with "GamepadLeftShoulder".
    /// </summary>
    static readonly (string Name, GamepadButton Button)[] PadTable =
    [
        ("GamepadSouth", GamepadButton.RightFaceDown),
        ("GamepadEast", GamepadButton.RightFaceRight),
        ("GamepadWest", GamepadButton.RightFaceLeft),
        ("GamepadNorth", GamepadButton.RightFaceUp),
        ("GamepadDpadUp", GamepadButton.LeftFaceUp),
        ("GamepadDpadDown", GamepadButton.LeftFaceDown),
        ("GamepadDpadLeft", GamepadButton.LeftFaceLeft),
        ("GamepadDpadRight", GamepadButton.LeftFaceRight),
        ("GamepadLeftShoulder", GamepadButton.LeftTrigger1),
        ("GamepadRightShoulder", GamepadButton.RightTrigger1),
        ("GamepadLeftTrigger", GamepadButton.LeftTrigger2),
        ("GamepadRightTrigger", GamepadButton.RightTrigger2),
        ("GamepadBack", GamepadButton.MiddleLeft),
        ("GamepadGuide", GamepadButton.Middle),
        ("GamepadStart", GamepadButton.MiddleRight),
        ("GamepadLeftStick", GamepadButton.LeftThumb),
        ("GamepadRightStick", GamepadButton.RightThumb),
    ];

    /// <summary>
    /// Every name here must start with "Gamepad", because Stick cuts that many characters off
    /// before its second comparison.
    /// </summary>
    static readonly (string Name, GamepadAxis Axis)[] StickTable =
    [
        ("GamepadLeftX", GamepadAxis.LeftX),
        ("GamepadLeftY", GamepadAxis.LeftY),
        ("GamepadRightX", GamepadAxis.RightX),
        ("GamepadRightY", GamepadAxis.RightY),
    ];

    /// <summary>
    /// "Left" and "Right" are also arrow keys in KeyTable, so a mouse name has meaning only in a
    /// mouse list and IsDevice does not look here.
    /// </summary>
    static readonly (string Name, MouseButton Button)[] MouseTable =
    [
        ("Left", MouseButton.Left),
        ("Right", MouseButton.Right),
        ("Middle", MouseButton.Middle),
        ("Side", MouseButton.Side),
        ("Extra", MouseButton.Extra),
        ("Forward", MouseButton.Forward),
        ("Back", MouseButton.Back),
    ];

    static (string, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(string, KeyboardKey)>();
        // raylib's codes for letters and digits equal their ASCII capitals and digits, so 'A' (65)
        // casts straight to KeyboardKey.A.
        for (int c = 'A'; c <= 'Z'; c++)
            list.Add((((char)c).ToString(), (KeyboardKey)c));
        for (int d = 0; d <= 9; d++)
            list.Add((d.ToString(System.Globalization.CultureInfo.InvariantCulture), (KeyboardKey)('0' + d)));
        // Relies on F1 to F12 having consecutive codes: f = 1 adds 0 and f = 12 adds 11. The
        // keypad digits below count up from Kp0 in the same way.
        for (int f = 1; f <= 12; f++)
            list.Add(($"F{f}", (KeyboardKey)((int)KeyboardKey.F1 + f - 1)));
        for (int d = 0; d <= 9; d++)
            list.Add(($"Keypad{d}", (KeyboardKey)((int)KeyboardKey.Kp0 + d)));
        // Where a name differs from raylib's, as "LeftCtrl" does from LeftControl, Of gives the
        // one written here and Older still reads the other.
        list.AddRange([
            ("Space", KeyboardKey.Space), ("Enter", KeyboardKey.Enter), ("Escape", KeyboardKey.Escape), ("Tab", KeyboardKey.Tab),
            ("Backspace", KeyboardKey.Backspace), ("Insert", KeyboardKey.Insert), ("Delete", KeyboardKey.Delete),
            ("Home", KeyboardKey.Home), ("End", KeyboardKey.End), ("PageUp", KeyboardKey.PageUp), ("PageDown", KeyboardKey.PageDown),
            ("Up", KeyboardKey.Up), ("Down", KeyboardKey.Down), ("Left", KeyboardKey.Left), ("Right", KeyboardKey.Right),
            ("LeftShift", KeyboardKey.LeftShift), ("RightShift", KeyboardKey.RightShift),
            ("LeftCtrl", KeyboardKey.LeftControl), ("RightCtrl", KeyboardKey.RightControl),
            ("LeftAlt", KeyboardKey.LeftAlt), ("RightAlt", KeyboardKey.RightAlt), ("CapsLock", KeyboardKey.CapsLock),
            ("Minus", KeyboardKey.Minus), ("Equals", KeyboardKey.Equal), ("Comma", KeyboardKey.Comma), ("Period", KeyboardKey.Period),
            ("Slash", KeyboardKey.Slash), ("Backslash", KeyboardKey.Backslash), ("Semicolon", KeyboardKey.Semicolon),
            ("Apostrophe", KeyboardKey.Apostrophe), ("LeftBracket", KeyboardKey.LeftBracket), ("RightBracket", KeyboardKey.RightBracket),
            ("Grave", KeyboardKey.Grave), ("KeypadEnter", KeyboardKey.KpEnter), ("KeypadPlus", KeyboardKey.KpAdd),
            ("KeypadMinus", KeyboardKey.KpSubtract), ("KeypadMultiply", KeyboardKey.KpMultiply), ("KeypadDivide", KeyboardKey.KpDivide),
            ("KeypadPeriod", KeyboardKey.KpDecimal),
        ]);
        return [.. list];
    }

    /// <summary>Every key name, for --help and the README.</summary>
    public static IEnumerable<string> KeyNames => KeyTable.Select(k => k.Name);

    /// <summary>
    /// Lists table names only; the raylib spellings that Older accepts are left out.
    /// </summary>
    public static IEnumerable<string> PadButtonNames => PadTable.Select(p => p.Name);

    public static IEnumerable<string> StickNames => StickTable.Select(s => s.Name);

    public static KeyboardKey? Key(string name)
    {
        foreach (var (n, k) in KeyTable)
            if (n.Equals(name, StringComparison.OrdinalIgnoreCase))
                return k;
        // Null is raylib's "no key", so the name "Null" is refused instead of becoming a binding.
        return Older<KeyboardKey>(name, KeyboardKey.Null);
    }

    public static GamepadButton? PadButton(string name)
    {
        foreach (var (n, b) in PadTable)
            if (n.Equals(name, StringComparison.OrdinalIgnoreCase))
                return b;
        return Older<GamepadButton>(name, GamepadButton.Unknown);
    }

    /// <summary>
    /// Takes the name with or without its prefix: "GamepadLeftX" and "LeftX", which the default
    /// bindings use, both give LeftX.
    /// </summary>
    public static GamepadAxis? Stick(string name)
    {
        foreach (var (n, a) in StickTable)
            if (n.Equals(name, StringComparison.OrdinalIgnoreCase) || n["Gamepad".Length..].Equals(name, StringComparison.OrdinalIgnoreCase))
                return a;
        // No member is excluded here, since raylib's axes have no "none" value and 0 is LeftX, a
        // real axis.
        return Older<GamepadAxis>(name, null);
    }

    /// <summary>
    /// "Left" and "MouseLeft" both give the left button.
    /// </summary>
    public static MouseButton? Mouse(string name)
    {
        foreach (var (n, b) in MouseTable)
            if (n.Equals(name, StringComparison.OrdinalIgnoreCase) || ("Mouse" + n).Equals(name, StringComparison.OrdinalIgnoreCase))
                return b;
        return null;
    }

    /// <summary>The readable name of a key; raylib's own for a key outside the table.</summary>
    public static string Of(KeyboardKey key)
    {
        foreach (var (n, k) in KeyTable)
            if (k == key)
                return n;
        // A name from this fallback can be read again by Key through Older, except "Null".
        return key.ToString();
    }

    public static string Of(GamepadButton button)
    {
        foreach (var (n, b) in PadTable)
            if (b == button)
                return n;
        return button.ToString();
    }

    /// <summary>
    /// Gives the short form, "Left" and not "MouseLeft"; a caller that shows keys and mouse buttons
    /// together must tell them apart itself.
    /// </summary>
    public static string Of(MouseButton button)
    {
        foreach (var (n, b) in MouseTable)
            if (b == button)
                return n;
        return button.ToString();
    }

    /// <summary>Whether an input script may name this as a device: a key, a pad button or a pad stick.</summary>
    public static bool IsDevice(string name) => Key(name) != null || PadButton(name) != null || Stick(name) != null;

    // Older settings files used raylib's member names; they still read.
    static T? Older<T>(string name, T? none) where T : struct, Enum
    {
        // The length test comes first so that name[0] is not read on an empty name. Enum.TryParse
        // also accepts numbers, so without the digit test "65" would read as the key A. IsDefined
        // drops parsed values that match no member, and the last test drops the caller's "none"
        // member when it gave one.
        if (name.Length > 1 && !char.IsDigit(name[0]) && Enum.TryParse<T>(name, ignoreCase: true, out var v) && Enum.IsDefined(v)
            && (none is not { } n || !EqualityComparer<T>.Default.Equals(v, n)))
            return v;
        return null;
    }
}
