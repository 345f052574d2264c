using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The kit's orbit camera on a camera rig: it circles a point <see cref="targetHeight"/> above
/// <see cref="target"/>, turned by "Horizontal" (which turns the character with it) and by "Mouse X" /
/// "Mouse Y", and turns <see cref="targetBody"/> to face where the camera looks. In front of walls it
/// pulls in so it never sees through them, and eases back out once they are gone.
/// <para>
/// Lock-on mode (raycast aiming, skill casts) keeps the character facing exactly along the camera.
/// <see cref="aimRotation"/> is where attacks go: the camera's heading, tilted when the player looks up or
/// down from the resting angle.
/// </para>
/// </summary>
public class OrbitCamera : Behaviour
{
    /// <summary>What the camera orbits (the character, or its zoom point while aiming).</summary>
    public Transform? target;

    /// <summary>The character's body, which turns with the camera.</summary>
    public Transform? targetBody;

    /// <summary>Height of the orbit's centre above the target.</summary>
    public float targetHeight = 1.6f;

    /// <summary>The character faces exactly along the camera, and attacks follow its tilt.</summary>
    public bool lockOn;

    /// <summary>Where the character's attacks point; updated every late step.</summary>
    public Quaternion aimRotation = Quaternion.Identity;

    /// <summary>Wished distance from the orbit's centre.</summary>
    public float distance = 5.5f;

    /// <summary>Nearest the camera comes to the centre when a wall is close behind the character.</summary>
    public float minDistance = 0.3f;

    /// <summary>Current heading and tilt, degrees (tilt positive looks down).</summary>
    public float yaw;
    public float pitch = 14f;

    public float minPitch = -25f;
    public float maxPitch = 70f;

    /// <summary>Degrees per second at full "Horizontal".</summary>
    public float turnSpeed = 140f;

    /// <summary>Degrees per unit of "Mouse X" and "Mouse Y".</summary>
    public float mouseXSpeed = 3f;
    public float mouseYSpeed = 2f;

    /// <summary>How fast the body turns toward the camera's heading, degrees per second.</summary>
    public float bodyTurnSpeed = 600f;

    /// <summary>Space kept between the camera and a wall it pulled in front of.</summary>
    public float wallMargin = 0.3f;

    /// <summary>Units per second the camera backs out again once a wall is gone.</summary>
    public float zoomOutSpeed = 5f;

    /// <summary>Distance used last frame, after walls.</summary>
    public float currentDistance = -1f;

    readonly List<RaycastHit> hits = [];
    Transform? startedFor;
    float restPitch = float.NaN;

    /// <summary>The centre the camera circles.</summary>
    public Vector3 Pivot => target.IsAlive() ? target!.Position + new Vector3(0, targetHeight, 0) : Transform.Position;

    /// <summary>The camera's rotation for the current heading and tilt.</summary>
    public Quaternion ViewRotation => Transform.FromEuler(pitch, yaw, 0);

    protected override void OnLateUpdate()
    {
        if (!target.IsAlive())
            return;
        if (startedFor != target)
            TakeHeadingFrom(target!);
        if (float.IsNaN(restPitch))
            restPitch = pitch;

        float dt = Clock.DeltaTime;
        if (Clock.TimeScale > 0)
        {
            // A turn that is not a number (or overflows) is dropped: kept, it would stay NaN for the whole session.
            float turned = Wrap(yaw + TouchInput.GetAxis("Horizontal") * turnSpeed * dt + TouchInput.GetAxis("Mouse X") * mouseXSpeed);
            float tilted = Math.Clamp(pitch - TouchInput.GetAxis("Mouse Y") * mouseYSpeed, minPitch, maxPitch);
            if (float.IsFinite(turned))
                yaw = turned;
            if (float.IsFinite(tilted))
                pitch = tilted;
        }
        TurnBody(dt);

        var rotation = ViewRotation;
        var back = -Vector3.Transform(Vector3.UnitZ, rotation);
        var pivot = Pivot;
        float wanted = MathF.Max(distance, 0);
        float free = FreeDistance(pivot, back, wanted);
        if (currentDistance < 0 || free < currentDistance)
            currentDistance = free;
        else
            currentDistance = MathF.Min(free, currentDistance + zoomOutSpeed * dt);

        var shake = GetComponent<CameraShake>();
        var offset = shake != null && shake.IsActiveAndEnabled ? Vector3.Transform(shake.Offset, rotation) : Vector3.Zero;
        Transform.SetPositionAndRotation(pivot + back * currentDistance + offset, rotation);

        float aimPitch = lockOn ? pitch : Math.Clamp(pitch - restPitch, -45f, 20f);
        aimRotation = Transform.FromEuler(aimPitch, yaw, 0);
    }

    /// <summary>Looks the way the new target faces, so a change of target does not swing the view round.</summary>
    void TakeHeadingFrom(Transform t)
    {
        startedFor = t;
        var facing = targetBody.IsAlive() ? targetBody! : t;
        yaw = Wrap(facing.EulerAngles.Y);
        currentDistance = -1f;
    }

    void TurnBody(float dt)
    {
        if (!targetBody.IsAlive() || !BodyMayTurn(targetBody!))
            return;
        float bodyYaw = targetBody!.EulerAngles.Y;
        float delta = Wrap(yaw - bodyYaw);
        float step = lockOn ? MathF.Abs(delta) : bodyTurnSpeed * dt;
        if (MathF.Abs(delta) < 1e-3f)
            return;
        float turned = bodyYaw + Math.Clamp(delta, -step, step);
        targetBody.Rotation = Transform.FromEuler(0, turned, 0);
    }

    static bool BodyMayTurn(Transform body)
    {
        if (GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer)
            return false;
        var motor = body.SceneObject.GetComponent<CharacterMotor>();
        if (motor != null && (!motor.IsActiveAndEnabled || !motor.canControl))
            return false;
        var status = body.SceneObject.GetComponent<StatusC>();
        return status == null || (!status.dead && !status.freeze);
    }

    /// <summary>How far the camera may go back from the centre before something solid is in the way.</summary>
    float FreeDistance(Vector3 pivot, Vector3 back, float wanted)
    {
        if (wanted <= 0)
            return 0;
        Physics.RaycastAll(pivot, back, hits, wanted + wallMargin);
        foreach (var hit in hits)
        {
            if (BelongsToTarget(hit.Collider) || hit.Collider is CharacterController)
                continue;
            return Math.Clamp(hit.Distance - wallMargin, MathF.Min(minDistance, wanted), wanted);
        }
        return wanted;
    }

    bool BelongsToTarget(Collider c)
    {
        var t = c.Transform;
        return (target.IsAlive() && (t == target || t.IsChildOf(target!) || target!.IsChildOf(t)))
            || (targetBody.IsAlive() && (t == targetBody || t.IsChildOf(targetBody!)));
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f)
            degrees -= 360f;
        else if (degrees < -180f)
            degrees += 360f;
        return degrees;
    }
}
