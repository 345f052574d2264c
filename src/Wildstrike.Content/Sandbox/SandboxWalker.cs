using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;

namespace Wildstrike.Content.Sandbox;

/// <summary>
/// The sandbox's character: walks over the ground by the "Horizontal" and "Vertical" axes relative to the
/// camera's heading, runs while key R toggles it, and jumps with "Jump". It stands on the height function,
/// so it needs nothing but the touch-input layer.
/// </summary>
public sealed class SandboxWalker : Behaviour
{
    public Func<float, float, float> Ground = (_, _) => 0f;

    public float WalkSpeed = 6f;

    public float RunSpeed = 11f;

    public float JumpSpeed = 7f;

    public float Gravity = 20f;

    /// <summary>Height of the feet below the object's origin.</summary>
    public float FootOffset = 1f;

    /// <summary>Whose heading "forward" follows; world +Z when unset.</summary>
    public Transform? View;

    public float Limit = 60f;

    public bool Running { get; private set; }

    public bool Grounded { get; private set; } = true;

    float verticalSpeed;

    /// <summary>Ground covered so far; every five metres is logged, so a scripted run can tell it walked.</summary>
    public float Walked { get; private set; }

    protected override void OnUpdate()
    {
        if (TouchInput.GetKeyDown(InputNames.Run))
            Running = !Running;
        var input = new Vector2(TouchInput.GetAxis(InputNames.Horizontal), TouchInput.GetAxis(InputNames.Vertical));
        if (input.LengthSquared() > 1)
            input = Vector2.Normalize(input);

        var forward = View != null ? View.Forward : Vector3.UnitZ;
        forward = new Vector3(forward.X, 0, forward.Z);
        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        // Left-handed: right is forward turned a quarter clockwise seen from above.
        var right = new Vector3(forward.Z, 0, -forward.X);
        var move = (forward * input.Y + right * input.X) * (Running ? RunSpeed : WalkSpeed);

        var p = Transform.Position + move * Clock.DeltaTime;
        p.X = Math.Clamp(p.X, -Limit, Limit);
        p.Z = Math.Clamp(p.Z, -Limit, Limit);
        float floor = Ground(p.X, p.Z) + FootOffset;
        if (Grounded && TouchInput.GetButtonDown(InputNames.Jump))
        {
            verticalSpeed = JumpSpeed;
            Grounded = false;
        }
        if (!Grounded)
        {
            verticalSpeed -= Gravity * Clock.DeltaTime;
            p.Y += verticalSpeed * Clock.DeltaTime;
            if (p.Y <= floor)
            {
                p.Y = floor;
                Grounded = true;
                verticalSpeed = 0;
            }
        }
        else
            p.Y = floor;
        var step = new Vector2(p.X - Transform.Position.X, p.Z - Transform.Position.Z).Length();
        if ((int)((Walked + step) / 5f) > (int)(Walked / 5f))
            Log.Info($"Sandbox walker has walked {(int)((Walked + step) / 5f) * 5} m");
        Walked += step;
        Transform.Position = p;
        if (move.LengthSquared() > 1e-4f)
            Transform.Rotation = Transform.LookRotation(Vector3.Normalize(move), Vector3.UnitY);
    }
}
