/*
 * Keeps a sphere's unscaled centre and radius, and turns them into a scaled ShapeSpec in Describe.
 * The setters store any value and report the change; validity is judged only in Describe.
 */
using System.Numerics;

namespace Wildstrike.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest axis of the object's scale applies.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override bool Describe(Vector3 scale, out ShapeSpec shapeDesc, out string? error)
    {
        var a = Abs(scale);
        // Radius 0.5 under scale (1, 3, 2) gives 1.5.
        float r = radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        shapeDesc = new ShapeSpec(ShapeKind.Sphere, new Vector3(r, 0, 0), center * scale, Quaternion.Identity);
        // The scaled radius is tested too, because a zero scale makes it zero.
        error = Positive(radius) && Positive(r) && float.IsFinite(center.X + center.Y + center.Z) ? null : SizeError($"radius {radius}");
        return error == null;
    }
}
