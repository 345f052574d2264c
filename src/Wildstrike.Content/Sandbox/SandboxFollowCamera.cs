using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;

namespace Wildstrike.Content.Sandbox;

/// <summary>Keeps the camera behind and above its target, orbiting with the "Mouse X" and "Mouse Y" axes.</summary>
public sealed class SandboxFollowCamera : Behaviour
{
    public Transform? Target;

    public float Distance = 11f;

    public float Yaw;

    public float Pitch = 22f;

    /// <summary>Degrees per unit of the look axes.</summary>
    public float TurnSpeed = 6f;

    /// <summary>How quickly the camera catches up, per second.</summary>
    public float Follow = 8f;

    public Func<float, float, float> Ground = (_, _) => 0f;

    protected override void OnLateUpdate()
    {
        if (!Target.IsAlive())
            return;
        Yaw += TouchInput.GetAxis(InputNames.MouseX) * TurnSpeed;
        Pitch = Math.Clamp(Pitch - TouchInput.GetAxis(InputNames.MouseY) * TurnSpeed, 5f, 70f);
        var look = Target!.Position + new Vector3(0, 1.2f, 0);
        var back = Vector3.Transform(-Vector3.UnitZ, Transform.FromEuler(Pitch, Yaw, 0f));
        var wanted = look + back * Distance;
        wanted.Y = MathF.Max(wanted.Y, Ground(wanted.X, wanted.Z) + 0.8f);
        float k = 1f - MathF.Exp(-Follow * Clock.UnscaledDeltaTime);
        Transform.Position = Clock.FrameCount <= 2 ? wanted : Vector3.Lerp(Transform.Position, wanted, k);
        Transform.LookAt(look);
    }
}
