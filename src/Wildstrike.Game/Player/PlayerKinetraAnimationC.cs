using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.Player;

/// <summary>
/// Drives the player's animator state machine: feeds the joystick into the movement floats while the
/// character stands on something, mirrors the flinch flag into "hurt", toggles run mode on R and plays named
/// states for the attack controller, the dodge roll, the super attack and the ailments.
/// </summary>
public class PlayerKinetraAnimationC : Behaviour
{
    public SceneObject? player;
    public SceneObject? mainModel;
    public Animator? animator;
    public CharacterController? controller;
    public string moveHorizontalState = "horizontal";
    public string moveVerticalState = "vertical";
    public string jumpState = "jump";
    public string hurtState = "hurt";
    public bool attacking;
    public bool flinch;

    /// <summary>Run mode, shared by every player; each start sets it back to walking. The movement controller reads it.</summary>
    public static bool isRunning;

    AttackTriggerC? attacker;

    protected override void OnStart()
    {
        if (player == null)
            player = SceneObject;
        attacker = GetComponent<AttackTriggerC>();
        mainModel = attacker?.mainModel ?? SceneObject;
        if (animator == null)
            animator = mainModel.GetComponent<Animator>();
        if (animator == null)
            Log.InfoOnce($"PlayerKinetraAnimationC.noanimator:{SceneObject.Id}", $"PlayerKinetraAnimationC on '{name}' finds no Animator on '{mainModel.Name}'");
        controller = player.GetComponent<CharacterController>();
        if (attacker != null)
            attacker.useKinetra = true;
        isRunning = false;
    }

    protected override void OnUpdate()
    {
        if (attacker != null)
        {
            attacking = attacker.isCasting;
            flinch = attacker.flinch;
        }
        animator?.SetBool(hurtState, flinch);
        if (attacking || flinch)
            return;
        if (GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer)
            return;
        if (controller != null && (controller.CollisionFlags & CollisionFlags.Below) != 0)
        {
            animator?.SetFloat(moveHorizontalState, TouchInput.GetAxis("Horizontal"));
            animator?.SetFloat(moveVerticalState, TouchInput.GetAxis("Vertical"));
        }
        if (TouchInput.GetKeyDown("r"))
            RunOrWalk();
        if (JumpAxis() != 0)
            animator?.Play(jumpState);
    }

    // The "Jump" axis of the touch-input layer reads 1 while the jump control is held; keyboard bindings
    // report only the button, so the button stands in for the axis when no axis value is given.
    static float JumpAxis()
    {
        float axis = TouchInput.GetAxis("Jump");
        return axis != 0 ? axis : TouchInput.GetButton("Jump") ? 1f : 0f;
    }

    /// <summary>Clears the jump flag and plays the state named <paramref name="anim"/> at once.</summary>
    public void AttackAnimation(string anim)
    {
        var a = Resolve();
        if (a == null)
            return;
        a.SetBool(jumpState, false);
        a.Play(anim);
    }

    /// <summary>Plays the state named <paramref name="anim"/> at once on the character's animator.</summary>
    public void PlayAnim(string anim)
    {
        Resolve()?.Play(anim);
    }

    /// <summary>Set by the inventory when a weapon is equipped.</summary>
    public void SetWeaponType(int val, string idle)
    {
        var a = Resolve();
        if (a == null)
            return;
        a.SetInteger("weaponType", val);
        a.Play(idle);
    }

    // Calls can come before the start step (a hit or a cast in the first frame); find the animator then.
    Animator? Resolve()
    {
        if (animator.IsAlive())
            return animator;
        var model = GetComponent<AttackTriggerC>()?.mainModel ?? SceneObject;
        return animator = model.GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
    }

    /// <summary>Flips run mode and tells the animator.</summary>
    public void RunOrWalk()
    {
        isRunning = !isRunning;
        Resolve()?.SetBool("isRunning", isRunning);
    }
}
