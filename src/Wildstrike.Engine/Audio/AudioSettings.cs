namespace Wildstrike.Engine.Audio;

/// <summary>
/// The player's volumes and the mute switch (the program's --mute): the master volume over every sound,
/// and the music and effects volumes over the sources of each kind.
/// </summary>
public static class AudioSettings
{
    static float volume = 1f;
    static float music = 1f;
    static float effects = 1f;

    /// <summary>The master volume, 0 to 1; values outside are clamped.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = Level(value);
    }

    /// <summary>Over sources marked <see cref="AudioSource.Music"/>.</summary>
    public static float MusicVolume
    {
        get => music;
        set => music = Level(value);
    }

    /// <summary>Over every other source.</summary>
    public static float EffectsVolume
    {
        get => effects;
        set => effects = Level(value);
    }

    public static bool Mute { get; set; }

    /// <summary>What every voice's volume is multiplied by, before its kind's volume.</summary>
    public static float Gain => Mute ? 0f : volume;

    /// <summary>What a voice of this kind is multiplied by in all.</summary>
    public static float GainFor(bool isMusic) => Gain * (isMusic ? music : effects);

    static float Level(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
}
