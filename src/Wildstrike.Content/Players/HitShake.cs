using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Players;

/// <summary>
/// On the players' attack objects: a blow that lands on an enemy gives the attacker's camera a short, light
/// shake, so a hit is felt as well as seen. The damage itself stays the carrier's business.
/// </summary>
public sealed class HitShake : Behaviour, ITriggerHandler
{
    public float seconds = 0.12f;
    public float amount = 0.07f;

    bool shaken;

    public void OnTriggerEnter(Collider other)
    {
        if (shaken || !other.CompareTag("Enemy") || other.GetComponent<StatusC>() is not { dead: false })
            return;
        shaken = true;
        var shooter = GetComponent<BulletStatusC>()?.shooter;
        var rig = shooter.IsAlive() ? shooter!.GetComponent<AttackTriggerC>()?.Maincam : null;
        if (rig.IsAlive())
            rig!.SceneObject.GetComponent<CameraShake>()?.Shake(seconds, amount);
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
