using System.Numerics;
using Wildstrike.Content.Arena;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Content.Jungle;

/// <summary>
/// The templates the jungle's quest objects are filled from, by kind name, each made once per build of the
/// scene and shared by every level that uses it.
/// </summary>
public sealed class JungleCast
{
    readonly Dictionary<string, SceneObject> enemies = new(StringComparer.Ordinal);
    readonly SceneObject popup = ArenaCast.Popup();

    /// <summary>The enemy template of a kind ("Hyena", "Wolf", "Insect", …); its name holds the kind.</summary>
    public SceneObject Enemy(string kind)
    {
        if (enemies.TryGetValue(kind, out var t))
            return t;
        t = ArenaCast.Hyena(popup);
        t.Name = kind;
        enemies[kind] = t;
        return t;
    }

    /// <summary>A breakable prop of a kind, placed.</summary>
    public SceneObject Prop(string kind, Vector3 at, float yaw, Transform parent)
    {
        var o = ArenaCast.Crate(kind, at, yaw, 1f, popup);
        o.Transform.SetParent(parent);
        return o;
    }

    /// <summary>A jeep driving <paramref name="route"/>; <paramref name="marked"/> gives it a pointing target.</summary>
    public SceneObject? Jeep(Vector3[] route, int startAt, bool marked, Transform parent) => null;

    /// <summary>A hut; <paramref name="marked"/> gives it a pointing target.</summary>
    public SceneObject? Hut(Vector3 at, float yaw, bool marked, Transform parent) => null;

    /// <summary>A checkpoint volume with its marker.</summary>
    public SceneObject CheckPoint(Vector3 at, Transform parent)
    {
        var o = new SceneObject("CheckPoint", parent) { Tag = "CheckPoint" };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(4, 4, 4);
            c.Center = new Vector3(0, 1.5f, 0);
        });
        return o;
    }

    /// <summary>A spawner bringing <paramref name="template"/> to its points every <paramref name="every"/> seconds, <paramref name="limit"/> in all.</summary>
    public SceneObject? Spawner(SceneObject template, float every, int limit, Vector3[] points, Transform parent) => null;
}
