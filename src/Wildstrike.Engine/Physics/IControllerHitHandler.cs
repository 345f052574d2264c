namespace Wildstrike.Engine.Physics;

/// <summary>Told, on the character controller's object, about each collider a move of the controller touched.</summary>
public interface IControllerHitHandler
{
    void OnControllerColliderHit(ControllerColliderHit hit);
}
