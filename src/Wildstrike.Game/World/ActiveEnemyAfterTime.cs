using Wildstrike.Engine;

namespace Wildstrike.Game.World;

/// <summary>
/// Switches on enemies placed switched off in the scene, one every <see cref="Activetime"/> seconds: in
/// list order, or (with <see cref="RandomEnemy"/>) three picked at random.
/// </summary>
public class ActiveEnemyAfterTime : Behaviour
{
    /// <summary>How many enemies the random mode switches on at most.</summary>
    public const int RandomCount = 3;

    public float Activetime;
    public bool RandomEnemy;
    public List<SceneObject?> Enemy = [];

    /// <summary>Activations made (random mode) or list position reached (ordered mode).</summary>
    public int i;

    protected override void OnStart() =>
        InvokeRepeating(RandomEnemy ? nameof(RandomSpawn) : nameof(Spawn), Activetime, Activetime);

    public void Spawn()
    {
        if (i >= Enemy.Count)
            return;
        var e = Enemy[i];
        if (e.IsAlive() && !e!.ActiveSelf)
            e.SetActive(true);
        i++;
    }

    public void RandomSpawn()
    {
        if (i >= RandomCount)
            return;
        int pick = Rng.Range(0, Enemy.Count);
        var e = pick < Enemy.Count ? Enemy[pick] : null;
        if (!e.IsAlive() || e!.ActiveSelf)
            return;
        e.SetActive(true);
        i++;
    }
}
