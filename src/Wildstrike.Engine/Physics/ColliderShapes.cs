using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wildstrike.Engine.Physics;

/// <summary>A Jitter shape that knows the collider it was made for, so queries and contacts map back to components.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    // Edges and corners count as inside by a hair, so a ray down a grid line of a height field still
    // finds the ground (enemies are placed that way, often at round coordinates).
    const float EdgeSlack = 1e-5f;

    public Collider Owner { get; } = owner;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        ref readonly var tri = ref Mesh.Indices[Index];
        var verts = Mesh.Vertices;
        JVector a = verts[tri.IndexA], b = verts[tri.IndexB], c = verts[tri.IndexC];
        var n = tri.Normal;
        float facing = JVector.Dot(direction, n);
        // Solid side only: a ray from behind (or along the plane) passes.
        if (facing >= -1e-12f)
            return false;
        float t = JVector.Dot(a - origin, n) / facing;
        if (t < 0)
            return false;
        var p = origin + t * direction;
        if (!Inside(a, b, p, n) || !Inside(b, c, p, n) || !Inside(c, a, p, n))
            return false;
        normal = n;
        lambda = t;
        return true;
    }

    static bool Inside(in JVector from, in JVector to, in JVector p, in JVector n)
    {
        var edge = to - from;
        float side = JVector.Dot(JVector.Cross(edge, p - from), n);
        return side >= -EdgeSlack * MathF.Max(1f, edge.LengthSquared());
    }
}

/// <summary>A primitive placed off the body's origin: a collider with a centre, or on a child of the body.</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}
