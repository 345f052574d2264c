namespace Wildstrike.Engine.Physics;

/// <summary>
/// Told when a trigger volume starts and stops overlapping another collider. Both objects hear it (and the
/// rigid body's object when the collider sits on one of its children), once per contact.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other);
}
