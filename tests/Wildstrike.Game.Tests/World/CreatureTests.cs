/*
 * Runs MyPatrollingAIScript in a stepped world and checks its cycle: state 0 stands idle, state 1
 * walks, and a turn to a random heading comes between them. Creature builds what the script works
 * on: a character controller, a child model holding the two clips, and the script that refers to
 * them. Flat, Wrap and Forward reduce positions and rotations to the measure a test compares.
 * GlobalConditionC.freezeAll is static, so the test that sets it also clears it.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Level;
using Wildstrike.Game.World;

namespace Wildstrike.Game.Tests.World;

/// <summary>The wandering creature's cycle, its turns on bumping, and its freeze.</summary>
public sealed class CreatureTests : IDisposable
{
    readonly WorldHost world = new();

    public void Dispose() => world.Dispose();

    static readonly AnimationClip Idle = new("graze", 1f, WrapMode.Loop);
    static readonly AnimationClip Walk = new("trot", 1f, WrapMode.Loop);

    /// <summary>
    /// The configure action runs last in the script's setup, so a test can override the clips or
    /// set a state before the script's first frame.
    /// </summary>
    MyPatrollingAIScript Creature(Vector3 at, float yaw = 0, Action<MyPatrollingAIScript>? configure = null)
    {
        var o = new SceneObject("Deer");
        o.Transform.Position = at;
        o.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        o.AddComponent<CharacterController>(c =>
        {
            c.Radius = 0.4f;
            c.Height = 1.2f;
            // Half the height is 0.6, so a centre at 0.62 leaves the capsule's bottom 0.02 above
            // the object's origin.
            c.Center = new Vector3(0, 0.62f, 0);
        });
        var model = new SceneObject("Model", o.Transform);
        model.AddComponent<LegacyAnimation>(a =>
        {
            a.AddClip(Idle);
            a.AddClip(Walk);
        });
        return o.AddComponent<MyPatrollingAIScript>(p =>
        {
            p.idleAnimation = Idle;
            p.movingAnimation = Walk;
            p.mainModel = model;
            configure?.Invoke(p);
        });
    }

    /// <summary>
    /// Distance over the ground alone, so settling or falling does not count as walking.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void Undisturbed_TwoSecondsIdle_ThenThreeWalkingTwelveUnits_OnAHeadingFrom45To134()
    {
        world.Floor();
        var c = Creature(new Vector3(0, 0.01f, 0));
        var model = c.mainModel!.GetComponent<LegacyAnimation>()!;
        var headings = new List<float>();
        // Rounds follow on from wherever the last one ended, which shows that the cycle repeats
        // and gives several headings to compare.
        for (int round = 0; round < 4; round++)
        {
            var start = c.Transform.Position;
            Assert.True(world.Game.RunUntil(() => c.state == 1, 2.1f), "never left idle");
            Assert.True(Flat(c.Transform.Position, start) < 0.01f, "it moved while idle");
            Assert.True(model.IsPlaying(Walk.Name));
            // Read as soon as state becomes 1: the turn is made on leaving idle, and the walk then
            // keeps that heading.
            float heading = c.Transform.EulerAngles.Y;
            headings.Add(heading);
            // Rounded because an angle read back from a quaternion can be a hair off the whole
            // number that was set.
            Assert.InRange(MathF.Round(heading), 45f, 134f);
            var from = c.Transform.Position;
            Assert.True(world.Game.RunUntil(() => c.state == 0, 3.1f), "never stopped walking");
            // Three seconds at four units a second is twelve; the margin of 0.2 allows for whole
            // frames.
            Assert.InRange(Flat(c.Transform.Position, from), 11.8f, 12.2f);
            // Straight ahead along its heading.
            var dir = Vector3.Normalize((c.Transform.Position - from) with { Y = 0 });
            Assert.True(Vector3.Dot(dir, Transform.FromEuler(0, heading, 0).Forward()) > 0.999f);
            Assert.True(model.IsPlaying(Idle.Name));
        }
        Assert.True(headings.Distinct().Count() > 1, "the heading is drawn afresh each time");
    }

    /// <summary>
    /// A bump is ignored when the name contains Terrain and the layer is the default one. Terrain
    /// on layer 8 and a Fence on the default layer each miss one of these conditions, so both cause
    /// a turn.
    /// </summary>
    [Theory]
    [InlineData("Terrain", SceneObject.DefaultLayer, false)]
    [InlineData("Big Terrain patch", SceneObject.DefaultLayer, false)]
    [InlineData("Terrain", 8, true)]
    [InlineData("Fence", SceneObject.DefaultLayer, true)]
    public void ABump_TurnsItAtOnce_UnlessItIsDefaultLayerTerrain(string name, int layer, bool turns)
    {
        var wall = new SceneObject(name) { Layer = layer };
        wall.Transform.Position = new Vector3(0, 1, 2);
        // The near face is at z 1.75. With a radius of 0.4, the creature meets it after about 1.35
        // units, roughly a third of a second at its walking speed.
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(6, 2, 0.5f));
        var c = Creature(new Vector3(0, 0.01f, 0), configure: p =>
        {
            p.state = 1;
            // Both durations are far longer than the run, so the cycle itself cannot cause a turn.
            p.idleDuration = 100f;
            p.moveDuration = 100f;
        });
        // Walks straight at the wall; a turn is an absolute heading of 45 to 134, so it leaves the 0 it had.
        world.Advance(1f);
        Assert.Equal(turns, MathF.Abs(c.Transform.EulerAngles.Y) > 1f);
        Assert.Equal(1, c.state);
        if (turns)
            Assert.True(c.wait < 0.9f, "a bump restarts the walking time");
    }

    [Fact]
    public void Frozen_ByItsFlagOrTheGlobalFreeze_ItStaysIdleAndStill()
    {
        world.Floor();
        var c = Creature(new Vector3(0, 0.01f, 0), configure: p => p.state = 1);
        var model = c.mainModel!.GetComponent<LegacyAnimation>()!;
        // It starts out walking with the walk clip playing, so freezing has to bring it back to
        // idle, not merely keep it there.
        model.Play(Walk.Name);
        c.freeze = true;
        var at = c.Transform.Position;
        world.Advance(5f);
        Assert.Equal(0, c.state);
        // Frozen time is not counted towards the idle time, so wait stays at zero.
        Assert.Equal(0f, c.wait);
        Assert.True(model.IsPlaying(Idle.Name));
        Assert.True(Flat(at, c.Transform.Position) < 1e-4f);

        // The flag is cleared before the global freeze is set, with no step between, so the next
        // five seconds test the global one alone.
        c.freeze = false;
        GlobalConditionC.freezeAll = true;
        world.Advance(5f);
        Assert.Equal(0, c.state);
        Assert.True(Flat(at, c.Transform.Position) < 1e-4f);
        GlobalConditionC.freezeAll = false;
        Assert.True(world.Game.RunUntil(() => c.state == 1, 2.1f));
    }

    [Fact]
    public void ARigidBodyCreature_MovesItsBody_AndOneWithNeitherStandsStill()
    {
        var ridden = new SceneObject("Cart");
        ridden.AddComponent<RigidBody>(b =>
        {
            // Kinematic and without gravity, so that the movement measured comes from the script.
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        var cart = ridden.AddComponent<MyPatrollingAIScript>(p => p.state = 1);
        // Has neither a controller nor a body; being in the walking state must not shift its
        // transform.
        var bare = new SceneObject("Statue").AddComponent<MyPatrollingAIScript>(p => p.state = 1);
        world.Advance(1f);
        // Four a second; the body takes its moves on the physics steps, a few frames behind.
        Assert.InRange(Flat(cart.Transform.Position, Vector3.Zero), 3f, 4.1f);
        Assert.Equal(Vector3.Zero, bare.Transform.Position);
    }

    [Fact]
    public void RelativeTurns_TurnFromTheCurrentHeading()
    {
        var c = Creature(new Vector3(0, 0.01f, 0), yaw: 200f, configure: p => p.relativeTurn = true);
        world.Step();
        // Each turn is measured from the heading before it. Absolute headings of 45 to 134 lie at
        // most 89 apart, so they would soon give a difference below 45 and fail.
        for (int i = 0; i < 20; i++)
        {
            float before = c.Transform.EulerAngles.Y;
            c.RandomTurning();
            float turned = MathF.Abs(Wrap(c.Transform.EulerAngles.Y - before));
            Assert.InRange(MathF.Round(turned), 45f, 134f);
        }
    }

    /// <summary>
    /// Brings a difference of headings into -180 to 180, so passing zero does not look like a
    /// larger turn: from 350 to 80 the difference is -270, which becomes 90.
    /// </summary>
    static float Wrap(float d)
    {
        d %= 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}

static class Headings
{
    /// <summary>
    /// A heading of zero looks along +Z, which is why the wall in the bump test stands at positive
    /// z.
    /// </summary>
    public static Vector3 Forward(this Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
}
