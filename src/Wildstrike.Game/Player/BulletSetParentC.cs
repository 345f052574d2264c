/*
 * Makes an attack object a child of its shooter, so that it moves along until its duration runs
 * out or a wall ends it. The shooter and the hit effect come from the BulletStatusC on the same
 * object, so Setting has to run before OnStart.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Game.Player;

/// <summary>An attack that sticks to its attacker (a swing, a beam) for a while; walls stop it unless it penetrates.</summary>
public class BulletSetParentC : Behaviour, ITriggerHandler
{
    public float duration = 1f;
    public bool penetrate;
    public SceneObject? hitEffect;
    public bool setRotation;
    public Vector3 rotationSetTo;

    protected override void OnStart()
    {
        var carrier = GetComponent<BulletStatusC>();
        hitEffect = carrier?.hitEffect;
        if (setRotation)
            Transform.EulerAngles = rotationSetTo;
        var shooter = carrier?.shooter;
        if (shooter.IsAlive())
        {
            Transform.SetParent(shooter!.Transform, worldPositionStays: true);
            var p = Transform.Position;
            // Only Z is taken from the shooter; X and Y stay where the attack was created.
            Transform.Position = new Vector3(p.X, p.Y, shooter.Transform.Position.Z);
        }
        Destroy(SceneObject, duration);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Wall") || penetrate)
            return;
        if (hitEffect.IsAlive())
            Instantiate(hitEffect!, Transform.Position, Transform.Rotation);
        Destroy(SceneObject);
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
