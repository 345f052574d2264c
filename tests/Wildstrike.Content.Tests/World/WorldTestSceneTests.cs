/*
 * Plays the WorldTest scene without a window, on a fixed seed, and judges the result by scene
 * objects, the quest score and the recent log lines. Start builds a host with the scene loaded.
 * AttackUntil moves game time on by tapping the attack key, and Stand puts the player where the
 * blows should land. Objects, score and log are reached through statics, not through the host, so
 * a test that needs a second run disposes the first host before it starts another.
 */
using System.Numerics;
using Wildstrike.Content.Scenes;
using Wildstrike.Content.World;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Level;
using Wildstrike.Game.World;

namespace Wildstrike.Content.Tests.World;

/// <summary>The "WorldTest" scene stepped headless, played with the real attack key.</summary>
public sealed class WorldTestSceneTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the same-seed test replaces it halfway; Dispose then releases
    /// whichever host is current.
    /// </summary>
    HeadlessHost host = Start();

    static HeadlessHost Start()
    {
        var h = new HeadlessHost(seed: 5);
        // The scene is loaded by name, so registration has to come first. The log is cleared
        // before the load, which keeps lines written while loading and drops those of an earlier
        // run.
        GameScenes.RegisterAll();
        Log.ClearRecent();
        h.LoadScene(WorldTestScene.SceneName);
        return h;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows a reloaded scene; with no tagged object the first use
    /// of the result throws.
    /// </summary>
    static SceneObject Player => SceneObject.FindWithTag("Player")!;

    static int Score => QuestManager.ins!.currentScore;

    /// <summary>Swipes with the attack key, a tap every <paramref name="every"/> seconds, until the condition holds.</summary>
    bool AttackUntil(Func<bool> done, float seconds, float every = 0.5f)
    {
        // The deadline is in game time, so a slow machine gets the same number of taps. The
        // condition is tested before each tap, and one that already holds costs no swipe.
        float end = Clock.Time + seconds;
        while (Clock.Time < end)
        {
            if (done())
                return true;
            host.Input.Hold("a");
            host.Step(3);
            host.Input.Release("a");
            // The three steps of the tap count as 0.05 s, so the default period is 0.05 + 0.45 =
            // 0.5 s. A period must be longer than 0.05 s.
            host.Advance(every - 0.05f);
        }
        // Catches a condition that came true during the last wait, after the loop's own check.
        return done();
    }

    static void Stand(Vector3 at, float yaw)
    {
        var p = Player;
        p.Transform.Position = at;
        p.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
    }

    string[] Played()
    {
        // A condition that never holds turns this into twenty seconds of steady swiping, about
        // forty taps.
        AttackUntil(() => false, 20f);
        // Copied into an array, so clearing the log for the second run cannot change the first
        // result.
        return [.. Log.Recent.Select(e => e.Message).Where(m => m.StartsWith("WorldTest:", StringComparison.Ordinal))];
    }

    [Fact]
    public void TheSameSeed_PlaysTheWorldOutTheSameWay()
    {
        var first = Played();
        host.Dispose();
        host = Start();
        Assert.Equal(first, Played());
        Assert.Contains(first, m => m.Contains("collapsed", StringComparison.Ordinal));
    }

    [Fact]
    public void ASwipe_BreaksTheCrateInFront_IntoPieces_AndItsGainGoesOnTheScore()
    {
        host.Step(5);
        var crate = SceneObject.Find("Crate")!;
        // A disabled renderer is the sign of breaking. Three seconds leave room for about six
        // taps.
        Assert.True(AttackUntil(() => !crate.GetComponent<MeshRenderer>()!.Enabled, 3f), "the crate did not break");
        Assert.Equal(50, Score);
        Assert.True(Wildstrike.Game.Kit.MeshFracture.Instance.LiveFragments >= 5);
        host.Step();
        Assert.Contains(Log.Recent, e => e.Message.StartsWith("WorldTest: Crate broken, score 50 at ", StringComparison.Ordinal));
    }

    [Fact]
    public void Swipes_BringTheHutDown_IntoDustAndRubble_ForItsReward()
    {
        host.Step(5);
        var hut = SceneObject.Find("Poachers Hut")!;
        // Both references are taken while the hut stands; the removal check at the end needs the
        // object itself, not a search by name.
        var health = hut.GetComponent<VehicleHealth>()!;
        // In front of its door, facing it.
        Stand(WorldTestWorld.HutPlace + new Vector3(0, 0, -3.2f), 0);
        Assert.True(AttackUntil(() => health.temp, 40f), $"the hut still has {health.Health}");
        int before = Score;
        Assert.True(before >= 250 + 150, $"score {before}: the blows' damage and the reward");
        host.Step();
        Assert.NotNull(SceneObject.Find("Poachers Hut rubble"));
        Assert.Contains(Log.Recent, e => e.Message.StartsWith("WorldTest: Poachers Hut collapsed", StringComparison.Ordinal));
        // It sinks from sight and is removed five seconds after it fell.
        host.Advance(2.5f);
        Assert.True(hut.Transform.Position.Y < -1f);
        // 2.5 + 2.6 = 5.1 s, just past the five seconds.
        host.Advance(2.6f);
        Assert.True(hut.IsRemoved);
    }

    [Fact]
    public void Swipes_WreckTheCar_WhichBurstsAndIsRemovedLater_ForAHundred()
    {
        host.Step(5);
        var car = SceneObject.Find("Car")!;
        var health = car.GetComponent<VehicleHealth>()!;
        var driver = car.GetComponent<WaypointDriver>()!;
        float reached = 0;
        // Both a condition and a move: AttackUntil calls it before each tap, so the player is put
        // back beside the moving car every half second.
        bool Near()
        {
            // Keep the animal at the roadside, facing the car.
            var c = car.Transform.Position;
            // Yaw 0 faces along +Z, so standing 2.4 lower in Z points the player at the car.
            Stand(new Vector3(c.X, 0, c.Z - 2.4f), 0);
            reached = MathF.Max(reached, MathF.Abs(c.X));
            return health.temp;
        }
        Assert.True(AttackUntil(Near, 40f), $"the car still has {health.Health}");
        Assert.True(Score >= 100 + 100);
        Assert.False(driver.IsDriving);
        host.Step();
        Assert.Contains(Log.Recent, e => e.Message.StartsWith("WorldTest: Car wrecked", StringComparison.Ordinal));
        host.Advance(6.2f);
        Assert.True(car.IsRemoved);
    }

    [Fact]
    public void TheVehiclesDriveTheirRoutes_TheCreaturesWanderInTheirPen_AndTheSpawnersBringEnemies()
    {
        var jeep = SceneObject.Find("Poachers Jeep")!;
        var creatures = SceneObject.FindObjectsOfType<MyPatrollingAIScript>();
        Assert.Equal(5, creatures.Length);
        // Kept in the order of the creatures array, so an index in one finds its partner in the
        // other.
        var starts = creatures.Select(c => c.Transform.Position).ToArray();
        var jeepStart = jeep.Transform.Position;
        host.Advance(20f);
        Assert.True(Vector3.Distance(jeep.Transform.Position, jeepStart) > 3f, "the jeep stood still");
        Assert.True(jeep.GetComponent<WaypointDriver>()!.laps >= 1 || jeep.GetComponent<VehicleMovement>()!.step > 1);
        int wandered = creatures.Count(c => Vector3.Distance(c.Transform.Position, starts[Array.IndexOf(creatures, c)]) > 1f);
        // One of the five may end within a unit of where it began without failing the test.
        Assert.True(wandered >= 4, $"only {wandered} creatures moved");
        // Inside the fence: a pen 12 across around (−26, −8).
        Assert.All(creatures, c => Assert.InRange(c.Transform.Position.X, -32.5f, -19.5f));
        // The centre −8 plus or minus 6 gives −14 to −2, and half a unit of slack makes it −14.5
        // to −1.5. X is worked the same way around −26.
        Assert.All(creatures, c => Assert.InRange(c.Transform.Position.Z, -14.5f, -1.5f));

        // The sleepers woke one by one, the wave brought five, the timed spawner stopped at three.
        var sleepers = SceneObject.FindObjectOfType<ActiveEnemyAfterTime>()!;
        Assert.Equal(6, sleepers.i);
        Assert.Equal(5, SceneObject.FindObjectOfType<EnemySpawnerScript>()!.spawned);
        var spawner = SceneObject.FindObjectOfType<spawnEnemy>()!;
        Assert.Equal(3, spawner.count);
        Assert.True(spawnEnemy.stopEnemy);
        Assert.NotNull(SceneObject.Find("Robo"));
        Assert.DoesNotContain(Log.Recent, e => e.Level == LogLevel.Error);
    }
}
