/*
 * Picks one legacy clip per frame from the joystick axes and cross-fades to it on the
 * LegacyAnimation of mainModel, which comes from AttackTriggerC or, failing that, is this object.
 * The walk and run buttons store a speed and push it into the clip states through ApplySpeeds.
 * OnStart has to run first, because OnUpdate plays no locomotion without the controller found
 * there.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.Player;

/// <summary>
/// Drives the player's legacy clips: cross-fades between idle, run, strafes and back from the joystick
/// while the character stands on something, and sets the playback speeds of walk and run mode.
/// </summary>
public class PlayerAnimationC : Behaviour
{
    public const float LocomotionFade = 0.2f;
    public const float AxisThreshold = 0.1f;
    public const float RunModeSpeed = 2.5f;
    public const float WalkModeSpeed = 1.5f;
    public const int HurtLayer = 5;
    public const int DoubleJumpLayer = 2;

    public float runMaxAnimationSpeed;
    public float backMaxAnimationSpeed;
    public float sprintAnimationSpeed = 1.5f;
    public SceneObject? player;
    public SceneObject? mainModel;
    public GamePlay? gamePlay;
    public AnimationClip? idle;
    public AnimationClip? run;
    public AnimationClip? right;
    public AnimationClip? left;
    public AnimationClip? back;
    public AnimationClip? jump;
    public AnimationClip? jumpUp;
    public AnimationClip? hurt;
    public AnimationClip? doubleJump;
    public SceneObject? runBtn;
    public SceneObject? walkBtn;

    /// <summary>Run mode of the legacy path; it changes clip speeds, not movement speed.</summary>
    public static bool isRunning;

    CharacterController? controller;

    protected override void OnStart()
    {
        if (player == null)
            player = SceneObject;
        var attacker = GetComponent<AttackTriggerC>();
        mainModel = attacker?.mainModel ?? SceneObject;
        if (attacker != null)
            attacker.useKinetra = false;
        ApplySpeeds();
        gamePlay = GetComponent<GamePlay>();
        if (hurt != null && Legacy()?[hurt.Name] is { } state)
            state.Layer = HurtLayer;
        // Looked up on player, which may be set to another object, while AttackTriggerC and
        // GamePlay are read from this one.
        controller = player.GetComponent<CharacterController>();
    }

    protected override void OnUpdate()
    {
        // Only a full stop is skipped; in slow motion, such as a scale of 0.15, clips are still
        // chosen.
        if (Clock.TimeScale == 0)
            return;
        var legacy = Legacy();
        // Tested before ground contact, so a frozen character fades to idle even in mid-air.
        if (GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer)
        {
            if (idle != null)
                legacy?.CrossFade(idle.Name);
            return;
        }
        // Off the ground no locomotion clip is requested, so a jump clip is not faded over each
        // frame.
        if (controller == null || (controller.CollisionFlags & CollisionFlags.Below) == 0)
            return;
        var clip = Choose(TouchInput.GetAxis("Horizontal"), TouchInput.GetAxis("Vertical"));
        if (clip != null)
            legacy?.CrossFade(clip.Name, LocomotionFade);
    }

    /// <summary>The locomotion clip for the joystick: strafing wins over running, running over backing.</summary>
    public AnimationClip? Choose(float horizontal, float vertical)
    {
        // Comparisons are strict: (0.5, 1) gives right, (0, 0.1) still gives idle. An unassigned
        // clip comes back as null, and OnUpdate then skips the fade.
        if (horizontal > AxisThreshold)
            return right;
        if (horizontal < -AxisThreshold)
            return left;
        if (vertical > AxisThreshold)
            return run;
        if (vertical < -AxisThreshold)
            return back;
        return idle;
    }

    public void runBtnPressed()
    {
        runMaxAnimationSpeed = RunModeSpeed;
        isRunning = true;
        runBtn?.SetActive(false);
        walkBtn?.SetActive(true);
        AnimationSpeedSet();
    }

    public void walkBtnPressed()
    {
        runMaxAnimationSpeed = WalkModeSpeed;
        isRunning = false;
        runBtn?.SetActive(true);
        walkBtn?.SetActive(false);
        AnimationSpeedSet();
    }

    public void AnimationSpeedSet()
    {
        // Read again so the speeds reach the current model if AttackTriggerC has switched to
        // another since OnStart.
        mainModel = GetComponent<AttackTriggerC>()?.mainModel ?? SceneObject;
        ApplySpeeds();
    }

    public void DoubleJumpAnimation()
    {
        if (doubleJump == null)
            return;
        var legacy = Legacy();
        if (legacy?[doubleJump.Name] is { } state)
            state.Layer = DoubleJumpLayer;
        legacy?.PlayQueued(doubleJump.Name, QueueMode.PlayNow);
    }

    void ApplySpeeds()
    {
        var legacy = Legacy();
        if (legacy == null)
            return;
        // Strafes share the run speed; back has its own, which the walk and run buttons leave
        // unchanged.
        foreach (var clip in new[] { run, right, left })
        {
            if (clip != null && legacy[clip.Name] is { } state)
                state.Speed = runMaxAnimationSpeed;
        }
        if (back != null && legacy[back.Name] is { } backState)
            backState.Speed = backMaxAnimationSpeed;
    }

    /// <summary>
    /// Fetched on each call, so a changed mainModel takes effect at once; null without a model or
    /// component.
    /// </summary>
    LegacyAnimation? Legacy() => mainModel?.GetComponent<LegacyAnimation>();
}
