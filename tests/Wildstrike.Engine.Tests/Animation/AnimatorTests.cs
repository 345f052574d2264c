/*
 * Plays an Animator on a small rig and reads back state names, normalized time, fired events and
 * the angles of the rig's parts. Most tests start from one shared controller whose clips hold a
 * constant angle, so the pose shows which state plays, or how far two are mixed. A test sets
 * parameters or calls Play or CrossFade, then runs frames with Step or Advance, since conditions
 * are tested and poses written when a frame runs. The remaining tests build a small controller or
 * blend tree of their own.
 */
using System.Numerics;
using Wildstrike.Engine.Animation;

namespace Wildstrike.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for every test, so each test gets its own rig and Dispose tears
    /// it down afterwards.
    /// </summary>
    readonly RigFixture rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Builds the shared graph. On the arm, idle holds 10°, walk 40°, attack1 90° and hurt -30°,
    /// while death turns the body by 90°, so one angle identifies a state. Its transitions have
    /// zero length and complete without a blend; a test that wants a blend asks for it with
    /// CrossFade.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("Test")
            .AddFloat("vertical")
            .AddBool("hurt")
            .AddTrigger("isDead")
            .AddTrigger("Revive")
            .AddTrigger("attack");
        c.AddState("idle", RigFixture.Hold("idle", 1, WrapMode.Loop, ("arm", 10)));
        c.AddState("walk", RigFixture.Hold("walk", 1, WrapMode.Loop, ("arm", 40)));
        c.AddState("attack1", RigFixture.Hold("attack1", 0.5f, WrapMode.Once, ("arm", 90)));
        c.AddState("hurt", RigFixture.Hold("hurt", 0.5f, WrapMode.Once, ("arm", -30)));
        c.AddState("death", RigFixture.Hold("death", 1, WrapMode.Once, ("body", 90)));
        // Walk falls back to idle while vertical is below 0.1, so a test that wants to stay in
        // walk must set vertical to 1 first, even if it enters walk through Play.
        c.AddTransition("idle", "walk").WhenGreater("vertical", 0.1f).Over(0);
        c.AddTransition("walk", "idle").WhenLess("vertical", 0.1f).Over(0);
        c.AddTransition("idle", "attack1").When("attack").Over(0);
        c.AddTransition("walk", "attack1").When("attack").Over(0);
        // Exit time counts in clip lengths: 1 means the end of the clip, which for this 0.5 s
        // attack comes after half a second.
        c.AddTransition("attack1", "idle").AfterExitTime(1).Over(0);
        c.AddTransition("hurt", "idle").AfterExitTime(1).Over(0);
        c.AddAnyStateTransition("death").When("isDead").Over(0);
        // The exception keeps a dead creature from being pulled out of death while hurt is still
        // true.
        c.AddAnyStateTransition("hurt").When("hurt").Except("death").Over(0);
        c.AddAnyStateTransition("idle").When("Revive").Over(0);
        return c;
    }

    /// <summary>
    /// The controller is set while the component is being added, so tests may call Play or set
    /// parameters straight away, before any frame has run.
    /// </summary>
    Animator Add(AnimatorController c) => rig.Model.AddComponent<Animator>(a => a.Controller = c);

    [Fact]
    public void Trigger_FiresOneTransitionAndIsConsumed()
    {
        var a = Add(Controller());
        rig.Step();
        // Setting the trigger only marks it; the next frame takes the transition and clears the
        // mark.
        a.SetTrigger("attack");
        Assert.True(a.IsTriggerSet("attack"));
        rig.Step();
        Assert.Equal("attack1", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("attack"));

        // The attack ends back in idle and stays there: the consumed trigger cannot start a second swing.
        rig.Host.Advance(0.6f);
        Assert.Equal("idle", a.CurrentStateName);
        rig.Host.Advance(1f);
        Assert.Equal("idle", a.CurrentStateName);
    }

    [Fact]
    public void Trigger_StaysSetUntilATransitionTestsIt()
    {
        var c = Controller();
        c.AddTrigger("unused");
        var a = Add(c);
        a.SetTrigger("unused");
        // No transition names this trigger, so ten frames leave it set and it takes ResetTrigger
        // to clear it.
        rig.Step(10);
        Assert.True(a.IsTriggerSet("unused"));
        a.ResetTrigger("unused");
        Assert.False(a.IsTriggerSet("unused"));
    }

    [Fact]
    public void Play_SwitchesAtOnceAndPosesInTheSameFrame()
    {
        var a = Add(Controller());
        rig.Step(3);
        Assert.Equal(10, RigFixture.AngleX(rig.Arm), 2);

        // The state changes inside the call, at time zero and without a fade, but the arm moves
        // from 10° to -30° only with the next frame.
        a.Play("hurt");
        Assert.Equal("hurt", a.CurrentStateName);
        Assert.Equal(0, a.NormalizedTime);
        Assert.False(a.IsInTransition);
        rig.Step();
        Assert.Equal(-30, RigFixture.AngleX(rig.Arm), 2);
    }

    [Fact]
    public void Play_OfTheStatePlayingGoesOnWithoutRewinding_UnlessATimeIsGiven()
    {
        var a = Add(Controller());
        a.SetFloat("vertical", 1);
        a.Play("walk");
        rig.Host.Advance(0.5f);
        float before = a.NormalizedTime;
        Assert.InRange(before, 0.45f, 0.55f);
        // Playing the current state again keeps its time near 0.5; only the explicit 0.25 below
        // moves the playhead back.
        a.Play("walk");
        Assert.Equal(before, a.NormalizedTime);
        a.Play("walk", 0.25f);
        Assert.Equal(0.25f, a.NormalizedTime);
    }

    [Fact]
    public void CrossFade_BlendsOverItsLength()
    {
        var a = Add(Controller());
        rig.Step(2);
        // Without this, walk's own condition would send it back to idle once the fade is over.
        a.SetFloat("vertical", 1);
        a.CrossFade("walk", 0.5f);
        Assert.True(a.IsInTransition);
        // During a fade the state being left still counts as the current one, and the target is
        // reported as the next.
        Assert.Equal("idle", a.CurrentStateName);
        Assert.Equal("walk", a.GetNextStateInfo().Name);

        rig.Host.Advance(0.25f);
        // Halfway: the arm is halfway between idle (10°) and walk (40°).
        Assert.Equal(0.5f, a.StateWeight("walk"), 1);
        // Half of each gives 10 + 0.5 × 30 = 25°; the margin allows for the fade advancing in
        // whole frames.
        Assert.InRange(RigFixture.AngleX(rig.Arm), 23f, 27f);

        rig.Host.Advance(0.3f);
        Assert.False(a.IsInTransition);
        Assert.Equal("walk", a.CurrentStateName);
        Assert.Equal(40, RigFixture.AngleX(rig.Arm), 2);
    }

    [Fact]
    public void CrossFade_InterruptedLeavesFromTheStateItWasGoingTo()
    {
        var a = Add(Controller());
        rig.Step();
        a.SetFloat("vertical", 1);
        a.CrossFade("walk", 0.5f);
        rig.Host.Advance(0.2f);
        a.CrossFade("hurt", 0.2f);
        // The second fade makes the unfinished target, walk, the current state, and idle drops
        // out.
        Assert.Equal("walk", a.CurrentStateName);
        Assert.Equal("hurt", a.GetNextStateInfo().Name);
        // 0.25 s outlasts the 0.2 s fade but not the 0.5 s hurt clip, whose exit time would lead
        // on to idle.
        rig.Host.Advance(0.25f);
        Assert.Equal("hurt", a.CurrentStateName);
        Assert.Equal(-30, RigFixture.AngleX(rig.Arm), 2);
    }

    [Fact]
    public void Transitions_FollowFloatConditionsAndExitTime()
    {
        var a = Add(Controller());
        rig.Step();
        a.SetFloat("vertical", 1);
        rig.Step();
        Assert.Equal("walk", a.CurrentStateName);
        a.SetFloat("vertical", 0);
        rig.Step();
        Assert.Equal("idle", a.CurrentStateName);

        a.Play("attack1");
        // 0.4 s is 0.8 of the clip, short of the exit time; the further 0.15 s carries it past the
        // end.
        rig.Host.Advance(0.4f);
        Assert.Equal("attack1", a.CurrentStateName);
        rig.Host.Advance(0.15f);
        Assert.Equal("idle", a.CurrentStateName);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Event_AtHalfFiresOncePerPass(float timeScale)
    {
        var c = Controller();
        c.State("walk")!.AddEvent(0.5f, "Step");
        var a = Add(c);
        a.SetFloat("vertical", 1);
        a.Play("walk");
        Clock.TimeScale = timeScale;
        // Three passes of a 1 s clip, in game time.
        rig.Host.Advance(3f / timeScale - 0.25f / timeScale);
        // Both rows cover 2.75 s of game time, at half speed in 5.5 s of real time. That crosses
        // the event at 0.5, 1.5 and 2.5, hence three calls.
        Assert.Equal(3, rig.Events.Calls.Count(x => x == "Step"));
        // Normalized time goes on counting over the loops instead of returning to zero with every
        // pass.
        Assert.InRange(a.NormalizedTime, 2.7f, 2.8f);
    }

    [Fact]
    public void Event_OnAStateThatPlaysOnceFiresOnlyOnce_AndPassesItsArgument()
    {
        // A panel's opening animation: it holds its last pose and calls back halfway and at the end.
        var c = new AnimatorController("Panel");
        // Event times are fractions of the clip, so these fall at 0.25 s and 0.5 s. The 3 s run is
        // six clip lengths, enough to show a repeat if the state looped.
        c.AddState("open", RigFixture.Hold("open", 0.5f, WrapMode.Once, ("body", 20)))
            .AddEvent(0.5f, "waitForAnimation", 0.75f)
            .AddEvent(1f, "Hit");
        Add(c);
        rig.Host.Advance(3f);
        Assert.Equal([0.75f], rig.Events.Waits);
        Assert.Single(rig.Events.Calls, "Hit");
        Assert.Equal(20, RigFixture.AngleX(rig.Body), 2);
    }

    [Fact]
    public void Event_AtTimeZeroFiresWhenTheStateStarts()
    {
        var c = Controller();
        // Time zero is the edge case: the playhead starts on the event and never crosses it from
        // before, yet it must fire once.
        c.State("hurt")!.AddEvent(0f, "Hit");
        var a = Add(c);
        rig.Step();
        a.Play("hurt");
        rig.Step();
        Assert.Single(rig.Events.Calls, "Hit");
    }

    [Fact]
    public void Event_WithoutReceiverIsLoggedOnce()
    {
        var c = Controller();
        c.State("walk")!.AddEvent(0.5f, "NobodyListens");
        var a = Add(c);
        a.SetFloat("vertical", 1);
        a.Play("walk");
        // Three passes reach the event three times, but the missing receiver is reported once.
        rig.Host.Advance(3f);
        Assert.Equal(1, Log.Count("\"NobodyListens\""));
    }

    [Fact]
    public void AnyState_FiresFromEveryStateButItsExceptions()
    {
        var a = Add(Controller());
        rig.Step();
        a.SetFloat("vertical", 1);
        rig.Step();
        Assert.Equal("walk", a.CurrentStateName);

        a.SetBool("hurt", true);
        rig.Step();
        Assert.Equal("hurt", a.CurrentStateName);
        // Held true, it does not restart the state it leads to.
        rig.Host.Advance(0.3f);
        // More than 0.3 s of a 0.5 s clip puts the time above 0.6; a restart on every frame would
        // keep it near zero.
        Assert.InRange(a.NormalizedTime, 0.5f, 0.8f);

        // The hurt flag is still true here, so death has to win while both conditions hold, and
        // then keep its place.
        a.SetTrigger("isDead");
        rig.Step();
        Assert.Equal("death", a.CurrentStateName);
        Assert.Equal(90, RigFixture.AngleX(rig.Body), 2);
        // Death is excepted from the hurt transition.
        rig.Host.Advance(1f);
        Assert.Equal("death", a.CurrentStateName);

        // The flag is cleared first, because idle is not excepted from the hurt transition and
        // would be left again.
        a.SetBool("hurt", false);
        a.SetTrigger("Revive");
        rig.Step();
        Assert.Equal("idle", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Revive"));
        // The body no state moves any more goes back to its rest pose.
        Assert.Equal(0, RigFixture.AngleX(rig.Body), 2);
    }

    [Fact]
    public void BlendTreeState_WeightsClipsByParameters()
    {
        var c = new AnimatorController("Loco").AddFloat("horizontal").AddFloat("vertical");
        var idle = RigFixture.Hold("idle", 1, WrapMode.Loop, ("arm", 0));
        var fwd = RigFixture.Hold("fwd", 1, WrapMode.Loop, ("arm", 60));
        var right = RigFixture.Hold("right", 1, WrapMode.Loop, ("leg", 60));
        c.AddState("locomotion", BlendTree.Freeform2D("horizontal", "vertical",
            (Vector2.Zero, idle), (new Vector2(0, 1), fwd), (new Vector2(1, 0), right)));
        var a = Add(c);
        a.SetFloat("vertical", 0.5f);
        rig.Step();
        // The point (0, 0.5) lies halfway between idle at the origin and fwd at (0, 1), so the arm
        // gets half of 60° and the leg nothing.
        Assert.Equal(30, RigFixture.AngleX(rig.Arm), 1);
        Assert.Equal(0, RigFixture.AngleX(rig.Leg), 1);
        a.SetFloat("vertical", 0);
        a.SetFloat("horizontal", 1);
        rig.Step();
        Assert.Equal(0, RigFixture.AngleX(rig.Arm), 1);
        Assert.Equal(60, RigFixture.AngleX(rig.Leg), 1);
    }

    [Fact]
    public void BlendTree1D_InterpolatesBetweenNeighboursAndClampsAtTheEnds()
    {
        var a = RigFixture.Hold("a", 1, WrapMode.Loop);
        var b = RigFixture.Hold("b", 1, WrapMode.Loop);
        var c = RigFixture.Hold("c", 1, WrapMode.Loop);
        // The clips are given out of order on purpose; the weights come back sorted by threshold,
        // as a, b, c. At 0.25, a quarter of the way from a to b, that gives 0.75 and 0.25.
        var tree = BlendTree.Simple1D("speed", (1, b), (0, a), (2, c));
        Assert.Equal([1f, 0f, 0f], tree.WeightsAt(-1));
        Assert.Equal([0.75f, 0.25f, 0f], tree.WeightsAt(0.25f));
        Assert.Equal([0f, 0.5f, 0.5f], tree.WeightsAt(1.5f));
        Assert.Equal([0f, 0f, 1f], tree.WeightsAt(9));
    }

    [Fact]
    public void UnscaledTime_PlaysWhileTheGameIsPaused()
    {
        var a = Add(Controller());
        a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        a.SetFloat("vertical", 1);
        a.Play("walk");
        Clock.TimeScale = 0;
        rig.Host.Advance(0.5f);
        Assert.InRange(a.NormalizedTime, 0.45f, 0.55f);

        // Back on game time with a time scale of zero, another half second must leave the playhead
        // where it was.
        a.UpdateMode = AnimatorUpdateMode.Normal;
        rig.Host.Advance(0.5f);
        Assert.InRange(a.NormalizedTime, 0.45f, 0.55f);
    }

    [Fact]
    public void Deactivating_ForgetsStateAndParameters()
    {
        var a = Add(Controller());
        rig.Step();
        a.SetFloat("vertical", 1);
        rig.Step();
        Assert.Equal("walk", a.CurrentStateName);
        // Switching off and on is enough: state and parameters are back at their starting values
        // before another frame runs.
        rig.Model.SetActive(false);
        rig.Model.SetActive(true);
        Assert.Equal("idle", a.CurrentStateName);
        Assert.Equal(0, a.GetFloat("vertical"));
    }

    [Fact]
    public void Copy_StartsFreshAndRestsWhereTheOriginalRests()
    {
        var a = Add(Controller());
        // The body is turned to 90° before copying, so a copy that took its current pose as rest
        // would be caught.
        a.Play("death");
        rig.Step(5);
        Assert.Equal(90, RigFixture.AngleX(rig.Body), 2);

        var copy = SceneObject.Instantiate(rig.Model);
        var ca = copy.GetComponent<Animator>()!;
        Assert.Equal("idle", ca.CurrentStateName);
        rig.Step(2);
        // The copied body was at 90° when copied; its rest is still the original's rest.
        Assert.Equal(0, RigFixture.AngleX(copy.Transform.FindDeep("body")!), 2);
        Assert.Equal(10, RigFixture.AngleX(copy.Transform.FindDeep("arm")!), 2);
        Assert.Equal("death", a.CurrentStateName);
    }

    [Fact]
    public void UnknownNames_AreLoggedOnceAndIgnored()
    {
        var a = Add(Controller());
        rig.Step();
        for (int i = 0; i < 3; i++)
        {
            // Two calls share the unknown state and three the unknown parameter, over three
            // rounds, yet each name is logged once. An unknown bool reads as false.
            a.Play("fly");
            a.CrossFade("fly", 0.2f);
            a.SetFloat("altitude", 3);
            a.SetTrigger("altitude");
            Assert.False(a.GetBool("altitude"));
        }
        rig.Step();
        Assert.Equal("idle", a.CurrentStateName);
        Assert.Equal(1, Log.Count("\"fly\""));
        Assert.Equal(1, Log.Count("\"altitude\" does not exist"));
    }

    [Fact]
    public void ParameterOfAnotherType_IsLoggedAndLeftAlone()
    {
        var a = Add(Controller());
        // A value of the wrong type is dropped, not converted: the float stays at 0 and the log
        // names its real type.
        a.SetBool("vertical", true);
        Assert.Equal(0, a.GetFloat("vertical"));
        Assert.True(Log.Contains("\"vertical\" is a Float"));
    }
}
