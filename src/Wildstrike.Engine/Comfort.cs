namespace Wildstrike.Engine;

/// <summary>
/// The player's comfort settings that the game and its drawing honour: how strong camera shakes and hit
/// flashes are (0 off, 1 full) and how large interface text is drawn. The program sets them from the settings.
/// </summary>
public static class Comfort
{
    public const float MinTextScale = 0.75f;
    public const float MaxTextScale = 1.5f;

    static float shake = 1f;
    static float flash = 1f;
    static float text = 1f;

    public static float ShakeStrength
    {
        get => shake;
        set => shake = Unit(value);
    }

    public static float FlashStrength
    {
        get => flash;
        set => flash = Unit(value);
    }

    public static float TextScale
    {
        get => text;
        set => text = float.IsFinite(value) ? Math.Clamp(value, MinTextScale, MaxTextScale) : 1f;
    }

    /// <summary>Back to full strength and normal text (tests, a fresh run).</summary>
    public static void Reset() => shake = flash = text = 1f;

    static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
