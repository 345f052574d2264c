/*
 * Exercises trigger colliders in the physics world: when contacts begin and end, which objects
 * hear of it, and that motion goes on unhindered. A test builds its scene in host.Build, runs
 * simulated time with host.Advance, then compares the lines gathered by ContactLog components. The
 * times and positions are tuned together, so changing a speed, size or place means working out the
 * expected lists again. Carrier makes the moving trigger that several tests share, and Flyer
 * drives it. xUnit creates the class anew for each test and disposes it afterwards, so tests do
 * not share a host.
 */
using System.Numerics;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A kinematic trigger box that flies along +X at <paramref name="speed"/> (a damage carrier).</summary>
    sealed class Flyer : Behaviour
    {
        public float Speed = 4;

        /// <summary>
        /// Starts from where the transform now stands, so the way covered is speed times fixed
        /// time: at 4 units a second, 1.2 s moves it 4.8 along X.
        /// </summary>
        protected internal override void OnFixedStep() => GetComponent<RigidBody>()!.MovePosition(Transform.Position + new Vector3(Speed * Clock.FixedDeltaTime, 0, 0));
    }

    /// <summary>
    /// The body is kinematic, so gravity does not pull the box down and Flyer alone moves it. With
    /// speed 0 it stays in place, which suits tests that change the contact by other means.
    /// </summary>
    static SceneObject Carrier(string name, Vector3 at, float speed = 4)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.5f); b.IsTrigger = true; });
        o.AddComponent<RigidBody>(r => r.IsKinematic = true);
        o.AddComponent<Flyer>(f => f.Speed = speed);
        o.AddComponent<ContactLog>();
        return o;
    }

    [Fact]
    public void MovingTrigger_PassingThroughAWall_EntersAndExitsOnce_OnBothObjects()
    {
        SceneObject carrier = null!, wall = null!;
        host.Build(() =>
        {
            wall = Scenery.Block("Wall", new Vector3(5, 1, 0), new Vector3(1, 2, 4));
            wall.AddComponent<ContactLog>();
            carrier = Carrier("Carrier", new Vector3(0, 1, 0));
        });
        var c = carrier.GetComponent<ContactLog>()!;
        var w = wall.GetComponent<ContactLog>()!;
        // The wall fills X from 4.5 to 5.5 and the carrier reaches 0.25 to either side, so they
        // overlap while its centre is between 4.25 and 5.75. After 1.2 s it is near 4.8, inside,
        // and no exit may be logged yet.
        host.Advance(1.2f);
        Assert.Equal(["enter Wall"], c.Calls);
        Assert.Equal(["enter Carrier"], w.Calls);
        Assert.InRange(carrier.Transform.Position.X, 4.2f, 5.3f);

        // At 2.7 s in total the carrier is near 10.8, well past 5.75. The lists still hold the
        // first enter, so a repeated enter during the overlap would fail here as well.
        host.Advance(1.5f);
        Assert.Equal(["enter Wall", "exit Wall"], c.Calls);
        Assert.Equal(["enter Carrier", "exit Carrier"], w.Calls);
        // Triggers block nothing: it flew on at full speed.
        Assert.InRange(carrier.Transform.Position.X, 10.4f, 11f);
    }

    [Fact]
    public void CharacterWalkingThroughAStaticTrigger_EntersAndExitsOnce()
    {
        SceneObject zone = null!;
        CharacterController cc = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            zone = new SceneObject("Zone");
            zone.Transform.Position = new Vector3(0, 1, 5);
            zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4, 2, 2); b.IsTrigger = true; });
            zone.AddComponent<ContactLog>();
            cc = Scenery.Character("Hero", new Vector3(0, 0.1f, 0));
            cc.SceneObject.AddComponent<ContactLog>();
            cc.SceneObject.AddComponent<Walker>(w => w.Velocity = new Vector3(0, 0, 4));
        });
        var z = zone.GetComponent<ContactLog>()!;
        var h = cc.GetComponent<ContactLog>()!;
        // The zone covers Z from 4 to 6. Walking at 4 a second brings the hero to about 4.8 after
        // 1.2 s, inside, and to about 10.8 after 2.7 s, beyond it.
        host.Advance(1.2f);
        Assert.Equal(["enter Hero"], z.Calls);
        Assert.Equal(["enter Zone"], h.Calls);
        host.Advance(1.5f);
        Assert.Equal(["enter Hero", "exit Hero"], z.Calls);
        Assert.Equal(["enter Zone", "exit Zone"], h.Calls);
        // The controller walks through trigger volumes.
        Assert.True(cc.Transform.Position.Z > 9);
    }

    [Fact]
    public void DisablingTheColliderInside_EndsTheContactQuietly_AndReEnablingEntersAgain()
    {
        SceneObject carrier = null!, crate = null!;
        host.Build(() =>
        {
            crate = Scenery.Block("Crate", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
            crate.AddComponent<ContactLog>();
            carrier = Carrier("Carrier", new Vector3(0, 1, 0), speed: 0);
        });
        var c = carrier.GetComponent<ContactLog>()!;
        var k = crate.GetComponent<ContactLog>()!;
        host.Advance(0.2f);
        Assert.Equal(["enter Crate"], c.Calls);

        // The carrier stands still at the crate's centre, so switching the collider off is what
        // ends the overlap. Quietly means that neither log gains an exit line, although the
        // contact is over.
        crate.GetComponent<BoxCollider>()!.Enabled = false;
        host.Advance(0.5f);
        Assert.Equal(["enter Crate"], c.Calls);
        Assert.Equal(["enter Carrier"], k.Calls);

        // A second enter shows that the old contact was forgotten while the collider was off. Had
        // it been kept, the pair would count as still touching and nothing new would be logged.
        crate.GetComponent<BoxCollider>()!.Enabled = true;
        host.Advance(0.2f);
        Assert.Equal(["enter Crate", "enter Crate"], c.Calls);

        // Deactivating the trigger's object ends it quietly too; activating it enters again.
        carrier.SetActive(false);
        host.Advance(0.2f);
        carrier.SetActive(true);
        host.Advance(0.2f);
        Assert.Equal(["enter Crate", "enter Crate", "enter Crate"], c.Calls);
        Assert.Equal(["enter Carrier", "enter Carrier", "enter Carrier"], k.Calls);
    }

    [Fact]
    public void StaticTrigger_OverlappingAStaticCollider_ReportsNothing()
    {
        SceneObject zone = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            zone = new SceneObject("Zone");
            zone.Transform.Position = new Vector3(0, 0, 0);
            zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4, 2, 4); b.IsTrigger = true; });
            zone.AddComponent<ContactLog>();
        });
        // The volume reaches from Y = -1 to 1 and so cuts into the ground, but neither side moves.
        // An enter here would mean that scenery at rest raises trigger calls.
        host.Advance(1);
        Assert.Empty(zone.GetComponent<ContactLog>()!.Calls);
    }

    [Fact]
    public void TwoTriggers_OneMoving_BothHearEnterAndExit()
    {
        SceneObject zone = null!, carrier = null!;
        host.Build(() =>
        {
            zone = new SceneObject("Zone");
            zone.Transform.Position = new Vector3(3, 1, 0);
            zone.AddComponent<SphereCollider>(s => { s.Radius = 1; s.IsTrigger = true; });
            zone.AddComponent<ContactLog>();
            carrier = Carrier("Carrier", new Vector3(0, 1, 0));
        });
        // The sphere covers X from 2 to 4 along the carrier's path, so contact lasts from 1.75 to
        // 4.25. In 3 s the carrier flies about 12, which takes in both ends of it.
        host.Advance(3);
        Assert.Equal(["enter Carrier", "exit Carrier"], zone.GetComponent<ContactLog>()!.Calls);
        Assert.Equal(["enter Zone", "exit Zone"], carrier.GetComponent<ContactLog>()!.Calls);
    }

    [Fact]
    public void TriggerOnAChildOfARigidBody_AlsoCallsTheBodysObject()
    {
        SceneObject body = null!, wall = null!;
        host.Build(() =>
        {
            wall = Scenery.Block("Wall", new Vector3(3, 1, 0), new Vector3(1, 2, 4));
            body = new SceneObject("Rider");
            body.Transform.Position = new Vector3(0, 1, 0);
            body.AddComponent<RigidBody>(r => r.IsKinematic = true);
            body.AddComponent<Flyer>();
            body.AddComponent<ContactLog>();
            // The hand has the collider but no RigidBody, and the rider has the RigidBody but no
            // collider. Calls logged by the rider must therefore come through the hand's contact.
            var hand = new SceneObject("Hand", body.Transform);
            hand.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            hand.AddComponent<SphereCollider>(s => { s.Radius = 0.25f; s.IsTrigger = true; });
            hand.AddComponent<ContactLog>();
        });
        // The hand rides 0.5 ahead and touches the wall while its own X is between 2.25 and 3.75.
        // In 2 s at Flyer's default speed of 4 the rider covers about 8, so the hand is long past.
        host.Advance(2);
        var handLog = body.Transform.Find("Hand")!.SceneObject.GetComponent<ContactLog>()!;
        Assert.Equal(["enter Wall", "exit Wall"], handLog.Calls);
        Assert.Equal(["enter Wall", "exit Wall"], body.GetComponent<ContactLog>()!.Calls);
    }

    [Fact]
    public void FallingBody_ThroughATriggerVolume_EntersAndExits_AndIsNotSlowed()
    {
        SceneObject zone = null!;
        RigidBody ball = null!;
        host.Build(() =>
        {
            zone = new SceneObject("Water");
            zone.Transform.Position = new Vector3(0, 5, 0);
            zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4, 1, 4); b.IsTrigger = true; });
            zone.AddComponent<ContactLog>();
            var o = new SceneObject("Ball");
            o.Transform.Position = new Vector3(0, 8, 0);
            o.AddComponent<SphereCollider>(s => s.Radius = 0.25f);
            ball = o.AddComponent<RigidBody>();
        });
        // The ball meets the volume at Y = 5.75, after about 0.68 s, and leaves it at 4.25, after
        // about 0.87 s, so both calls are due by 1.2 s. Nothing lies below to stop it.
        host.Advance(1.2f);
        Assert.Equal(["enter Ball", "exit Ball"], zone.GetComponent<ContactLog>()!.Calls);
        // Free fall for 1.2 s from 8: about 8 − ½ g t².
        Assert.InRange(ball.Transform.Position.Y, 8 - 0.5f * 9.81f * 1.44f - 0.3f, 8 - 0.5f * 9.81f * 1.44f + 0.3f);
    }

    [Fact]
    public void TriggerHandler_ThatDestroysItsObject_StopsFurtherCalls()
    {
        SceneObject carrier = null!;
        host.Build(() =>
        {
            // A and B start at the same X and both lie across the carrier's path, so it reaches
            // them in the same step. Two contacts are then due at once, and the first handler call
            // must cancel the second.
            Scenery.Block("A", new Vector3(2, 1, 0), new Vector3(1, 2, 1));
            Scenery.Block("B", new Vector3(2, 1, 0.2f), new Vector3(1, 2, 1));
            carrier = Carrier("Carrier", new Vector3(0, 1, 0));
            carrier.AddComponent<SelfDestruct>();
        });
        host.Advance(1);
        Assert.True(carrier.IsRemoved);
        // A single entry rules out both an enter for the other block and an exit line caused by
        // switching the collider off.
        Assert.Single(SelfDestruct.Seen);
    }

    sealed class SelfDestruct : Behaviour, ITriggerHandler
    {
        /// <summary>
        /// Static so that the test can read it after the object is gone. OnCreate empties it, or
        /// entries from an earlier instance would be counted too.
        /// </summary>
        public static List<string> Seen = [];

        protected internal override void OnCreate() => Seen.Clear();

        public void OnTriggerEnter(Collider other)
        {
            Seen.Add(other.name);
            // As a damage carrier does: gone at once for physics, removed at the end of the frame.
            GetComponent<BoxCollider>()!.Enabled = false;
            Destroy(SceneObject);
        }

        public void OnTriggerExit(Collider other) => Seen.Add("exit " + other.name);
    }
}
