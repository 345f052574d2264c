using Wildstrike.Engine;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Game.Player;

/// <summary>A test projectile: creeps forward a fixed step per frame and takes a "Cube" with it.</summary>
public class Bullet : Behaviour, ITriggerHandler
{
    public const float StepPerFrame = 0.1f;
    public const float Lifetime = 10f;

    public bool shoot;

    protected override void OnStart() => Destroy(SceneObject, Lifetime);

    // Per frame on purpose, not scaled by the frame time.
    protected override void OnUpdate() => Transform.Position += Transform.Forward * StepPerFrame;

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name != "Cube")
            return;
        Destroy(other.SceneObject);
        Destroy(SceneObject);
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
