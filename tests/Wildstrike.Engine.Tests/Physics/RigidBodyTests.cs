/*
 * Checks how rigid bodies move and report: falling, forces and torques, kinematic motion,
 * collision calls, compound shapes, and the refusal of unusable values. A test builds its scene in
 * host.Build, keeps the RigidBody references it needs, plays simulated time with host.Step or
 * host.Advance, and compares poses and velocities with results worked out from mass, time and
 * size. Forces that must act over time come from small behaviours that push in OnFixedStep. Ranges
 * leave room for step-wise integration, drag and slight sinking at contacts.
 */
using System.Numerics;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Engine.Tests.Physics;

using Physics = Wildstrike.Engine.Physics.Physics;

public sealed class RigidBodyTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Angle between the object's up axis and world up: 0 upright, 90 on its side, 180 upside down;
    /// turning about Y does not change it. The clamp is needed because rounding can push the dot
    /// product just past 1, and Acos would then give NaN.
    /// </summary>
    static float TiltDegrees(Transform t) => MathF.Acos(Math.Clamp(Vector3.Dot(t.Up, Vector3.UnitY), -1, 1)) * 180 / MathF.PI;

    [Fact]
    public void DynamicBox_FallsOntoTheGround_AndComesToRestAsleep()
    {
        RigidBody box = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            box = Scenery.Crate("Crate", new Vector3(0, 4, 0));
        });
        host.Advance(0.5f);
        // Free fall for 0.5 s covers 0.5 · 9.81 · 0.25 ≈ 1.23, so the box should be near y = 2.77,
        // still in the air.
        Assert.InRange(box.Transform.Position.Y, 4 - 0.5f * 9.81f * 0.25f - 0.2f, 4 - 0.5f * 9.81f * 0.25f + 0.2f);
        Assert.True(box.Velocity.Y < -3);

        host.Advance(4);
        // At rest the centre is half a side, 0.5, above the ground; the range allows a little
        // sinking into the contact.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        Assert.InRange(TiltDegrees(box.Transform), 0, 1);
        Assert.True(box.IsSleeping);
        // The transform follows the body, not the other way round.
        Assert.Equal((Vector3)box.Position, box.Transform.Position);
    }

    [Fact]
    public void ForcePushingTheTopOfABox_TipsItOver()
    {
        RigidBody box = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            box = Scenery.Crate("Crate", new Vector3(0, 0.5f, 0), mass: 2);
            box.SceneObject.AddComponent<TopPusher>();
        });
        host.Advance(4);
        // Over on its side: a face that was sideways now points up, and it lies a cube's half-height high.
        Assert.InRange(TiltDegrees(box.Transform), 88, 92);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        // Tipping over its lower edge at x = 0.5 takes the centre from x = 0 to about 1; the range
        // allows some sliding.
        Assert.InRange(box.Transform.Position.X, 0.6f, 1.6f);
        Assert.True(box.Transform.Up.X > 0.99f, $"fell the wrong way: up is {box.Transform.Up}");
    }

    /// <summary>Pushes a resting box along +X at its top edge until it leans past a third of the way over.</summary>
    sealed class TopPusher : Behaviour
    {
        protected internal override void OnFixedStep()
        {
            // The first second lets the box settle. Past 30 degrees the push stops and the box's
            // own motion has to carry it over the balance point at 45.
            if (Clock.Time < 1 || TiltDegrees(Transform) > 30)
                return;
            // The push point is given in the box's own space, so it leans along with the box. At
            // the start 25 · 1 about the lower edge beats the weight's 2 · 9.81 · 0.5 ≈ 9.8, so
            // the box tips.
            GetComponent<RigidBody>()!.AddForceAtPosition(new Vector3(25, 0, 0), Transform.TransformPoint(new Vector3(0, 0.5f, 0)));
        }
    }

    [Fact]
    public void TorqueAboutUp_TurnsForwardTowardRight_AtTheRateInertiaGives()
    {
        RigidBody box = null!;
        host.Build(() =>
        {
            box = Scenery.Crate("Spinner", new Vector3(0, 10, 0), mass: 6);
            box.UseGravity = false;
            box.AngularDrag = 0;
        });
        host.Step();
        // A cube of mass 6 and side 1 has inertia m/6 = 1 about each axis: a torque of 1 for one step of 0.02 s gives 0.02 rad/s.
        box.AddTorque(new Vector3(0, 50, 0));
        host.Step(2);
        // A torque of 50 for one 0.02 s step on an inertia of 1 gives 1 rad/s. Acting for two
        // steps it would give 2 and fail.
        Assert.InRange(box.AngularVelocity.Y, 0.99f, 1.01f);
        Assert.InRange(MathF.Abs(box.AngularVelocity.X) + MathF.Abs(box.AngularVelocity.Z), 0, 1e-4f);

        host.Advance(0.5f);
        // About half a second at 1 rad/s turns the box some 0.5 rad, and sin 0.5 ≈ 0.48, so 0.3
        // leaves a margin while still fixing the direction of the turn.
        Assert.True(box.Transform.Forward.X > 0.3f, $"forward {box.Transform.Forward}");
        Assert.InRange(box.Transform.Position.Y, 9.999f, 10.001f);
    }

    /// <summary>
    /// The push is 4 and the mass 2. Force gives 4 / 2 · 0.02 = 0.04 and Acceleration, which
    /// ignores mass, 4 · 0.02 = 0.08. Impulse gives 4 / 2 = 2 and VelocityChange the full 4.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]
    [InlineData(ForceMode.Acceleration, 0.08f)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void ForceModes_ChangeVelocityAsTheyShould(ForceMode mode, float expected)
    {
        RigidBody box = null!;
        host.Build(() =>
        {
            box = Scenery.Crate("Puck", new Vector3(0, 10, 0), mass: 2);
            box.UseGravity = false;
        });
        host.Step();
        // One call of 4 along X: a force or acceleration acts for one 0.02 s step; kicks act at once.
        box.AddForce(new Vector3(4, 0, 0), mode);
        // Kicks must be readable before any further step; the two step-based modes are checked
        // only after stepping.
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange)
            Assert.InRange(box.Velocity.X, expected - 1e-4f, expected + 1e-4f);
        host.Step(2);
        // The upper bound fails if the push is applied twice; the lower one leaves 1 % for drag.
        Assert.InRange(box.Velocity.X, expected * 0.99f - 1e-4f, expected + 1e-4f);
    }

    [Fact]
    public void SteadyForce_AcceleratesAsNewtonSays()
    {
        RigidBody box = null!;
        var pusher = new List<float>();
        host.Build(() =>
        {
            box = Scenery.Crate("Sled", new Vector3(0, 10, 0), mass: 4);
            box.UseGravity = false;
            box.SceneObject.AddComponent<Pusher>(p => p.Force = new Vector3(0, 0, 8));
        });
        host.Advance(1);
        // a = F/m = 2 for one second.
        Assert.InRange(box.Velocity.Z, 1.9f, 2.05f);
        // From rest, 0.5 · 2 · 1² = 1 unit.
        Assert.InRange(box.Transform.Position.Z, 0.9f, 1.1f);
    }

    sealed class Pusher : Behaviour
    {
        public Vector3 Force;

        /// <summary>
        /// A force lasts for one step, so a steady push has to be added again in each fixed step.
        /// </summary>
        protected internal override void OnFixedStep() => GetComponent<RigidBody>()!.AddForce(Force);
    }

    [Fact]
    public void KinematicBody_HangsInTheAir_UntilSwitchedToDynamic_ThenFalls()
    {
        RigidBody building = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            building = Scenery.Crate("Building", new Vector3(0, 3, 0), size: 2, mass: 50);
            building.IsKinematic = true;
        });
        host.Advance(1);
        Assert.Equal(new Vector3(0, 3, 0), building.Transform.Position);
        // A kinematic body does not answer to forces. The push must not be stored either: after
        // the switch to dynamic below, X has to stay within 0.01 of 0.
        building.AddForce(new Vector3(1000, 0, 0));
        host.Advance(0.5f);
        Assert.Equal(new Vector3(0, 3, 0), building.Transform.Position);

        building.IsKinematic = false;
        host.Advance(2);
        // A crate of size 2 rests with its centre 1 above the ground.
        Assert.InRange(building.Transform.Position.Y, 0.95f, 1.02f);
        Assert.InRange(building.Transform.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void KinematicBody_MovedByMovePosition_ArrivesAfterTheStep_AndPushesADynamicBox()
    {
        RigidBody plough = null!, crate = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            plough = Scenery.Crate("Plough", new Vector3(-3, 0.6f, 0), size: 1.2f);
            plough.IsKinematic = true;
            crate = Scenery.Crate("Crate", new Vector3(0, 0.5f, 0));
        });
        host.Advance(0.5f);
        var target = new Vector3(-3, 0.6f, 0);
        for (int i = 0; i < 100; i++)
        {
            // The target is summed here rather than read back from the plough, so small errors in
            // its position cannot build up. 0.04 per 0.02 s tick is 2 units per second.
            target += new Vector3(0.04f, 0, 0);
            plough.MovePosition(target);
            host.Runtime.Tick(0.02f);
            Assert.InRange(Vector3.Distance(plough.Transform.Position, target), 0, 1e-3f);
        }
        // The plough went 4 units to x = 1; the crate was in its way and was shoved ahead of it.
        Assert.True(crate.Transform.Position.X > 1.4f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void SettingADynamicBodysTransform_TeleportsIt()
    {
        RigidBody box = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            box = Scenery.Crate("Crate", new Vector3(0, 0.5f, 0));
        });
        host.Advance(2);
        box.Transform.Position = new Vector3(20, 5, 0);
        host.Advance(0.1f);
        Assert.InRange(box.Transform.Position.X, 19.99f, 20.01f);
        // Below 5 shows that the box falls again from its new place after having settled on the
        // ground; 0.1 s of free fall is only about 0.05.
        Assert.True(box.Transform.Position.Y < 5 && box.Transform.Position.Y > 4.5f);
    }

    [Fact]
    public void FallingBox_HitsTheGround_BothObjectsHearOneCollision_WithPointAndSpeed()
    {
        RigidBody box = null!;
        SceneObject ground = null!;
        host.Build(() =>
        {
            ground = Scenery.Ground();
            ground.AddComponent<ContactLog>();
            box = Scenery.Crate("Crate", new Vector3(2, 2.5f, 0));
            box.SceneObject.AddComponent<ContactLog>();
        });
        host.Advance(3);
        var b = box.GetComponent<ContactLog>()!;
        var g = ground.GetComponent<ContactLog>()!;
        // Comparing the whole list also rules out repeated calls while the box goes on resting on
        // the ground.
        Assert.Equal(["collide Ground"], b.Calls);
        Assert.Equal(["collide Crate"], g.Calls);
        var hit = b.Collisions[0];
        Assert.Equal("Crate", hit.ThisCollider.name);
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
        Assert.InRange(hit.Point.X, 1.4f, 2.6f);
        // The normal points from the other object toward the one that is told, so the box gets an
        // upward one and the ground, further down, the opposite.
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        // Fell 2 units: about √(2 g h) ≈ 6.3 units per second downward, relative to the ground.
        Assert.InRange(hit.RelativeVelocity.Y, -6.8f, -5.6f);
        // The ground has only a collider, so the box is given no body for the other side, while
        // the ground is given the box's.
        Assert.Null(hit.RigidBody);
        Assert.Equal(box, g.Collisions[0].RigidBody);
        Assert.Equal(box, hit.ThisCollider.AttachedRigidBody);
        Assert.True(g.Collisions[0].Normal.Y < -0.99f);
    }

    [Fact]
    public void TwoDynamicBoxes_Colliding_EachHearsTheOtherOnce()
    {
        RigidBody a = null!, b = null!;
        host.Build(() =>
        {
            a = Scenery.Crate("A", new Vector3(-2, 5, 0));
            b = Scenery.Crate("B", new Vector3(2, 5, 0));
            a.UseGravity = b.UseGravity = false;
            a.Velocity = new Vector3(3, 0, 0);
            b.Velocity = new Vector3(-3, 0, 0);
            a.SceneObject.AddComponent<ContactLog>();
            b.SceneObject.AddComponent<ContactLog>();
        });
        host.Advance(2);
        Assert.Equal(["collide B"], a.GetComponent<ContactLog>()!.Calls);
        Assert.Equal(["collide A"], b.GetComponent<ContactLog>()!.Calls);
        // The record on A holds A's velocity relative to B: 3 - (-3) = 6. The faces start 3 units
        // apart and meet after about half a second.
        Assert.InRange(a.GetComponent<ContactLog>()!.Collisions[0].RelativeVelocity.X, 5.5f, 6.5f);
    }

    [Fact]
    public void NonFiniteForceTorqueAndVelocity_AreRefused_AndLoggedOnceWithTheName()
    {
        RigidBody box = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            box = Scenery.Crate("Crate", new Vector3(0, 0.5f, 0));
        });
        host.Advance(1);
        box.AddForce(new Vector3(float.NaN, 0, 0));
        // The same bad call again: the count below stays at 1, so a repeat does not fill the log.
        box.AddForce(new Vector3(float.NaN, 0, 0));
        box.AddTorque(new Vector3(0, float.PositiveInfinity, 0));
        box.Velocity = new Vector3(0, float.NaN, 0);
        box.MovePosition(new Vector3(float.NegativeInfinity, 0, 0));
        box.Transform.Position = new Vector3(float.NaN, 0, 0);
        host.Advance(0.5f);
        Assert.Equal(1, Log.Count("Refused force"));
        Assert.Equal(1, Log.Count("Refused torque"));
        Assert.Equal(1, Log.Count("Refused velocity"));
        // MovePosition and the transform write above are both refused as positions, and together
        // they leave one line.
        Assert.Equal(1, Log.Count("Refused position"));
        Assert.True(Log.Contains("'Crate'", LogLevel.Error));
        var p = box.Transform.Position;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z));
        Assert.InRange(p.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// The text is both the choice of setter and the word looked for in the log. Factors of 1.001
    /// test just past a limit; 1e30 is finite, but its square is beyond the range of a float.
    /// </summary>
    [Theory]
    [InlineData("velocity", PhysicsLimits.MaxSpeed * 1.001f)]
    [InlineData("velocity", 1e30f)]
    [InlineData("angular velocity", PhysicsLimits.MaxAngularSpeed * 1.001f)]
    [InlineData("gravity", PhysicsLimits.MaxGravity * 1.001f)]
    [InlineData("gravity", 3e38f)]
    public void HugeFiniteVelocityOrGravity_IsRefused_AndBodiesStayFinite(string what, float size)
    {
        RigidBody box = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            box = Scenery.Crate("Crate", new Vector3(0, 2, 0));
        });
        host.Advance(0.1f);
        switch (what)
        {
            case "velocity": box.Velocity = new Vector3(size, 0, 0); break;
            case "angular velocity": box.AngularVelocity = new Vector3(0, size, 0); break;
            default: Physics.Gravity = new Vector3(0, -size, 0); break;
        }
        host.Advance(2);

        Assert.Equal(1, Log.Count($"Refused {what}"));
        var p = box.Transform.Position;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"the crate ended at {p}");
        // The crate has fallen from 2 and landed as usual, so the refused value left the earlier
        // velocity and gravity in force.
        Assert.InRange(p.Y, 0.45f, 0.55f);
        Assert.InRange(p.X, -0.1f, 0.1f);
    }

    [Fact]
    public void VelocityAtTheLimit_IsTaken()
    {
        RigidBody ball = null!;
        host.Build(() =>
        {
            var b = new SceneObject("ball");
            b.AddComponent<SphereCollider>();
            ball = b.AddComponent<RigidBody>(r => r.UseGravity = false);
        });
        host.Step();

        ball.Velocity = new Vector3(PhysicsLimits.MaxSpeed, 0, 0);

        // The limit itself is allowed, and the value is read back before another step can change
        // it.
        Assert.Equal(PhysicsLimits.MaxSpeed, ball.Velocity.X, 1f);
        Assert.Equal(0, Log.Count("Refused"));
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, float.NaN, 1f)]
    public void BoxColliderWithAnUnusableSize_IsRefused_WithAnErrorNamingTheObject(float x, float y, float z)
    {
        BoxCollider box = null!;
        host.Build(() =>
        {
            var o = new SceneObject("Broken Crate");
            // Zero, negative and NaN sizes must each be turned away, since none describes a box
            // with volume.
            box = o.AddComponent<BoxCollider>(b => b.Size = new Vector3(x, y, z));
            o.AddComponent<RigidBody>();
        });
        host.Advance(0.1f);
        Assert.False(box.IsInWorld);
        Assert.True(Log.Contains("BoxCollider on 'Broken Crate' has an unusable size", LogLevel.Error));
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));

        // Fixed at run time: it joins the world.
        box.Size = Vector3.One;
        // The ray is cast straight after the new size is set, with no step between. It runs down
        // the Y axis, so it meets the box even if the body has moved along that line.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        Assert.True(box.IsInWorld);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("controller")]
    [InlineData("scale")]
    public void OtherShapesWithNoSize_AreRefusedToo(string what)
    {
        Collider c = null!;
        host.Build(() =>
        {
            var o = new SceneObject("Thing");
            c = what switch
            {
                "sphere" => o.AddComponent<SphereCollider>(s => s.Radius = 0),
                "capsule" => o.AddComponent<CapsuleCollider>(s => s.Height = -2),
                "controller" => o.AddComponent<CharacterController>(s => s.Radius = 0),
                _ => o.AddComponent<BoxCollider>(),
            };
            // The box itself keeps its default size here; flattening Y to 0 through the object's
            // scale must be refused just the same.
            if (what == "scale")
                o.Transform.LocalScale = new Vector3(1, 0, 1);
        });
        host.Advance(0.1f);
        Assert.False(c.IsInWorld);
        // The text leaves out the collider's type and the word after "unusable", so it fits the
        // four cases.
        Assert.True(Log.Contains("on 'Thing' has an unusable", LogLevel.Error));
    }

    [Fact]
    public void ChildColliders_RideTheirRigidBody_AsOneCompound()
    {
        RigidBody cart = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            var o = new SceneObject("Cart");
            o.Transform.Position = new Vector3(0, 3, 0);
            // The body is added to the root before the children exist; colliders added below it
            // later still become part of it.
            cart = o.AddComponent<RigidBody>();
            var left = new SceneObject("Left", o.Transform);
            left.Transform.LocalPosition = new Vector3(-1, 0, 0);
            left.AddComponent<BoxCollider>();
            var right = new SceneObject("Right", o.Transform);
            right.Transform.LocalPosition = new Vector3(1, 0, 0);
            right.AddComponent<SphereCollider>();
        });
        host.Advance(3);
        // Resting level on both: the root is half a unit up, and the children sit where the parent put them.
        Assert.InRange(cart.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(TiltDegrees(cart.Transform), 0, 2);
        Assert.Equal(cart, cart.Transform.Find("Left")!.SceneObject.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.True(Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Right", hit.Collider.name);
        // The hit names the child's collider but the parent's body, so callers can push the whole
        // cart from a hit on one part.
        Assert.Equal(cart, hit.RigidBody);
    }

    [Fact]
    public void CopiesOfATemplate_GetTheirOwnBodies()
    {
        var template = SceneObject.Template("Barrel");
        template.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        template.AddComponent<RigidBody>(r => r.Mass = 3);
        RigidBody a = null!, b = null!;
        host.Build(() => Scenery.Ground());
        a = SceneObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity).GetComponent<RigidBody>()!;
        b = SceneObject.Instantiate(template, new Vector3(5, 4, 0), Quaternion.Identity).GetComponent<RigidBody>()!;
        host.Advance(3);
        Assert.InRange(a.Transform.Position.Y, 0.45f, 0.52f);
        // The copies start at different heights and places and come to rest separately, which a
        // shared body could not do.
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(b.Transform.Position.X, 4.9f, 5.1f);
        Assert.Equal(3, b.Mass);
    }

    [Fact]
    public void RemovingTheRigidBody_LeavesItsColliderStatic()
    {
        RigidBody box = null!;
        host.Build(() =>
        {
            Scenery.Ground();
            box = Scenery.Crate("Crate", new Vector3(0, 5, 0));
        });
        host.Step();
        // Taken before the body is destroyed, so nothing has to be looked up through the destroyed
        // component.
        var collider = box.GetComponent<BoxCollider>()!;
        Component.Destroy(box);
        host.Advance(1);
        // One second of free fall would have lowered it by about 4.9, so an unchanged position
        // shows that nothing moves it any more.
        Assert.Equal(new Vector3(0, 5, 0), collider.Transform.Position);
        Assert.Null(collider.AttachedRigidBody);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(collider, hit.Collider);
    }
}
