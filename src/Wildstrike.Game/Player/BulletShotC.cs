using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Game.Player;

/// <summary>Flies a projectile along its own rotation for a while; it ends on the first enemy it touches.</summary>
public class BulletShotC : Behaviour, ITriggerHandler
{
    public float Speed = 20f;
    public Vector3 relativeDirection = new(0, 0, 1);
    public float duration = 1f;
    public string shooterTag = "Player";
    public SceneObject? hitEffect;

    protected override void OnStart()
    {
        hitEffect = GetComponent<BulletStatusC>()?.hitEffect;
        var body = GetComponent<RigidBody>();
        if (body != null)
            body.IsKinematic = true;
        Destroy(SceneObject, duration);
    }

    protected override void OnUpdate() =>
        Transform.Position += Vector3.Transform(relativeDirection, Transform.Rotation) * Speed * Clock.DeltaTime;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Enemy"))
            return;
        if (hitEffect.IsAlive())
            Instantiate(hitEffect!, other.Transform.Position, other.Transform.Rotation);
        // A projectile stops at its first enemy, whatever its carrier's penetrate says.
        Destroy(SceneObject);
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
