using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.World;

/// <summary>
/// Creates an enemy at one of its spawn points every <see cref="spawnTime"/> seconds, as a child of itself.
/// After <see cref="SpawnLimit"/> creations it sets the shared <see cref="stopEnemy"/>, which stops every
/// spawner of this kind; a spawner that starts later clears it again. A limit of 0 never stops.
/// </summary>
public class spawnEnemy : Behaviour
{
    /// <summary>The levels (zero-based) whose insects come out of the hive with their body collider off.</summary>
    public static readonly int[] InsectLevels = [20, 21];

    public List<SceneObject?> enemy = [];
    public float spawnTime = 15f;
    public List<Transform?> spawnPoints = [];

    /// <summary>Shared by every spawner of this kind: when set, none of them creates anything.</summary>
    public static bool stopEnemy;

    public int SpawnLimit;
    public QuestManager? questManager;
    public int count;

    protected override void OnStart()
    {
        questManager = QuestManager.ins.IsAlive() ? QuestManager.ins : SceneObject.FindObjectOfType<QuestManager>();
        stopEnemy = false;
        InvokeRepeating(nameof(Spawn), spawnTime, spawnTime);
    }

    public void Spawn()
    {
        // Both draws happen on every call, stopped or not, so a stop does not shift later draws.
        int p = Rng.Range(0, spawnPoints.Count);
        int e = Rng.Range(0, enemy.Count);
        if (stopEnemy)
            return;
        var point = p < spawnPoints.Count ? spawnPoints[p] : null;
        var template = e < enemy.Count ? enemy[e] : null;
        if (!point.IsAlive() || !template.IsAlive())
            return;
        var made = Instantiate(template!, point!.Position, point.Rotation, Transform);
        count++;
        if (questManager.IsAlive() && Array.IndexOf(InsectLevels, questManager!.currentQuest) >= 0 && made.CompareTag("insect"))
        {
            var capsule = made.GetComponentInChildren<CapsuleCollider>(includeInactive: true);
            if (capsule != null)
                capsule.Enabled = true;
        }
        if (count == SpawnLimit)
            stopEnemy = true;
    }
}
