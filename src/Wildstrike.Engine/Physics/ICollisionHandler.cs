namespace Wildstrike.Engine.Physics;

/// <summary>Told when a rigid body's collider starts touching another solid collider; both objects hear it.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}
