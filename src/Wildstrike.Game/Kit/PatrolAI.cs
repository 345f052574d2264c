using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The kit's patrol AI: while the character has nothing to chase it wanders, idling for
/// <see cref="idleDuration"/>, then walking (or running) a fresh heading for <see cref="moveDuration"/>,
/// never straying far from where it started. Bumping into something turns it away. Ice stops it (run off,
/// long idle, no move) and death switches it off.
/// <para>
/// It also holds the two markers the super attack uses: <see cref="targetMarker"/>, shown while the enemy
/// can be picked (it spins so it catches the eye), and <see cref="selectionEffect"/>, shown once it is
/// picked. Both start hidden and hide again when the patrol AI is switched off.
/// </para>
/// </summary>
public class PatrolAI : Behaviour
{
    /// <summary>Runs instead of walking while moving.</summary>
    public bool run;

    /// <summary>Seconds spent idle between moves.</summary>
    public float idleDuration = 3f;

    /// <summary>Seconds spent moving before the next idle.</summary>
    public float moveDuration = 3f;

    /// <summary>Shown while the super attack can pick this enemy.</summary>
    public SceneObject? targetMarker;

    /// <summary>Shown once the super attack has picked it.</summary>
    public SceneObject? selectionEffect;

    public float walkSpeed = 1.8f;
    public float runSpeed = 5f;
    public float turnSpeed = 200f;

    /// <summary>Beyond this distance from home the next heading leads back.</summary>
    public float wanderRadius = 10f;

    /// <summary>Degrees per second (of real time, since the super attack slows the game) a shown marker spins.</summary>
    public float markerSpin = 120f;

    /// <summary>Where the wandering is centred; taken on start.</summary>
    public Vector3 home;

    /// <summary>Walking a heading now (else idling).</summary>
    public bool moving;

    /// <summary>Heading of the current walk, degrees.</summary>
    public float heading;

    float phaseEnds;
    CharacterMotor? motor;
    CharacterController? controller;
    StatusC? status;
    EnemyAI? enemy;

    protected override void OnStart()
    {
        home = Transform.Position;
        motor = GetComponent<CharacterMotor>();
        controller = GetComponent<CharacterController>();
        status = GetComponent<StatusC>();
        enemy = GetComponent<EnemyAI>();
        targetMarker?.SetActive(false);
        selectionEffect?.SetActive(false);
        phaseEnds = Clock.Time + idleDuration * (0.3f + 0.7f * Rng.Value);
    }

    protected override void OnUpdate()
    {
        SpinMarker();
        if (motor == null)
            return;
        if (Chasing())
        {
            moving = false;
            phaseEnds = Clock.Time + idleDuration;
            return;
        }
        if (GlobalConditionC.freezeAll || (status != null && (status.dead || status.freeze)))
        {
            motor.inputMoveDirection = Vector3.Zero;
            return;
        }
        if (Clock.Time >= phaseEnds)
        {
            if (moving || moveDuration <= 0)
                Idle();
            else
                Walk();
        }
        if (!moving)
        {
            motor.inputMoveDirection = Vector3.Zero;
            return;
        }
        if (controller != null && (controller.CollisionFlags & CollisionFlags.Sides) != 0 && motor.HorizontalSpeed < 0.3f)
            heading = Wrap(heading + 180f + Rng.Range(-60f, 60f));
        float have = Transform.EulerAngles.Y;
        float delta = Wrap(heading - have);
        float step = turnSpeed * Clock.DeltaTime;
        Transform.Rotation = Engine.Transform.FromEuler(0, have + Math.Clamp(delta, -step, step), 0);
        motor.maxForwardSpeed = run ? runSpeed : walkSpeed;
        motor.inputMoveDirection = MathF.Abs(delta) > 60f ? Vector3.Zero : Transform.Forward;
    }

    protected override void OnDisable()
    {
        targetMarker?.SetActive(false);
        selectionEffect?.SetActive(false);
        moving = false;
        if (motor != null && !Chasing())
            motor.inputMoveDirection = Vector3.Zero;
    }

    bool Chasing() => enemy != null && enemy.IsActiveAndEnabled && enemy.followTarget != null;

    void Idle()
    {
        moving = false;
        phaseEnds = Clock.Time + MathF.Max(idleDuration, 0.1f);
    }

    void Walk()
    {
        moving = true;
        phaseEnds = Clock.Time + moveDuration;
        var away = Transform.Position - home;
        away.Y = 0;
        if (away.Length() > wanderRadius)
            heading = Wrap(MathF.Atan2(-away.X, -away.Z) * 180f / MathF.PI + Rng.Range(-30f, 30f));
        else
            heading = Rng.Range(-180f, 180f);
    }

    void SpinMarker()
    {
        if (targetMarker != null && targetMarker.ActiveSelf && markerSpin != 0)
            targetMarker.Transform.Rotate(Vector3.UnitY, markerSpin * Clock.UnscaledDeltaTime, Space.World);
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
