using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The kit's enemy AI: chases objects tagged "Player" and attacks them. The level controller clears its
/// follow target when it hides the player; carriers make it flinch; death switches it and its health
/// canvas off.
/// </summary>
public class EnemyAI : Behaviour
{
    /// <summary>What the enemy is chasing; cleared when the player is hidden from enemies.</summary>
    public Transform? followTarget;

    /// <summary>The health bar above the enemy.</summary>
    public Canvas? healthCanvas;

    /// <summary>Direction of the last hit that made the enemy flinch.</summary>
    public Vector3 flinchDirection;

    /// <summary>Hit reaction; <paramref name="dir"/> points from the hit to the enemy.</summary>
    public void Flinch(Vector3 dir) => flinchDirection = dir;
}
