namespace Wildstrike.Game.Kit;

/// <summary>
/// How strongly hits are felt: camera shake and hit-stop follow <see cref="ShakeStrength"/>, hit flashes
/// and the hurt vignette follow <see cref="FlashStrength"/>. Both run from 0 (off) to 1 (full, the
/// default); the settings screen sets them.
/// </summary>
public static class FeelSettings
{
    static float shake = 1f;
    static float flash = 1f;

    public static float ShakeStrength
    {
        get => shake;
        set => shake = Clamp(value);
    }

    public static float FlashStrength
    {
        get => flash;
        set => flash = Clamp(value);
    }

    /// <summary>Back to full strength (tests start from here).</summary>
    public static void Reset() => shake = flash = 1f;

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
