namespace Wildstrike.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force (newtons) acting over the next physics step: Δv = F/m · dt.</summary>
    Force,

    /// <summary>An instant kick (newton-seconds): Δv = J/m, applied at once.</summary>
    Impulse,

    /// <summary>An acceleration over the next step, ignoring mass: Δv = a · dt.</summary>
    Acceleration,

    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange,
}
