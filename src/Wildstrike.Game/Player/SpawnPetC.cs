using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Player;

/// <summary>
/// On a pet-summoning skill object: when it starts, the summoner's current pet dies, a new one from
/// <see cref="petPrefab"/> takes its place and follows the summoner, and the skill object goes away.
/// </summary>
public class SpawnPetC : Behaviour
{
    public SceneObject? petPrefab;
    public float additionY = 0.3f;

    protected override void OnStart()
    {
        var shooter = GetComponent<BulletStatusC>()?.shooter;
        var attacker = shooter.IsAlive() ? shooter!.GetComponent<AttackTriggerC>() : null;
        if (attacker != null && attacker.pet.IsAlive())
            attacker.pet!.GetComponent<StatusC>()?.Death();
        if (petPrefab != null)
        {
            var rotation = shooter.IsAlive() ? shooter!.Transform.Rotation : Transform.Rotation;
            var pet = Instantiate(petPrefab, Transform.Position + new Vector3(0, additionY, 0), rotation);
            var ally = pet.GetComponent<AllyAI>();
            if (ally != null && shooter.IsAlive())
                ally.master = shooter!.Transform;
            if (attacker != null)
                attacker.pet = pet;
        }
        Destroy(SceneObject);
    }
}
