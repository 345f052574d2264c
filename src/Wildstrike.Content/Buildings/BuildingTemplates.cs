/*
 * Assembles destructible buildings out of simple shapes and engine components. Create and Place
 * both look up a Design through Of and hand it to Build, one on a template and the other on an
 * object already positioned in the scene. Build adds the visuals, collider, body, shake and sound,
 * then VehicleHealth for the hit points and BuildingCollapse, which waits for that component's
 * temp flag to leave the rubble. The design's wall size drives the collider, shadow, standing
 * model and rubble together, so changing it rescales them all.
 */
using System.Numerics;
using Wildstrike.Content.World;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Services;
using Wildstrike.Game.World;
using static Wildstrike.Content.World.Shapes;

namespace Wildstrike.Content.Buildings;

/// <summary>
/// The buildings: tag "Building", hit points and reward points on a <see cref="VehicleHealth"/>, a box
/// collider round the walls, a shake, and a collapse that sinks it into dust with a crash and leaves
/// rubble. A marked building carries its quest marker (the glowing arrow with the collapse sound).
/// <para>
/// <c>BuildingTemplates.Create(BuildingKind.Hut)</c> gives a template;
/// <c>BuildingTemplates.Place(BuildingKind.Shop, position, yaw, marked: true)</c> puts one in the scene,
/// its foot at the position, its door facing +z turned by yaw.
/// </para>
/// </summary>
public static class BuildingTemplates
{
    /// <summary>One kind: its name, hit points, reward, walls (width, height, depth) and marker height.</summary>
    public sealed record Design(string Name, int HitPoints, int Reward, Vector3 Walls, float MarkerHeight);

    // Hit points are worn down by the attack's raw damage (about 10 to 25 a blow).
    public static readonly Design Hut = new("Poachers Hut", 150, 250, new Vector3(4f, 2.6f, 3.5f), 5.5f);
    public static readonly Design House = new("House", 250, 300, new Vector3(5.5f, 3.4f, 5f), 7.5f);
    public static readonly Design Shop = new("Shop", 300, 400, new Vector3(7f, 3.6f, 5f), 6.5f);

    /// <summary>Drag of the falling building: it sinks at about 1.6 units a second instead of dropping.</summary>
    public const float SinkDrag = 6f;

    public const float ShakeTime = 1.4f;
    public const float ShakeAmount = 0.22f;

    /// <summary>
    /// An unlisted kind falls through to the shop, and the switches in Parts and Rubble fall back
    /// the same way, so a new kind needs its own case in all three.
    /// </summary>
    public static Design Of(BuildingKind kind) => kind switch
    {
        BuildingKind.Hut => Hut,
        BuildingKind.House => House,
        _ => Shop,
    };

    public static SceneObject Create(BuildingKind kind, bool marked = false)
    {
        var design = Of(kind);
        var t = SceneObject.Template(design.Name);
        Build(t, kind, design, marked);
        return t;
    }

    public static SceneObject Place(BuildingKind kind, Vector3 at, float yaw = 0, bool marked = false, Transform? parent = null)
    {
        var design = Of(kind);
        var o = new SceneObject(design.Name, parent);
        o.Transform.Position = at;
        o.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        Build(o, kind, design, marked);
        return o;
    }

    /// <summary>
    /// The name given to Shapes.Model includes the kind, and its prefix differs from the one for
    /// rubble, so a standing hut and its rubble are never requested under one name.
    /// </summary>
    public static Mesh Model(BuildingKind kind) => Shapes.Model("building " + kind, () => Parts(kind));

    public static Mesh RubbleModel(BuildingKind kind) => Shapes.Model("rubble " + kind, () => Rubble(kind));

    static void Build(SceneObject o, BuildingKind kind, Design design, bool marked)
    {
        o.Tag = "Building";
        Draw(o, Model(kind), castShadow: false, cullDistance: -1);
        // Raising the centre by half the height stands the box on the object's origin: the hut's
        // 2.6 walls give a centre of 1.3 and a span from 0 to 2.6. Roofs, awning and crate lie
        // outside it.
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = design.Walls;
            c.Center = new Vector3(0, design.Walls.Y * 0.5f, 0);
        });
        // Kinematic keeps the building still while it stands. The drag values matter only once
        // that flag is cleared, and BuildingCollapse applies its lean only to a body that is no
        // longer kinematic.
        o.AddComponent<RigidBody>(r =>
        {
            r.Mass = 400f;
            r.IsKinematic = true;
            r.Drag = SinkDrag;
            r.AngularDrag = 1f;
        });
        // Factor 0.6 of the longer side reaches a little past the walls: 2.4 for the hut, whose
        // half width is 2.
        o.AddComponent<BlobShadow>(s => s.Radius = MathF.Max(design.Walls.X, design.Walls.Z) * 0.6f);
        o.AddComponent<CameraShake>(s =>
        {
            s.duration = ShakeTime;
            s.magnitude = ShakeAmount;
            s.frequency = 14f;
        });
        // BuildingCollapse plays this source itself when VehicleHealth has no source of its own.
        o.AddComponent<AudioSource>(a =>
        {
            a.Clip = ImpactSounds.BuildingHit;
            a.Spatial = true;
            a.MaxDistance = 70f;
        });
        // Made before VehicleHealth because the setup below stores it there; it stays null for an
        // unmarked building.
        SceneObject? marker = marked ? WorldMarkers.PointingTarget(o.Transform, design.MarkerHeight) : null;
        o.AddComponent<VehicleHealth>(h =>
        {
            h.maxHealth = design.HitPoints;
            h.RewardPoints = design.Reward;
            h.PointingTarget = marker;
        });
        o.AddComponent<BuildingCollapse>(c => c.rubble = RubbleModel(kind));
    }

    static readonly Color Thatch = Hex("#C9A45C"), ThatchDark = Hex("#A8843E"), Log = Hex("#8A5A2E"), LogDark = Hex("#5E3C1E");
    static readonly Color Plaster = Hex("#EDE3CF"), Roof = Hex("#B5483A"), Door = Hex("#5A3A22"), Glass = Hex("#8FC3E0");
    static readonly Color Brick = Hex("#C07A56"), ShopWall = Hex("#F1D9A6"), Awning1 = Hex("#D94A3D"), Awning2 = Hex("#F4F0E6");
    static readonly Color Concrete = Hex("#9A958C"), Dark = Hex("#3A3530");

    /// <summary>
    /// Parts are laid out with the foot at y = 0, the walls centred on x and z, and the front at
    /// +z. Doors and panes sit 0.02 off the wall and are 0.06 thick, so they sink 0.01 into it and
    /// stand 0.05 proud, which keeps their faces from coinciding with the wall's.
    /// </summary>
    static IEnumerable<MeshFactory.Part> Parts(BuildingKind kind)
    {
        var w = Of(kind).Walls;
        float hx = w.X * 0.5f, hz = w.Z * 0.5f;
        switch (kind)
        {
            case BuildingKind.Hut:
                yield return Box(new(0, w.Y * 0.5f, 0), w, Log);
                foreach (var x in new[] { -hx, hx })
                    foreach (var z in new[] { -hz, hz })
                        yield return Cylinder(new(x, w.Y * 0.5f, z), 0.3f, w.Y, LogDark);
                yield return Gable(new(0, w.Y, 0), new(w.X + 1f, 1.8f, w.Z + 1f), Thatch);
                // The ridge beam spans 1.65 to 1.85 above the walls, straddling the top of the 1.8
                // high roof.
                yield return Box(new(0, w.Y + 1.75f, 0), new(0.35f, 0.2f, w.Z + 1.1f), ThatchDark);
                yield return Box(new(0, 0.95f, hz + 0.02f), new(1f, 1.9f, 0.06f), Dark);
                yield return Box(new(hx - 0.9f, 1.5f, hz + 0.02f), new(0.7f, 0.5f, 0.06f), Dark);
                yield return Box(new(-hx - 0.5f, 0.45f, 0.4f), new(0.8f, 0.9f, 0.8f), Hex("#C8904E"));
                break;
            case BuildingKind.House:
                yield return Box(new(0, 0.2f, 0), new(w.X + 0.2f, 0.4f, w.Z + 0.2f), Concrete);
                yield return Box(new(0, w.Y * 0.5f, 0), w, Plaster);
                yield return Gable(new(0, w.Y, 0), new(w.X + 0.6f, 2.2f, w.Z + 0.6f), Roof);
                yield return Box(new(hx * 0.5f, w.Y + 1.4f, -hz * 0.3f), new(0.6f, 1.6f, 0.6f), Brick);
                yield return Box(new(0, 1.05f, hz + 0.02f), new(1.1f, 2.1f, 0.06f), Door);
                foreach (var x in new[] { -hx * 0.6f, hx * 0.6f })
                {
                    yield return Box(new(x, 2f, hz + 0.02f), new(1f, 0.9f, 0.06f), Glass);
                    // The sill's top, at 1.55, meets the bottom edge of the 0.9 high pane centred
                    // at 2.
                    yield return Box(new(x, 1.5f, hz + 0.06f), new(1.2f, 0.1f, 0.1f), Door);
                }
                foreach (var z in new[] { -hz * 0.4f, hz * 0.4f })
                {
                    yield return Box(new(hx + 0.02f, 2f, z), new(0.06f, 0.9f, 1f), Glass);
                    yield return Box(new(-hx - 0.02f, 2f, z), new(0.06f, 0.9f, 1f), Glass);
                }
                break;
            default:
                yield return Box(new(0, w.Y * 0.5f, 0), w, ShopWall);
                yield return Box(new(0, w.Y + 0.15f, 0), new(w.X + 0.3f, 0.3f, w.Z + 0.3f), Brick);
                yield return Box(new(-hx * 0.35f, 1.3f, hz + 0.02f), new(w.X * 0.5f, 1.8f, 0.06f), Glass);
                yield return Box(new(hx * 0.55f, 1.1f, hz + 0.02f), new(1.2f, 2.2f, 0.06f), Door);
                // Six strips of equal width cover the front from edge to edge in alternating
                // colours; on the 7 wide shop their centres run from -2.92 to 2.92.
                for (int i = 0; i < 6; i++)
                {
                    float x = -hx + w.X / 6f * (i + 0.5f);
                    yield return Box(new(x, 2.7f, hz + 0.55f), new(w.X / 6f, 0.08f, 1.2f), i % 2 == 0 ? Awning1 : Awning2, new(-18, 0, 0));
                }
                yield return Box(new(0, w.Y - 0.35f, hz + 0.05f), new(w.X * 0.6f, 0.5f, 0.1f), Hex("#2F6FB3"));
                break;
        }
    }

    static IEnumerable<MeshFactory.Part> Rubble(BuildingKind kind)
    {
        var w = Of(kind).Walls;
        // Rubble reuses the wall colour as its main one and the roof or parapet colour as its
        // second, so the pile matches what stood there.
        var main = kind switch { BuildingKind.Hut => Log, BuildingKind.House => Plaster, _ => ShopWall };
        var second = kind switch { BuildingKind.Hut => Thatch, BuildingKind.House => Roof, _ => Brick };
        // A fixed scatter: the same pile every time, drawn from no random source.
        for (int i = 0; i < 9; i++)
        {
            // Each piece is turned about 137.5 degrees from the one before, which spreads them
            // round the centre instead of lining them up.
            float a = i * 2.39996f;
            // The radius factor runs from 0.0675 at i = 0 to below 0.45, so piece centres stay
            // inside the old walls, whose half extent is 0.5.
            float r = (0.15f + 0.85f * ((i * 0.618034f) % 1f)) * 0.45f;
            var at = new Vector3(MathF.Cos(a) * r * w.X, 0.15f + (i % 3) * 0.1f, MathF.Sin(a) * r * w.Z);
            // Sizes cycle through four values from 0.5 to 1.25 while heights cycle through three,
            // so none of the nine pieces repeats another's pair.
            float s = 0.5f + (i % 4) * 0.25f;
            yield return Box(at, new(s, s * 0.5f, s * 0.8f), i % 3 == 0 ? second : main, new(i * 13f, i * 47f, i * 7f));
        }
        yield return Ball(new(0, 0.1f, 0), new(w.X * 0.8f, 0.5f, w.Z * 0.8f), Concrete);
    }
}
