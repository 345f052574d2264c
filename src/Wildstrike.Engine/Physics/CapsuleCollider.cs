using System.Numerics;

namespace Wildstrike.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> around <see cref="Center"/>,
/// along the object's X, Y or Z axis (<see cref="Direction"/> 0, 1 or 2). A height below two radii gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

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

    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>The axis of the capsule: 0 = X, 1 = Y (default), 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            direction = Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    internal override bool Describe(Vector3 scale, out ShapeSpec shapeDesc, out string? error)
    {
        var a = Abs(scale);
        float axisScale = direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float sideScale = direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = radius * sideScale;
        float h = height * axisScale;
        // Jitter's capsule lies along Y; turn it onto the chosen axis.
        var axis = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        shapeDesc = new ShapeSpec(ShapeKind.Capsule, new Vector3(r, MathF.Max(0, h - 2 * r), 0), center * scale, axis);
        error = Positive(radius) && Positive(height) && Positive(r) && Positive(h) && float.IsFinite(center.X + center.Y + center.Z) ? null : SizeError($"radius {radius} or height {height}");
        return error == null;
    }
}
