using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.Player;

/// <summary>A hazard: the player takes <see cref="damage"/> (element Normal) each time it enters the area.</summary>
public class DamageAreaC : Behaviour, ITriggerHandler
{
    public int damage = 50;

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
            other.GetComponent<StatusC>()?.OnDamage(damage, (int)Elementala.Normal);
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
