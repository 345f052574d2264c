using Wildstrike.Engine;

namespace Wildstrike.Game.Kit;

/// <summary>The mini-map's top-down camera on the object tagged "MiniMap"; it follows its target.</summary>
public class MiniMap : Behaviour
{
    // What the map centres on; the player's attack controller points it at the player's model (added by the player work).
    public SceneObject? target;
}
