using System.Numerics;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Rigs;

/// <summary>An ellipsoid by centre and half-axes, in a joint's space.</summary>
public readonly record struct Ellipsoid(Vector3 Center, Vector3 Radii)
{
    /// <summary>The ellipsoid of a ball shape of that size (full axes) at that centre.</summary>
    public static Ellipsoid OfBall(Vector3 center, Vector3 size) => new(center, size * 0.5f);
}

/// <summary>
/// Coat patterns laid on a rig's rounded parts: stripes and spots are low domes half sunk into an
/// ellipsoid's surface, bands are short open tubes around limbs and tails.
/// </summary>
public static class Markings
{
    /// <summary>
    /// A patch on the outer surface of <paramref name="shape"/> (ellipsoids in joint space, the long axis along
    /// Z): at <paramref name="aroundDeg"/> from the top about the long axis (positive toward +X) and at
    /// <paramref name="z"/> along it; <paramref name="length"/> runs around the body, <paramref name="width"/>
    /// along it. Nothing is placed where the shape has no surface.
    /// </summary>
    public static void Patch(Rig rig, string joint, Ellipsoid[] shape, float aroundDeg, float z, float length, float width, Color color, float depth = 0.04f)
    {
        if (!Surface(shape, aroundDeg, z, out var p, out var n))
            return;
        var d = new Vector3(MathF.Sin(aroundDeg * MathF.PI / 180f), MathF.Cos(aroundDeg * MathF.PI / 180f), 0);
        // "Around" is the circumferential direction, kept tangent to the surface.
        var around = Vector3.Cross(Vector3.UnitZ, d);
        around = Vector3.Normalize(around - n * Vector3.Dot(around, n));
        var side = Vector3.Cross(around, n);
        var m = new Matrix4x4(
            side.X, side.Y, side.Z, 0,
            around.X, around.Y, around.Z, 0,
            n.X, n.Y, n.Z, 0,
            0, 0, 0, 1);
        var o = rig.Shape(joint, ShapeKind.Patch, p - n * (depth * 0.2f), new Vector3(width, length, depth), color);
        o.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Where a ray from the long axis at <paramref name="z"/>, leaving at <paramref name="aroundDeg"/>, leaves the outermost ellipsoid.</summary>
    public static bool Surface(Ellipsoid[] shape, float aroundDeg, float z, out Vector3 point, out Vector3 normal)
    {
        float phi = aroundDeg * MathF.PI / 180f;
        var d = new Vector3(MathF.Sin(phi), MathF.Cos(phi), 0);
        var origin = new Vector3(0, 0, z);
        float best = -1;
        point = normal = default;
        foreach (var e in shape)
        {
            // |(o + t d − c) / r|² = 1, the far root.
            var oc = (origin - e.Center) / e.Radii;
            var dd = d / e.Radii;
            float a = Vector3.Dot(dd, dd), b = 2 * Vector3.Dot(oc, dd), c = Vector3.Dot(oc, oc) - 1;
            float disc = b * b - 4 * a * c;
            if (disc < 0)
                continue;
            float t = (-b + MathF.Sqrt(disc)) / (2 * a);
            if (t <= best)
                continue;
            best = t;
            point = origin + d * t;
            var q = point - e.Center;
            normal = Vector3.Normalize(q / (e.Radii * e.Radii));
        }
        return best > 0;
    }

    /// <summary>Stripes over the back and down both sides, from <paramref name="from"/> to <paramref name="to"/> along Z.</summary>
    public static void Stripes(Rig rig, string joint, Ellipsoid[] shape, int count, float from, float to, float width, Color color, float reach = 80, float depth = 0.04f)
    {
        float r = shape.Max(e => MathF.Max(e.Radii.X, e.Radii.Y));
        const int pieces = 3;
        for (int i = 0; i < count; i++)
        {
            float z = count == 1 ? from : from + (to - from) * i / (count - 1);
            // Neighbouring stripes lean alternately, like a real coat.
            float lean = (i % 2 == 0 ? 1 : -1) * width * 0.5f;
            for (int k = -pieces; k <= pieces; k++)
            {
                float a = reach * k / pieces;
                float len = r * (reach / pieces) * MathF.PI / 180f * 1.4f;
                float taper = 1 - 0.45f * MathF.Abs(k) / pieces;
                Patch(rig, joint, shape, a, z + lean * MathF.Abs(k) / pieces, len, width * taper, color, depth);
            }
        }
    }

    /// <summary>Spots scattered over the back and sides, placed by a fixed pattern (no random source involved).</summary>
    public static void Spots(Rig rig, string joint, Ellipsoid[] shape, int count, float size, Color color, float from, float to, float reach = 100, int seed = 1)
    {
        uint h = (uint)seed * 2654435761u + 12345u;
        for (int i = 0; i < count; i++)
        {
            float u = Next(ref h), v = Next(ref h), w = Next(ref h);
            float around = (u * 2 - 1) * reach;
            float z = from + (to - from) * v;
            float s = size * (0.7f + 0.6f * w);
            Patch(rig, joint, shape, around, z, s, s * 0.9f, color, s * 0.5f);
        }
    }

    static float Next(ref uint h)
    {
        h ^= h << 13;
        h ^= h >> 17;
        h ^= h << 5;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Rings around a limb or tail segment running along <paramref name="axis"/> from the joint.</summary>
    public static void Bands(Rig rig, string joint, Vector3 axis, float length, int count, float thickness, float bandWidth, Color color, float from = 0.15f, float to = 0.9f)
    {
        var dir = Vector3.Normalize(axis);
        var turn = Rig.FromTo(Vector3.UnitY, dir);
        for (int i = 0; i < count; i++)
        {
            float f = count == 1 ? (from + to) * 0.5f : from + (to - from) * i / (count - 1);
            var o = rig.Shape(joint, ShapeKind.Ring, dir * (length * f), new Vector3(thickness * 1.12f, bandWidth, thickness * 1.12f), color);
            o.LocalRotation = turn;
        }
    }
}
