using System.Collections;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Arena;

/// <summary>
/// The arena's stand-in for the player's own controllers: feeds "Vertical" and "Jump" to the character
/// motor (the orbit camera turns the tiger from "Horizontal" and "Mouse X"), toggles running on R, and
/// swipes with key A, each swipe creating the claw template at the attack point along the camera's aim.
/// Hits on the tiger ("Flinch") play its hurt pose and shake the camera.
/// </summary>
public sealed class ArenaTigerControl : Behaviour
{
    public float walkSpeed = 5f;
    public float runSpeed = 10f;
    public bool running;

    /// <summary>The claw swipe: a short-lived carrier.</summary>
    public SceneObject? clawPrefab;
    public Transform? attackPoint;

    /// <summary>Seconds from one swipe to the next.</summary>
    public float swipeInterval = 0.5f;

    /// <summary>Seconds from the start of the swipe to its claw.</summary>
    public float swipeDelay = 0.15f;

    public OrbitCamera? orbit;

    float nextSwipe;
    int swipe;
    CharacterMotor? motor;
    Animator? animator;
    StatusC? status;

    static readonly string[] Swipes = ["attack1", "attack2", "attack3"];

    protected override void OnStart()
    {
        motor = GetComponent<CharacterMotor>();
        animator = GetComponentInChildren<Animator>();
        status = GetComponent<StatusC>();
    }

    protected override void OnUpdate()
    {
        if (motor == null || Clock.TimeScale == 0)
            return;
        if (status != null && status.dead)
        {
            motor.inputMoveDirection = Vector3.Zero;
            motor.inputJump = false;
            return;
        }
        float v = TouchInput.GetAxis(InputNames.Vertical);
        float shaped = MathF.Sign(v) * MathF.Pow(MathF.Min(1f, MathF.Abs(v)), 2f);
        motor.inputMoveDirection = Transform.Forward * shaped;
        motor.inputJump = TouchInput.GetButton(InputNames.Jump);
        if (TouchInput.GetKeyDown(InputNames.Run))
            running = !running;
        motor.maxForwardSpeed = running ? runSpeed : walkSpeed;
        motor.maxBackwardsSpeed = walkSpeed * 0.6f;

        if (TouchInput.GetKey(InputNames.Attack) && Clock.Time >= nextSwipe)
        {
            nextSwipe = Clock.Time + swipeInterval;
            StartSequence(Swipe());
        }

        if (animator != null)
        {
            animator.SetFloat("vertical", v);
            animator.SetBool("isRunning", running && v > 0.5f);
            animator.SetBool("jump", !motor.grounded && motor.jumping);
        }
    }

    IEnumerator Swipe()
    {
        animator?.CrossFade(Swipes[swipe++ % Swipes.Length], 0.05f);
        yield return Wait.Seconds(swipeDelay);
        if (!clawPrefab.IsAlive() || (status != null && status.dead))
            yield break;
        var point = attackPoint ?? Transform;
        if (orbit != null)
            point.Rotation = orbit.aimRotation;
        var claw = Instantiate(clawPrefab!, point.Position, point.Rotation);
        claw.GetComponent<BulletStatusC>()?.Setting(status?.addAtk ?? 0, status?.addMatk ?? 0, "Player", SceneObject);
        Destroy(claw, 0.2f);
    }

    /// <summary>Hit reaction, sent by enemy carriers.</summary>
    public void Flinch(Vector3 dir)
    {
        if (status != null && status.dead)
            return;
        animator?.CrossFade("hurt", 0.05f);
        Camera.Main?.GetComponent<CameraShake>()?.Shake();
    }
}
