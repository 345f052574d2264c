using System.Collections;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Level;
using Wildstrike.Game.Player;

namespace Wildstrike.Game.Kit;

/// <summary>
/// What the kit's enemy and ally AIs share: walking the character through its motor, turning it, melee
/// swings that create the attack template at the attack point and load its carrier, hit reactions, and
/// the rig's animator parameters ("vertical", "isRunning", one-shot states such as "attack1" and "hurt").
/// <para>
/// The brain needs a <see cref="CharacterMotor"/> (and so a character controller) on its object; the
/// status component, when present, supplies the attack values and tells when the character is frozen or
/// dead. The animator is looked up on the object or its model below it.
/// </para>
/// </summary>
public abstract class FighterAI : Behaviour
{
    public float walkSpeed = 2.5f;
    public float runSpeed = 6.5f;

    /// <summary>Degrees per second the character turns.</summary>
    public float turnSpeed = 420f;

    /// <summary>The attack object created by each swing; it carries a damage carrier.</summary>
    public SceneObject? attackPrefab;

    /// <summary>Where attack objects appear and which way they point; the character itself when unset.</summary>
    public Transform? attackPoint;

    /// <summary>Reach: a swing starts when the target is this close.</summary>
    public float attackRange = 2f;

    /// <summary>Seconds from the start of a swing to its attack object.</summary>
    public float attackDelay = 0.3f;

    /// <summary>Seconds the character stays planted after the attack object appears.</summary>
    public float attackRecovery = 0.45f;

    /// <summary>Seconds from one swing's start to the next.</summary>
    public float attackCooldown = 1.4f;

    /// <summary>Seconds a melee attack object lives; 0 leaves its removal to the template.</summary>
    public float attackLifetime = 0.25f;

    /// <summary>Animator states played in turn for the swings.</summary>
    public string[] attackStates = ["attack1", "attack2"];

    public AudioClip? attackVoice;
    public AudioClip? hurtVoice;

    /// <summary>Seconds a hit keeps the character from acting.</summary>
    public float flinchDuration = 0.35f;

    /// <summary>How far a hit pushes the character back.</summary>
    public float knockbackDistance = 0.6f;

    /// <summary>Seconds between looks for a new target.</summary>
    public float retargetInterval = 0.3f;

    /// <summary>A swing or a charge is running.</summary>
    public bool isAttacking;

    /// <summary>Reacting to a hit.</summary>
    public bool isFlinching;

    /// <summary>Game time before which no new swing starts.</summary>
    public float nextAttackTime;

    protected CharacterMotor? motor;
    protected CharacterController? controller;
    protected StatusC? status;
    protected Animator? animator;
    bool hasVertical, hasRunning;
    int swing;
    float flinchUntil;
    Vector3 knockVelocity;
    Sequence? attackRun;
    bool carrierOut;
    float nextRetarget;

    /// <summary>The side the attack objects fight for: "Enemy" or "Player".</summary>
    protected abstract string CarrierTag { get; }

    /// <summary>The character the brain is after, if any.</summary>
    public abstract Transform? CurrentTarget { get; }

    protected override void OnStart()
    {
        motor = GetComponent<CharacterMotor>();
        controller = GetComponent<CharacterController>();
        status = GetComponent<StatusC>();
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        hasVertical = animator != null && animator.HasParameter("vertical");
        hasRunning = animator != null && animator.HasParameter("isRunning");
        if (motor == null)
            Log.InfoOnce($"FighterAI.nomotor:{SceneObject.Id}", $"{GetType().Name} on '{name}' needs a CharacterMotor on the same object");
        // Spread the target searches of a crowd over the interval instead of running them on one frame.
        nextRetarget = Clock.Time + Rng.Range(0f, retargetInterval);
    }

    protected override void OnUpdate()
    {
        if (motor == null)
            return;
        float dt = Clock.DeltaTime;
        if (Incapacitated())
        {
            Halt();
            Animate();
            return;
        }
        if (isFlinching)
        {
            UpdateFlinch(dt);
            Animate();
            return;
        }
        if (Clock.Time >= nextRetarget)
        {
            nextRetarget = Clock.Time + retargetInterval;
            Retarget();
        }
        Think(dt);
        Animate();
    }

    protected override void OnDisable()
    {
        StopAttack();
        isFlinching = false;
        if (motor != null)
            motor.inputMoveDirection = Vector3.Zero;
        Locomotion(0, false);
    }

    /// <summary>Looks for (or drops) a target; runs every <see cref="retargetInterval"/>.</summary>
    protected abstract void Retarget();

    /// <summary>One frame of decisions while able to act.</summary>
    protected abstract void Think(float dt);

    /// <summary>
    /// Hit reaction: a short stagger pushed along <paramref name="dir"/> (from the hit toward the character).
    /// A swing still winding up is cancelled.
    /// </summary>
    public virtual void Flinch(Vector3 dir)
    {
        if (!IsActiveAndEnabled || (status != null && status.dead))
            return;
        if (!carrierOut)
            StopAttack();
        var flat = new Vector3(dir.X, 0, dir.Z);
        knockVelocity = flat.LengthSquared() > 1e-6f && flinchDuration > 0
            ? Vector3.Normalize(flat) * (2f * knockbackDistance / flinchDuration)
            : Vector3.Zero;
        isFlinching = true;
        flinchUntil = Clock.Time + flinchDuration;
        PlayState("hurt");
        Voice(hurtVoice);
    }

    // ---- movement ----

    /// <summary>Walks (or runs) along the character's facing at <paramref name="speed"/>.</summary>
    protected void DriveForward(float speed, float amount = 1f)
    {
        if (motor == null)
            return;
        motor.maxForwardSpeed = speed;
        motor.inputMoveDirection = Transform.Forward * Math.Clamp(amount, 0f, 1f);
    }

    protected void Halt()
    {
        if (motor != null)
            motor.inputMoveDirection = Vector3.Zero;
    }

    /// <summary>Turns toward <paramref name="point"/> on the ground plane; returns the angle still left, in degrees.</summary>
    protected float TurnTowards(Vector3 point, float dt, float speedScale = 1f)
    {
        var d = point - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-6f)
            return 0;
        float want = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float have = Transform.EulerAngles.Y;
        float delta = WrapAngle(want - have);
        float step = turnSpeed * speedScale * dt;
        float turn = Math.Clamp(delta, -step, step);
        if (turn != 0)
            Transform.Rotation = Engine.Transform.FromEuler(0, have + turn, 0);
        return MathF.Abs(delta - turn);
    }

    /// <summary>
    /// Closes in on <paramref name="point"/> until within <paramref name="stopAt"/>; true once there. Near
    /// the goal the character keeps clear of others of its side, and waits its turn when one of them is
    /// already between it and the goal, so a pack rings its prey instead of piling onto it.
    /// </summary>
    protected bool Approach(Vector3 point, float stopAt, float speed, float dt)
    {
        var me = Transform.Position;
        var to = point - me;
        to.Y = 0;
        float dist = to.Length();
        if (dist <= stopAt)
        {
            TurnTowards(point, dt);
            Halt();
            return true;
        }
        var heading = to / dist;
        float pace = speed;
        if (dist < stopAt + CrowdRange)
        {
            var away = Vector3.Zero;
            float blockerSide = 0;
            bool blocked = false;
            var right = new Vector3(heading.Z, 0, -heading.X);
            foreach (var p in TaggedCharacters.Places(SceneObject.Tag))
            {
                if (!p.Fighting || p.Object == SceneObject)
                    continue;
                var d = p.Position - me;
                d.Y = 0;
                float len = d.Length();
                if (len < 1e-3f || len > PersonalSpace)
                    continue;
                var dirTo = d / len;
                away -= dirTo * (1f - len / PersonalSpace);
                // Someone nearer the goal, close in front: no way straight through.
                if (len < PersonalSpace * 0.8f && Vector3.Dot(dirTo, heading) > 0.6f && FlatDistance(p.Position, point) < dist)
                {
                    blocked = true;
                    blockerSide += Vector3.Dot(dirTo, right) >= 0 ? 1 : -1;
                }
            }
            if (blocked && dist < stopAt + CrowdRange * 0.6f)
            {
                // Go round the one in the way; after circling a while with no gap, stand and wait a moment.
                if (Clock.Time < waitUntil || (circlingSince >= 0 && Clock.Time - circlingSince > CircleTime))
                {
                    if (Clock.Time >= waitUntil)
                        waitUntil = Clock.Time + WaitTime;
                    circlingSince = -1;
                    TurnTowards(point, dt);
                    Halt();
                    return false;
                }
                if (circlingSince < 0)
                    circlingSince = Clock.Time;
                var round = blockerSide > 0 ? -right : right;
                heading = Vector3.Normalize(round + heading * 0.25f + away);
                pace = MathF.Min(speed, walkSpeed * 1.5f);
            }
            else
            {
                circlingSince = -1;
                var steer = heading + away * 1.2f;
                if (steer.LengthSquared() > 1e-4f)
                    heading = Vector3.Normalize(steer);
            }
        }
        float left = TurnTowards(me + heading, dt);
        // Turn on the spot first when facing away, so the character does not sidle round its target.
        DriveForward(pace, left > 70f ? 0.15f : 1f);
        return false;
    }

    float circlingSince = -1;
    float waitUntil = float.NegativeInfinity;

    /// <summary>Seconds a blocked character goes round others before it stands and waits.</summary>
    const float CircleTime = 1.5f;

    /// <summary>Seconds it then waits before trying again.</summary>
    const float WaitTime = 2.5f;

    /// <summary>How near two of a side come before they keep apart.</summary>
    const float PersonalSpace = 1.6f;

    /// <summary>How far from the goal the crowd rules start.</summary>
    const float CrowdRange = 4f;

    // ---- attacks ----

    /// <summary>Whether a swing may start now.</summary>
    protected bool AttackReady => !isAttacking && Clock.Time >= nextAttackTime;

    /// <summary>Starts a melee swing (or a shot) at <paramref name="aimAt"/>.</summary>
    protected void StartAttack(Transform aimAt, bool aimUp = false)
    {
        nextAttackTime = Clock.Time + attackCooldown;
        attackRun = StartSequence(AttackRun(aimAt, aimUp));
    }

    IEnumerator AttackRun(Transform aimAt, bool aimUp)
    {
        isAttacking = true;
        carrierOut = false;
        Halt();
        if (attackStates.Length > 0)
            PlayState(attackStates[swing++ % attackStates.Length]);
        Voice(attackVoice);
        float until = Clock.Time + attackDelay;
        while (Clock.Time < until)
        {
            if (aimAt.IsAlive())
                TurnTowards(aimAt.Position, Clock.DeltaTime, 0.5f);
            yield return null;
        }
        if (IsActiveAndEnabled && !Incapacitated() && StillWorthHitting(aimAt))
            SpawnAttack(aimAt.IsAlive() && aimUp ? aimAt : null, null);
        carrierOut = true;
        yield return Wait.Seconds(attackRecovery);
        isAttacking = false;
        carrierOut = false;
        attackRun = null;
    }

    /// <summary>Whether a swing wound up at <paramref name="aimAt"/> still lands when it comes down.</summary>
    protected virtual bool StillWorthHitting(Transform aimAt) => true;

    protected void StopAttack()
    {
        if (attackRun != null)
            StopSequence(attackRun);
        attackRun = null;
        isAttacking = false;
        carrierOut = false;
    }

    /// <summary>Marks a run that the subclass started itself (a charge) as the current attack.</summary>
    protected void BeginAttack(IEnumerator run)
    {
        nextAttackTime = Clock.Time + attackCooldown;
        attackRun = StartSequence(run);
    }

    protected void MarkCarrierOut(bool value) => carrierOut = value;

    /// <summary>
    /// Creates the attack template at the attack point and loads its carrier with the character's attack
    /// values and this side's tag. With <paramref name="aimAt"/> the object points at the middle of that
    /// character (shots); with <paramref name="parent"/> it rides along with it (charges).
    /// </summary>
    protected SceneObject? SpawnAttack(Transform? aimAt, Transform? parent, float lifetime = -1)
    {
        if (!attackPrefab.IsAlive())
        {
            Log.InfoOnce($"FighterAI.noattack:{SceneObject.Id}", $"{GetType().Name} on '{name}' has no attack template");
            return null;
        }
        var point = attackPoint.IsAlive() ? attackPoint! : Transform;
        var rotation = point.Rotation;
        if (aimAt != null)
        {
            var to = aimAt.Position + new Vector3(0, 0.8f, 0) - point.Position;
            if (to.LengthSquared() > 1e-6f)
                rotation = Engine.Transform.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        }
        var obj = parent != null
            ? Instantiate(attackPrefab!, point.Position, rotation, parent)
            : Instantiate(attackPrefab!, point.Position, rotation);
        var carrier = obj.GetComponent<BulletStatusC>() ?? obj.GetComponentInChildren<BulletStatusC>();
        if (carrier == null)
            Log.InfoOnce($"FighterAI.nocarrier:{attackPrefab!.Id}", $"attack template '{attackPrefab.Name}' has no BulletStatusC");
        else
            carrier.Setting(status?.addAtk ?? 0, status?.addMatk ?? 0, CarrierTag, SceneObject);
        float life = lifetime >= 0 ? lifetime : attackLifetime;
        if (life > 0)
            Destroy(obj, life);
        return obj;
    }

    // ---- state ----

    /// <summary>Frozen by an ailment, a dialogue, or out of play.</summary>
    protected bool Incapacitated() =>
        GlobalConditionC.freezeAll || (status != null && (status.dead || status.freeze));

    void UpdateFlinch(float dt)
    {
        Halt();
        if (controller != null && controller.IsActiveAndEnabled && knockVelocity != Vector3.Zero)
        {
            controller.Move(knockVelocity * dt);
            // Ease the push out over the stagger.
            knockVelocity *= MathF.Max(0, 1f - dt / MathF.Max(flinchDuration * 0.5f, 1e-3f));
        }
        if (Clock.Time >= flinchUntil)
            isFlinching = false;
    }

    void Animate()
    {
        float speed = motor?.HorizontalSpeed ?? 0;
        Locomotion(walkSpeed > 0 ? Math.Clamp(speed / walkSpeed, 0, 1) : 0, speed > (walkSpeed + runSpeed) * 0.5f);
    }

    void Locomotion(float forward, bool running)
    {
        if (animator == null || !animator.IsActiveAndEnabled)
            return;
        if (hasVertical)
            animator.SetFloat("vertical", forward);
        if (hasRunning)
            animator.SetBool("isRunning", running);
    }

    protected void PlayState(string state)
    {
        if (animator != null && animator.IsActiveAndEnabled && animator.HasState(state))
            animator.CrossFade(state, 0.06f);
    }

    protected void Voice(AudioClip? clip)
    {
        if (clip == null)
            return;
        var source = VoiceSource();
        if (source != null && source.IsActiveAndEnabled)
            source.PlayOneShot(clip);
    }

    protected virtual AudioSource? VoiceSource() => GetComponent<AudioSource>();

    // ---- helpers ----

    protected static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Whether a character can still be fought: alive in the scene and not dead by its status.</summary>
    protected static bool Fightable(SceneObject o)
    {
        if (!o.IsAlive() || !o.ActiveInHierarchy)
            return false;
        var s = o.GetComponent<StatusC>();
        return s == null || !s.dead;
    }

    protected static float WrapAngle(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f)
            degrees -= 360f;
        else if (degrees < -180f)
            degrees += 360f;
        return degrees;
    }
}
