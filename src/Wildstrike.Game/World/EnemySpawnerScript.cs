using System.Collections;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Game.World;

/// <summary>
/// Drops one wave of five enemies around the player, each on the ground found below a random point on the
/// side of the player where world x and z are larger, one every <see cref="EnemyData.delay"/> seconds.
/// Only the first entry of <see cref="enemyToSpawn"/> is used; the wave runs once.
/// </summary>
public class EnemySpawnerScript : Behaviour
{
    public const int WaveSize = 5;

    /// <summary>The near bound of the offset drawn on each horizontal axis.</summary>
    public const float NearBound = 50f;

    /// <summary>How far above the player the ground search starts.</summary>
    public const float DropHeight = 20f;

    public const float GroundSearch = 1000f;

    /// <summary>The templates of one wave, how far out they land and the wait before each.</summary>
    [Serializable]
    public class EnemyData
    {
        public List<SceneObject?> Enemies = [];

        /// <summary>The far bound of the offset on each horizontal axis.</summary>
        public float Radius;

        public float delay = 2f;
    }

    /// <summary>Who the enemies appear around; the object tagged "Player" when unset on start.</summary>
    public SceneObject? Player;

    public List<EnemyData> enemyToSpawn = [new EnemyData()];

    /// <summary>Enemies this spawner has created.</summary>
    public int spawned;

    protected override void OnStart()
    {
        if (!Player.IsAlive())
            Player = SceneObject.FindWithTag("Player");
        StartSequence(spawnEnemy());
    }

    /// <summary>The wave: five passes of draw, ground search, wait and creation.</summary>
    public IEnumerator spawnEnemy()
    {
        var data = enemyToSpawn.Count > 0 ? enemyToSpawn[0] : null;
        if (data == null)
            yield break;
        for (int pass = 0; pass < WaveSize; pass++)
        {
            float x = Rng.Range(NearBound, data.Radius);
            float z = Rng.Range(NearBound, data.Radius);
            bool placed = Player.IsAlive();
            var point = placed ? DetectGround(Player!.Transform.Position + new Vector3(x, DropHeight, z)) : Vector3.Zero;
            // The last template is never drawn when there are two or more; that is how the waves were tuned.
            int index = Rng.Range(0, data.Enemies.Count - 1);
            yield return Wait.Seconds(data.delay);
            var template = index < data.Enemies.Count ? data.Enemies[index] : null;
            if (!placed || !template.IsAlive())
                continue;
            Instantiate(template!, point, template!.Transform.Rotation);
            spawned++;
        }
    }

    /// <summary>The ground straight below <paramref name="point"/> within 1000 units, or the point itself.</summary>
    public static Vector3 DetectGround(Vector3 point) =>
        Physics.Raycast(point, -Vector3.UnitY, out var hit, GroundSearch, Physics.DefaultRaycastLayers) ? hit.Point : point;
}
