namespace Wildstrike.Engine.Input;

/// <summary>
/// Keys by code for <see cref="TouchInput.GetKey(KeyCode)"/>: letters and digits carry their character
/// codes (A is 97), so a key code and its name ("a") are the same key.
/// </summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8,
    Return = 13,
    Escape = 27,
    Space = 32,
    Alpha0 = 48,
    Alpha1 = 49,
    Alpha2 = 50,
    Alpha3 = 51,
    Alpha4 = 52,
    Alpha5 = 53,
    Alpha6 = 54,
    Alpha7 = 55,
    Alpha8 = 56,
    Alpha9 = 57,
    A = 97,
    B = 98,
    C = 99,
    D = 100,
    E = 101,
    F = 102,
    G = 103,
    H = 104,
    I = 105,
    J = 106,
    K = 107,
    L = 108,
    M = 109,
    N = 110,
    O = 111,
    P = 112,
    Q = 113,
    R = 114,
    S = 115,
    T = 116,
    U = 117,
    V = 118,
    W = 119,
    X = 120,
    Y = 121,
    Z = 122,
}

public static class KeyCodes
{
    /// <summary>The logical input name of a key: "a" for A, "1" for Alpha1, "escape", "space".</summary>
    public static string Name(this KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z or >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)(int)key).ToString(),
        KeyCode.Escape => InputNames.Escape,
        KeyCode.Space => "space",
        KeyCode.Return => "return",
        KeyCode.Backspace => "backspace",
        _ => "",
    };
}
