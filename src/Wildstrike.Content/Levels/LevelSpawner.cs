using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Game.World;

namespace Wildstrike.Content.Levels;

/// <summary>The timed enemy spawner a map's quest object holds, shared by every map.</summary>
public static class LevelSpawner
{
    /// <summary>A spawner bringing <paramref name="template"/> to its points every <paramref name="every"/> seconds, <paramref name="limit"/> in all.</summary>
    public static SceneObject Build(SceneObject template, float every, int limit, Vector3[] points, Transform parent)
    {
        var o = new SceneObject($"{template.Name} Spawner", parent);
        o.Transform.Position = points.Length > 0 ? points[0] : Vector3.Zero;
        var transforms = new List<Transform?>();
        for (int i = 0; i < points.Length; i++)
        {
            var p = new SceneObject($"Spawn Point {i + 1}", o.Transform);
            p.Transform.Position = points[i];
            p.Transform.Rotation = Transform.FromEuler(0, 180f + i * 50f, 0);
            transforms.Add(p.Transform);
        }
        o.AddComponent<spawnEnemy>(s =>
        {
            s.enemy = [template];
            s.spawnTime = every;
            s.SpawnLimit = limit;
            s.spawnPoints = transforms;
        });
        return o;
    }
}
