namespace Wildstrike.Engine.Audio;

/// <summary>The player's overall volume and the mute switch (the program's --mute), over every sound.</summary>
public static class AudioSettings
{
    static float volume = 1f;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public static bool Mute { get; set; }

    /// <summary>What every voice's volume is multiplied by.</summary>
    public static float Gain => Mute ? 0f : volume;
}
