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

    /// <summary>A low five-sided dome rising along Z (its thickness), open underneath: stripes and spots on a coat.</summary>
    Patch,

    /// <summary>An open tube along Y, without ends: bands around limbs and tails.</summary>
    Ring,
}

/// <summary>
/// One coloured primitive of a rig, in its joint's space. Until <see cref="Rig.Finish"/> it is only data,
/// so markings can still turn it.
/// </summary>
public sealed class RigShape
{
    internal RigShape(string joint, ShapeKind? kind, Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color, bool glow)
    {
        Joint = joint;
        Kind = kind;
        Mesh = mesh;
        LocalPosition = position;
        LocalRotation = rotation;
        LocalScale = scale;
        Color = color;
        Glow = glow;
    }

    public string Joint { get; }

    /// <summary>The primitive, or null for a limb.</summary>
    public ShapeKind? Kind { get; }

    public Mesh Mesh { get; internal set; }

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; }

    public Vector3 LocalScale { get; set; }

    public Color Color { get; }

    public bool Glow { get; }

    /// <summary>Where the shape sits in its joint's space.</summary>
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
}

/// <summary>
/// A model under construction: named joints (empty objects the clips turn) and coloured primitive shapes
/// hung on them. <see cref="Finish"/> bakes each joint's shapes into one vertex-coloured mesh drawn by the
/// joint itself, shared by every model built under the same key, so a pack of one kind costs one instanced
/// draw per joint and few objects to walk. Each baked mesh carries levels of detail (small parts dropped,
/// then coarser parts, then a stand-in without the smallest joints), and the root's <see cref="LodGroup"/>
/// switches the whole model at once.
/// </summary>
public sealed class Rig
{
    readonly Dictionary<string, Transform> joints = new(StringComparer.Ordinal);
    readonly List<string> jointOrder = [""];
    readonly List<RigShape> shapes = [];

    public Rig(SceneObject root)
    {
        Root = root;
        joints[""] = root.Transform;
    }

    public SceneObject Root { get; }

    public int ShapeCount => shapes.Count;

    public IReadOnlyList<RigShape> Shapes => shapes;

    public Transform this[string joint] => joints.TryGetValue(joint, out var t) ? t : throw new KeyNotFoundException($"Rig '{Root.Name}' has no joint \"{joint}\"");

    public bool Has(string joint) => joints.ContainsKey(joint);

    public IEnumerable<string> JointNames => jointOrder.Where(k => k.Length > 0);

    /// <summary>Adds a joint under <paramref name="parent"/> ("" is the model root) at a local position, with a rest rotation in degrees.</summary>
    public Transform Joint(string name, string parent, Vector3 position, Vector3 restEuler = default)
    {
        var t = new SceneObject(name, this[parent]).Transform;
        t.LocalPosition = position;
        if (restEuler != default)
            t.LocalRotation = Transform.FromEuler(restEuler);
        if (joints.TryAdd(name, t))
            jointOrder.Add(name);
        else
            joints[name] = t;
        return t;
    }

    /// <summary>Hangs a shape on a joint: centred at <paramref name="center"/> (joint space), <paramref name="size"/> across, turned by <paramref name="euler"/> degrees.</summary>
    public RigShape Shape(string joint, ShapeKind kind, Vector3 center, Vector3 size, Color color, Vector3 euler = default, bool glow = false)
    {
        _ = this[joint];
        var shape = new RigShape(joint, kind, UnitMesh(kind), center, euler != default ? Transform.FromEuler(euler) : Quaternion.Identity, size, color, glow);
        shapes.Add(shape);
        return shape;
    }

    /// <summary>A rounded limb (capsule) from one point to another of the joint's space, its round ends reaching a little past both so neighbouring segments overlap at the joint.</summary>
    public RigShape Limb(string joint, Vector3 from, Vector3 to, float thickness, Color color)
    {
        _ = this[joint];
        var d = to - from;
        float len = d.Length() + thickness * 0.7f;
        // Capsules keep round ends only under uniform scale, so the mesh carries the aspect.
        float aspect = MathF.Max(1f, MathF.Round(len / thickness * 4f) / 4f);
        var shape = new RigShape(joint, null, CapsuleMesh(aspect), (from + to) * 0.5f, FromTo(Vector3.UnitY, len > 1e-5f ? d / len : Vector3.UnitY),
            new Vector3(thickness), color, false);
        shapes.Add(shape);
        return shape;
    }

    /// <summary>Balls smaller than this across (metres), or than <see cref="SmallPart"/> of the model, use the coarse sphere.</summary>
    public const float SmallBall = 0.2f;

    /// <summary>Cones smaller than this across (metres), or than <see cref="SmallPart"/> of the model, have four sides.</summary>
    public const float SmallCone = 0.15f;

    /// <summary>The part of the model's length under which a ball or cone counts as small, for big animals.</summary>
    public const float SmallPart = 0.06f;

    /// <summary>A joint smaller than this part of the whole model is left out of the stand-in.</summary>
    public const float StandInJoint = 0.12f;

    /// <summary>
    /// Bakes the shapes into the joints' meshes and adds the <see cref="LodGroup"/> on the root. Models
    /// built under the same <paramref name="shareKey"/> (one kind of character) must be built alike: they
    /// share the baked meshes; null bakes new ones.
    /// </summary>
    public LodGroup Finish(string? shareKey = null)
    {
        var rootInverse = Matrix4x4.Invert(Root.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        UseCoarseMeshesForSmallShapes(rootInverse);
        var baked = new List<(Transform joint, Mesh mesh, Material material, bool glow)>();
        var whole = default(Bounds);
        bool anyBounds = false;
        foreach (var name in jointOrder)
        {
            var joint = joints[name];
            var lit = new List<MeshFactory.Part>();
            var glowing = new List<(Color colour, List<MeshFactory.Part> parts)>();
            foreach (var shape in shapes)
            {
                if (shape.Joint != name)
                    continue;
                if (!shape.Glow)
                {
                    lit.Add(new MeshFactory.Part(shape.Mesh, shape.LocalMatrix, shape.Color));
                    continue;
                }
                int g = glowing.FindIndex(x => x.colour == shape.Color);
                if (g < 0)
                {
                    glowing.Add((shape.Color, []));
                    g = glowing.Count - 1;
                }
                glowing[g].parts.Add(new MeshFactory.Part(shape.Mesh, shape.LocalMatrix));
            }
            if (lit.Count > 0)
                baked.Add((joint, Baked(shareKey, name, "", lit), Painted, false));
            for (int g = 0; g < glowing.Count; g++)
                baked.Add((joint, Baked(shareKey, name, "glow" + glowing[g].colour, glowing[g].parts), MaterialFor(glowing[g].colour, glow: true), true));
            foreach (var b in baked)
            {
                if (b.joint != joint)
                    continue;
                var box = b.mesh.Bounds.Transform(joint.LocalToWorld * rootInverse);
                whole = anyBounds ? whole.Encapsulate(box) : box;
                anyBounds = true;
            }
        }
        int glowCount = 0;
        foreach (var (joint, mesh, material, glow) in baked)
        {
            if (!glow && mesh.LodCount > 0 && mesh.Bounds.Radius < whole.Radius * StandInJoint && mesh.Lods[^1] != null)
            {
                // Ears, eyes and tail tips: too small to matter in the stand-in.
                var levels = mesh.Lods.ToArray();
                levels[^1] = null;
                mesh.SetLods(levels);
            }
            // Glowing shapes get an object of their own: a joint draws one mesh with one material.
            var holder = glow ? new SceneObject($"{joint.Name}_Glow{glowCount++}", joint) : joint.SceneObject;
            holder.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = material;
                // Characters are always near the camera somewhere; the group culls the whole model by distance.
                r.CullDistance = -1;
            });
        }
        return Root.GetComponent<LodGroup>() ?? Root.AddComponent<LodGroup>(g =>
        {
            g.Center = whole.Center;
            g.Radius = MathF.Max(whole.Radius, 0.05f);
        });
    }

    // Small balls and cones (eyes, teeth, scutes) need few facets to read as what they are; on a big
    // animal "small" grows with it.
    void UseCoarseMeshesForSmallShapes(Matrix4x4 rootInverse)
    {
        if (shapes.Count == 0)
            return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var shape in shapes)
        {
            var p = Vector3.Transform(shape.LocalPosition, joints[shape.Joint].LocalToWorld * rootInverse);
            min = Vector3.Min(min, p - shape.LocalScale * 0.5f);
            max = Vector3.Max(max, p + shape.LocalScale * 0.5f);
        }
        var extent = max - min;
        float length = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        foreach (var shape in shapes)
        {
            float across = MathF.Max(shape.LocalScale.X, MathF.Max(shape.LocalScale.Y, shape.LocalScale.Z));
            if ((shape.Kind == ShapeKind.Ball && across < MathF.Max(SmallBall, length * SmallPart)) ||
                (shape.Kind == ShapeKind.Cone && across < MathF.Max(SmallCone, length * SmallPart)))
                shape.Mesh = UnitMesh(shape.Kind.Value, coarse: true);
        }
    }

    static Mesh Baked(string? shareKey, string joint, string variant, List<MeshFactory.Part> parts)
    {
        if (shareKey == null)
            return MeshFactory.Combine(parts, joint.Length == 0 ? "rig" : joint);
        lock (Gate)
        {
            if (baked.TryGetValue((shareKey, joint, variant), out var m))
                return m;
            m = MeshFactory.Combine(parts, $"{shareKey} {(joint.Length == 0 ? "root" : joint)}{variant}");
            baked[(shareKey, joint, variant)] = m;
            return m;
        }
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
    static readonly Dictionary<(ShapeKind, bool), Mesh> units = [];
    static readonly Dictionary<float, Mesh> capsules = [];
    static readonly Dictionary<(Color, bool), Material> materials = [];
    static readonly Dictionary<(string, string, string), Mesh> baked = [];

    /// <summary>The one material of baked shapes: their colours are in the vertices.</summary>
    public static Material Painted { get; } = Material.Opaque(Color.White, "rig");

    static Mesh UnitMesh(ShapeKind kind, bool coarse = false)
    {
        lock (Gate)
        {
            if (units.TryGetValue((kind, coarse), out var m))
                return m;
            m = kind switch
            {
                ShapeKind.Box => MeshFactory.Box(1f),
                ShapeKind.Ball => MeshFactory.Sphere(0.5f, coarse ? 0 : 1),
                ShapeKind.Cylinder => MeshFactory.Cylinder(0.5f, 1f, 10),
                ShapeKind.Patch => PatchMesh(),
                ShapeKind.Ring => RingMesh(6),
                _ => MeshFactory.Cone(0.5f, 1f, coarse ? 4 : 8),
            };
            units[(kind, coarse)] = m;
            return m;
        }
    }

    // A low five-sided dome, open underneath: a coat marking is half sunk into the body and only ever shows its top.
    static Mesh PatchMesh()
    {
        const int sides = 5;
        var b = new MeshBuilder();
        int top = b.AddVertex(new Vector3(0, 0, 0.5f), Vector3.UnitZ);
        for (int i = 0; i < sides; i++)
        {
            // Turned so a flat side runs along the patch's length, as a stripe's edge does.
            float a = (i + 0.5f) * MathF.PI * 2f / sides;
            var p = new Vector3(MathF.Sin(a) * 0.5f, MathF.Cos(a) * 0.5f, 0);
            b.AddVertex(p, Vector3.Normalize(p + new Vector3(0, 0, 0.5f)));
        }
        for (int i = 0; i < sides; i++)
            b.AddTriangle(top, 1 + i, 1 + (i + 1) % sides);
        return b.ToMesh("Patch");
    }

    // A band is wrapped round something solid, so its ends are never seen.
    static Mesh RingMesh(int segments)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.AddVertex(n * 0.5f + new Vector3(0, -0.5f, 0), n);
            b.AddVertex(n * 0.5f + new Vector3(0, 0.5f, 0), n);
        }
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            b.AddQuad(i * 2, j * 2, j * 2 + 1, i * 2 + 1);
        }
        return b.ToMesh("Ring");
    }

    static Mesh CapsuleMesh(float aspect)
    {
        lock (Gate)
        {
            if (capsules.TryGetValue(aspect, out var m))
                return m;
            m = MeshFactory.Capsule(0.5f, aspect, 7, 2);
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
