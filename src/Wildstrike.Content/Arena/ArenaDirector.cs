using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Arena;

/// <summary>
/// Runs the arena: writes who hit whom to the log ("Arena: Young Gorilla hit Hyena 2: 60 -> 41",
/// "Arena: Hyena 2 killed by Young Gorilla", "Arena: player health 186/200"), brings the tiger back a few
/// seconds after it falls, and sends a fresh pack of hyenas once every one of them is down.
/// <para>
/// The attacker of a hit is the shooter of the player-side (or enemy-side) carrier nearest to the victim
/// in the frame its health dropped: carriers stay in the scene until the end of the frame that hit.
/// </para>
/// </summary>
public sealed class ArenaDirector : Behaviour
{
    public StatusC? player;
    public float reviveDelay = 3f;

    /// <summary>The hyena template and where new packs come from.</summary>
    public SceneObject? hyenaTemplate;
    public Vector3[] spawnPoints = [];
    public int waveSize = 3;
    public float waveDelay = 4f;
    public int wave = 1;

    /// <summary>The crates; each is logged once when it breaks ("Arena: Crate 1 fractured").</summary>
    public List<SceneObject> props = [];

    /// <summary>Log every hit (the benchmark turns it off).</summary>
    public bool logHits = true;

    readonly Dictionary<StatusC, int> seen = [];
    readonly List<StatusC> gone = [];
    int playerHealth = int.MinValue;
    float reviveAt = float.PositiveInfinity;
    float waveAt = float.PositiveInfinity;
    int spawned;

    protected override void OnUpdate()
    {
        WatchEnemies();
        WatchPlayer();
        WatchProps();
        if (Clock.Time >= waveAt)
            SendWave();
    }

    void WatchEnemies()
    {
        bool anyAlive = false;
        foreach (var o in TaggedCharacters.Get("Enemy"))
        {
            var s = o.GetComponent<StatusC>();
            if (s == null)
                continue;
            if (!s.dead)
                anyAlive = true;
            if (!seen.TryGetValue(s, out int last))
            {
                seen[s] = s.health;
                continue;
            }
            if (s.health < last && logHits)
            {
                string by = Attacker(o.Transform.Position, "Player");
                Log.Info($"Arena: {by} hit {Name(o)}: {last} -> {s.health}");
                if (s.dead)
                    Log.Info($"Arena: {Name(o)} killed by {by}");
            }
            seen[s] = s.health;
        }
        foreach (var s in seen.Keys)
            if (s.IsRemoved)
                gone.Add(s);
        foreach (var s in gone)
            seen.Remove(s);
        gone.Clear();
        if (!anyAlive && hyenaTemplate != null && float.IsPositiveInfinity(waveAt))
            waveAt = Clock.Time + waveDelay;
    }

    void WatchProps()
    {
        for (int i = props.Count - 1; i >= 0; i--)
        {
            var p = props[i];
            // A fractured prop is left hidden; that is when it broke.
            if (p.IsAlive() && p.GetComponent<MeshRenderer>() is { Enabled: true })
                continue;
            props.RemoveAt(i);
            if (p.IsAlive())
                Log.Info($"Arena: {Name(p)} fractured");
        }
    }

    void WatchPlayer()
    {
        if (!player.IsAlive())
            return;
        if (player!.health != playerHealth)
        {
            if (playerHealth != int.MinValue && logHits)
            {
                string by = player.health < playerHealth ? " (" + Attacker(player.Transform.Position, "Enemy") + ")" : "";
                Log.Info($"Arena: player health {player.health}/{player.maxHealth}{by}");
            }
            playerHealth = player.health;
        }
        if (player.dead && float.IsPositiveInfinity(reviveAt))
        {
            reviveAt = Clock.Time + reviveDelay;
            Log.Info("Arena: player down");
        }
        if (Clock.Time >= reviveAt)
        {
            reviveAt = float.PositiveInfinity;
            player.dead = false;
            player.health = player.maxHealth;
            player.mana = player.maxMana;
            player.GetComponentInChildren<Animator>()?.SetTrigger("Revive");
            Log.Info("Arena: player revived");
        }
    }

    void SendWave()
    {
        waveAt = float.PositiveInfinity;
        if (!hyenaTemplate.IsAlive() || spawnPoints.Length == 0)
            return;
        wave++;
        for (int i = 0; i < waveSize; i++)
        {
            var at = spawnPoints[(spawned + i) % spawnPoints.Length];
            var h = Instantiate(hyenaTemplate!, at, Engine.Transform.FromEuler(0, 180f + i * 40f, 0));
            h.Name = $"Hyena {spawned + i + 1}";
        }
        spawned += waveSize;
        Log.Info($"Arena: wave {wave}");
    }

    /// <summary>Makes the director count the packs already in the scene when it numbers new hyenas.</summary>
    public void Placed(int hyenas) => spawned = hyenas;

    static string Attacker(Vector3 victim, string side)
    {
        BulletStatusC? best = null;
        float bestD = 9f;
        foreach (var c in SceneObject.FindObjectsOfType<BulletStatusC>())
        {
            if (c.shooterTag != side)
                continue;
            float d = Vector3.DistanceSquared(c.Transform.Position, victim);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        return best != null && best.shooter.IsAlive() ? Name(best.shooter!) : "something";
    }

    static string Name(SceneObject o) => EnemyHealthDisplay.DisplayName(o.Name);
}
