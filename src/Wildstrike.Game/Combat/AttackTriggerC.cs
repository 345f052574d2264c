using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Game.Combat;

/// <summary>The player's attack controller. Enemy carriers make it flinch away from the hit.</summary>
public class AttackTriggerC : Behaviour
{
    /// <summary>Direction of the last hit that made the player flinch.</summary>
    public Vector3 flinchDirection;

    /// <summary>Hit reaction of the player; <paramref name="dir"/> points from the hit to the player.</summary>
    public void Flinch(Vector3 dir) => flinchDirection = dir;
}
