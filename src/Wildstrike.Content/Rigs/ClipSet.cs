using Wildstrike.Engine;
using Wildstrike.Engine.Animation;

namespace Wildstrike.Content.Rigs;

/// <summary>The names of the clips every character has; its animator states carry the same names.</summary>
public static class ClipNames
{
    public const string Idle = "idle";
    public const string Walk = "walk";
    public const string Run = "run";
    public const string StrafeLeft = "strafeLeft";
    public const string StrafeRight = "strafeRight";
    public const string Back = "back";
    public const string Jump = "jump";
    public const string Land = "land";
    public const string Attack1 = "attack1";
    public const string Attack2 = "attack2";
    public const string Attack3 = "attack3";
    public const string Skill = "skill";
    public const string Hurt = "hurt";
    public const string Stun = "stun";
    public const string Iced = "iced";
    public const string Webbed = "webbed";
    public const string Death = "death";
    public const string Revive = "revive";
    public const string Special = "special";
    public const string Dodge = "dodge";

    /// <summary>The blend-tree state of the standard controller (idle, walk and run, strafes, back).</summary>
    public const string Locomotion = "locomotion";

    public static readonly string[] All =
    [
        Idle, Walk, Run, StrafeLeft, StrafeRight, Back, Jump, Land, Attack1, Attack2, Attack3,
        Skill, Hurt, Stun, Iced, Webbed, Death, Revive, Special, Dodge,
    ];
}

/// <summary>One character's clips by name, all of <see cref="ClipNames.All"/>.</summary>
public sealed class ClipSet : ISharedAsset
{
    readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    public ClipSet(string name) => Name = name;

    public string Name { get; }

    public AnimationClip this[string clip] => clips[clip];

    public IEnumerable<AnimationClip> Clips => ClipNames.All.Where(clips.ContainsKey).Select(n => clips[n]);

    public bool Has(string clip) => clips.ContainsKey(clip);

    public AnimationClip Add(AnimationClip clip)
    {
        clips[clip.Name] = clip;
        return clip;
    }

    /// <summary>The names of <see cref="ClipNames.All"/> that this set lacks (empty for a complete set).</summary>
    public string[] Missing() => [.. ClipNames.All.Where(n => !clips.ContainsKey(n))];
}
