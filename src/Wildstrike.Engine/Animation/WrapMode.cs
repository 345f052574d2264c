namespace Wildstrike.Engine.Animation;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own mode (on a legacy state) or <see cref="Once"/> (on a clip).</summary>
    Default = 0,

    /// <summary>Plays to the end; a legacy state then stops, an animator state holds the last pose.</summary>
    Once = 1,
    Loop = 2,
    PingPong = 4,

    /// <summary>Holds the last pose and keeps playing.</summary>
    ClampForever = 8,
}
