using System.Numerics;

namespace Wildstrike.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Full extents along the object's axes, before its scale.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override bool Describe(Vector3 scale, out ShapeSpec shapeDesc, out string? error)
    {
        var s = Abs(size * scale);
        shapeDesc = new ShapeSpec(ShapeKind.Box, s, center * scale, Quaternion.Identity);
        error = Positive(size) && Positive(s) && float.IsFinite(center.X + center.Y + center.Z) ? null : SizeError($"size {size}");
        return error == null;
    }
}
