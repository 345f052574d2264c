/*
 * Drives the player's movement component on a PlayerRig, a headless game with a ground box, and
 * checks what it does to the motor, the stamina and the animator. A test sets public fields or
 * scripted input, runs frames, then reads the results back; nothing moves until the rig is
 * stepped. xUnit makes a new instance for each test, so each has its own rig. The clock scale and
 * the running flag are static, and disposing the rig puts them back, so a test may change them
 * freely.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Game.Player;

namespace Wildstrike.Game.Tests.Player;

public sealed class MovementTests : IDisposable
{
    readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    PlayerInputControllerC Move => rig.Movement;

    /// <summary>
    /// Waits for a real landing first, then lifts the player, so the flight begins from a grounded
    /// motor with the double jump allowed.
    /// </summary>
    void Airborne()
    {
        rig.StandOnGround();
        Move.doubleJump = true;
        rig.LiftOffGround();
    }

    [Fact]
    public void DoubleJump_RisesAQuarterSecondWithoutGravity_OncePerFlight()
    {
        Airborne();
        var start = rig.Player.Transform.Position;
        // Tap runs a frame with the button up and then one with it down, so the state below is
        // that of the press frame itself.
        rig.Tap("Jump");
        Assert.True(Move.airJump);
        Assert.True(Move.airMove);
        Assert.True(rig.Motor.freezeGravity);
        float began = PlayerRig.Now;
        Assert.True(rig.Game.RunUntil(() => !Move.airJump, 1f));
        // The end is noticed on a frame boundary, hence up to two frames (about 0.033 s) of slack
        // over the 0.25 s.
        Assert.InRange(PlayerRig.Now - began, 0.25f, 0.25f + 2 * PlayerRig.Frame);
        Assert.False(rig.Motor.freezeGravity);
        Assert.True(Move.airMove);
        // 8 units a second upwards for the rise.
        Assert.InRange(rig.Player.Transform.Position.Y - start.Y, 8f * 0.25f - 0.2f, 8f * 0.25f + 0.2f);

        // airMove outlasts the rise, so a second press in the same flight must not start another.
        rig.Tap("Jump");
        Assert.False(Move.airJump);
    }

    [Fact]
    public void Landing_GivesTheDoubleJumpBack()
    {
        Airborne();
        rig.Tap("Jump");
        Assert.True(rig.Game.RunUntil(() => !Move.airJump, 1f));
        Assert.True(Move.airMove);
        // The fall covers the 20 units of the lift plus about 2 from the rise, so it gets up to 5
        // s.
        Assert.True(rig.Game.RunUntil(() => rig.Motor.grounded, 5f));
        Assert.False(Move.airMove);
        Assert.False(rig.Motor.freezeGravity);
        rig.LiftOffGround();
        rig.Tap("Jump");
        Assert.True(Move.airJump);
    }

    /// <summary>
    /// The first row is an ordinary jump from the ground with the double jump allowed; the second
    /// is in the air without it.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Jump_OnTheGroundOrWithoutDoubleJump_StartsNoDoubleJump(bool grounded, bool doubleJump)
    {
        rig.StandOnGround();
        if (!grounded)
            rig.LiftOffGround();
        Move.doubleJump = doubleJump;
        rig.Tap("Jump");
        Assert.False(Move.airJump);
        Assert.False(Move.airMove);
    }

    /// <summary>
    /// While running, an axis of 0.5 either way gives 12 forward, while 0.3 and 0 stay at 6. When
    /// not running, even a full axis gives 6.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f, 6f, 9f)]
    [InlineData(false, 1f, 6f, 9f)]
    [InlineData(true, 0.3f, 6f, 4f)]
    [InlineData(true, 0.5f, 12f, 4f)]
    [InlineData(true, -0.5f, 12f, 4f)]
    [InlineData(true, 0f, 6f, 4f)]
    public void RunMode_PicksTheSpeedLimits(bool running, float vertical, float forward, float backwards)
    {
        rig.Step();
        // Two different values show where the backward limit came from: 4 means walkBackSpeed was
        // copied to the motor, 9 means the limit was left alone.
        Move.walkBackSpeed = 4f;
        rig.Motor.maxBackwardsSpeed = 9f;
        PlayerKinetraAnimationC.isRunning = running;
        rig.Input.SetAxis("Vertical", vertical);
        rig.Step();
        Assert.Equal(forward, rig.Motor.maxForwardSpeed);
        Assert.Equal(backwards, rig.Motor.maxBackwardsSpeed);
    }

    /// <summary>
    /// Squaring keeps the sign, so -0.5 gives -0.25, and an axis of 2 is held to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.5f, -0.25f)]
    [InlineData(2f, 1f)]
    public void TheForwardAxis_IsSquaredAndAppliedAlongTheFacing(float vertical, float along)
    {
        // A quarter turn about Y points forward along X, so input applied in world axes would show
        // up in Z and fail.
        rig.Player.Transform.Rotation = Transform.FromEuler(new Vector3(0, 90, 0));
        rig.Step();
        rig.Input.SetAxis("Vertical", vertical);
        rig.Step();
        var d = rig.Motor.inputMoveDirection;
        Assert.Equal(along, d.X, 4);
        Assert.Equal(0f, d.Z, 4);
    }

    [Fact]
    public void StaminaRecovery_WaitsItsDelay_ThenAddsAPointAFrame_UpToTheCeiling()
    {
        rig.Step();
        Move.stamina = 90;
        Move.recover = true;
        Move.recoverStamina = 0;
        rig.Advance(1.3f);
        Assert.Equal(90f, Move.stamina);
        rig.Game.RunUntil(() => Move.stamina > 90, 0.2f);
        float firstAt = PlayerRig.Now;
        // The bounds are readings of the game clock itself, not time since recovery was switched
        // on, so the slack also covers the frame stepped before.
        Assert.InRange(firstAt, 1.4f, 1.4f + 3 * PlayerRig.Frame + rig.Game.Host.FrameDelta);
        // Later points: 0.02 s of accumulated time each, never two in a frame.
        float before = Move.stamina;
        // A frame is about 0.0167 s, short of the 0.02 s a point needs, so a point takes two
        // frames and four frames add one or two.
        rig.Step(4);
        Assert.InRange(Move.stamina - before, 1f, 2f);
        rig.Advance(2f);
        Assert.Equal(100f, Move.stamina);
        Assert.False(Move.recover);
        Assert.Equal(0f, Move.recoverStamina);
    }

    [Fact]
    public void WhilePaused_NoInputReachesTheMotor_ButAPendingPointIsAdded()
    {
        rig.Step();
        Move.stamina = 50;
        Move.recover = true;
        // Starts the accumulated time at its threshold, so a point is due although the stopped
        // clock adds nothing.
        Move.recoverStamina = Move.staminaRecover;
        Clock.TimeScale = 0;
        rig.Input.SetAxis("Vertical", 1f);
        rig.Step();
        Assert.Equal(51f, Move.stamina);
        Assert.Equal(Vector3.Zero, rig.Motor.inputMoveDirection);
    }

    /// <summary>
    /// A roll costs 25: 100 leaves 75, 25 leaves exactly 0, and 24 is refused with nothing taken.
    /// The motor loses control for as long as the roll lasts.
    /// </summary>
    [Theory]
    [InlineData(24f, false, 24f)]
    [InlineData(25f, true, 0f)]
    [InlineData(100f, true, 75f)]
    public void ADodgeRoll_NeedsTwentyFiveStamina(float stamina, bool rolls, float after)
    {
        rig.Step();
        Move.stamina = stamina;
        Move.RollForward();
        Assert.Equal(rolls, Move.dodging);
        Assert.Equal(after, Move.stamina);
        Assert.Equal(!rolls, rig.Motor.canControl);
        if (!rolls)
            return;
        Assert.Equal("dodge", rig.Animator.CurrentStateName);
        Assert.True(rig.Game.RunUntil(() => !Move.dodging, 1f));
        Assert.True(rig.Motor.canControl);
        Assert.True(Move.recover);
        Assert.Equal(0f, Move.recoverStamina, 2);
    }

    [Fact]
    public void ADodgeRoll_IsRefusedWhileRollingOrWithoutControl()
    {
        rig.Step();
        Move.RollForward();
        Move.RollForward();
        // Two calls cost one roll, 100 - 25 = 75, because the second finds the first still
        // running.
        Assert.Equal(75f, Move.stamina);
        Assert.True(rig.Game.RunUntil(() => !Move.dodging, 1f));
        // The roll is over and 75 stamina is enough for another, so the missing control is what
        // refuses this one.
        rig.Motor.canControl = false;
        Move.RollForward();
        Assert.False(Move.dodging);
    }

    [Fact]
    public void Dasher_DrainsAPointEachInterval_NeverBelowZero_AndStopsWithSprint()
    {
        rig.Step();
        Move.stamina = 3;
        Move.sprint = true;
        Move.StartSequence(Move.Dasher());
        rig.Advance(0.5f);
        Assert.Equal(0f, Move.stamina);
        Move.sprint = false;
        // Gives the running sequence a few frames to see that sprint is off before stamina is
        // refilled.
        rig.Step(3);
        Move.stamina = 10;
        rig.Advance(0.5f);
        Assert.Equal(10f, Move.stamina);
    }
}
