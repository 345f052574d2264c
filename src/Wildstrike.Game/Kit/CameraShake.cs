using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Game.Kit;

/// <summary>A decaying shake of the camera's local position; a new shake restarts it at full strength.</summary>
public class CameraShake : Behaviour
{
    public float duration = 0.3f;
    public float magnitude = 0.15f;

    float remaining;
    Vector3 offset;

    public bool IsShaking => remaining > 0;

    public void Shake() => remaining = duration;

    protected override void OnLateUpdate()
    {
        if (remaining <= 0 && offset == Vector3.Zero)
            return;
        Transform.LocalPosition -= offset;
        offset = Vector3.Zero;
        if (remaining <= 0)
            return;
        remaining -= Clock.DeltaTime;
        float strength = duration > 0 ? magnitude * Math.Max(remaining, 0) / duration : 0;
        offset = Rng.InsideUnitSphere * strength;
        Transform.LocalPosition += offset;
    }

    protected override void OnDisable()
    {
        Transform.LocalPosition -= offset;
        offset = Vector3.Zero;
        remaining = 0;
    }
}
