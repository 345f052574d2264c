using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.World;

/// <summary>
/// Low-poly pieces for the world's models: each call gives one coloured part of a
/// <see cref="MeshFactory.Combine"/>, placed by its centre and size (and a turn in degrees), so a model
/// is one baked mesh drawn with one white material, and every copy of it draws in one instanced call.
/// </summary>
public static class Shapes
{
    static readonly Mesh UnitBox = MeshFactory.Box(1f);
    static readonly Mesh UnitBall = MeshFactory.Flat(MeshFactory.Sphere(0.5f, 0));
    static readonly Mesh UnitRound = MeshFactory.Flat(MeshFactory.Sphere(0.5f, 1));
    static readonly Mesh UnitCylinder8 = MeshFactory.Cylinder(0.5f, 1f, 8);
    static readonly Mesh UnitCylinder12 = MeshFactory.Cylinder(0.5f, 1f, 12);
    static readonly Mesh UnitCone = MeshFactory.Cone(0.5f, 1f, 8);
    static readonly Mesh UnitPyramid = MeshFactory.Cone(0.5f, 1f, 4);

    static readonly object Gate = new();
    static readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);

    static Matrix4x4 Place(Vector3 center, Vector3 size, Vector3 euler) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Transform.FromEuler(euler)) * Matrix4x4.CreateTranslation(center);

    public static MeshFactory.Part Box(Vector3 center, Vector3 size, Color color, Vector3 euler = default) =>
        new(UnitBox, Place(center, size, euler), color);

    /// <summary>A coarse ball (twenty faces): foliage, rocks, heads of small things.</summary>
    public static MeshFactory.Part Ball(Vector3 center, Vector3 size, Color color, Vector3 euler = default) =>
        new(UnitBall, Place(center, size, euler), color);

    /// <summary>A rounder ball, for what is looked at closely.</summary>
    public static MeshFactory.Part Round(Vector3 center, Vector3 size, Color color, Vector3 euler = default) =>
        new(UnitRound, Place(center, size, euler), color);

    /// <summary>An upright cylinder (turn it to lay it down); <paramref name="smooth"/> uses twelve sides instead of eight.</summary>
    public static MeshFactory.Part Cylinder(Vector3 center, float diameter, float height, Color color, Vector3 euler = default, bool smooth = false) =>
        new(smooth ? UnitCylinder12 : UnitCylinder8, Place(center, new Vector3(diameter, height, diameter), euler), color);

    public static MeshFactory.Part Cone(Vector3 center, float diameter, float height, Color color, Vector3 euler = default) =>
        new(UnitCone, Place(center, new Vector3(diameter, height, diameter), euler), color);

    /// <summary>A four-sided pyramid, base <paramref name="size"/>.X by .Z (roofs).</summary>
    public static MeshFactory.Part Pyramid(Vector3 center, Vector3 size, Color color, Vector3 euler = default) =>
        new(UnitPyramid, Place(center, new Vector3(size.X * 1.4142f, size.Y, size.Z * 1.4142f), euler + new Vector3(0, 45, 0)), color);

    /// <summary>A gable roof: a prism along z, <paramref name="size"/> wide, high and long.</summary>
    public static MeshFactory.Part Gable(Vector3 center, Vector3 size, Color color)
    {
        float w = size.X * 0.5f, h = size.Y, l = size.Z * 0.5f;
        Vector3[] v =
        [
            new(-w, 0, -l), new(w, 0, -l), new(0, h, -l),
            new(-w, 0, l), new(w, 0, l), new(0, h, l),
        ];
        int[] idx = [0, 1, 2, 3, 5, 4, 0, 5, 3, 0, 2, 5, 1, 5, 2, 1, 4, 5, 0, 4, 1, 0, 3, 4];
        return new(GableMesh(v, idx), Matrix4x4.CreateTranslation(center), color);
    }

    static Mesh GableMesh(Vector3[] v, int[] idx) => MeshFactory.Custom(v, idx, flat: true, name: "gable");

    /// <summary>The model of <paramref name="key"/>, baked once and shared by every copy.</summary>
    public static Mesh Model(string key, Func<IEnumerable<MeshFactory.Part>> parts)
    {
        lock (Gate)
        {
            if (meshes.TryGetValue(key, out var m))
                return m;
            m = MeshFactory.Combine(parts(), key);
            meshes[key] = m;
            return m;
        }
    }

    /// <summary>The white material the baked models are drawn with (their colours are in the vertices).</summary>
    public static Material Painted => Shared("painted", () => Material.Opaque(Color.White, "painted"));

    /// <summary>A material shared by name.</summary>
    public static Material Shared(string key, Func<Material> make)
    {
        lock (Gate)
        {
            if (!materials.TryGetValue(key, out var m))
                materials[key] = m = make();
            return m;
        }
    }

    /// <summary>Puts a baked model on <paramref name="on"/>.</summary>
    public static MeshRenderer Draw(SceneObject on, Mesh mesh, Material? material = null, bool castShadow = false, float cullDistance = 0) =>
        on.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material ?? Painted;
            r.CastShadow = castShadow;
            r.CullDistance = cullDistance;
        });

    public static Color Hex(string hex) => Color.FromHex(hex);
}
