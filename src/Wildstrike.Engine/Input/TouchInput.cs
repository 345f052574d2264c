using System.Numerics;

namespace Wildstrike.Engine.Input;

/// <summary>
/// The game's input queries: axes, buttons and keys by name, touches, cursor lock and visibility. Names
/// compare case-insensitively for keys ("A" and "a" are the attack key).
/// </summary>
public static class TouchInput
{
    static InputSystem? System => Runtime.Current?.GetSystem<InputSystem>();

    // Key names compare without case ("A" is "a", "Escape" is "escape"); button names ("Jump") keep theirs.
    static string Key(string name) =>
        name.Length == 1 ? name.ToLowerInvariant()
        : name.Equals(InputNames.Escape, StringComparison.OrdinalIgnoreCase) ? InputNames.Escape
        : name;

    public static float GetAxis(string name) => System?.Current.Axes.GetValueOrDefault(name) ?? 0f;

    public static float GetAxisRaw(string name)
    {
        var v = GetAxis(name);
        return v > 0.01f ? 1f : v < -0.01f ? -1f : 0f;
    }

    public static bool GetButton(string name) => System?.Current.Held.Contains(Key(name)) ?? false;

    public static bool GetButtonDown(string name)
    {
        var s = System;
        return s != null && s.Current.Held.Contains(Key(name)) && !s.Previous.Held.Contains(Key(name));
    }

    public static bool GetButtonUp(string name)
    {
        var s = System;
        return s != null && !s.Current.Held.Contains(Key(name)) && s.Previous.Held.Contains(Key(name));
    }

    public static bool GetKey(string name) => GetButton(name);

    public static bool GetKeyDown(string name) => GetButtonDown(name);

    public static bool GetKeyUp(string name) => GetButtonUp(name);

    public static bool GetKey(KeyCode key) => GetButton(key.Name());

    public static bool GetKeyDown(KeyCode key) => GetButtonDown(key.Name());

    public static bool GetKeyUp(KeyCode key) => GetButtonUp(key.Name());

    public static int TouchCount => System?.Current.Touches.Count ?? 0;

    public static Touch GetTouch(int index) => System!.Current.Touches[index];

    public static IReadOnlyList<Touch> Touches => System?.Current.Touches ?? (IReadOnlyList<Touch>)Array.Empty<Touch>();

    public static Vector2 Pointer => System?.Current.Pointer ?? Vector2.Zero;

    public static string TypedText => System?.Current.TypedText ?? "";

    /// <summary>The keyboard or a gamepad was used last (the on-screen controls step aside).</summary>
    public static bool KeysOrPadInUse => System?.Current.KeysOrPadInUse ?? false;

    public static bool CursorLocked { get; set; }

    public static bool CursorVisible { get; set; } = true;
}
