using System.Numerics;
using Wildstrike.Engine.Animation;

namespace Wildstrike.Content.Rigs;

/// <summary>
/// The animator controller every character shares in shape: one state per clip, named like the clip, plus
/// "locomotion", a blend of idle, walk/run, strafes and back by "horizontal" and "vertical" (walk and run
/// by "speed", which <see cref="RunBlend"/> eases toward the "isRunning" bool).
/// <para>
/// Parameters: floats "horizontal", "vertical", "speed"; bools "jump", "hurt", "isRunning"; int
/// "weaponType"; triggers "isDead", "Revive". Transitions: idle starts moving when either axis leaves
/// ±0.1; one-shot states (attacks, skill, special, dodge, hurt, land, revive) return to locomotion near
/// their end; jump goes on to land; stun, iced and webbed play three passes; from any state "isDead"
/// leads to death, "Revive" to revive, and "hurt" (held) to hurt, except from death.
/// </para>
/// </summary>
public static class StandardController
{
    public const float MoveThreshold = 0.1f;

    static readonly string[] OneShots =
    [
        ClipNames.Attack1, ClipNames.Attack2, ClipNames.Attack3, ClipNames.Skill, ClipNames.Special,
        ClipNames.Dodge, ClipNames.Hurt, ClipNames.Land, ClipNames.Revive,
    ];

    /// <summary>Builds the controller for a clip set; <paramref name="aliases"/> adds states under other names (a menu pose, say) playing the named clip.</summary>
    public static AnimatorController Build(ClipSet clips, params (string state, string clip)[] aliases)
    {
        var c = new AnimatorController(clips.Name)
            .AddFloat("horizontal")
            .AddFloat("vertical")
            .AddFloat("speed")
            .AddBool("jump")
            .AddBool("hurt")
            .AddBool("isRunning")
            .AddInt("weaponType")
            .AddTrigger("isDead")
            .AddTrigger("Revive");

        var forward = BlendTree.Simple1D("speed", (0, clips[ClipNames.Walk]), (1, clips[ClipNames.Run]));
        c.AddState(ClipNames.Locomotion, BlendTree.Freeform2D("horizontal", "vertical",
            (Vector2.Zero, clips[ClipNames.Idle]),
            (new Vector2(0, 1), forward),
            (new Vector2(-1, 0), clips[ClipNames.StrafeLeft]),
            (new Vector2(1, 0), clips[ClipNames.StrafeRight]),
            (new Vector2(0, -1), clips[ClipNames.Back])));
        foreach (var clip in clips.Clips)
            c.AddState(clip.Name, clip);
        foreach (var (state, clip) in aliases)
            c.AddState(state, clips[clip]);
        c.DefaultState = ClipNames.Locomotion;

        c.AddTransition(ClipNames.Idle, ClipNames.Locomotion).WhenGreater("horizontal", MoveThreshold).Over(0.2f);
        c.AddTransition(ClipNames.Idle, ClipNames.Locomotion).WhenLess("horizontal", -MoveThreshold).Over(0.2f);
        c.AddTransition(ClipNames.Idle, ClipNames.Locomotion).WhenGreater("vertical", MoveThreshold).Over(0.2f);
        c.AddTransition(ClipNames.Idle, ClipNames.Locomotion).WhenLess("vertical", -MoveThreshold).Over(0.2f);
        c.AddTransition(ClipNames.Locomotion, ClipNames.Jump).When("jump").Over(0.1f);

        foreach (var s in OneShots)
            c.AddTransition(s, ClipNames.Locomotion).AfterExitTime(0.92f).Over(0.15f);
        c.AddTransition(ClipNames.Jump, ClipNames.Land).AfterExitTime(1f).Over(0.08f);
        foreach (var s in new[] { ClipNames.Stun, ClipNames.Iced, ClipNames.Webbed })
            c.AddTransition(s, ClipNames.Locomotion).AfterExitTime(3f).Over(0.25f);

        c.AddAnyStateTransition(ClipNames.Death).When("isDead").Over(0.1f);
        c.AddAnyStateTransition(ClipNames.Revive).When("Revive").Over(0.1f).ToSelf();
        c.AddAnyStateTransition(ClipNames.Hurt).When("hurt").Except(ClipNames.Death).Over(0.05f);
        return c;
    }
}
