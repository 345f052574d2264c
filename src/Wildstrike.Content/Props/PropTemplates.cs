/*
 * Turns a table of prop kinds into finished scene objects. Create and Place look a kind up by its
 * exact name, make an object (a template or one standing in the scene) and hand it to Build, which
 * hangs the mesh, colliders, body, shadow and breakable behaviour on it. The mesh comes from
 * Model, which passes Shapes.Model a key and a factory that calls Parts. The name ties the table
 * row, the mesh key and the case in Parts together, so a new prop needs both a row and a case
 * spelled alike.
 */
using System.Numerics;
using Wildstrike.Content.Players;
using Wildstrike.Content.World;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.World;
using static Wildstrike.Content.World.Shapes;

namespace Wildstrike.Content.Props;

/// <summary>
/// The breakable props of both maps. Each is named so that its impact sound follows the sound table (the
/// name holds the word: "Crate" clanks, "Bench" knocks, "bush" rustles), tagged "Props", standing still on
/// a kinematic rigid body until a hit throws it, and breaks through its <see cref="PropsDestroyer"/> into a
/// handful of pieces that tumble and fade, giving its gain in a green popup.
/// <para>
/// <c>PropTemplates.Create("Crate")</c> gives a template to copy (spawners, level tables);
/// <c>PropTemplates.Place("Bench", position, yaw)</c> puts one in the scene. Position is the foot of the
/// prop on the ground. Every copy of a kind shares one mesh, so a street of benches draws in one call.
/// </para>
/// </summary>
public static class PropTemplates
{
    /// <summary>One kind of prop: its gain, weight and collider (a box round the model, plus a capsule round a trunk or pole).</summary>
    public sealed record PropKind(string Name, int Gain, float Mass, float Shadow, float TrunkHeight = 0, float TrunkRadius = 0);

    // name, score gain, mass, shadow radius, [trunk height, trunk radius]
    public static readonly IReadOnlyList<PropKind> Kinds =
    [
        new("Crate", 50, 8f, 0.8f),
        new("Bench", 60, 20f, 1.1f),
        new("Chair", 40, 6f, 0.5f),
        new("table", 50, 12f, 0.8f),
        new("Parasol", 40, 5f, 1.2f, TrunkHeight: 2.2f, TrunkRadius: 0.12f),
        new("firewood", 30, 10f, 0.8f),
        new("welcome sign", 50, 10f, 0.9f),
        new("trash bin", 40, 8f, 0.45f),
        new("Sign", 40, 6f, 0.4f, TrunkHeight: 2.4f, TrunkRadius: 0.1f),
        new("LetterBox", 60, 15f, 0.5f),
        new("BeverageMachine", 120, 60f, 0.9f),
        new("StreetLight", 80, 30f, 0.5f, TrunkHeight: 4.2f, TrunkRadius: 0.14f),
        new("bush", 20, 4f, 0.9f),
        new("Maple", 70, 40f, 1.4f, TrunkHeight: 1.6f, TrunkRadius: 0.2f),
        new("flowerbed", 30, 12f, 1f),
        new("tree", 60, 40f, 1.2f, TrunkHeight: 1.8f, TrunkRadius: 0.18f),
    ];

    /// <summary>Every prop name, in table order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Kinds.Select(k => k.Name)];

    /// <summary>
    /// Finds the row by a case-sensitive scan, so "Bench" and "table" are found but "bench" and
    /// "Table" are not. An unknown or null name throws with the list of valid names, so the callers
    /// never handle a missing kind. If two rows shared a name, the earlier one would win.
    /// </summary>
    public static PropKind Kind(string name) =>
        Kinds.FirstOrDefault(k => k.Name == name)
        ?? throw new ArgumentException($"No prop named \"{name}\"; the props are {string.Join(", ", Names)}", nameof(name));

    /// <summary>A template of the prop <paramref name="name"/> (one of <see cref="Names"/>), to copy with <c>Instantiate</c>.</summary>
    public static SceneObject Create(string name)
    {
        // The lookup comes first, so that a wrong name throws before a template has been made.
        var kind = Kind(name);
        var t = SceneObject.Template(kind.Name);
        Build(t, kind);
        return t;
    }

    /// <summary>Puts the prop <paramref name="name"/> in the scene, its foot at <paramref name="at"/>, turned <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Place(string name, Vector3 at, float yaw = 0, Transform? parent = null)
    {
        // Looked up before the object is made: a misspelt name then throws without leaving a bare,
        // half-built object in the scene.
        var kind = Kind(name);
        var o = new SceneObject(kind.Name, parent);
        // The object is put in its place and turned before Build adds the components, so none of
        // them is attached while it still stands at its starting pose.
        o.Transform.Position = at;
        o.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        Build(o, kind);
        return o;
    }

    /// <summary>The prop's shared model, its foot on the origin.</summary>
    public static Mesh Model(string name) => Shapes.Model("prop " + Kind(name).Name, () => Parts(Kind(name).Name));

    /// <summary>
    /// The single recipe behind both Create and Place, which keeps copied and directly placed props
    /// alike. It expects a fresh object: it adds components without looking for existing ones, so a
    /// second call on the same object would add a second set.
    /// </summary>
    static void Build(SceneObject o, PropKind kind)
    {
        o.Tag = "Props";
        var mesh = Model(kind.Name);
        Draw(o, mesh);
        // The box collider is taken from the mesh bounds and so follows changes made in Parts. The
        // crate's slabs reach from 0 to 1 in height and 0.5 to each side, which gives a box of 1 x
        // 1 x 1 centred at (0, 0.5, 0).
        var b = mesh.Bounds;
        o.AddComponent<BoxCollider>(c =>
        {
            // The centre of the bounds need not lie above the foot. The street light's lamp
            // reaches 1.15 forward while its pole stands at the origin, so its box sits well in
            // front of the pole.
            c.Center = b.Center;
            // Each axis is at least 0.1, so a very flat model still gets a box with some
            // thickness.
            c.Size = Vector3.Max(b.Size, new Vector3(0.1f));
        });
        // Only kinds with a trunk height get the capsule; the default of 0 leaves the box alone.
        // The capsule is added to the box and does not replace it.
        if (kind.TrunkHeight > 0)
            o.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = kind.TrunkRadius;
                c.Height = kind.TrunkHeight;
                // Half the height puts the capsule's middle above the foot: the street light's 4.2
                // gives 2.1, the same centre as its pole in Parts.
                c.Center = new Vector3(0, kind.TrunkHeight * 0.5f, 0);
            });
        o.AddComponent<RigidBody>(r =>
        {
            // Mass has no effect on the body while it is kinematic; it counts once the body is
            // made dynamic.
            r.Mass = kind.Mass;
            r.IsKinematic = true;
        });
        // The shadow radius, like the trunk sizes, is a number from the table and not measured
        // from the mesh. A model that grows or shrinks in Parts needs its row adjusted by hand.
        o.AddComponent<BlobShadow>(s => s.Radius = kind.Shadow);
        o.AddComponent<PropsDestroyer>(d =>
        {
            d.popUp = PlayerCarriers.Popup;
            d.Gain = kind.Gain;
        });
    }

    // ---- the models: foot on the origin, front towards +z ----

    static readonly Color Plank = Hex("#C8904E"), PlankDark = Hex("#8A5A2E"), Wood = Hex("#A86F3C"), Bark = Hex("#6B4A2B");
    /// <summary>
    /// The light and dark shades of one material are used on touching parts, such as steel pole and
    /// darker foot, so that their edges stay readable.
    /// </summary>
    static readonly Color Steel = Hex("#8C959E"), SteelDark = Hex("#5B636B"), Paint = Hex("#2F6FB3"), Red = Hex("#C8392F");
    static readonly Color Leaf = Hex("#4E9A3A"), LeafDark = Hex("#3B7A2C"), Maple = Hex("#D8642A"), MapleDark = Hex("#B8441E");
    static readonly Color Soil = Hex("#6A4A30"), Stone = Hex("#A9A39A"), Cream = Hex("#F2E6C8"), Yellow = Hex("#F2C230");

    /// <summary>
    /// Gives the pieces of one model. Positions are the centres of the pieces, so a piece resting
    /// on the ground has half its height as y. The firewood shows the arithmetic: logs 0.3 thick
    /// lie at y 0.15, spaced 0.32 apart, and the next row is shifted by half that, 0.16, and raised
    /// to 0.42. Details on a face stand slightly proud of it: the road sign's board ends at z 0.07
    /// and its white plate at 0.085. Model checks the name against the table first, so the final
    /// case is reached by a kind that has a row but no model.
    /// </summary>
    static IEnumerable<MeshFactory.Part> Parts(string name) => name switch
    {
        "Crate" =>
        [
            Box(new(0, 0.5f, 0), new(0.92f), Plank),
            Box(new(0, 0.94f, 0), new(1f, 0.12f, 1f), PlankDark),
            Box(new(0, 0.06f, 0), new(1f, 0.12f, 1f), PlankDark),
            Box(new(0.44f, 0.5f, 0), new(0.12f, 1f, 1f), PlankDark),
            Box(new(-0.44f, 0.5f, 0), new(0.12f, 1f, 1f), PlankDark),
        ],
        "Bench" =>
        [
            Box(new(0, 0.45f, 0.12f), new(1.8f, 0.07f, 0.2f), Wood),
            Box(new(0, 0.45f, -0.12f), new(1.8f, 0.07f, 0.2f), Wood),
            Box(new(0, 0.78f, -0.26f), new(1.8f, 0.22f, 0.06f), Wood, new(-12, 0, 0)),
            Box(new(-0.75f, 0.38f, -0.05f), new(0.08f, 0.76f, 0.5f), SteelDark),
            Box(new(0.75f, 0.38f, -0.05f), new(0.08f, 0.76f, 0.5f), SteelDark),
        ],
        "Chair" =>
        [
            Box(new(0, 0.46f, 0), new(0.48f, 0.06f, 0.48f), Wood),
            Box(new(0, 0.8f, -0.22f), new(0.48f, 0.6f, 0.05f), Wood),
            Box(new(-0.2f, 0.22f, 0.2f), new(0.05f, 0.44f, 0.05f), PlankDark),
            Box(new(0.2f, 0.22f, 0.2f), new(0.05f, 0.44f, 0.05f), PlankDark),
            Box(new(-0.2f, 0.22f, -0.2f), new(0.05f, 0.44f, 0.05f), PlankDark),
            Box(new(0.2f, 0.22f, -0.2f), new(0.05f, 0.44f, 0.05f), PlankDark),
        ],
        "table" =>
        [
            Box(new(0, 0.74f, 0), new(1.3f, 0.07f, 0.8f), Plank),
            Box(new(-0.56f, 0.36f, 0.32f), new(0.07f, 0.72f, 0.07f), PlankDark),
            Box(new(0.56f, 0.36f, 0.32f), new(0.07f, 0.72f, 0.07f), PlankDark),
            Box(new(-0.56f, 0.36f, -0.32f), new(0.07f, 0.72f, 0.07f), PlankDark),
            Box(new(0.56f, 0.36f, -0.32f), new(0.07f, 0.72f, 0.07f), PlankDark),
        ],
        "Parasol" =>
        [
            Cylinder(new(0, 0.05f, 0), 0.5f, 0.1f, SteelDark),
            Cylinder(new(0, 1.1f, 0), 0.06f, 2.2f, Cream),
            Cone(new(0, 2.25f, 0), 2.4f, 0.55f, Red),
            Cone(new(0, 2.22f, 0), 2.2f, 0.5f, Cream, new(0, 22.5f, 0)),
        ],
        "firewood" =>
        [
            Cylinder(new(-0.2f, 0.15f, 0), 0.3f, 1.1f, Bark, new(90, 0, 0)),
            Cylinder(new(0.12f, 0.15f, 0), 0.3f, 1.1f, Wood, new(90, 0, 0)),
            Cylinder(new(0.44f, 0.15f, 0), 0.3f, 1.1f, Bark, new(90, 0, 0)),
            Cylinder(new(-0.04f, 0.42f, 0), 0.3f, 1.1f, Wood, new(90, 0, 0)),
            Cylinder(new(0.28f, 0.42f, 0), 0.3f, 1.1f, Bark, new(90, 0, 0)),
            Cylinder(new(0.12f, 0.68f, 0), 0.3f, 1.1f, Wood, new(90, 0, 0)),
        ],
        "welcome sign" =>
        [
            Box(new(-0.8f, 0.75f, 0), new(0.12f, 1.5f, 0.12f), Bark),
            Box(new(0.8f, 0.75f, 0), new(0.12f, 1.5f, 0.12f), Bark),
            Box(new(0, 1.2f, 0.05f), new(1.8f, 0.6f, 0.08f), Plank),
            Box(new(0, 1.2f, 0.1f), new(1.4f, 0.12f, 0.02f), Leaf),
            Gable(new(0, 1.5f, 0.05f), new(2f, 0.3f, 0.2f), PlankDark),
        ],
        "trash bin" =>
        [
            Cylinder(new(0, 0.45f, 0), 0.56f, 0.9f, Hex("#3F7F4A"), smooth: true),
            Cylinder(new(0, 0.93f, 0), 0.62f, 0.08f, SteelDark, smooth: true),
            Box(new(0, 1.0f, 0), new(0.2f, 0.06f, 0.06f), SteelDark),
        ],
        "Sign" =>
        [
            Cylinder(new(0, 1.2f, 0), 0.08f, 2.4f, Steel),
            Box(new(0, 2.15f, 0.05f), new(0.7f, 0.7f, 0.04f), Paint, new(0, 0, 45)),
            Box(new(0, 2.15f, 0.075f), new(0.5f, 0.5f, 0.02f), Color.White, new(0, 0, 45)),
        ],
        "LetterBox" =>
        [
            Box(new(0, 0.35f, 0), new(0.12f, 0.7f, 0.12f), SteelDark),
            Box(new(0, 0.95f, 0), new(0.55f, 0.55f, 0.45f), Red),
            Cylinder(new(0, 1.22f, 0), 0.55f, 0.45f, Red, new(90, 0, 0), smooth: true),
            Box(new(0, 1.05f, 0.23f), new(0.32f, 0.05f, 0.02f), Ink),
        ],
        "BeverageMachine" =>
        [
            Box(new(0, 0.95f, 0), new(1f, 1.9f, 0.75f), Red),
            Box(new(-0.12f, 1.15f, 0.38f), new(0.6f, 1.2f, 0.03f), Hex("#E8EEF2")),
            Box(new(0.36f, 1.2f, 0.385f), new(0.16f, 0.5f, 0.02f), SteelDark),
            Box(new(0, 0.3f, 0.385f), new(0.6f, 0.16f, 0.02f), Ink),
            Box(new(0, 1.92f, 0), new(1.04f, 0.08f, 0.79f), Cream),
        ],
        "StreetLight" =>
        [
            Cylinder(new(0, 0.2f, 0), 0.36f, 0.4f, SteelDark),
            Cylinder(new(0, 2.1f, 0), 0.14f, 4.2f, Steel),
            Box(new(0, 4.15f, 0.45f), new(0.08f, 0.08f, 0.9f), Steel),
            Box(new(0, 4.05f, 0.9f), new(0.34f, 0.14f, 0.5f), SteelDark),
            Box(new(0, 3.96f, 0.9f), new(0.26f, 0.04f, 0.4f), Yellow),
        ],
        "bush" =>
        [
            Ball(new(0, 0.45f, 0), new(1.2f, 0.9f, 1.1f), Leaf),
            Ball(new(0.45f, 0.35f, 0.2f), new(0.8f, 0.7f, 0.8f), LeafDark, new(0, 30, 0)),
            Ball(new(-0.4f, 0.38f, -0.15f), new(0.8f, 0.75f, 0.8f), LeafDark, new(0, 70, 0)),
        ],
        "Maple" =>
        [
            Cylinder(new(0, 0.9f, 0), 0.3f, 1.8f, Bark),
            Ball(new(0, 2.4f, 0), new(2.2f, 1.7f, 2.2f), Maple),
            Ball(new(0.7f, 2.0f, 0.3f), new(1.3f, 1.1f, 1.3f), MapleDark, new(0, 40, 0)),
            Ball(new(-0.6f, 2.1f, -0.4f), new(1.3f, 1.1f, 1.3f), MapleDark, new(0, 80, 0)),
        ],
        "flowerbed" =>
        [
            Box(new(0, 0.15f, 0), new(1.6f, 0.3f, 1f), Stone),
            Box(new(0, 0.31f, 0), new(1.44f, 0.04f, 0.84f), Soil),
            Ball(new(-0.5f, 0.45f, 0.2f), new(0.3f), Red),
            Ball(new(-0.1f, 0.45f, -0.2f), new(0.3f), Yellow),
            Ball(new(0.3f, 0.45f, 0.2f), new(0.3f), Hex("#D85CB0")),
            Ball(new(0.55f, 0.45f, -0.2f), new(0.3f), Color.White),
            Ball(new(0.1f, 0.42f, 0.1f), new(0.9f, 0.25f, 0.5f), Leaf),
        ],
        "tree" =>
        [
            Cylinder(new(0, 0.9f, 0), 0.34f, 1.8f, Bark),
            Cone(new(0, 1.9f, 0), 2f, 1.6f, LeafDark),
            Cone(new(0, 2.7f, 0), 1.6f, 1.4f, Leaf, new(0, 22.5f, 0)),
            Cone(new(0, 3.4f, 0), 1.1f, 1.2f, LeafDark),
        ],
        _ => throw new ArgumentException($"No model for prop \"{name}\"", nameof(name)),
    };

    /// <summary>
    /// Declared below Parts but still set in time: static fields are initialised before Parts can
    /// first run, and no other field's initialiser reads this one.
    /// </summary>
    static readonly Color Ink = Hex("#222222");
}
