/*
 * Tests the player's two animation paths on a stepped rig: an animator driven by parameters and
 * states, and a legacy one that plays named clips. Both fixtures set input axes or taps on a
 * PlayerRig, step it, then read the resulting floats, bools or playing clips. AnimatorPathTests
 * takes the rig's default setup, while LegacyPathTests switches useKinetra off and builds a second
 * model with its own clips. Components take effect through steps, so a test steps before it
 * asserts. The isRunning flags are static, so the run-mode tests switch back to walking before
 * they end.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Player;

namespace Wildstrike.Game.Tests.Player;

public sealed class AnimatorPathTests : IDisposable
{
    readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    void StandOnGround() => rig.StandOnGround();

    [Fact]
    public void OnTheGround_TheAxesFeedTheMovementFloats()
    {
        StandOnGround();
        rig.Input.SetAxis("Horizontal", 0.4f);
        rig.Input.SetAxis("Vertical", -0.7f);
        rig.Step();
        Assert.Equal(0.4f, rig.Animator.GetFloat("horizontal"));
        Assert.Equal(-0.7f, rig.Animator.GetFloat("vertical"));
    }

    [Fact]
    public void WhileCastingOrFlinching_TheFloatsFreeze_AndHurtFollowsTheFlinch()
    {
        StandOnGround();
        rig.Input.SetAxis("Vertical", 1f);
        rig.Step();
        // Vertical was 1 when the flinch began, so the new 0.2 must stay out of the animator until
        // both blocking flags are clear again.
        rig.Player.flinch = true;
        rig.Input.SetAxis("Vertical", 0.2f);
        rig.Step();
        Assert.True(rig.Animator.GetBool("hurt"));
        Assert.Equal(1f, rig.Animator.GetFloat("vertical"));
        rig.Player.flinch = false;
        // The flinch is dropped in the same step in which casting starts: hurt must clear, while
        // the float stays at 1 because casting now holds it.
        rig.Player.isCasting = true;
        rig.Step();
        Assert.False(rig.Animator.GetBool("hurt"));
        Assert.Equal(1f, rig.Animator.GetFloat("vertical"));
        rig.Player.isCasting = false;
        rig.Step();
        Assert.Equal(0.2f, rig.Animator.GetFloat("vertical"));
    }

    [Fact]
    public void InTheAir_TheFloatsKeepTheirValues()
    {
        StandOnGround();
        rig.Input.SetAxis("Vertical", 1f);
        rig.Step();
        // The axis flips to -1 only after the player has left the ground, so a float still at 1
        // shows that input in the air is not copied.
        rig.LiftOffGround();
        rig.Input.SetAxis("Vertical", -1f);
        rig.Step();
        Assert.Equal(1f, rig.Animator.GetFloat("vertical"));
    }

    [Fact]
    public void PressingRTwice_ReturnsRunModeToWalking()
    {
        rig.Step();
        Assert.True(rig.Player.useKinetra);
        rig.Tap("r");
        Assert.True(PlayerKinetraAnimationC.isRunning);
        Assert.True(rig.Animator.GetBool("isRunning"));
        rig.Tap("r");
        Assert.False(PlayerKinetraAnimationC.isRunning);
        Assert.False(rig.Animator.GetBool("isRunning"));
    }

    [Fact]
    public void Jump_PlaysTheJumpState_AndAnAttackAnimationClearsTheJumpFlag()
    {
        rig.Step();
        rig.Tap("Jump");
        Assert.Equal("jump", rig.Animator.CurrentStateName);
        // The flag is set by hand here, so the false below can only come from AttackAnimation
        // clearing it.
        rig.Animator.SetBool("jump", true);
        rig.Player.GetComponent<PlayerKinetraAnimationC>()!.AttackAnimation("attack2");
        Assert.False(rig.Animator.GetBool("jump"));
        Assert.Equal("attack2", rig.Animator.CurrentStateName);
    }
}

public sealed class LegacyPathTests : IDisposable
{
    /// <summary>
    /// Not built inline like the other fixture's rig, because its callbacks need the filled clips
    /// dictionary.
    /// </summary>
    readonly PlayerRig rig;
    readonly Dictionary<string, AnimationClip> clips = [];

    public LegacyPathTests()
    {
        // Each clip lasts one second and loops. "wave" is given to no slot of PlayerAnimationC; it
        // is there for the upper-body mix test.
        foreach (var n in new[] { "idle", "run", "right", "left", "back", "hurt", "wave", "double" })
            clips[n] = new AnimationClip(n, 1f, WrapMode.Loop);
        rig = new PlayerRig(a =>
        {
            a.useKinetra = false;
            // Points the player at the second model, which the extra callback builds, so that
            // legacy playback and the Clips lookup use it.
            a.mainModel = a.Transform.Find("LegacyModel")!.SceneObject;
        }, animatorPath: false, extra: root =>
        {
            var legacyModel = new SceneObject("LegacyModel", root.Transform);
            new SceneObject("Chest", legacyModel.Transform);
            legacyModel.AddComponent<LegacyAnimation>(l =>
            {
                foreach (var c in clips.Values)
                    l.AddClip(c);
            });
            root.AddComponent<PlayerAnimationC>(p =>
            {
                p.idle = clips["idle"];
                p.run = clips["run"];
                p.right = clips["right"];
                p.left = clips["left"];
                p.back = clips["back"];
                p.hurt = clips["hurt"];
                p.doubleJump = clips["double"];
                p.runMaxAnimationSpeed = 1.5f;
                p.backMaxAnimationSpeed = 0.8f;
                p.runBtn = new SceneObject("RunBtn");
                p.walkBtn = new SceneObject("WalkBtn");
            });
        });
    }

    public void Dispose() => rig.Dispose();

    PlayerAnimationC Legacy => rig.Player.GetComponent<PlayerAnimationC>()!;

    /// <summary>
    /// Looks the component up through mainModel, so it follows whichever model the player uses at
    /// that moment.
    /// </summary>
    LegacyAnimation Clips => rig.Player.mainModel!.GetComponent<LegacyAnimation>()!;

    /// <summary>
    /// Horizontal is judged before vertical: (0.5, 1) gives "right" although the forward push is
    /// stronger. A tilt of 0.05 on both axes is too small to count and gives "idle".
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f, "idle")]
    [InlineData(0.5f, 1f, "right")]
    [InlineData(-0.5f, 1f, "left")]
    [InlineData(0f, 0.5f, "run")]
    [InlineData(0f, -0.5f, "back")]
    public void TheJoystick_PicksTheClip_StrafingFirst(float horizontal, float vertical, string clip)
    {
        rig.Step();
        Assert.Equal(clip, Legacy.Choose(horizontal, vertical)!.Name);
    }

    [Fact]
    public void OnStart_TheLegacyPathTakesOver_WithItsSpeedsAndHurtLayer()
    {
        rig.Step();
        Assert.False(rig.Player.useKinetra);
        Assert.Equal(1.5f, Clips["run"]!.Speed);
        Assert.Equal(1.5f, Clips["right"]!.Speed);
        Assert.Equal(0.8f, Clips["back"]!.Speed);
        Assert.Equal(PlayerAnimationC.HurtLayer, Clips["hurt"]!.Layer);
        // Running lifts the strafe speed from 1.5 to 2.5 and swaps the two buttons; walking must
        // bring back the configured 1.5.
        Legacy.runBtnPressed();
        Assert.True(PlayerAnimationC.isRunning);
        Assert.Equal(2.5f, Clips["left"]!.Speed);
        Assert.False(Legacy.runBtn!.ActiveSelf);
        Assert.True(Legacy.walkBtn!.ActiveSelf);
        Legacy.walkBtnPressed();
        Assert.False(PlayerAnimationC.isRunning);
        Assert.Equal(1.5f, Clips["left"]!.Speed);
    }

    [Fact]
    public void InTheAir_TheCurrentClipStays()
    {
        rig.StandOnGround();
        rig.Input.SetAxis("Vertical", 1f);
        // Twenty steps leave time for the clip change to settle before IsPlaying is read.
        rig.Step(20);
        Assert.True(Clips.IsPlaying("run"));
        rig.LiftOffGround();
        rig.Input.SetAxis("Vertical", 0f);
        rig.Step(20);
        Assert.True(Clips.IsPlaying("run"));
        Assert.False(Clips.IsPlaying("idle"));
    }

    [Fact]
    public void UpperBodyMix_RestrictsItsClips_AndAnEmptyFirstSlotMixesNothing()
    {
        var chest = rig.Player.mainModel!.Transform.Find("Chest")!;
        var mix = rig.Player.SceneObject.AddComponent<UpperBodyAnimationMixC>(m =>
        {
            m.upperBody = chest;
            // The null ends the list: "wave" before it gets one mixing transform, "run" after it
            // gets none. The second component starts with null, so "back" gets none either.
            m.animationFile = [clips["wave"], null, clips["run"]];
        });
        var empty = rig.Player.SceneObject.AddComponent<UpperBodyAnimationMixC>(m =>
        {
            m.upperBody = chest;
            m.animationFile = [null, clips["back"]];
        });
        rig.Step();
        Assert.Same(rig.Status.mainModel, mix.mainModel);
        Assert.Single(Clips["wave"]!.MixingTransforms);
        Assert.Empty(Clips["run"]!.MixingTransforms);
        Assert.Empty(Clips["back"]!.MixingTransforms);
        Assert.NotNull(empty);
    }
}
