using System.Numerics;

namespace Wildstrike.Engine.Physics;

/// <summary>
/// A static triangle mesh for terrain and large scenery. It may sit under a kinematic rigid body (a moving
/// platform) but not a dynamic one; triangles block from their solid side (see <see cref="CollisionMesh"/>).
/// </summary>
public sealed class MeshCollider : Collider
{
    CollisionMesh? mesh;

    public CollisionMesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            ShapeChanged();
        }
    }

    internal override bool IsMesh => true;

    internal override bool Describe(Vector3 scale, out ShapeSpec shapeDesc, out string? error)
    {
        shapeDesc = default;
        error = "a mesh collider has no primitive shape";
        return false;
    }
}
