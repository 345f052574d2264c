using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wildstrike.Engine.Physics;

internal enum BodyKind
{
    /// <summary>A collider with no rigid body or controller above it; moving its transform teleports it.</summary>
    Static,

    /// <summary>A collider on a character controller's object (or below it): kinematic, following its transform.</summary>
    Follower,

    /// <summary>A rigid body component with every collider on its object and children.</summary>
    Rigid,

    /// <summary>A character controller's own capsule, placed by its moves.</summary>
    Controller,
}

/// <summary>Our side of one Jitter body: which transform it follows or drives and which colliders it carries.</summary>
internal sealed class BodyLink(JBody body, BodyKind kind, Transform transform)
{
    public readonly JBody Body = body;
    public readonly BodyKind Kind = kind;
    public readonly Transform Transform = transform;

    /// <summary>The transform version last seen or written; a different one means someone moved the object.</summary>
    public int Version;

    /// <summary>Index in the world's list for this kind, for swap removal.</summary>
    public int ListIndex = -1;

    /// <summary>The one collider of a static, follower or controller body.</summary>
    public Collider? Single;

    public RigidBody? Rigid;

    public CharacterController? Controller;

    // Kinematic drive toward the transform's pose: the target of this step.
    public bool Driving;
    public Vector3 DrivePosition;
    public Quaternion DriveRotation;

    /// <summary>Colliders carried by a rigid body.</summary>
    public readonly List<Collider> Colliders = [];

    /// <summary>World scale the shapes were built for; a change rebuilds them.</summary>
    public Vector3 Scale;

    public bool MassDirty;

    public bool Moving => Kind != BodyKind.Static;

    public Collider? FindCollider(ulong shapeId)
    {
        if (Single != null)
            return Single;
        foreach (var c in Colliders)
            foreach (var s in c.shapes!)
                if (s.ShapeId == shapeId)
                    return c;
        return null;
    }
}
