using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The kit's ally AI: a companion that follows its <see cref="master"/> and fights the enemies that come
/// near it. Its attack objects are loaded with the tag "Player", so they hurt enemies and nobody on its own
/// side. Damage carriers read only whether it is enabled (a disabled ally is not sent "Flinch"); an ally
/// whose status dies switches itself off.
/// <para>
/// It goes first after what is attacking its master, then after the nearest enemy. With a
/// <see cref="softenFraction"/> it only softens enemies up: one worn down to that share of its health is
/// left for the master to finish, while the master is there to do it.
/// </para>
/// </summary>
public class AllyAI : FighterAI
{
    /// <summary>The character the ally follows; a summoned pet gets its summoner.</summary>
    public Transform? master;

    /// <summary>The enemy the ally is fighting.</summary>
    public Transform? target;

    /// <summary>The ally stays about this close to its master.</summary>
    public float followDistance = 3f;

    /// <summary>Further than this from the master it runs instead of walking.</summary>
    public float runDistance = 7f;

    /// <summary>Further than this it gives up and appears beside the master.</summary>
    public float teleportDistance = 40f;

    /// <summary>Enemies within this distance of the master (or of the ally) are fought.</summary>
    public float guardRadius = 12f;

    /// <summary>A fight further than this from the master is broken off.</summary>
    public float leashRadius = 20f;

    /// <summary>Enemies at or below this share of their health are left to the master (0 fights to the end).</summary>
    public float softenFraction;

    readonly Func<SceneObject, bool> fightable;
    readonly Func<SceneObject, bool> onMaster;
    readonly Func<SceneObject, bool> leftToMaster;
    bool catchingUp;

    public AllyAI()
    {
        runSpeed = 7.5f;
        attackCooldown = 1.1f;
        fightable = o => Fightable(o) && !LeftToMaster(o);
        onMaster = o => fightable(o) && AttacksMaster(o);
        leftToMaster = o => Fightable(o) && LeftToMaster(o);
    }

    public override Transform? CurrentTarget => target;

    protected override string CarrierTag => "Player";

    protected override void OnUpdate()
    {
        if (status != null && status.dead)
        {
            Enabled = false;
            return;
        }
        if (target != null && !ValidTarget(target))
            target = null;
        base.OnUpdate();
    }

    protected override void Retarget()
    {
        var centre = master.IsAlive() ? master!.Position : Transform.Position;
        bool current = target != null && ValidTarget(target);
        // Whatever is after the master comes first, even in the middle of another fight.
        if (!current || !AttacksMaster(target!.SceneObject))
        {
            var hunter = TaggedCharacters.Nearest("Enemy", centre, guardRadius, onMaster);
            if (hunter != null)
            {
                target = hunter.Transform;
                return;
            }
        }
        if (current)
            return;
        target = null;
        var found = TaggedCharacters.Nearest("Enemy", centre, guardRadius, fightable)
            ?? TaggedCharacters.Nearest("Enemy", Transform.Position, guardRadius * 0.5f, fightable);
        if (found != null)
            target = found.Transform;
    }

    bool ValidTarget(Transform t)
    {
        if (!t.IsAlive() || !t.SceneObject.CompareTag("Enemy") || !fightable(t.SceneObject))
            return false;
        return !master.IsAlive() || Vector3.Distance(master!.Position, t.Position) <= leashRadius;
    }

    /// <summary>Whether <paramref name="enemy"/> is worn down far enough to leave to a master who can finish it.</summary>
    public bool LeftToMaster(SceneObject enemy)
    {
        if (softenFraction <= 0 || !MasterFights())
            return false;
        var s = enemy.GetComponent<StatusC>();
        return s != null && s.maxHealth > 0 && s.health <= s.maxHealth * softenFraction;
    }

    // A swing at an enemy the master has worn down meanwhile is held back, the kill left to the master;
    // so is one that would catch such an enemy standing by.
    protected override bool StillWorthHitting(Transform aimAt)
    {
        if (aimAt.IsAlive() && LeftToMaster(aimAt.SceneObject))
            return false;
        if (softenFraction <= 0)
            return true;
        var at = attackPoint.IsAlive() ? attackPoint!.Position : Transform.Position;
        return TaggedCharacters.Nearest("Enemy", at, attackRange, leftToMaster) == null;
    }

    bool MasterFights() =>
        master.IsAlive() && master!.SceneObject.ActiveInHierarchy && master.SceneObject.GetComponent<StatusC>() is not { dead: true };

    bool AttacksMaster(SceneObject enemy) =>
        master.IsAlive() && enemy.GetComponent<FighterAI>() is { } ai && ai.IsActiveAndEnabled && ai.CurrentTarget == master;

    protected override void Think(float dt)
    {
        if (isAttacking)
            return;
        if (target != null)
        {
            var at = target.Position;
            if (Approach(at, attackRange * 0.8f, runSpeed, dt) || FlatDistance(Transform.Position, at) <= attackRange)
            {
                Halt();
                if (AttackReady && TurnTowards(at, dt) < 35f)
                    StartAttack(target);
            }
            return;
        }
        Follow(dt);
    }

    void Follow(float dt)
    {
        if (!master.IsAlive())
        {
            Halt();
            return;
        }
        var m = master!.Position;
        float dist = FlatDistance(Transform.Position, m);
        if (dist > teleportDistance)
        {
            // Lost far behind (a teleporter, a respawn): come back beside the master.
            var beside = m - master.Forward * 1.5f + master.Right * 1.5f;
            Transform.Position = beside;
            Halt();
            return;
        }
        // Catch up once further than the follow distance, then close to a little nearer before stopping,
        // so the ally does not stop and start at the edge.
        if (dist > followDistance)
            catchingUp = true;
        if (!catchingUp)
        {
            Halt();
            return;
        }
        if (Approach(m, followDistance * 0.6f, dist > runDistance ? runSpeed : walkSpeed, dt))
            catchingUp = false;
    }
}
