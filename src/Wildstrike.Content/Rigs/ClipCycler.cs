using Wildstrike.Engine;
using Wildstrike.Engine.Animation;

namespace Wildstrike.Content.Rigs;

/// <summary>
/// Shows off a model: plays its clips one after another on its animator, looping clips for a few seconds,
/// one-shot clips once through, blending between them. For the rig gallery and the character previews.
/// </summary>
public sealed class ClipCycler : Component
{
    /// <summary>Clip names in playing order; empty plays every clip of <see cref="ClipNames.All"/>.</summary>
    public string[] Clips = [];

    /// <summary>Which clip of the order to start with, so neighbours do not move in step.</summary>
    public int StartIndex;

    public float LoopSeconds = 2.5f;
    public float BlendSeconds = 0.2f;

    Animator? animator;
    int index;
    float left;

    /// <summary>The clip playing now.</summary>
    public string Current { get; private set; } = "";

    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        if (Clips.Length == 0)
            Clips = ClipNames.All;
        index = StartIndex % Clips.Length - 1;
        if (index < -1)
            index += Clips.Length;
        Next(0);
    }

    protected override void OnUpdate()
    {
        if (animator == null)
            return;
        left -= Clock.DeltaTime;
        if (left <= 0)
            Next(BlendSeconds);
    }

    void Next(float blend)
    {
        if (animator == null || Clips.Length == 0)
            return;
        index = (index + 1) % Clips.Length;
        Current = Clips[index];
        if (blend > 0)
            animator.CrossFade(Current, blend, 0);
        else
            animator.Play(Current, 0);
        var info = animator.GetNextStateInfo();
        if (info.Name.Length == 0)
            info = animator.GetCurrentStateInfo();
        float len = info.Length > 0 ? info.Length / MathF.Max(0.01f, MathF.Abs(info.Speed)) : 1;
        left = info.Loop ? MathF.Max(LoopSeconds, len) : len + 0.35f;
    }
}
