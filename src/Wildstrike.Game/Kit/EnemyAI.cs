using System.Collections;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The kit's enemy AI: picks the nearest object tagged "Player" within <see cref="sightRadius"/>, chases it
/// through the character motor and attacks in range with its attack template, whose carrier it loads with
/// its status's attack values and the tag "Enemy". Animals bite (<see cref="EnemyAttackKind.Melee"/>) or
/// charge; hunters and police shoot (<see cref="EnemyAttackKind.Ranged"/>). Without a target the patrol AI
/// on the same object, if any, wanders.
/// <para>
/// The level controller clears <see cref="followTarget"/> when it hides the player; a target that loses the
/// "Player" tag or runs beyond <see cref="loseRadius"/> is dropped at once. Carriers make the enemy flinch;
/// death switches it and its health canvas off. Its voice plays on the health canvas's audio source.
/// </para>
/// </summary>
public class EnemyAI : FighterAI
{
    /// <summary>What the enemy is chasing; cleared when the player is hidden from enemies.</summary>
    public Transform? followTarget;

    /// <summary>The health bar above the enemy.</summary>
    public Canvas? healthCanvas;

    /// <summary>Direction of the last hit that made the enemy flinch.</summary>
    public Vector3 flinchDirection;

    /// <summary>Objects tagged "Player" nearer than this are noticed.</summary>
    public float sightRadius = 14f;

    /// <summary>A target further than this is given up.</summary>
    public float loseRadius = 26f;

    public EnemyAttackKind attackKind = EnemyAttackKind.Melee;

    /// <summary>A charge starts from this far off (and from no nearer than the attack range).</summary>
    public float chargeRange = 9f;
    public float chargeSpeed = 13f;
    public float chargeDuration = 0.9f;

    /// <summary>How much further than the sight radius a hit makes the enemy look for its attacker.</summary>
    public float alertRadiusScale = 2f;

    static readonly Func<SceneObject, bool> fightable = Fightable;

    public override Transform? CurrentTarget => followTarget;

    protected override string CarrierTag => "Enemy";

    protected override AudioSource? VoiceSource() =>
        (healthCanvas != null ? healthCanvas.GetComponent<AudioSource>() : null) ?? base.VoiceSource();

    /// <summary>Hit reaction; <paramref name="dir"/> points from the hit to the enemy.</summary>
    public override void Flinch(Vector3 dir)
    {
        flinchDirection = dir;
        base.Flinch(dir);
        // Struck from out of sight: look wider for who did it.
        if (IsActiveAndEnabled && !HasValidTarget())
            Acquire(sightRadius * alertRadiusScale);
    }

    protected override void OnUpdate()
    {
        // Dropping a hidden or vanished player is checked every frame, not only at the retarget interval.
        if (followTarget != null && !HasValidTarget())
            followTarget = null;
        base.OnUpdate();
    }

    protected override void Retarget()
    {
        if (!HasValidTarget())
        {
            followTarget = null;
            Acquire(sightRadius);
        }
    }

    void Acquire(float radius)
    {
        var found = TaggedCharacters.Nearest("Player", Transform.Position, radius, fightable);
        if (found != null)
            followTarget = found.Transform;
    }

    bool HasValidTarget()
    {
        if (!followTarget.IsAlive())
            return false;
        var o = followTarget!.SceneObject;
        return o.CompareTag("Player") && Fightable(o)
            && Vector3.Distance(o.Transform.Position, Transform.Position) <= loseRadius;
    }

    protected override void Think(float dt)
    {
        if (isAttacking)
            return;
        if (followTarget == null)
        {
            // The patrol AI wanders while there is nothing to chase; without one, stand.
            var patrol = GetComponent<PatrolAI>();
            if (patrol == null || !patrol.IsActiveAndEnabled)
                Halt();
            return;
        }
        var at = followTarget.Position;
        float dist = FlatDistance(Transform.Position, at);
        switch (attackKind)
        {
            case EnemyAttackKind.Ranged:
                if (Approach(at, attackRange, runSpeed, dt) && AttackReady && TurnTowards(at, dt) < 12f)
                    StartAttack(followTarget, aimUp: true);
                break;
            case EnemyAttackKind.Charge when dist > attackRange && dist <= chargeRange && AttackReady:
                Halt();
                if (TurnTowards(at, dt) < 10f)
                    BeginAttack(ChargeRun(followTarget));
                break;
            default:
                if (Approach(at, attackRange * 0.8f, runSpeed, dt) || dist <= attackRange)
                {
                    Halt();
                    if (AttackReady && TurnTowards(at, dt) < 35f)
                        StartAttack(followTarget);
                }
                break;
        }
    }

    /// <summary>Winds up, then runs straight at the target with the attack object riding along.</summary>
    IEnumerator ChargeRun(Transform aimAt)
    {
        isAttacking = true;
        Halt();
        Voice(attackVoice);
        float until = Clock.Time + attackDelay;
        while (Clock.Time < until)
        {
            if (aimAt.IsAlive())
                TurnTowards(aimAt.Position, Clock.DeltaTime);
            yield return null;
        }
        if (attackStates.Length > 0)
            PlayState(attackStates[0]);
        SpawnAttack(null, Transform, chargeDuration);
        MarkCarrierOut(true);
        float end = Clock.Time + chargeDuration;
        while (Clock.Time < end && IsActiveAndEnabled)
        {
            DriveForward(chargeSpeed);
            yield return null;
            if (controller != null && (controller.CollisionFlags & CollisionFlags.Sides) != 0 && motor != null && motor.HorizontalSpeed < chargeSpeed * 0.25f)
                break;
        }
        Halt();
        yield return Wait.Seconds(attackRecovery);
        isAttacking = false;
        MarkCarrierOut(false);
    }
}
