using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Fx;
using Wildstrike.Game.Services;

namespace Wildstrike.Content.World;

/// <summary>
/// Volumes and markers of the world: the checkpoint (tag "CheckPoint") with its glowing beacon, the
/// teleporter volume between regions, and the quest marker that points at a marked building or vehicle.
/// </summary>
public static class WorldMarkers
{
    public const float CheckPointRadius = 1.6f;
    public const float CheckPointHeight = 3f;
    public static readonly Color CheckPointGlow = new(0.35f, 1f, 0.55f);
    public static readonly Color TeleporterGlow = new(0.45f, 0.7f, 1f);
    public static readonly Color MarkerGlow = new(1f, 0.8f, 0.15f);

    /// <summary>
    /// A checkpoint at <paramref name="at"/> (on the ground): a trigger volume tagged "CheckPoint" under a
    /// slowly spinning, bobbing beacon and a glowing ring. The player's trigger handler counts it once.
    /// </summary>
    public static SceneObject CheckPoint(string name, Vector3 at, Transform? parent = null)
    {
        var o = new SceneObject(name, parent) { Tag = "CheckPoint" };
        o.Transform.Position = at;
        o.AddComponent<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = CheckPointRadius;
            c.Height = CheckPointHeight;
            c.Center = new Vector3(0, CheckPointHeight * 0.5f, 0);
        });
        Ring(o.Transform, CheckPointGlow, CheckPointRadius);
        var beacon = new SceneObject("Beacon", o.Transform);
        beacon.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        Shapes.Draw(beacon, Shapes.Model("checkpoint beacon", () =>
        [
            Shapes.Pyramid(new Vector3(0, 0.35f, 0), new Vector3(0.5f, 0.7f, 0.5f), Color.White),
            Shapes.Pyramid(new Vector3(0, -0.35f, 0), new Vector3(0.5f, 0.7f, 0.5f), Color.White, new Vector3(180, 0, 0)),
        ]), Glow("checkpoint", CheckPointGlow), cullDistance: -1);
        beacon.AddComponent<RotateObjectC>(r => r.rotateY = 90f);
        beacon.AddComponent<UpDownObjectC>(u =>
        {
            u.moveY = 0.35f;
            u.duration = 1f;
        });
        return o;
    }

    /// <summary>
    /// A teleporter volume: a glowing gate with a shimmering floor, a trigger volume named "Teleporter". The
    /// component that moves the player rides on it (the level's trigger code adds it with its target).
    /// </summary>
    public static SceneObject Teleporter(string name, Vector3 at, float yaw = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        o.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        o.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(2.4f, 3f, 1.2f);
            c.Center = new Vector3(0, 1.5f, 0);
        });
        Shapes.Draw(o, Shapes.Model("teleporter gate", () =>
        [
            Shapes.Box(new Vector3(-1.3f, 1.6f, 0), new Vector3(0.3f, 3.2f, 0.4f), Shapes.Hex("#5A6470")),
            Shapes.Box(new Vector3(1.3f, 1.6f, 0), new Vector3(0.3f, 3.2f, 0.4f), Shapes.Hex("#5A6470")),
            Shapes.Box(new Vector3(0, 3.3f, 0), new Vector3(2.9f, 0.3f, 0.45f), Shapes.Hex("#48505A")),
        ]), castShadow: true);
        var field = new SceneObject("Field", o.Transform);
        field.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        Shapes.Draw(field, Shapes.Model("teleporter field", () => [Shapes.Box(Vector3.Zero, new Vector3(2.3f, 3f, 0.05f), Color.White)]),
            Shapes.Shared("teleporter field", () => new Material(TeleporterGlow.WithAlpha(0.45f)) { Name = "teleporter field", Unlit = true, Transparent = true, DoubleSided = true, Emissive = TeleporterGlow }),
            cullDistance: -1);
        Ring(o.Transform, TeleporterGlow, 1.4f);
        return o;
    }

    /// <summary>
    /// The marker of a marked building or vehicle: a glowing arrow above it pointing down, bobbing and
    /// turning, carrying the collapse sound (<see cref="AudioSource"/>) that the building plays.
    /// </summary>
    public static SceneObject PointingTarget(Transform over, float height)
    {
        var o = new SceneObject("PointingTarget", over);
        o.Transform.LocalPosition = new Vector3(0, height, 0);
        var arrow = new SceneObject("Arrow", o.Transform);
        Shapes.Draw(arrow, Shapes.Model("pointing arrow", () =>
        [
            Shapes.Cone(new Vector3(0, 0, 0), 1.1f, 1.1f, Color.White, new Vector3(180, 0, 0)),
            Shapes.Cylinder(new Vector3(0, 0.9f, 0), 0.45f, 0.9f, Color.White),
        ]), Glow("pointing arrow", MarkerGlow), cullDistance: -1);
        arrow.AddComponent<RotateObjectC>(r => r.rotateY = 120f);
        arrow.AddComponent<UpDownObjectC>(u =>
        {
            u.moveY = 0.5f;
            u.duration = 0.8f;
        });
        o.AddComponent<AudioSource>(a =>
        {
            a.Clip = ImpactSounds.BuildingHit;
            a.Spatial = true;
            a.MaxDistance = 80f;
        });
        return o;
    }

    static void Ring(Transform parent, Color color, float radius)
    {
        var ring = new SceneObject("Ring", parent);
        ring.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        ring.Transform.LocalScale = new Vector3(radius * 2f, 1f, radius * 2f);
        Shapes.Draw(ring, Shapes.Model("marker ring", () => [Shapes.Cylinder(Vector3.Zero, 1f, 0.06f, Color.White, smooth: true)]),
            Glow("ring" + color, color), cullDistance: -1);
    }

    static Material Glow(string key, Color color) => Shapes.Shared("glow " + key, () => Material.Glow(color, key));
}
