using Wildstrike.Engine;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Game.World;

/// <summary>Sets fire to whatever tagged "CanBurn" enters its trigger volume, and makes that collider solid.</summary>
public class burnObjects : Behaviour, ITriggerHandler
{
    /// <summary>The fire effect template.</summary>
    public SceneObject? fire;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("CanBurn"))
            return;
        if (fire.IsAlive())
            Instantiate(fire!, other.Transform.Position, fire!.Transform.Rotation);
        other.IsTrigger = false;
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
