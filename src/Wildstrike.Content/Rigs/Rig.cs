using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Rigs;

public enum ShapeKind
{
    Box,

    /// <summary>A sphere of diameter 1, scaled into an ellipsoid.</summary>
    Ball,
    Cylinder,

    /// <summary>Base down, apex up.</summary>
    Cone,
}

/// <summary>
/// A model under construction: named joints (empty objects the clips turn) and coloured primitive shapes
/// hung on them. Shapes share unit meshes and one material per colour, so a whole zoo draws in few batches.
/// Joints are named for the clips; shapes get names that no clip uses.
/// </summary>
public sealed class Rig
{
    readonly Dictionary<string, Transform> joints = new(StringComparer.Ordinal);
    int shapeCount;

    public Rig(SceneObject root)
    {
        Root = root;
        joints[""] = root.Transform;
    }

    public SceneObject Root { get; }

    public int ShapeCount => shapeCount;

    public Transform this[string joint] => joints.TryGetValue(joint, out var t) ? t : throw new KeyNotFoundException($"Rig '{Root.Name}' has no joint \"{joint}\"");

    public bool Has(string joint) => joints.ContainsKey(joint);

    public IEnumerable<string> JointNames => joints.Keys.Where(k => k.Length > 0);

    /// <summary>Adds a joint under <paramref name="parent"/> ("" is the model root) at a local position, with a rest rotation in degrees.</summary>
    public Transform Joint(string name, string parent, Vector3 position, Vector3 restEuler = default)
    {
        var t = new SceneObject(name, this[parent]).Transform;
        t.LocalPosition = position;
        if (restEuler != default)
            t.LocalRotation = Transform.FromEuler(restEuler);
        joints[name] = t;
        return t;
    }

    /// <summary>Hangs a shape on a joint: centred at <paramref name="center"/> (joint space), <paramref name="size"/> across, turned by <paramref name="euler"/> degrees.</summary>
    public SceneObject Shape(string joint, ShapeKind kind, Vector3 center, Vector3 size, Color color, Vector3 euler = default, bool glow = false)
    {
        var o = new SceneObject($"{joint}_{kind}{shapeCount++}", this[joint]);
        o.Transform.LocalPosition = center;
        if (euler != default)
            o.Transform.LocalRotation = Transform.FromEuler(euler);
        o.Transform.LocalScale = size;
        Attach(o, UnitMesh(kind), color, glow);
        return o;
    }

    /// <summary>A rounded limb (capsule) from one point to another of the joint's space, its round ends reaching a little past both so neighbouring segments overlap at the joint.</summary>
    public SceneObject Limb(string joint, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var d = to - from;
        float len = d.Length() + thickness * 0.7f;
        var o = new SceneObject($"{joint}_Limb{shapeCount++}", this[joint]);
        o.Transform.LocalPosition = (from + to) * 0.5f;
        o.Transform.LocalRotation = FromTo(Vector3.UnitY, len > 1e-5f ? d / len : Vector3.UnitY);
        // Capsules keep round ends only under uniform scale, so the mesh carries the aspect.
        float aspect = MathF.Max(1f, MathF.Round(len / thickness * 4f) / 4f);
        o.Transform.LocalScale = new Vector3(thickness);
        Attach(o, CapsuleMesh(aspect), color, false);
        return o;
    }

    static void Attach(SceneObject o, Mesh mesh, Color color, bool glow)
    {
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = MaterialFor(color, glow);
            // Characters are always near the camera somewhere; culling small parts would blink limbs away.
            r.CullDistance = -1;
        });
    }

    /// <summary>The rotation taking direction <paramref name="a"/> to <paramref name="b"/> (both unit length).</summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float dot = Vector3.Dot(a, b);
        if (dot > 0.99999f)
            return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(a, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1 + dot));
    }

    // ---- shared meshes and materials ----

    static readonly object Gate = new();
    static readonly Dictionary<ShapeKind, Mesh> units = [];
    static readonly Dictionary<float, Mesh> capsules = [];
    static readonly Dictionary<(Color, bool), Material> materials = [];

    static Mesh UnitMesh(ShapeKind kind)
    {
        lock (Gate)
        {
            if (units.TryGetValue(kind, out var m))
                return m;
            m = kind switch
            {
                ShapeKind.Box => MeshFactory.Box(1f),
                ShapeKind.Ball => MeshFactory.Sphere(0.5f, 1),
                ShapeKind.Cylinder => MeshFactory.Cylinder(0.5f, 1f, 10),
                _ => MeshFactory.Cone(0.5f, 1f, 8),
            };
            units[kind] = m;
            return m;
        }
    }

    static Mesh CapsuleMesh(float aspect)
    {
        lock (Gate)
        {
            if (capsules.TryGetValue(aspect, out var m))
                return m;
            m = MeshFactory.Capsule(0.5f, aspect, 8, 2);
            capsules[aspect] = m;
            return m;
        }
    }

    public static Material MaterialFor(Color color, bool glow = false)
    {
        lock (Gate)
        {
            if (materials.TryGetValue((color, glow), out var m))
                return m;
            m = glow ? Material.Glow(color, $"rig-glow{color}") : Material.Opaque(color, $"rig{color}");
            materials[(color, glow)] = m;
            return m;
        }
    }
}
