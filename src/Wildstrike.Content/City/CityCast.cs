using System.Numerics;
using Wildstrike.Content.Buildings;
using Wildstrike.Content.Enemies;
using Wildstrike.Content.Props;
using Wildstrike.Content.Vehicles;
using Wildstrike.Engine;
using Wildstrike.Game.World;

namespace Wildstrike.Content.City;

/// <summary>
/// The templates the city's quest objects are filled from, by kind name, each enemy template made once per
/// build of the scene and shared by every level that uses it: guards, dogs, police, hunters and robots, the
/// street furniture, cars and police vans, houses and shops.
/// </summary>
public sealed class CityCast
{
    readonly Dictionary<string, SceneObject> enemies = new(StringComparer.Ordinal);

    /// <summary>The damage popup the enemies' hits show; the scene's own once a level hands it over.</summary>
    public SceneObject? Popup;

    /// <summary>The enemy template of a kind ("Guard", "Police", …); its name holds the kind.</summary>
    public SceneObject Enemy(string kind)
    {
        if (enemies.TryGetValue(kind, out var t))
            return t;
        t = EnemyTemplates.Create(Enum.Parse<EnemyKind>(kind), Popup);
        enemies[kind] = t;
        return t;
    }

    /// <summary>A breakable prop of a kind, placed.</summary>
    public SceneObject Prop(string kind, Vector3 at, float yaw, Transform parent) => PropTemplates.Place(kind, at, yaw, parent);

    /// <summary>A car or police van driving <paramref name="route"/> from its point <paramref name="startAt"/>; <paramref name="marked"/> gives it a pointing target.</summary>
    public SceneObject Vehicle(VehicleKind kind, Vector3[] route, int startAt, bool marked, Transform? parent)
    {
        var from = route.Skip(startAt).Concat(route.Take(startAt)).ToArray();
        return VehicleTemplates.Place(kind, from, marked, parent);
    }

    /// <summary>A house or shop; <paramref name="marked"/> gives it a pointing target.</summary>
    public SceneObject Building(BuildingKind kind, Vector3 at, float yaw, bool marked, Transform parent) => BuildingTemplates.Place(kind, at, yaw, marked, parent);
}
