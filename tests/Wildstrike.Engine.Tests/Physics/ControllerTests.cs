/*
 * Checks CharacterController against real geometry: resting, walking, walls, ledges, slopes,
 * ceilings, pushing out of boxes, teleporting and refused input. Most tests build a scene inside
 * host.Build, let a Walker component drive the controller at a set velocity while the host
 * advances, and then compare the position, the recorded CollisionFlags and isGrounded with numbers
 * worked out from the scene. Others call Move or SimpleMove themselves, without a Walker.
 * Positions are those of the feet, and a resting capsule keeps a gap of SkinWidth from what it
 * touches, so most bounds include the radius, the skin or both.
 */
using System.Numerics;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Engine.Tests.Physics;

using Physics = Wildstrike.Engine.Physics.Physics;

public sealed class ControllerTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Puts a Walker on the controller's own object. The velocity can be changed later through the
    /// returned Walker, as the slope test does to stop the character.
    /// </summary>
    Walker Walk(CharacterController cc, Vector3 velocity)
    {
        var w = cc.SceneObject.AddComponent<Walker>(w => { w.Velocity = velocity; w.Controller = cc; });
        return w;
    }

    [Fact]
    public void StandingStill_OnFlatGround_StaysGroundedWithoutJitterOrSinking()
    {
        CharacterController cc = null!;
        Walker w = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            cc = Scenery.Character("Hero", new Vector3(0, 0.5f, 0));
            w = Walk(cc, Vector3.Zero);
        });
        // The first second lets the character drop from 0.5 and settle; the records are then
        // cleared so that the fall does not count as jitter.
        host.Advance(1);
        float rest = cc.Transform.Position.Y;
        w.Heights.Clear();
        w.Flags.Clear();
        host.Advance(5);

        Assert.InRange(rest, cc.SkinWidth - 0.01f, cc.SkinWidth + 0.01f);
        // The flags must be exactly Below on every recorded frame; one frame without contact would
        // fail.
        Assert.All(w.Flags, f => Assert.Equal(CollisionFlags.Below, f));
        Assert.InRange(w.Heights.Max() - w.Heights.Min(), 0, 1e-4f);
        Assert.InRange(cc.Transform.Position.X, -1e-4f, 1e-4f);
    }

    [Fact]
    public void Walking_OnFlatGround_CoversTheDistanceAndStaysGrounded()
    {
        CharacterController cc = null!;
        Walker w = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            cc = Scenery.Character("Hero", new Vector3(0, 0.1f, 0));
            w = Walk(cc, new Vector3(0, 0, 4));
        });
        host.Advance(0.5f);
        float z0 = cc.Transform.Position.Z;
        w.Flags.Clear();
        host.Advance(2);

        // 4 units per second for 2 s is 8 units, with 0.2 allowed either way.
        Assert.InRange(cc.Transform.Position.Z - z0, 7.8f, 8.2f);
        Assert.All(w.Flags, f => Assert.Equal(CollisionFlags.Below, f));
        Assert.True(cc.isGrounded);
        Assert.InRange(cc.Velocity.Z, 3.9f, 4.1f);
    }

    [Fact]
    public void WalkingIntoAWall_AtAnAngle_SlidesAlongIt_ReportsSides_AndNeverEntersIt()
    {
        CharacterController cc = null!;
        Walker w = null!;
        ContactLog log = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            // A wall whose face is the plane x = 3.
            Scenery.Block("Wall", new Vector3(3.5f, 2, 0), new Vector3(1, 4, 40));
            cc = Scenery.Character("Hero", new Vector3(0, 0.1f, 0));
            // Sits on the controller's own object, where it collects the controller's hits.
            log = cc.SceneObject.AddComponent<ContactLog>();
            w = Walk(cc, new Vector3(3, 0, 3));
        });
        var xs = new List<float>();
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            xs.Add(cc.Transform.Position.X);
        }

        // Takes the furthest x of all frames, since a brief entry would not show in the last
        // position.
        Assert.True(xs.Max() <= 3 - cc.Radius + 1e-3f, $"entered the wall: x = {xs.Max()}");
        Assert.InRange(cc.Transform.Position.X, 3 - cc.Radius - cc.SkinWidth - 0.02f, 3 - cc.Radius);
        // It kept sliding along the wall: three seconds at 3 units per second of z.
        Assert.InRange(cc.Transform.Position.Z, 8.5f, 9.1f);
        // Pressing on the wall while standing sets both flags in one move.
        Assert.Contains(w.Flags, f => f == (CollisionFlags.Sides | CollisionFlags.Below));
        // Normals point from the surface towards the character: -X for this wall, +Y for the
        // ground.
        Assert.Contains(log.Hits, h => h.Collider.name == "Wall" && h.Normal.X < -0.99f);
        Assert.Contains(log.Hits, h => h.Collider.name == "Ground" && h.Normal.Y > 0.99f);
        // Each hit says which way the move went and how far it was asked to go.
        var wallHit = log.Hits.First(h => h.Collider.name == "Wall");
        Assert.InRange(wallHit.MoveDirection.Length(), 0.999f, 1.001f);
        Assert.True(wallHit.MoveDirection.X > 0.6f && wallHit.MoveDirection.Z > 0.6f, $"direction {wallHit.MoveDirection}");
        // The length asked for, not the length covered: at 3 units per second on both axes, one
        // frame is 3 · √2 / 60, about 0.071, before any downward part.
        Assert.InRange(wallHit.MoveLength, 0.07f, 0.08f);
        Assert.Equal(cc, wallHit.Controller);
        Assert.InRange(wallHit.Point.X, 2.99f, 3.01f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1.2f, false)]
    public void Ledge_WithinTheStepOffset_IsClimbed_HigherOnesBlock(float ledge, bool climbs)
    {
        CharacterController cc = null!;
        Walker w = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            // The block is 10 deep and centred on z = 9, so its front face is at z = 4 and its top
            // at the ledge height.
            Scenery.Block("Ledge", new Vector3(0, ledge / 2, 9), new Vector3(10, ledge, 10));
            cc = Scenery.Character("Hero", new Vector3(0, 0.1f, 0));
            w = Walk(cc, new Vector3(0, 0, 3));
        });
        host.Advance(3);

        var p = cc.Transform.Position;
        if (climbs)
        {
            // Three seconds at 3 units per second is 9 units, so climbing may cost at most half a
            // unit.
            Assert.InRange(p.Z, 8.5f, 9.1f);
            Assert.InRange(p.Y, ledge, ledge + cc.SkinWidth + 0.02f);
            Assert.True(cc.isGrounded);
        }
        else
        {
            // A blocked character stops with its side just short of the face at z = 4, still on
            // the ground and still touching the ledge.
            Assert.InRange(p.Z, 4 - cc.Radius - cc.SkinWidth - 0.05f, 4 - cc.Radius);
            Assert.InRange(p.Y, 0, cc.SkinWidth + 0.02f);
            Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, w.Flags[^1]);
        }
    }

    [Fact]
    public void WalkableSlope_IsClimbed_AndStoodOnWithoutSliding()
    {
        CharacterController cc = null!;
        Walker w = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            // The foot of the ramp is at x = 2, and it rises at 30 degrees towards +X.
            Scenery.Ramp("Ramp", 2, 30);
            cc = Scenery.Character("Hero", new Vector3(0, 0.1f, 0));
            w = Walk(cc, new Vector3(3, 0, 0));
        });
        host.Advance(3);
        var p = cc.Transform.Position;
        // On the ramp: its surface under the capsule's axis is at (x − 2) · tan 30°, and the round bottom
        // resting the skin off the slope puts the feet (r + skin) / cos 30° − r above that.
        float surface = (p.X - 2) * MathF.Tan(MathF.PI / 6);
        float lift = (cc.Radius + cc.SkinWidth) / MathF.Cos(MathF.PI / 6) - cc.Radius;
        // Being past x = 5 means at least 3 units along the ramp, where the surface is about 1.73
        // high.
        Assert.True(p.X > 5, $"did not get up the ramp: {p}");
        Assert.InRange(p.Y - surface, lift - 0.01f, lift + 0.01f);
        Assert.True(cc.isGrounded);

        // Stopping on the slope: it stays put.
        w.Velocity = Vector3.Zero;
        // Half a second to come to rest before the place is noted; the two seconds after it must
        // show no creep.
        host.Advance(0.5f);
        var stop = cc.Transform.Position;
        host.Advance(2);
        Assert.InRange(Vector3.Distance(stop, cc.Transform.Position), 0, 0.01f);
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void SteepSlope_IsNotClimbed_AndDoesNotLaunchTheCharacter()
    {
        CharacterController cc = null!;
        Walker w = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            Scenery.Ramp("Cliff", 2, 60);
            cc = Scenery.Character("Hero", new Vector3(0, 0.1f, 0));
            w = Walk(cc, new Vector3(4, 0, 0));
        });
        float maxY = 0, maxUp = 0;
        // Four seconds of pushing at 4 units per second. The peaks are kept frame by frame,
        // because a short hop or launch would be over by the end.
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            maxY = MathF.Max(maxY, cc.Transform.Position.Y);
            maxUp = MathF.Max(maxUp, cc.Velocity.Y);
        }
        // The capsule's round bottom may rest a little way up the foot of the slope, never higher than a step.
        Assert.True(maxY < cc.StepOffset + cc.SkinWidth, $"climbed the cliff to {maxY}");
        Assert.True(maxUp < 1.5f, $"launched upward at {maxUp}");
        // The foot of the slope is at x = 2, so this allows half a unit past it for the round
        // bottom.
        Assert.True(cc.Transform.Position.X < 2.5f, $"went into the cliff: {cc.Transform.Position}");
    }

    [Fact]
    public void JumpingIntoACeiling_ReportsAbove_AndStopsUnderIt()
    {
        CharacterController cc = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            Scenery.Block("Ceiling", new Vector3(0, 3.5f, 0), new Vector3(10, 1, 10));
            cc = Scenery.Character("Hero", new Vector3(0, 0.1f, 0));
        });
        host.Step();
        // Asks for 2 units up where only about 1 is free, so the move is cut short by the ceiling.
        var flags = cc.Move(new Vector3(0, 2, 0));

        Assert.Equal(CollisionFlags.Above, flags);
        // Head (feet + 2) kept the skin below the ceiling at y = 3.
        Assert.InRange(cc.Transform.Position.Y + 2, 3 - cc.SkinWidth - 0.01f, 3 - cc.SkinWidth + 0.01f);
        // Touching something above does not count as standing.
        Assert.False(cc.isGrounded);
        // Five units down is more than the fall to the floor, so the ground must stop this move
        // and report it.
        Assert.Equal(CollisionFlags.Below, cc.Move(new Vector3(0, -5, 0)));
    }

    [Fact]
    public void WalkingOffALedge_LeavesTheGround_AndFalls()
    {
        CharacterController cc = null!;
        Walker w = null!;
        host.Build(() =>
        {
            // The platform's top is at y = 5 and its edge at z = 2.
            Scenery.Block("Platform", new Vector3(0, 4.5f, 0), new Vector3(4, 1, 4));
            Scenery.Ground();
            cc = Scenery.Character("Hero", new Vector3(0, 5.1f, 0));
            w = Walk(cc, new Vector3(0, 0, 3));
        });
        // 0.3 s at 3 units per second is 0.9 units, still well short of the edge.
        host.Advance(0.3f);
        Assert.True(cc.isGrounded);
        Assert.InRange(cc.Transform.Position.Y, 5, 5.2f);

        w.Flags.Clear();
        host.Advance(1.2f);
        Assert.True(cc.Transform.Position.Z > 2.5f);
        int firstAir = w.Flags.FindIndex(f => (f & CollisionFlags.Below) == 0);
        // An index of 0 would mean it was already in the air when recording began, and -1 that it
        // never left; both fail.
        Assert.True(firstAir > 0, "never left the ground");
        host.Advance(2);
        Assert.True(cc.isGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0, 0.1f);
    }

    [Fact]
    public void DynamicBox_BlocksTheController_ItNeverPassesThrough()
    {
        CharacterController cc = null!;
        RigidBody crate = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            crate = Scenery.Crate("Crate", new Vector3(0, 0.5f, 4), size: 1, mass: 5);
            cc = Scenery.Character("Hero", new Vector3(0, 0.1f, 0));
            Walk(cc, new Vector3(0, 0, 3));
        });
        host.Advance(3);
        // The crate can move, so its near face is worked out from where it is now, half its size
        // of 1 behind its centre.
        float crateBack = crate.Transform.Position.Z - 0.5f;
        Assert.True(cc.Transform.Position.Z + cc.Radius <= crateBack + 0.01f, $"controller at {cc.Transform.Position.Z}, crate face at {crateBack}");
    }

    [Fact]
    public void ControllerPlacedInsideABox_PushesItselfOut()
    {
        CharacterController cc = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            Scenery.Block("Pillar", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
            // The pillar reaches from -1 to 1 in x and z, so this start is 0.3 from the +X face.
            // There is no Walker: the controller must come out without being asked to move.
            cc = Scenery.Character("Hero", new Vector3(0.7f, 0.1f, 0));
        });
        host.Advance(0.1f);
        // Out through the nearest face (+X): the capsule's side clear of x = 1.
        Assert.True(cc.Transform.Position.X - cc.Radius >= 1 - 1e-3f, $"still inside: {cc.Transform.Position}");

        // Teleported into it again by its transform: out again.
        cc.Transform.Position = new Vector3(0, 0.5f, -0.8f);
        host.Advance(0.1f);
        Assert.True(cc.Transform.Position.Z + cc.Radius <= -1 + 1e-3f, $"still inside: {cc.Transform.Position}");
    }

    [Fact]
    public void Teleport_BySettingTheTransform_MovesFromTheNewPlace()
    {
        CharacterController cc = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            cc = Scenery.Character("Hero", new Vector3(0, 0.1f, 0));
            Walk(cc, Vector3.Zero);
        });
        host.Advance(0.5f);
        // Set through the transform, not through Move. The next move has to start here; a position
        // kept from before would pull the character back to the origin.
        cc.Transform.Position = new Vector3(30, 0.5f, -20);
        host.Advance(0.5f);
        var p = cc.Transform.Position;
        Assert.InRange(p.X, 29.99f, 30.01f);
        Assert.InRange(p.Z, -20.01f, -19.99f);
        Assert.True(cc.isGrounded);
        // The capsule in the physics world followed: a ray down through it hits it.
        Assert.True(Physics.Raycast(new Vector3(30, 5, -20), -Vector3.UnitY, out var hit));
        Assert.Equal(cc, hit.Collider);
    }

    [Fact]
    public void DisabledController_DoesNotMove_AndIsNotInTheWorld_UntilEnabledAgain()
    {
        CharacterController cc = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            cc = Scenery.Character("Hero", new Vector3(0, 0.1f, 0));
        });
        host.Step();
        cc.Enabled = false;
        // A disabled controller reports no contact and leaves the transform untouched, and the ray
        // below passes through its place to the ground.
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1, 0, 0)));
        Assert.Equal(0, cc.Transform.Position.X);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Ground", hit.Collider.name);

        cc.Enabled = true;
        // No frame runs between enabling and moving, so the controller must be back in the world
        // at once.
        cc.Move(new Vector3(1, -0.1f, 0));
        Assert.InRange(cc.Transform.Position.X, 0.99f, 1.01f);
        Assert.True(Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(cc, hit.Collider);
    }

    /// <summary>
    /// Covers not-a-number, infinity, a finite but huge value, and one just over the limit.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(1e30f, 0f)]
    [InlineData(PhysicsLimits.MaxMove * 1.001f, 0f)]
    public void NonFiniteOrHugeMotion_IsRefusedAndLoggedOnce_AndPhysicsStepsOn(float x, float y)
    {
        CharacterController cc = null!;
        RigidBody ball = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            cc = Scenery.Character("Hero", new Vector3(0, 0.1f, 0));
            var b = new SceneObject("ball");
            b.Transform.Position = new Vector3(5, 3, 0);
            b.AddComponent<SphereCollider>();
            // A free body beside the character, there to show whether a bad move has upset the
            // rest of the simulation.
            ball = b.AddComponent<RigidBody>();
        });
        host.Step();
        var before = cc.Transform.Position;
        cc.Move(new Vector3(x, y, 0));
        // The second identical move is what shows that the refusal is logged only once.
        cc.Move(new Vector3(x, y, 0));
        Assert.Equal(before, cc.Transform.Position);
        Assert.Equal(1, Log.Count("Refused a non-finite or huge move"));
        Assert.True(Log.Contains("'Hero'", LogLevel.Error));

        // Nothing non-finite reached the simulation: later steps run and the character still walks.
        host.Advance(0.5f);
        // The ball starts at y = 3, so a finite height below that shows that the simulation went
        // on running.
        Assert.True(float.IsFinite(ball.Position.Y) && ball.Position.Y < 3f);
        cc.Move(new Vector3(0.5f, -0.1f, 0));
        Assert.InRange(cc.Transform.Position.X, 0.49f, 0.51f);
    }

    [Fact]
    public void AMoveJustWithinTheLimit_IsTaken()
    {
        CharacterController cc = null!;
        // Without ground or walls nothing can shorten the move, so only the limit is tested. It
        // pairs with the refused 1.001 case above.
        host.Build(() => cc = Scenery.Character("Hero", new Vector3(0, 0.1f, 0)));
        host.Step();

        cc.Move(new Vector3(PhysicsLimits.MaxMove * 0.999f, 0, 0));

        Assert.InRange(cc.Transform.Position.X, PhysicsLimits.MaxMove * 0.99f, PhysicsLimits.MaxMove);
        Assert.Equal(0, Log.Count("Refused"));
    }

    [Fact]
    public void SimpleMove_AppliesGravity_AndLands()
    {
        CharacterController cc = null!;
        var mover = new List<bool>();
        host.Build(() =>
        {
            Scenery.Ground();
            cc = Scenery.Character("Hero", new Vector3(0, 3, 0));
        });
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            // The y of 50 must have no effect: height comes from gravity alone, or the character
            // would rise instead of landing.
            mover.Add(cc.SimpleMove(new Vector3(1, 50, 0)));
        }
        // The result tells whether the character is on the ground: false while it falls from y =
        // 3, true once it has landed.
        Assert.False(mover[0]);
        Assert.True(mover[^1]);
        Assert.InRange(cc.Transform.Position.Y, 0, 0.1f);
        // 120 frames at 1 unit per second sideways make 2 units, in the air as well as on the
        // ground.
        Assert.InRange(cc.Transform.Position.X, 1.9f, 2.1f);
    }
}
