/*
 * Runs the enemy-creating components in a headless world and checks how many enemies appear, when
 * and where. A test builds its scene from plain objects and setup callbacks, lets the WorldHost
 * run by frames or seconds, and then counts copies with WorldHost.Copies, which finds them by the
 * Made component on the templates. The helpers Wave, Spawner and Sleeper only build, so time
 * passes nowhere but in Step and Advance. xUnit makes a new instance of the class for each test
 * case, so every case gets its own world and Dispose ends it.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.World;

namespace Wildstrike.Game.Tests.World;

/// <summary>The four ways enemies come into a level: the wave, the timed spawner, the sleepers and the respawn.</summary>
public sealed class SpawnTests : IDisposable
{
    readonly WorldHost world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The delay is fixed at 2 seconds, so a full wave of five needs ten; the run times in the
    /// tests below rest on that.
    /// </summary>
    EnemySpawnerScript Wave(float radius, params SceneObject[] templates) =>
        new SceneObject("Wave").AddComponent<EnemySpawnerScript>(w =>
            w.enemyToSpawn = [new EnemySpawnerScript.EnemyData { Enemies = [.. templates], Radius = radius, delay = 2f }]);

    [Theory]
    [InlineData(120f)]
    [InlineData(30f)]
    public void TheWave_FiveEnemies_OnePerDelay_OnThePositiveSideOfThePlayer_AndNeverTheLastTemplate(float radius)
    {
        // The checks below measure from this spot: 10 on X, -20 on Z, and 3 + 20 = 23 for the
        // height.
        var player = WorldHost.Point("Hero", new Vector3(10, 3, -20), tag: "Player");
        Wave(radius, WorldHost.Template("First", yaw: 30), WorldHost.Template("Last"));
        // Holds only the moments at which the count changed. Entry 0 is the empty start, so entry
        // k is the arrival of enemy k.
        var seen = new List<(float time, int count)>();
        for (int i = 0; i < 60 * 11; i++)
        {
            world.Step();
            int n = WorldHost.Copies("First").Length + WorldHost.Copies("Last").Length;
            if (seen.Count == 0 || seen[^1].count != n)
                seen.Add((Clock.Time, n));
            // The spawn point is drawn before the wait; moving the player later changes nothing.
            player.Transform.Position = new Vector3(10, 3, -20) + new Vector3(0, 0, i * 0.01f);
        }
        // An exact sequence also rules out two enemies in one frame and a sixth before the loop
        // ends.
        Assert.Equal([0, 1, 2, 3, 4, 5], seen.Select(s => s.count));
        for (int k = 1; k <= 5; k++)
            Assert.InRange(seen[k].time, 2f * k, 2f * k + 0.05f);
        Assert.Empty(WorldHost.Copies("Last"));
        // The offset lies between the radius and 50, whichever is smaller: a radius of 120 gives
        // 50 to 120, a radius of 30 gives 30 to 50.
        float low = MathF.Min(radius, 50f), high = MathF.Max(radius, 50f);
        foreach (var e in WorldHost.Copies("First"))
        {
            var p = e.Transform.Position;
            Assert.InRange(p.X - 10f, low, high);
            // Measured from where the player stood at first, not from where the loop has moved it
            // along Z.
            Assert.InRange(p.Z + 20f, low, high);
            // No ground below: the candidate point itself, 20 above the player.
            Assert.Equal(23f, p.Y, 3);
            Assert.Equal(30f, e.Transform.EulerAngles.Y, 1);
        }
    }

    [Fact]
    public void TheWave_LandsOnGroundFoundBelow_AndAWaveWithOneTemplateUsesIt()
    {
        world.Floor();
        WorldHost.Point("Hero", new Vector3(0, 5, 0), tag: "Player");
        var spawner = Wave(60f, WorldHost.Template("Only"));
        // The fifth enemy is due at ten seconds; the rest is margin.
        world.Advance(10.2f);
        var made = WorldHost.Copies("Only");
        Assert.Equal(5, made.Length);
        Assert.All(made, e => Assert.Equal(0f, e.Transform.Position.Y, 3));
        Assert.Equal(5, spawner.spawned);
    }

    [Fact]
    public void TheWave_WithoutAPlayerOrTemplates_CreatesNothing()
    {
        // No object here is tagged Player, and the second spawner has no templates either.
        Wave(80f, WorldHost.Template("Orphan"));
        new SceneObject("Empty").AddComponent<EnemySpawnerScript>(w => w.enemyToSpawn = [new EnemySpawnerScript.EnemyData { Radius = 80 }]);
        world.Advance(11f);
        Assert.Empty(WorldHost.Copies("Orphan"));
    }

    /// <summary>
    /// Points are turned by 90 degrees while the template is not, so a copy's turn can only have
    /// come from its point. A limit of 0 means no limit.
    /// </summary>
    spawnEnemy Spawner(string name, int limit, string template, params Vector3[] points) =>
        new SceneObject(name).AddComponent<spawnEnemy>(s =>
        {
            s.enemy = [WorldHost.Template(template)];
            s.spawnPoints = [.. points.Select((p, i) => WorldHost.Point($"{name} point {i}", p, yaw: 90).Transform)];
            s.spawnTime = 1f;
            s.SpawnLimit = limit;
        });

    [Fact]
    public void TheSharedStop_TheThirdCreationOfOneSpawner_StopsEveryOne_AndALaterSpawnerClearsIt()
    {
        var limited = Spawner("Limited", 3, "A", new Vector3(5, 0, 5));
        // Starts half a second later, so the two never create in the same frame.
        var open = Spawner("Open", 0, "B", new Vector3(-5, 0, -5));
        open.Enabled = false;
        world.Advance(0.5f);
        open.Enabled = true;
        world.Advance(3.1f);
        Assert.Equal(3, limited.count);
        Assert.True(spawnEnemy.stopEnemy);
        int openMade = open.count;
        // Limited creates near 1, 2 and 3 seconds, Open near 1.5 and 2.5. Open's next turn, near
        // 3.5, falls after the stop, so it can't pass 2.
        Assert.InRange(openMade, 1, 2);
        world.Advance(5f);
        Assert.Equal(3, limited.count);
        Assert.Equal(openMade, open.count);
        // The copies are children of their spawner, at the spawn point's place and turn.
        var a = WorldHost.Copies("A");
        Assert.All(a, c => Assert.Same(limited.Transform, c.Transform.Parent));
        Assert.All(a, c => Assert.Equal(new Vector3(5, 0, 5), c.Transform.Position));
        Assert.All(a, c => Assert.Equal(90f, c.Transform.EulerAngles.Y, 1));

        // The stop flag is static and outlasts the spawner that set it; the start of a new spawner
        // clears it for the others, whose turns have kept running.
        var late = Spawner("Late", 0, "C", Vector3.Zero);
        world.Advance(2.05f);
        // Expected to stay clear even though Limited is by now past its limit of three.
        Assert.False(spawnEnemy.stopEnemy);
        Assert.True(limited.count > 3, "the cleared flag lets the limited one go on");
        Assert.True(late.count >= 1);
    }

    [Fact]
    public void ALimitOfZero_NeverStops()
    {
        var s = Spawner("Forever", 0, "F", Vector3.Zero, new Vector3(3, 0, 3));
        world.Advance(10.05f);
        // The first creation comes after a full interval, not at once, so ten seconds give ten and
        // not eleven.
        Assert.Equal(10, s.count);
        Assert.False(spawnEnemy.stopEnemy);
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    [InlineData(21, true)]
    [InlineData(22, false)]
    public void AnInsectFromTheHive_GetsItsBodyColliderOnlyOnTheHiveLevels(int quest, bool enabled)
    {
        // Quest numbers count from zero; 19 and 22 sit just outside the two hive levels.
        world.Level(0, quest);
        var insect = WorldHost.Template("Insect", tag: "insect");
        var body = new SceneObject("Body", insect.Transform);
        // Starts switched off, so an enabled collider on a copy shows that the spawner did it.
        body.AddComponent<CapsuleCollider>(c => c.Enabled = false);
        // The control: the same collider under another tag, which has to stay off on every level.
        var ant = WorldHost.Template("Ant", tag: "Enemy");
        new SceneObject("Body", ant.Transform).AddComponent<CapsuleCollider>(c => c.Enabled = false);
        var s = new SceneObject("Hive").AddComponent<spawnEnemy>(h =>
        {
            h.enemy = [insect, ant];
            h.spawnPoints = [WorldHost.Point("Hole", Vector3.Zero).Transform];
            h.spawnTime = 0.5f;
        });
        world.Advance(6f);
        Assert.Equal(quest, s.questManager!.currentQuest);
        var insects = WorldHost.Copies("Insect");
        // Needed because Assert.All passes on an empty array.
        Assert.NotEmpty(insects);
        Assert.All(insects, i => Assert.Equal(enabled, i.GetComponentInChildren<CapsuleCollider>(includeInactive: true)!.Enabled));
        Assert.All(WorldHost.Copies("Ant"), i => Assert.False(i.GetComponentInChildren<CapsuleCollider>(includeInactive: true)!.Enabled));
    }

    static SceneObject Sleeper(string name, bool active = false)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        return o;
    }

    [Fact]
    public void Sleepers_InOrder_OnePerInterval_CountingMissingAndWakeEntries()
    {
        // Missing and already active entries use up a turn of one second each, so S3 wakes on the
        // fourth turn and S4 on the fifth.
        var list = new List<SceneObject?> { Sleeper("S0"), null, Sleeper("S2", active: true), Sleeper("S3"), Sleeper("S4") };
        var waker = new SceneObject("Waker").AddComponent<ActiveEnemyAfterTime>(a =>
        {
            a.Activetime = 1f;
            a.Enemy = list;
        });
        world.Advance(1.05f);
        Assert.True(list[0]!.ActiveSelf);
        Assert.False(list[3]!.ActiveSelf);
        world.Advance(2f);
        Assert.Equal(3, waker.i);
        Assert.False(list[3]!.ActiveSelf);
        world.Advance(1f);
        Assert.True(list[3]!.ActiveSelf);
        Assert.False(list[4]!.ActiveSelf);
        // Seven seconds have gone by, but the index stays at 5, the length of the list.
        world.Advance(3f);
        Assert.True(list[4]!.ActiveSelf);
        Assert.Equal(5, waker.i);
    }

    [Fact]
    public void Sleepers_AtRandom_TwoOfTwoWake_ThenTheDrawsGoOnWithoutEffect()
    {
        var list = new List<SceneObject?> { Sleeper("R0"), Sleeper("R1") };
        var waker = new SceneObject("Waker").AddComponent<ActiveEnemyAfterTime>(a =>
        {
            a.Activetime = 0.5f;
            a.RandomEnemy = true;
            a.Enemy = list;
        });
        // Sixty draws at half a second each. A draw can land on a sleeper already awake, so the
        // time is far longer than two wakings need.
        world.Advance(30f);
        Assert.True(list[0]!.ActiveSelf && list[1]!.ActiveSelf);
        Assert.Equal(2, waker.i);
        Assert.True(waker.IsInvoking(nameof(ActiveEnemyAfterTime.RandomSpawn)));
    }

    [Fact]
    public void Sleepers_AtRandom_WakeThreeAtMost()
    {
        var list = Enumerable.Range(0, 6).Select(i => (SceneObject?)Sleeper("M" + i)).ToList();
        new SceneObject("Waker").AddComponent<ActiveEnemyAfterTime>(a =>
        {
            a.Activetime = 0.5f;
            a.RandomEnemy = true;
            a.Enemy = list;
        });
        // About eighty draws over six sleepers, enough to show that the cap and not the time
        // leaves three asleep.
        world.Advance(40f);
        Assert.Equal(3, list.Count(e => e!.ActiveSelf));
    }

    [Fact]
    public void Respawn_OneEnemyNamedAsItsTemplate_NearAPoint_ThenItsObjectGoes()
    {
        var point = WorldHost.Point("Den", new Vector3(20, 1, 20), yaw: 45, tag: "SpawnPoint");
        var holder = new SceneObject("Respawner");
        holder.AddComponent<RespawnMonsterC>(r =>
        {
            r.enemy = WorldHost.Template("Hyena");
            r.delay = 2f;
        });
        // Brackets the creation between 1.45 and 1.55 seconds.
        world.Advance(1.45f);
        Assert.Empty(WorldHost.Copies("Hyena"));
        world.Advance(0.1f);
        var made = Assert.Single(WorldHost.Copies("Hyena"));
        // Copies matches by prefix only, so the exact name needs its own check.
        Assert.Equal("Hyena", made.Name);
        var off = made.Transform.Position - point.Transform.Position;
        Assert.InRange(off.X, 0f, 10f);
        Assert.InRange(off.Z, 0f, 10f);
        Assert.Equal(0f, off.Y, 4);
        Assert.Equal(45f, made.Transform.EulerAngles.Y, 1);
        // The clock goes to 3.45 and then 3.65 seconds; the respawner has to go between the two.
        world.Advance(1.9f);
        Assert.False(holder.IsRemoved);
        world.Advance(0.2f);
        Assert.True(holder.IsRemoved);
    }

    [Fact]
    public void Respawn_WithNoSpawnPoint_MakesNothing_AndGoesAfterItsDelayAndASecond()
    {
        var holder = new SceneObject("Respawner");
        holder.AddComponent<RespawnMonsterC>(r => r.enemy = WorldHost.Template("Ghost"));
        // The delay is left at its default here, which puts the removal between 2.4 and 2.6
        // seconds.
        world.Advance(2.4f);
        Assert.False(holder.IsRemoved);
        world.Advance(0.2f);
        Assert.True(holder.IsRemoved);
        Assert.Empty(WorldHost.Copies("Ghost"));
    }
}
