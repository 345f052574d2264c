using Wildstrike.Engine;

namespace Wildstrike.Game.World;

/// <summary>Drives a vehicle along its route; a hit from the player stops it by disabling this component.</summary>
public class MyPatrollingAIScript : Behaviour
{
}
