using System.Numerics;
using Wildstrike.Content.World;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.World;
using static Wildstrike.Content.World.Shapes;

namespace Wildstrike.Content.Vehicles;

/// <summary>
/// The vehicles: tag "Vehicle", hit points on a <see cref="VehicleHealth"/>, a route of waypoints
/// (<see cref="VehicleMovement"/>) driven by a <see cref="WaypointDriver"/> there and back, pushed about by
/// hits, bursting into a smoking wreck that its <see cref="DestroyObjectC"/> removes six seconds later. A
/// marked vehicle carries its quest marker.
/// <para>
/// <c>VehicleTemplates.Place(VehicleKind.Jeep, [a, b, c])</c> puts a jeep on the route a → b → c (points on
/// the ground; it starts on the first) and makes the waypoint objects under a "… route" object;
/// <c>VehicleTemplates.Create(VehicleKind.Car)</c> gives a template with no route, for
/// <see cref="SetRoute"/> on its copies.
/// </para>
/// </summary>
public static class VehicleTemplates
{
    /// <summary>
    /// One kind: name, hit points, cruising speed, mass (a blow shoves the car by about 10 / mass units a
    /// second), body (width, height, length) and marker height.
    /// </summary>
    public sealed record Design(string Name, int HitPoints, float Speed, float Mass, Vector3 Body, float MarkerHeight);

    public static readonly Design Jeep = new("Poachers Jeep", 120, 6f, 12f, new Vector3(1.9f, 1.6f, 3.6f), 3.6f);
    public static readonly Design Car = new("Car", 100, 7f, 10f, new Vector3(1.8f, 1.4f, 3.8f), 3.4f);
    public static readonly Design PoliceVan = new("Police Van", 160, 5f, 16f, new Vector3(2.1f, 2.3f, 4.6f), 4.4f);

    /// <summary>The wreck's removal: explosion, collider off after 3 s, gone 3 s later.</summary>
    public const float WreckSeconds = 6f;

    public static Design Of(VehicleKind kind) => kind switch
    {
        VehicleKind.Jeep => Jeep,
        VehicleKind.Car => Car,
        _ => PoliceVan,
    };

    public static SceneObject Create(VehicleKind kind, bool marked = false)
    {
        var design = Of(kind);
        var t = SceneObject.Template(design.Name);
        Build(t, kind, design, marked);
        return t;
    }

    /// <summary>A vehicle on <paramref name="route"/> (at least one point; two or more to drive).</summary>
    public static SceneObject Place(VehicleKind kind, IReadOnlyList<Vector3> route, bool marked = false, Transform? parent = null)
    {
        if (route.Count == 0)
            throw new ArgumentException("A vehicle needs at least one waypoint", nameof(route));
        var design = Of(kind);
        var o = new SceneObject(design.Name, parent);
        o.Transform.Position = route[0];
        if (route.Count > 1)
            o.Transform.LookAt(route[1] with { Y = route[0].Y });
        Build(o, kind, design, marked);
        SetRoute(o, route, parent);
        return o;
    }

    /// <summary>Makes waypoint objects for <paramref name="route"/> under a new "… route" object and gives them to the vehicle.</summary>
    public static Transform SetRoute(SceneObject vehicle, IReadOnlyList<Vector3> route, Transform? parent = null)
    {
        var holder = new SceneObject(vehicle.Name + " route", parent);
        var points = new List<Transform?>(route.Count);
        for (int i = 0; i < route.Count; i++)
        {
            var p = new SceneObject($"Waypoint {i + 1}", holder.Transform);
            p.Transform.Position = route[i];
            points.Add(p.Transform);
        }
        var movement = vehicle.GetComponent<VehicleMovement>();
        if (movement != null)
            movement.wayPoints = points;
        return holder.Transform;
    }

    public static Mesh Model(VehicleKind kind) => Shapes.Model("vehicle " + kind, () => Parts(kind));

    static void Build(SceneObject o, VehicleKind kind, Design design, bool marked)
    {
        o.Tag = "Vehicle";
        Draw(o, Model(kind), cullDistance: -1);
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = design.Body;
            // Clear of the ground by a hand's breadth, so driving does not rub on it.
            c.Center = new Vector3(0, design.Body.Y * 0.5f + 0.08f, 0);
        });
        o.AddComponent<RigidBody>(r =>
        {
            r.Mass = design.Mass;
            r.UseGravity = false;
            r.FreezeRotation = true;
            r.Drag = 0.5f;
        });
        o.AddComponent<BlobShadow>(s => s.Radius = design.Body.Z * 0.45f);
        SceneObject? marker = marked ? WorldMarkers.PointingTarget(o.Transform, design.MarkerHeight) : null;
        o.AddComponent<VehicleHealth>(h =>
        {
            h.maxHealth = design.HitPoints;
            h.PointingTarget = marker;
        });
        o.AddComponent<DestroyObjectC>(d =>
        {
            d.DestroyEffect = WorldEffects.Explosion();
            d.duration = WreckSeconds;
            d.Enabled = false;
        });
        o.AddComponent<VehicleMovement>();
        o.AddComponent<WaypointDriver>(d => d.speed = design.Speed);
        o.AddComponent<VehicleWreck>(w => w.smokeHeight = design.Body.Y * 0.8f);
    }

    static readonly Color Olive = Hex("#6E7B3A"), OliveDark = Hex("#4F5A28"), Tyre = Hex("#1E1E1E"), Hub = Hex("#9AA0A6");
    static readonly Color Window = Hex("#7FB3D5"), Lamp = Hex("#FFF2B0"), Tail = Hex("#C8292F"), Chrome = Hex("#C8CCD0");
    static readonly Color CarRed = Hex("#D0452F"), VanWhite = Hex("#EEF1F4"), VanBlue = Hex("#1F4E9A"), Siren = Hex("#E8322B");

    static IEnumerable<MeshFactory.Part> Wheels(float halfWidth, float front, float back, float radius)
    {
        foreach (var z in new[] { front, back })
            foreach (var side in new[] { -1f, 1f })
            {
                yield return Cylinder(new(side * halfWidth, radius, z), radius * 2f, 0.32f, Tyre, new(0, 0, 90));
                yield return Cylinder(new(side * (halfWidth + 0.12f), radius, z), radius * 1f, 0.1f, Hub, new(0, 0, 90));
            }
    }

    static IEnumerable<MeshFactory.Part> Parts(VehicleKind kind)
    {
        var b = Of(kind).Body;
        float hw = b.X * 0.5f, hl = b.Z * 0.5f;
        var parts = new List<MeshFactory.Part>();
        switch (kind)
        {
            case VehicleKind.Jeep:
                parts.Add(Box(new(0, 0.75f, 0), new(b.X, 0.6f, b.Z), Olive));
                parts.Add(Box(new(0, 0.95f, hl - 0.6f), new(b.X - 0.1f, 0.3f, 1.1f), OliveDark));
                parts.Add(Box(new(0, 1.35f, 0.35f), new(b.X - 0.1f, 0.5f, 0.06f), Window, new(-15, 0, 0)));
                parts.Add(Box(new(-hw + 0.05f, 1.55f, -0.5f), new(0.08f, 0.8f, 0.08f), OliveDark));
                parts.Add(Box(new(hw - 0.05f, 1.55f, -0.5f), new(0.08f, 0.8f, 0.08f), OliveDark));
                parts.Add(Box(new(0, 1.95f, -0.5f), new(b.X - 0.05f, 0.08f, 0.08f), OliveDark));
                parts.Add(Box(new(0, 1.1f, -0.6f), new(b.X - 0.3f, 0.3f, 0.5f), Hex("#5B4634")));
                parts.Add(Cylinder(new(0, 1.0f, -hl - 0.12f), 0.8f, 0.25f, Tyre, new(90, 0, 0)));
                parts.Add(Box(new(-hw + 0.3f, 0.85f, hl + 0.01f), new(0.25f, 0.18f, 0.04f), Lamp));
                parts.Add(Box(new(hw - 0.3f, 0.85f, hl + 0.01f), new(0.25f, 0.18f, 0.04f), Lamp));
                parts.AddRange(Wheels(hw - 0.1f, hl - 0.7f, -hl + 0.7f, 0.42f));
                break;
            case VehicleKind.Car:
                parts.Add(Box(new(0, 0.6f, 0), new(b.X, 0.55f, b.Z), CarRed));
                parts.Add(Box(new(0, 1.08f, -0.2f), new(b.X - 0.2f, 0.45f, 2f), CarRed));
                parts.Add(Box(new(0, 1.08f, -0.2f), new(b.X - 0.16f, 0.36f, 1.8f), Window));
                parts.Add(Box(new(0, 1.33f, -0.2f), new(b.X - 0.22f, 0.06f, 1.9f), CarRed));
                parts.Add(Box(new(0, 0.4f, hl + 0.02f), new(b.X - 0.1f, 0.12f, 0.06f), Chrome));
                parts.Add(Box(new(0, 0.4f, -hl - 0.02f), new(b.X - 0.1f, 0.12f, 0.06f), Chrome));
                parts.Add(Box(new(-hw + 0.3f, 0.7f, hl + 0.01f), new(0.3f, 0.14f, 0.04f), Lamp));
                parts.Add(Box(new(hw - 0.3f, 0.7f, hl + 0.01f), new(0.3f, 0.14f, 0.04f), Lamp));
                parts.Add(Box(new(-hw + 0.3f, 0.7f, -hl - 0.01f), new(0.3f, 0.14f, 0.04f), Tail));
                parts.Add(Box(new(hw - 0.3f, 0.7f, -hl - 0.01f), new(0.3f, 0.14f, 0.04f), Tail));
                parts.AddRange(Wheels(hw - 0.12f, hl - 0.75f, -hl + 0.75f, 0.36f));
                break;
            default:
                parts.Add(Box(new(0, 1.3f, -0.3f), new(b.X, 1.9f, b.Z - 0.6f), VanWhite));
                parts.Add(Box(new(0, 0.85f, hl - 0.45f), new(b.X, 1f, 0.9f), VanWhite));
                parts.Add(Box(new(0, 1.55f, hl - 0.62f), new(b.X - 0.1f, 0.5f, 0.06f), Window, new(-20, 0, 0)));
                parts.Add(Box(new(0, 1.1f, -0.3f), new(b.X + 0.02f, 0.35f, b.Z - 0.7f), VanBlue));
                parts.Add(Box(new(-hw - 0.01f, 1.7f, 0.6f), new(0.04f, 0.5f, 0.9f), Window));
                parts.Add(Box(new(hw + 0.01f, 1.7f, 0.6f), new(0.04f, 0.5f, 0.9f), Window));
                parts.Add(Box(new(-0.35f, 2.33f, 0.7f), new(0.6f, 0.16f, 0.3f), Siren));
                parts.Add(Box(new(0.35f, 2.33f, 0.7f), new(0.6f, 0.16f, 0.3f), VanBlue));
                parts.Add(Box(new(-hw + 0.3f, 0.75f, hl + 0.01f), new(0.3f, 0.16f, 0.04f), Lamp));
                parts.Add(Box(new(hw - 0.3f, 0.75f, hl + 0.01f), new(0.3f, 0.16f, 0.04f), Lamp));
                parts.AddRange(Wheels(hw - 0.12f, hl - 0.8f, -hl + 0.9f, 0.4f));
                break;
        }
        return parts;
    }
}
