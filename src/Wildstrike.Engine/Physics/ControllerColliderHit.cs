using System.Numerics;

namespace Wildstrike.Engine.Physics;

/// <summary>One collider a character controller's move ran into.</summary>
public sealed class ControllerColliderHit
{
    internal ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Controller = controller;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    public CharacterController Controller { get; }

    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The touching point on the collider, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the point, facing the controller.</summary>
    public Vector3 Normal { get; }

    /// <summary>The direction of the whole move (unit length, or zero).</summary>
    public Vector3 MoveDirection { get; }

    /// <summary>How far the move was asked to go.</summary>
    public float MoveLength { get; }
}
