using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The kit's character motor: turns a wished move direction and a jump button into motion of the
/// character controller on the same object, with acceleration, gravity, a ground jump and a little air
/// control. Whoever drives the character (the player's movement controller, an AI) writes
/// <see cref="inputMoveDirection"/> and <see cref="inputJump"/> each frame; the motor never turns the
/// character. A dying enemy switches it off so the corpse stops moving.
/// </summary>
public class CharacterMotor : Behaviour
{
    /// <summary>Wished movement in world space; its length (up to 1) is the fraction of the top speed.</summary>
    public Vector3 inputMoveDirection;

    /// <summary>Jump button held this frame; a press while grounded jumps.</summary>
    public bool inputJump;

    /// <summary>Top speed along the character's facing, units per second.</summary>
    public float maxForwardSpeed = 6f;

    /// <summary>Top speed backwards.</summary>
    public float maxBackwardsSpeed = 6f;

    /// <summary>Top speed to the side.</summary>
    public float maxSidewaysSpeed = 6f;

    /// <summary>How fast the speed changes on the ground, units per second per second.</summary>
    public float maxGroundAcceleration = 40f;

    /// <summary>Share of the ground acceleration available in the air (0 none, 1 full).</summary>
    public float airControl = 0.35f;

    /// <summary>Downward acceleration, units per second per second.</summary>
    public float gravity = 20f;

    public float maxFallSpeed = 30f;

    /// <summary>Whether a press of jump on the ground jumps at all.</summary>
    public bool jumpEnabled = true;

    /// <summary>Height of the ordinary ground jump.</summary>
    public float jumpHeight = 1.2f;

    /// <summary>A press this long before landing still jumps on landing.</summary>
    public float jumpBuffer = 0.15f;

    /// <summary>Standing on something after the last move.</summary>
    public bool grounded = true;

    /// <summary>Movement input is obeyed; cleared during swings, rolls and in front of obstacles.</summary>
    public bool canControl = true;

    /// <summary>While set no gravity acts and no vertical speed is kept (the double jump lifts the character itself).</summary>
    public bool freezeGravity;

    /// <summary>The motion of the last frame, units per second.</summary>
    public Vector3 velocity;

    /// <summary>In the air after a jump, until the next landing.</summary>
    public bool jumping;

    const float GroundCheckInterval = 0.25f;

    CharacterController? controller;
    bool onGround;
    float nextGroundCheck;
    bool jumpWasHeld;
    float jumpPressedAt = float.NegativeInfinity;

    /// <summary>The speed along the ground, ignoring the vertical part.</summary>
    public float HorizontalSpeed => new Vector2(velocity.X, velocity.Z).Length();

    protected override void OnStart() => Controller();

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0)
            return;
        var cc = Controller();
        if (cc == null || !cc.IsActiveAndEnabled)
            return;

        bool control = canControl && !GlobalConditionC.freezeAll;
        if (inputJump && !jumpWasHeld)
            jumpPressedAt = Clock.Time;
        jumpWasHeld = inputJump;

        // Horizontal: move the current speed toward the wished one, with less grip in the air.
        var wished = control ? WishedVelocity() : Vector3.Zero;
        var horizontal = new Vector3(velocity.X, 0, velocity.Z);
        float accel = maxGroundAcceleration * (onGround ? 1f : Math.Clamp(airControl, 0f, 1f));
        horizontal = MoveTowards(horizontal, wished, accel * dt);

        // Vertical: jump, gravity, or nothing while frozen.
        float vy = velocity.Y;
        if (freezeGravity)
            vy = 0;
        else if (onGround && !jumping && control && jumpEnabled && Clock.Time - jumpPressedAt <= jumpBuffer)
        {
            vy = MathF.Sqrt(2f * MathF.Max(gravity, 0f) * MathF.Max(jumpHeight, 0f));
            jumping = true;
            onGround = false;
            jumpPressedAt = float.NegativeInfinity;
        }
        else
            vy = MathF.Max(vy - gravity * dt, -maxFallSpeed);

        // Standing still on the ground: nothing to move. Look down again now and then, in case the
        // ground went away; a crowd of idle characters then costs almost nothing.
        bool still = onGround && !jumping && !freezeGravity && horizontal == Vector3.Zero && vy <= 0;
        if (still && Clock.Time < nextGroundCheck)
        {
            velocity = Vector3.Zero;
            return;
        }
        nextGroundCheck = Clock.Time + GroundCheckInterval;

        var motion = (horizontal + new Vector3(0, vy, 0)) * dt;
        // On the ground, press down a little more than the walk could lift off a slope, so walking
        // downhill stays on the ground instead of hopping.
        bool sticking = onGround && !jumping && !freezeGravity && vy <= 0;
        if (sticking)
            motion.Y -= MathF.Max(horizontal.Length() * dt, cc.StepOffset * 0.5f);

        var before = Transform.Position;
        var flags = cc.Move(motion);
        grounded = onGround = (flags & CollisionFlags.Below) != 0;
        if (onGround && vy <= 0)
        {
            jumping = false;
            vy = 0;
        }
        if ((flags & CollisionFlags.Above) != 0 && vy > 0)
            vy = 0;

        // Keep what walls let through, so pushing into one does not build up speed.
        var moved = (Transform.Position - before) / dt;
        velocity = new Vector3(
            MathF.Abs(moved.X) < MathF.Abs(horizontal.X) ? moved.X : horizontal.X,
            vy,
            MathF.Abs(moved.Z) < MathF.Abs(horizontal.Z) ? moved.Z : horizontal.Z);
    }

    protected override void OnDisable()
    {
        velocity = Vector3.Zero;
        jumping = false;
    }

    /// <summary>The velocity the input asks for: the facing decides which top speed applies, blended around an ellipse.</summary>
    public Vector3 WishedVelocity()
    {
        var dir = new Vector3(inputMoveDirection.X, 0, inputMoveDirection.Z);
        float amount = dir.Length();
        if (amount < 1e-4f || !float.IsFinite(amount))
            return Vector3.Zero;
        var unit = dir / amount;
        amount = MathF.Min(amount, 1f);
        var local = Transform.InverseTransformDirection(unit);
        float along = local.Z >= 0 ? maxForwardSpeed : maxBackwardsSpeed;
        float side = maxSidewaysSpeed;
        float top;
        if (along <= 0 || side <= 0)
            top = MathF.Abs(local.Z) > 0.999f ? MathF.Max(along, 0) : 0;
        else
        {
            float a = local.Z / along, b = local.X / side;
            top = 1f / MathF.Sqrt(a * a + b * b);
        }
        return unit * (top * amount);
    }

    CharacterController? Controller()
    {
        if (controller.IsAlive())
            return controller;
        controller = GetComponent<CharacterController>();
        if (controller == null)
            Log.InfoOnce($"CharacterMotor.nocontroller:{SceneObject.Id}", $"CharacterMotor on '{name}' needs a CharacterController on the same object");
        return controller;
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-6f ? to : from + d / len * maxStep;
    }
}
