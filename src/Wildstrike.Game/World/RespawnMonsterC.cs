using System.Collections;
using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Game.World;

/// <summary>
/// Lives on a short-lived object: creates one <see cref="enemy"/> near a random object tagged
/// <see cref="pointName"/>, named exactly as the template, then removes its own object.
/// </summary>
public class RespawnMonsterC : Behaviour
{
    /// <summary>The wait before the creation, whatever <see cref="delay"/> says.</summary>
    public const float SpawnWait = 1.5f;

    public SceneObject? enemy;
    public string pointName = "SpawnPoint";

    /// <summary>How long this object lives after the creation.</summary>
    public float delay = 1.5f;

    /// <summary>The largest offset from the spawn point on each horizontal axis.</summary>
    public float randomPoint = 10f;

    protected override void OnStart() => StartSequence(Respawn());

    IEnumerator Respawn()
    {
        var points = SceneObject.FindAllWithTag(pointName);
        if (points.Length == 0)
        {
            Destroy(SceneObject, delay + 1f);
            yield break;
        }
        var point = points[Rng.Range(0, points.Length)];
        yield return Wait.Seconds(SpawnWait);
        if (enemy.IsAlive() && point.IsAlive())
        {
            float a = Rng.Range(0f, randomPoint);
            float b = Rng.Range(0f, randomPoint);
            var made = Instantiate(enemy!, point.Transform.Position + new Vector3(a, 0, b), point.Transform.Rotation);
            made.Name = enemy!.Name;
        }
        Destroy(SceneObject, delay);
    }
}
