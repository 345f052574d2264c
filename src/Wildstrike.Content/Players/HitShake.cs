using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Players;

/// <summary>
/// On the players' attack objects: a blow that lands on an enemy gives the attacker's camera a short, light
/// shake, so a hit is felt as well as seen. A heavy blow (a skill marked <see cref="heavy"/>, the last swing
/// of a combo) also stops the game for a moment and shakes harder. The damage itself stays the carrier's
/// business.
/// </summary>
public sealed class HitShake : Behaviour, ITriggerHandler
{
    public float seconds = 0.12f;
    public float amount = 0.07f;

    /// <summary>Every hit of this attack is heavy.</summary>
    public bool heavy;

    /// <summary>Real seconds a heavy blow stops the game for.</summary>
    public float stopSeconds = 0.07f;

    bool shaken;

    public void OnTriggerEnter(Collider other)
    {
        if (shaken || !other.CompareTag("Enemy") || other.GetComponent<StatusC>() is not { dead: false })
            return;
        shaken = true;
        var shooter = GetComponent<BulletStatusC>()?.shooter;
        var attacker = shooter.IsAlive() ? shooter!.GetComponent<AttackTriggerC>() : null;
        var rig = attacker?.Maincam;
        // The combo's counter has passed its last clip when that clip's swing goes out.
        bool big = heavy || (attacker != null && attacker.attackCombo.Length > 0 && attacker.c >= attacker.attackCombo.Length);
        if (rig.IsAlive())
            rig!.SceneObject.GetComponent<CameraShake>()?.Shake(big ? seconds * 1.6f : seconds, big ? amount * 1.8f : amount);
        if (big)
            HitStop.Instance.Request(stopSeconds);
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
