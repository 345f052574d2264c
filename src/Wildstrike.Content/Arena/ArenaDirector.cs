using System.Globalization;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Recording;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Core;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Arena;

/// <summary>
/// Runs the arena as a mode: endless waves of hyenas that grow, a score and a kill count, and the end of
/// the run when the player falls, which pays coins for the score and keeps the best one in the saved game.
/// It writes who hit whom to the log ("Arena: Young Gorilla hit Hyena 2: 60 -> 41",
/// "Arena: Hyena 2 killed by Young Gorilla", "Arena: player health 186/200").
/// <para>
/// The attacker of a hit is the shooter of the player-side (or enemy-side) carrier nearest to the victim
/// in the frame its health dropped: carriers stay in the scene until the end of the frame that hit. A death
/// with no hit behind it is the super attack's, so the player's.
/// </para>
/// <para>
/// A hyena that is out of the fight (not hit, not biting, far from the player) is called back to the edge
/// of the fight after a while, and if even then it does not fight, after longer still counts as gone, so
/// one that wandered off or got stuck never holds up the next wave.
/// </para>
/// </summary>
public sealed class ArenaDirector : Behaviour, IStateDigestSource
{
    public StatusC? player;
    public ArenaRules rules = new();

    /// <summary>The hyena template and where new packs come from.</summary>
    public SceneObject? hyenaTemplate;
    public Vector3[] spawnPoints = [];
    public float waveDelay = 4f;
    public int wave = 1;

    /// <summary>The crates; each is logged once when it breaks ("Arena: Crate 1 fractured").</summary>
    public List<SceneObject> props = [];

    /// <summary>Log every hit (the benchmark turns it off).</summary>
    public bool logHits = true;

    public int score;
    public int kills;

    /// <summary>Kills the player's own blows (or its super attack) made.</summary>
    public int playerKills;

    /// <summary>The run has ended: the player fell.</summary>
    public bool over;

    /// <summary>Coins the ended run paid.</summary>
    public int coinsPaid;

    /// <summary>The on-screen score, kill count and wave, and the panel shown when the run ends.</summary>
    public Text? scoreText;
    public Text? killsText;
    public Text? waveText;
    public SceneObject? resultsPanel;
    public Text? resultsText;

    /// <summary>Seconds after the fall before the results show.</summary>
    public float resultsDelay = 2f;

    sealed class Tracked
    {
        public required StatusC Status;
        public int Health;
        public bool Dead;
        public float EngagedAt;
        public bool CalledBack;
        public bool Gone;
    }

    // In the order the hyenas appeared, so the log reads the same in every run.
    readonly List<Tracked> tracked = [];
    int playerHealth = int.MinValue;
    float waveAt = float.PositiveInfinity;
    float resultsAt = float.PositiveInfinity;
    int spawned;
    int shownScore = -1, shownKills = -1, shownWave = -1;

    protected override void OnStart() => ShowNumbers();

    /// <summary>The waves sent and hyenas spawned so far, the score and whether the run is over.</summary>
    public void AddToDigest(ref StateHasher hasher)
    {
        hasher.Add(wave);
        hasher.Add(spawned);
        hasher.Add(waveAt);
        hasher.Add(score);
        hasher.Add(kills);
        hasher.Add(over);
    }

    protected override void OnUpdate()
    {
        WatchEnemies();
        WatchPlayer();
        WatchProps();
        if (!over && Clock.Time >= waveAt)
            SendWave();
        if (Clock.Time >= resultsAt)
        {
            resultsAt = float.PositiveInfinity;
            resultsPanel?.SetActive(true);
        }
        ShowNumbers();
    }

    /// <summary>Hyenas still standing in the fight: alive and not given up on.</summary>
    public int InFight
    {
        get
        {
            int n = 0;
            foreach (var t in tracked)
                if (!t.Dead && !t.Gone && !t.Status.IsRemoved)
                    n++;
            return n;
        }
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

    void WatchEnemies()
    {
        foreach (var o in TaggedCharacters.Get("Enemy"))
        {
            var s = o.GetComponent<StatusC>();
            if (s != null && Find(s) == null)
                tracked.Add(new Tracked { Status = s, Health = s.health, Dead = s.dead, EngagedAt = Clock.Time });
        }
        var at = player.IsAlive() ? player!.Transform.Position : Vector3.Zero;
        foreach (var t in tracked)
        {
            var s = t.Status;
            if (s.IsRemoved || t.Gone)
                continue;
            bool hit = s.health < t.Health;
            if (hit && logHits)
                Log.Info($"Arena: {Attacker(s.Transform.Position, "Player")} hit {Name(s.SceneObject)}: {t.Health} -> {s.health}");
            if (s.dead && !t.Dead)
                Killed(s, hit);
            t.Health = s.health;
            t.Dead = s.dead;
            if (!t.Dead)
                WatchStraggler(t, hit, at);
        }
        tracked.RemoveAll(t => t.Status.IsRemoved);
        if (!over && InFight == 0 && hyenaTemplate != null && float.IsPositiveInfinity(waveAt))
        {
            waveAt = Clock.Time + waveDelay;
            score += rules.waveClearPoints;
        }
    }

    void Killed(StatusC s, bool byHit)
    {
        string by = byHit ? Attacker(s.Transform.Position, "Player") : (player.IsAlive() ? Name(player!.SceneObject) : "something");
        bool byPlayer = !byHit || (player.IsAlive() && by == Name(player!.SceneObject)) || by == "something";
        if (over)
            return;
        kills++;
        if (byPlayer)
            playerKills++;
        score += rules.KillScore(wave, byPlayer);
        if (logHits && byHit)
            Log.Info($"Arena: {Name(s.SceneObject)} killed by {by}");
    }

    void WatchStraggler(Tracked t, bool hit, Vector3 playerAt)
    {
        var o = t.Status.SceneObject;
        var ai = o.GetComponent<EnemyAI>();
        // Being hit or attacking is taking part; being near the player is too, until the hyena has had to
        // be called back (then only a hit or a bite shows it came back to fight).
        bool fighting = hit || (ai != null && ai.IsActiveAndEnabled && ai.isAttacking);
        bool near = Vector3.Distance(o.Transform.Position, playerAt) <= rules.engageRadius;
        if (fighting || over || (near && !t.CalledBack))
        {
            t.EngagedAt = Clock.Time;
            t.CalledBack = false;
            return;
        }
        switch (rules.Straggler(Clock.Time - t.EngagedAt))
        {
            case StragglerState.CalledBack when !t.CalledBack:
                t.CalledBack = true;
                CallBack(o, ai, playerAt);
                break;
            case StragglerState.Gone:
                t.Gone = true;
                Log.Info($"Arena: {Name(o)} wandered off");
                Destroy(o);
                break;
        }
    }

    /// <summary>Brings a straggler back to the edge of the fight, on the side it wandered to, and sets it on the player.</summary>
    void CallBack(SceneObject o, EnemyAI? ai, Vector3 playerAt)
    {
        var away = o.Transform.Position - playerAt;
        away.Y = 0;
        var dir = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var to = playerAt + dir * rules.engageRadius * 0.8f;
        o.Transform.Position = ArenaWorld.OnGround(to);
        if (ai != null && player.IsAlive() && !player!.dead)
            ai.followTarget = player.Transform;
        Log.Info($"Arena: {Name(o)} called back");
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
        if (player.dead && !over)
            EndRun();
    }

    /// <summary>The player fell: pay the score in coins and keep the best.</summary>
    public void EndRun()
    {
        if (over)
            return;
        over = true;
        waveAt = float.PositiveInfinity;
        coinsPaid = rules.Coins(score);
        if (coinsPaid > 0)
            GameManager.Instance.AddCoins(coinsPaid);
        bool record = ArenaRecord.Submit(score);
        int best = ArenaRecord.Best;
        Log.Info($"Arena: run over: score {score}, kills {kills}, wave {wave}, coins +{coinsPaid}, best {best}");
        if (resultsText != null)
        {
            var c = CultureInfo.InvariantCulture;
            resultsText.Value = (record ? "New best score!\n" : "Best " + best.ToString(c) + "\n")
                + "Score " + score.ToString(c) + "   Kills " + kills.ToString(c) + "   Wave " + wave.ToString(c) + "\n"
                + "+" + coinsPaid.ToString(c) + " coins";
        }
        resultsAt = Clock.Time + resultsDelay;
    }

    /// <summary>Starts a new run in a fresh arena.</summary>
    public void Again() => Engine.Scenes.Load(Engine.Scenes.ActiveName ?? "Arena");

    /// <summary>Back to the main menu, where there is one.</summary>
    public void ToMenu()
    {
        if (Engine.Scenes.IsRegistered("MainMenu"))
            Engine.Scenes.Load("MainMenu");
        else
            Again();
    }

    void SendWave()
    {
        waveAt = float.PositiveInfinity;
        if (!hyenaTemplate.IsAlive() || spawnPoints.Length == 0)
            return;
        wave++;
        int size = rules.WaveSize(wave);
        float healthScale = rules.HealthScale(wave);
        for (int i = 0; i < size; i++)
        {
            var at = spawnPoints[(spawned + i) % spawnPoints.Length];
            // Later ones of a big pack stand a little apart from the first at the same point.
            at += new Vector3((i / spawnPoints.Length) * 1.6f, 0, 0);
            var h = Instantiate(hyenaTemplate!, ArenaWorld.OnGround(at), Engine.Transform.FromEuler(0, 180f + i * 40f, 0));
            h.Name = $"Hyena {spawned + i + 1}";
            if (h.GetComponent<StatusC>() is { } s)
                s.maxHealth = s.health = (int)MathF.Round(s.maxHealth * healthScale);
        }
        spawned += size;
        Log.Info($"Arena: wave {wave}");
    }

    /// <summary>Makes the director count the packs already in the scene when it numbers new hyenas.</summary>
    public void Placed(int hyenas) => spawned = hyenas;

    void ShowNumbers()
    {
        var c = CultureInfo.InvariantCulture;
        if (scoreText != null && shownScore != score)
            scoreText.Value = score.ToString("N0", c);
        if (killsText != null && shownKills != kills)
            killsText.Value = kills.ToString(c);
        if (waveText != null && shownWave != wave)
            waveText.Value = wave.ToString(c);
        shownScore = score;
        shownKills = kills;
        shownWave = wave;
    }

    Tracked? Find(StatusC s)
    {
        foreach (var t in tracked)
            if (t.Status == s)
                return t;
        return null;
    }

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
