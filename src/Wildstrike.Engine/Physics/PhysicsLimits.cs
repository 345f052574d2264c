namespace Wildstrike.Engine.Physics;

/// <summary>
/// The largest magnitudes the physics accepts. Past these a finite value still overflows inside the solver
/// within a step or two and leaves a body at NaN, after which every later step fails; so they are refused
/// (and logged) where they come in, like non-finite values.
/// </summary>
public static class PhysicsLimits
{
    /// <summary>Units per second: far beyond anything the game moves, thrown projectiles included.</summary>
    public const float MaxSpeed = 10_000f;

    /// <summary>Radians per second.</summary>
    public const float MaxAngularSpeed = 10_000f;

    /// <summary>Units per second squared.</summary>
    public const float MaxGravity = 10_000f;

    /// <summary>Units in one character-controller move.</summary>
    public const float MaxMove = 10_000f;

    internal static bool Within(System.Numerics.Vector3 v, float max) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && v.LengthSquared() <= max * max;
}
