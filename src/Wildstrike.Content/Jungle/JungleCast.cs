using System.Numerics;
using Wildstrike.Content.Buildings;
using Wildstrike.Content.Enemies;
using Wildstrike.Content.Props;
using Wildstrike.Content.Vehicles;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.World;

namespace Wildstrike.Content.Jungle;

/// <summary>
/// The templates the jungle's quest objects are filled from, by kind name, each made once per build of the
/// scene and shared by every level that uses it: the world's enemies, props, jeeps and huts, and the hive's
/// insect swarms.
/// </summary>
public sealed class JungleCast
{
    public const string Insect = "Insect";
    public const string SwarmTag = "insect";

    readonly Dictionary<string, SceneObject> enemies = new(StringComparer.Ordinal);

    /// <summary>The damage popup the enemies' hits show; the scene's own once a level hands it over.</summary>
    public SceneObject? Popup;

    /// <summary>The enemy template of a kind ("Hyena", "Wolf", …); its name holds the kind. "Insect" is the hive's swarm.</summary>
    public SceneObject Enemy(string kind)
    {
        if (enemies.TryGetValue(kind, out var t))
            return t;
        t = kind == Insect ? Swarm() : EnemyTemplates.Create(Enum.Parse<EnemyKind>(kind), Popup);
        enemies[kind] = t;
        return t;
    }

    /// <summary>
    /// What the hive's holes send out: a swarm object tagged "insect" round one giant insect. The insect's
    /// wide wing volume (a capsule) starts switched off; the spawner of the hive levels switches it on, so
    /// claws and bites catch an insect by its wings as well as by its body.
    /// </summary>
    SceneObject Swarm()
    {
        var swarm = SceneObject.Template("Insect Swarm");
        swarm.Tag = SwarmTag;
        var insect = EnemyTemplates.Create(EnemyKind.Insect, Popup);
        insect.AddComponent<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 1.1f;
            c.Height = 2.4f;
            c.Center = new Vector3(0, 1.1f, 0);
            c.Enabled = false;
        });
        insect.Transform.SetParent(swarm.Transform, worldPositionStays: false);
        return swarm;
    }

    /// <summary>A breakable prop of a kind, placed.</summary>
    public SceneObject Prop(string kind, Vector3 at, float yaw, Transform parent) => PropTemplates.Place(kind, at, yaw, parent);

    /// <summary>A poachers' jeep driving <paramref name="route"/> from its point <paramref name="startAt"/>; <paramref name="marked"/> gives it a pointing target.</summary>
    public SceneObject Jeep(Vector3[] route, int startAt, bool marked, Transform parent)
    {
        var from = route.Skip(startAt).Concat(route.Take(startAt)).ToArray();
        return VehicleTemplates.Place(VehicleKind.Jeep, from, marked, parent);
    }

    /// <summary>A poachers' hut; <paramref name="marked"/> gives it a pointing target.</summary>
    public SceneObject Hut(Vector3 at, float yaw, bool marked, Transform parent) => BuildingTemplates.Place(BuildingKind.Hut, at, yaw, marked, parent);
}
