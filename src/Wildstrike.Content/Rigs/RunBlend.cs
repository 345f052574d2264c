using Wildstrike.Engine;
using Wildstrike.Engine.Animation;

namespace Wildstrike.Content.Rigs;

/// <summary>
/// Eases the animator's "speed" float toward 1 while its "isRunning" bool is set and toward 0 otherwise,
/// so switching between walking and running blends the two gaits instead of snapping. Code that wants to
/// drive "speed" itself switches this off.
/// </summary>
public sealed class RunBlend : Component
{
    /// <summary>Seconds to go all the way from walk to run.</summary>
    public float BlendTime = 0.3f;

    Animator? animator;
    float speed;

    protected override void OnStart() => animator = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        if (animator == null || !animator.HasParameter("isRunning"))
            return;
        float target = animator.GetBool("isRunning") ? 1 : 0;
        float step = BlendTime <= 0 ? 1 : Clock.DeltaTime / BlendTime;
        speed = speed < target ? MathF.Min(target, speed + step) : MathF.Max(target, speed - step);
        animator.SetFloat("speed", speed);
    }
}
