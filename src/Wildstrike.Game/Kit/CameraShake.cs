using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Game.Kit;

/// <summary>
/// A short decaying shake of a camera or of any object (a collapsing building). A new shake restarts it
/// at full strength. The wobble is a fixed mix of sines over game time, not the game's random source, so
/// shaking never changes how a run plays out.
/// <para>
/// On a camera rig with an <see cref="OrbitCamera"/> the orbit adds <see cref="Offset"/> when it places the
/// camera; elsewhere the shake moves the object's local position and puts it back afterwards, leaving alone
/// whatever else moved the object in the meantime.
/// </para>
/// </summary>
public class CameraShake : Behaviour
{
    public float duration = 0.3f;
    public float magnitude = 0.15f;

    /// <summary>Wobbles per second.</summary>
    public float frequency = 22f;

    float remaining;
    float length;
    float strength;
    Vector3 applied;
    Vector3 placedAt;

    public bool IsShaking => remaining > 0;

    /// <summary>The displacement this frame, in the object's own axes.</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>Shakes for <see cref="duration"/> at <see cref="magnitude"/>.</summary>
    public void Shake() => Shake(duration, magnitude);

    /// <summary>Shakes for <paramref name="seconds"/> at <paramref name="amount"/>, scaled by the shake strength setting.</summary>
    public void Shake(float seconds, float amount)
    {
        amount *= FeelSettings.ShakeStrength;
        if (!(seconds > 0) || !float.IsFinite(amount) || amount <= 0)
            return;
        // A weaker shake does not cut a stronger one short.
        if (IsShaking && amount * seconds < strength * remaining)
            return;
        remaining = length = seconds;
        strength = amount;
    }

    protected override void OnUpdate()
    {
        if (remaining <= 0)
        {
            Offset = Vector3.Zero;
            return;
        }
        remaining = MathF.Max(0, remaining - Clock.DeltaTime);
        float decay = remaining / length;
        // The three sines together reach 1.5 at most; scale so the shake never leaves its magnitude.
        float a = strength * decay * decay / 1.5f;
        float t = Clock.Time * frequency * MathF.Tau;
        Offset = new Vector3(MathF.Sin(t), MathF.Sin(t * 1.31f + 1.7f), MathF.Sin(t * 0.83f + 4.1f) * 0.5f) * a * Comfort.ShakeStrength;
    }

    protected override void OnLateUpdate()
    {
        if (DrivenByOrbit())
        {
            Restore();
            return;
        }
        Restore();
        if (Offset == Vector3.Zero)
            return;
        applied = Offset;
        Transform.LocalPosition += applied;
        placedAt = Transform.LocalPosition;
    }

    protected override void OnDisable()
    {
        Restore();
        remaining = 0;
        Offset = Vector3.Zero;
    }

    bool DrivenByOrbit()
    {
        var orbit = GetComponent<OrbitCamera>();
        return orbit != null && orbit.IsActiveAndEnabled && orbit.target.IsAlive();
    }

    // Takes the last wobble back out, unless something else has placed the object since.
    void Restore()
    {
        if (applied == Vector3.Zero)
            return;
        if (Transform.LocalPosition == placedAt)
            Transform.LocalPosition -= applied;
        applied = Vector3.Zero;
    }
}
