/*
 * Wears down buildings and vehicles and runs cars along routes in a headless world, checking
 * score, counters, physics state and removal. Target builds an object with health, Wear takes
 * health away and calls CheckHealth, and the tests read the result from the QuestManager that
 * WorldHost.Level made. On a route, VehicleMovement keeps step, the index of the next point, and
 * begin, which is true while the route runs. Some tests move the car by hand to check that
 * bookkeeping alone; those that use Driven add a WaypointDriver that moves the car through the
 * physics world.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Kit;
using Wildstrike.Game.World;

namespace Wildstrike.Game.Tests.World;

/// <summary>Buildings collapse and vehicles are wrecked once, each counting on its own levels; routes are followed and driven.</summary>
public sealed class VehicleTests : IDisposable
{
    readonly WorldHost world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Carries the parts a collapse acts on, so a test can read each one afterwards. The body
    /// starts kinematic to make its release visible.
    /// </summary>
    static VehicleHealth Target(string tag, bool marked, int reward = 250, bool removal = false)
    {
        var o = new SceneObject(tag == "Building" ? "Hut" : "Jeep") { Tag = tag };
        o.AddComponent<BoxCollider>();
        o.AddComponent<RigidBody>(b => b.IsKinematic = true);
        o.AddComponent<CameraShake>();
        o.AddComponent<PatrolAI>();
        if (removal)
            o.AddComponent<DestroyObjectC>(d =>
            {
                d.duration = 1f;
                // Left off so that its one second starts only when the wreck switches it on.
                d.Enabled = false;
            });
        SceneObject? marker = null;
        if (marked)
        {
            marker = new SceneObject("Marker");
            // A tenth of a second of silence: 2205 samples at 22050 a second. IsPlaying is
            // therefore read straight after the collapse, before another frame runs.
            marker.AddComponent<AudioSource>(a => a.Clip = AudioClip.FromSamples("crash", new float[2205], 22050));
        }
        return o.AddComponent<VehicleHealth>(h =>
        {
            h.maxHealth = 40;
            h.RewardPoints = reward;
            h.PointingTarget = marker;
        });
    }

    /// <summary>
    /// Both steps belong together, as CheckHealth is what acts on the new value. Health may drop
    /// below zero: 40 less 50 leaves -10 and still wrecks the target.
    /// </summary>
    static void Wear(VehicleHealth h, int by)
    {
        h.Health -= by;
        h.CheckHealth();
    }

    /// <summary>
    /// Quest numbers count from zero, so 9 is level ten. The reward is the same in each row; only
    /// the counter depends on level and marker.
    /// </summary>
    [Theory]
    [InlineData(9, true, 1)]
    [InlineData(9, false, 0)]
    [InlineData(8, true, 0)]
    [InlineData(3, true, 0)]
    public void ABuilding_CollapsesOnce_GivesItsReward_CountsWhenMarkedOnLevelTen_AndGoesAfterFiveSeconds(int quest, bool marked, int counted)
    {
        var q = world.Level(0, quest);
        var dust = new SceneObject("Dust");
        // The stored dust is inactive, so an active copy shows that the collapse switched it on.
        dust.SetActive(false);
        q.DustStorm = dust;
        var b = Target("Building", marked);
        // A frame has to run before the first Wear, so that Health stands at its maximum of 40.
        world.Step();
        // Leaves 1 of 40, which must not be enough; the next point brings it to 0 and the building
        // down.
        Wear(b, 39);
        Assert.False(b.temp);
        Assert.Equal(0, q.currentScore);
        Wear(b, 1);
        Assert.True(b.temp);
        Assert.Equal(250, q.currentScore);
        Assert.Equal(counted, q.objectDestroyed);
        var body = b.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        Assert.False(b.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(b.GetComponent<CameraShake>()!.IsShaking);
        Assert.Equal(marked, b.source != null && b.source.IsPlaying);
        // A copy of the dust storm, switched on, goes with the building.
        var copies = SceneObject.FindAllWithTag("Untagged").Where(o => o.Name.StartsWith("Dust(", StringComparison.Ordinal)).ToArray();
        // The bracket in the searched name leaves out the stored object, called just Dust. The
        // copy is kept for the removal check below.
        var copy = Assert.Single(copies);
        Assert.True(copy.ActiveSelf);

        // Further hits change nothing.
        Wear(b, 30);
        Assert.Equal(250, q.currentScore);
        Assert.Equal(counted, q.objectDestroyed);

        world.Advance(4.9f);
        Assert.False(b.SceneObject.IsRemoved);
        world.Advance(0.2f);
        Assert.True(b.SceneObject.IsRemoved);
        Assert.True(copy.IsRemoved);
        // The marker goes only where the building counted; on other levels it outlives the
        // building.
        if (marked)
            Assert.Equal(counted == 1, b.PointingTarget!.IsRemoved);
    }

    /// <summary>
    /// Quest 6 counts marked vehicles only, quest 3 counts both kinds, and quest 9, which counts
    /// marked buildings, counts no vehicle. Only quest 6 takes the marker away.
    /// </summary>
    [Theory]
    [InlineData(6, true, 1, true)]
    [InlineData(6, false, 0, false)]
    [InlineData(3, true, 1, false)]
    [InlineData(3, false, 1, false)]
    [InlineData(9, true, 0, false)]
    public void AVehicle_AlwaysGivesAHundred_CountsMarkedOnLevelSeven_AndAnyOnLevelFour(int quest, bool marked, int counted, bool markerGoes)
    {
        var q = world.Level(1, quest);
        // A reward of 999 shows that RewardPoints plays no part for a vehicle: the score still
        // rises by 100.
        var v = Target("Vehicle", marked, reward: 999, removal: true);
        world.Step();
        Wear(v, 50);
        Assert.Equal(100, q.currentScore);
        Assert.Equal(counted, q.objectDestroyed);
        Assert.True(v.GetComponent<DestroyObjectC>()!.Enabled);
        Assert.False(v.GetComponent<PatrolAI>()!.Enabled);
        Assert.False(v.GetComponent<RigidBody>()!.IsKinematic);
        // A vehicle shakes the main camera, where a building shakes the CameraShake on itself.
        Assert.True(q.MainCam!.GetComponent<CameraShake>()!.IsShaking);
        // Its own removal takes it away; the marker goes five seconds after the wreck on the marked level.
        world.Advance(1.1f);
        Assert.True(v.SceneObject.IsRemoved);
        // Brings the time since the wreck to 5.1 seconds. The vehicle has been gone for about four
        // of them, so the marker's removal can't depend on it still being there.
        world.Advance(4f);
        if (marked)
            Assert.Equal(markerGoes, v.PointingTarget!.IsRemoved);
    }

    [Fact]
    public void AVehicleWithoutItsRemoval_StaysAsAWreck()
    {
        world.Level(1, 0);
        var v = Target("Vehicle", marked: false);
        world.Step();
        Wear(v, 40);
        // Well past both the one second of DestroyObjectC and the five seconds after which a
        // building goes.
        world.Advance(10f);
        Assert.False(v.SceneObject.IsRemoved);
    }

    [Fact]
    public void NeitherTag_IsMarkedDestroyed_AndNothingElseHappens()
    {
        // A marked building would count on this level, so the zeros below come from the tag alone.
        var q = world.Level(0, 9);
        var o = Target("Untagged", marked: true);
        world.Step();
        Wear(o, 40);
        Assert.True(o.temp);
        Assert.Equal(0, q.currentScore);
        Assert.Equal(0, q.objectDestroyed);
        Assert.True(o.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(o.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void HealthStartsAtItsMaximum_AndTheMarkersSoundIsTheCollapseSound()
    {
        var b = Target("Building", marked: true);
        world.Step();
        Assert.Equal(40, b.Health);
        // The source sits on the marker and not on the building, so an unmarked target has none.
        Assert.Same(b.PointingTarget!.GetComponent<AudioSource>(), b.source);
    }

    static List<Transform?> Route(params Vector3[] points) =>
        [.. points.Select((p, i) => WorldHost.Point("Waypoint " + i, p).Transform)];

    [Fact]
    public void TheRoute_StartsOnTheFirstPoint_TurnsAtEachArrival_AndEndsAtTheLast()
    {
        var car = new SceneObject("Car");
        // Far from the route, so that the jump to the first point shows.
        car.Transform.Position = new Vector3(50, 0, 50);
        var route = car.AddComponent<VehicleMovement>(m => m.wayPoints = Route(new(0, 0, 0), new(0, 0, 10), new(10, 0, 10)));
        world.Step();
        Assert.Equal(Vector3.Zero, car.Transform.Position);
        // Being placed on the first point counts as reaching it, so the next index is already 1.
        Assert.Equal((1, true), (route.step, route.begin));
        // Just outside the arrival distance: still heading for the second point.
        car.Transform.Position = new Vector3(0, 0, 9.79f);
        world.Step();
        Assert.Equal(1, route.step);
        car.Transform.Position = new Vector3(0, 0, 9.81f);
        world.Step();
        Assert.Equal(2, route.step);
        // Turned to face the third point from where it arrived.
        AssertFacing(car, new Vector3(10, 0, 10));
        car.Transform.Position = new Vector3(9.9f, 0, 10);
        world.Step();
        Assert.False(route.begin);
        // One past the last index, so it no longer names a point.
        Assert.Equal(3, route.step);
        // The route is over: the checks stop.
        car.Transform.Position = Vector3.Zero;
        world.Step();
        Assert.Equal(3, route.step);
    }

    /// <summary>
    /// Drops the height of the target direction, so only the heading counts there; 0.9999 allows a
    /// little under one degree. The point must not lie straight above or below the object, as a
    /// zero vector can't be normalised.
    /// </summary>
    static void AssertFacing(SceneObject o, Vector3 point)
    {
        var to = Vector3.Normalize((point - o.Transform.Position) with { Y = 0 });
        Assert.True(Vector3.Dot(o.Transform.Forward, to) > 0.9999f, $"faces {o.Transform.Forward}, not {to}");
    }

    [Fact]
    public void ARouteOfOnePoint_OnlyPlacesTheVehicleThere()
    {
        var car = new SceneObject("Car");
        var route = car.AddComponent<VehicleMovement>(m => m.wayPoints = Route(new Vector3(4, 0, 4)));
        // Further frames must not read past the list: the index is already 1, equal to the count,
        // while begin stays true.
        world.Step(3);
        Assert.Equal(new Vector3(4, 0, 4), car.Transform.Position);
        Assert.Equal(1, route.step);
        Assert.True(route.begin);
    }

    /// <summary>
    /// The box bottom is 0.1 above the car's origin (0.7 less half of 1.2), and the routes run at
    /// 0.05, so the car starts clear of the floor.
    /// </summary>
    SceneObject Driven(bool loop, params Vector3[] points)
    {
        world.Floor();
        var car = new SceneObject("Car") { Tag = "Vehicle" };
        car.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(1.8f, 1.2f, 3.6f);
            b.Center = new Vector3(0, 0.7f, 0);
        });
        car.AddComponent<RigidBody>(b => b.Mass = 5f);
        car.AddComponent<VehicleHealth>();
        car.AddComponent<VehicleMovement>(m => m.wayPoints = Route(points));
        car.AddComponent<WaypointDriver>(d =>
        {
            d.speed = 5f;
            d.loop = loop;
            d.pauseAtEnds = 0.5f;
        });
        return car;
    }

    [Fact]
    public void TheDriver_TakesTheVehicleToTheEnd_ThenTurnsItRoundAndBack()
    {
        var car = Driven(loop: false, new Vector3(0, 0.05f, 0), new Vector3(0, 0.05f, 15), new Vector3(10, 0.05f, 15));
        var route = car.GetComponent<VehicleMovement>()!;
        var driver = car.GetComponent<WaypointDriver>()!;
        world.Step();
        Assert.True(driver.IsDriving);
        // 25 units at 5 a second, easing in at each point.
        Assert.True(world.Game.RunUntil(() => !route.begin, 8f), "never reached the end");
        Assert.True(Vector3.Distance(car.Transform.Position, new Vector3(10, 0.05f, 15)) < 0.2f);
        // The lap isn't counted on arrival but after the pause of half a second, hence the wait of
        // up to one second next.
        Assert.Equal(0, driver.laps);
        Assert.True(world.Game.RunUntil(() => driver.laps == 1, 1f));
        // Back the way it came: the first point ahead now is the middle one, and it faces it.
        Assert.Equal(new Vector3(0, 0.05f, 15), route.wayPoints[route.step]!.Position);
        AssertFacing(car, new Vector3(0, 0.05f, 15));
        // Works only because the new lap has set begin again; otherwise the wait would end at
        // once, with the car still at the far end.
        Assert.True(world.Game.RunUntil(() => !route.begin, 8f));
        Assert.True(Vector3.Distance(car.Transform.Position, new Vector3(0, 0.05f, 0)) < 0.2f);
    }

    [Fact]
    public void TheDriver_OnALoop_GoesOnFromTheLastPointToTheFirst()
    {
        var car = Driven(loop: true, new Vector3(0, 0.05f, 0), new Vector3(8, 0.05f, 0), new Vector3(8, 0.05f, 8));
        var route = car.GetComponent<VehicleMovement>()!;
        var driver = car.GetComponent<WaypointDriver>()!;
        // The two legs and the closing diagonal come to about 27.3 units, or 5.5 seconds at full
        // speed, which leaves room for easing and a pause.
        Assert.True(world.Game.RunUntil(() => driver.laps == 1, 8f));
        Assert.Equal(new Vector3(8, 0.05f, 0), route.wayPoints[route.step]!.Position);
        // On a loop the list keeps its order, so the start is still at index 0.
        Assert.Equal(new Vector3(0, 0.05f, 0), route.wayPoints[0]!.Position);
    }

    [Fact]
    public void APush_ShovesTheVehicleOffItsWay_AndTheDriverBringsItBack()
    {
        var car = Driven(loop: false, new Vector3(0, 0.05f, 0), new Vector3(0, 0.05f, 40));
        world.Advance(1f);
        var body = car.GetComponent<RigidBody>()!;
        // Pushes along X while the route runs along Z, so X alone tells how far the car was shoved
        // aside.
        body.AddForce(new Vector3(1500, 0, 0));
        world.Advance(0.2f);
        float shoved = car.Transform.Position.X;
        Assert.True(shoved > 0.3f, $"only {shoved} aside");
        // The 40 units take 8 seconds at full speed; the rest of the 12 is for the way back.
        Assert.True(world.Game.RunUntil(() => !car.GetComponent<VehicleMovement>()!.begin, 12f), "it never got back to its route's end");
    }

    [Fact]
    public void AWreck_StopsTheDriverForGood_AndGravityTakesTheBody()
    {
        var car = Driven(loop: false, new Vector3(0, 0.05f, 0), new Vector3(0, 0.05f, 40));
        world.Advance(1f);
        var health = car.GetComponent<VehicleHealth>()!;
        health.Health = 0;
        health.CheckHealth();
        // Lets the wreck settle before its place is read.
        world.Advance(1f);
        var driver = car.GetComponent<WaypointDriver>()!;
        Assert.False(driver.IsDriving);
        Assert.True(car.GetComponent<RigidBody>()!.UseGravity);
        float z = car.Transform.Position.Z;
        world.Advance(2f);
        // A car still driven at 5 a second would cover about 10 units in this time.
        Assert.InRange(car.Transform.Position.Z - z, -0.5f, 0.5f);
    }
}
