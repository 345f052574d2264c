using System.Numerics;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Desktop.Rendering;

/// <summary>The six planes of a camera's view volume, taken from its view-projection matrix; normals point inward.</summary>
readonly struct Frustum
{
    readonly Plane left, right, bottom, top, near, far;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Row-vector clip = v · M: a plane is column 4 ± column k (GL clip volume −w ≤ x, y, z ≤ w).
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Make(c4 + c1);
        right = Make(c4 - c1);
        bottom = Make(c4 + c2);
        top = Make(c4 - c2);
        near = Make(c4 + c3);
        far = Make(c4 - c3);
    }

    static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>False only when the box is wholly outside one plane (a box near a corner may pass; that only costs a draw).</summary>
    public bool Intersects(Bounds box) =>
        Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box) && Inside(near, box) && Inside(far, box);

    public bool Intersects(Vector3 centre, float radius) =>
        Inside(left, centre, radius) && Inside(right, centre, radius) && Inside(bottom, centre, radius) &&
        Inside(top, centre, radius) && Inside(near, centre, radius) && Inside(far, centre, radius);

    static bool Inside(Plane p, Bounds b)
    {
        // The box's extent along the plane normal: its corner furthest inside.
        var e = b.Extents;
        float reach = MathF.Abs(p.Normal.X) * e.X + MathF.Abs(p.Normal.Y) * e.Y + MathF.Abs(p.Normal.Z) * e.Z;
        return Vector3.Dot(p.Normal, b.Center) + p.D >= -reach;
    }

    static bool Inside(Plane p, Vector3 c, float r) => Vector3.Dot(p.Normal, c) + p.D >= -r;
}

/// <summary>When a renderer is too far to be worth drawing.</summary>
static class DistanceCulling
{
    /// <summary>
    /// True when a mesh of bounds radius <paramref name="radius"/> at <paramref name="distance"/> from the
    /// camera is left out: beyond its own <paramref name="cullDistance"/> when that is positive; never when
    /// negative; and when 0, beyond <paramref name="smallPropDistance"/> if it is a small prop (radius
    /// under <paramref name="smallPropRadius"/>). Terrain and buildings are never small.
    /// </summary>
    public static bool IsCulled(float distance, float radius, float cullDistance, float smallPropDistance, float smallPropRadius)
    {
        if (cullDistance < 0f)
            return false;
        if (cullDistance > 0f)
            return distance > cullDistance;
        return smallPropDistance > 0f && radius < smallPropRadius && distance > smallPropDistance;
    }

    public static bool IsCulled(float distance, float radius, float cullDistance) =>
        IsCulled(distance, radius, cullDistance, RenderSettings.SmallPropCullDistance, RenderSettings.SmallPropRadius);
}
