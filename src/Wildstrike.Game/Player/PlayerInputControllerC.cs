using System.Collections;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Player;

/// <summary>
/// Feeds the character motor from the forward axis and the jump button, picks walking or sprinting speed
/// from the run mode, performs the double jump (a short rise without gravity) and keeps a stamina pool that
/// the dodge roll and the dash spend and that comes back after a delay. The orbit camera turns the
/// character; this always moves it along its own facing.
/// </summary>
public class PlayerInputControllerC : Behaviour, IControllerHitHandler
{
    /// <summary>Dodge-roll settings.</summary>
    [Serializable]
    public class DodgeSetting
    {
        public bool canDodgeRoll;
        public int staminaUse = 25;
        public AnimationClip? dodgeForward;
        public AnimationClip? dodgeLeft;
        public AnimationClip? dodgeRight;
        public AnimationClip? dodgeBack;
    }

    /// <summary>A roll needs at least this much stamina, whatever it costs.</summary>
    public const float RollThreshold = 25f;

    /// <summary>Seconds a roll keeps control from the player.</summary>
    public const float RollTime = 0.5f;

    /// <summary>Seconds of the double-jump rise.</summary>
    public const float DoubleJumpTime = 0.25f;

    /// <summary>After the first recovered point, each next one needs this much more accumulated time.</summary>
    public const float RecoveryStep = 0.02f;

    public const int RollLayer = 18;

    public SceneObject? mainModel;
    public float walkSpeed = 6f;
    public float walkBackSpeed = 6f;
    public float sprintSpeed = 12f;
    public bool canSprint = true;
    public bool sprint;
    public bool recover;
    public float staminaRecover = 1.4f;
    public float useStamina = 0.04f;
    public bool dodging;
    public float maxStamina = 100f;
    public float stamina = 100f;
    public float recoverStamina;
    public Vector3 dir = new(0, 0, 1);
    public bool doubleJump;
    public bool airJump;
    public bool airMove;
    public bool useKinetra = true;
    public DodgeSetting dodgeRollSetting = new();
    public float x = 20f;
    public CharacterMotor? motor;
    public CharacterController? controller;

    readonly WaitSeconds riseWait = new(DoubleJumpTime);
    readonly WaitSeconds rollWait = new(RollTime);

    protected override void OnStart()
    {
        motor = GetComponent<CharacterMotor>();
        controller = GetComponent<CharacterController>();
        if (motor == null)
            Log.InfoOnce($"PlayerInputControllerC.nomotor:{SceneObject.Id}", $"PlayerInputControllerC on '{name}' needs a CharacterMotor on the same object");
        stamina = maxStamina;
    }

    protected override void OnUpdate()
    {
        if (recover && !sprint && !dodging)
        {
            if (recoverStamina < staminaRecover)
                recoverStamina += Clock.DeltaTime;
            else
                StaminaRecovery();
        }
        if (Clock.TimeScale == 0)
            return;
        float v = TouchInput.GetAxis("Vertical");
        if (airJump)
        {
            var rise = Transform.TransformDirection(new Vector3(0, 2, v)) * 4f * Clock.DeltaTime;
            controller?.Move(rise);
            return;
        }
        if (motor == null)
            return;
        if (TouchInput.GetButtonDown("Jump") && !motor.grounded && doubleJump)
            StartSequence(DoubleJumping());
        var move = new Vector3(0, 0, v);
        if (move != Vector3.Zero)
        {
            float length = move.Length();
            float scale = MathF.Min(1f, length);
            move = move / length * (scale * scale);
        }
        motor.inputMoveDirection = Vector3.Transform(move, Transform.Rotation);
        motor.inputJump = TouchInput.GetButton("Jump");
        if (!PlayerKinetraAnimationC.isRunning)
        {
            if (motor.maxForwardSpeed != walkSpeed)
                motor.maxForwardSpeed = walkSpeed;
        }
        else
        {
            if (motor.maxBackwardsSpeed != walkBackSpeed)
                motor.maxBackwardsSpeed = walkBackSpeed;
            float forward = v > -0.5f && v < 0.5f ? walkSpeed : sprintSpeed;
            if (motor.maxForwardSpeed != forward)
                motor.maxForwardSpeed = forward;
        }
    }

    /// <summary>The double jump: a quarter-second rise with gravity off, once per flight.</summary>
    public IEnumerator DoubleJumping()
    {
        if (airMove)
            yield break;
        airJump = true;
        airMove = true;
        if (motor != null)
            motor.freezeGravity = true;
        yield return riseWait;
        if (motor != null)
            motor.freezeGravity = false;
        airJump = false;
    }

    /// <summary>Touching ground below gives the double jump back.</summary>
    public void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (!airMove || (hit.Controller.CollisionFlags & CollisionFlags.Below) == 0)
            return;
        airMove = false;
        if (motor != null)
            motor.freezeGravity = false;
    }

    /// <summary>Drains a stamina point every <see cref="useStamina"/> seconds while <see cref="sprint"/> is set.</summary>
    public IEnumerator Dasher()
    {
        var drainWait = new WaitSeconds(useStamina);
        while (sprint)
        {
            drainWait.Seconds = useStamina;
            yield return drainWait;
            if (stamina > 0)
                stamina -= 1;
            else
                stamina = 0;
        }
    }

    /// <summary>One dodge roll playing <paramref name="anim"/>; refused below 25 stamina, while rolling or without control.</summary>
    public IEnumerator DodgeRoll(AnimationClip? anim)
    {
        if (stamina < RollThreshold || dodging || motor == null || !motor.canControl)
            yield break;
        if (anim != null)
        {
            if (useKinetra)
                GetComponent<PlayerKinetraAnimationC>()?.AttackAnimation(anim.Name);
            else
            {
                var legacy = mainModel?.GetComponent<LegacyAnimation>();
                if (legacy?[anim.Name] is { } state)
                    state.Layer = RollLayer;
                legacy?.PlayQueued(anim.Name, QueueMode.PlayNow);
            }
        }
        dodging = true;
        stamina -= dodgeRollSetting.staminaUse;
        motor.canControl = false;
        yield return rollWait;
        recover = true;
        motor.canControl = true;
        dodging = false;
        recoverStamina = 0;
    }

    /// <summary>Rolls forward with the template's forward clip; what the roll control calls.</summary>
    public void RollForward() => StartSequence(DodgeRoll(dodgeRollSetting.dodgeForward));

    /// <summary>One recovery step: a point of stamina, up to the ceiling.</summary>
    public void StaminaRecovery()
    {
        stamina += 1;
        if (stamina >= maxStamina)
        {
            stamina = maxStamina;
            recover = false;
            recoverStamina = 0;
        }
        else
            recoverStamina = staminaRecover - RecoveryStep;
    }
}
