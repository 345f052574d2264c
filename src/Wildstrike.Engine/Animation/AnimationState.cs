namespace Wildstrike.Engine.Animation;

/// <summary>
/// How a <see cref="LegacyAnimation"/> plays one of its clips: layer, speed, weight, time, wrap mode and
/// the parts it may move (mixing transforms). Set these once and they hold across plays.
/// </summary>
public sealed class AnimationState
{
    readonly List<(Transform transform, bool recursive)> mixing = [];

    internal AnimationState(LegacyAnimation owner, string name, AnimationClip clip)
    {
        Owner = owner;
        Name = name;
        Clip = clip;
    }

    internal LegacyAnimation Owner { get; }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Higher layers take their weight first; lower layers get what is left.</summary>
    public int Layer { get; set; }

    public float Speed { get; set; } = 1;

    /// <summary>The state's share of the pose within its layer; fades move it toward a target.</summary>
    public float Weight { get; set; }

    /// <summary>Seconds played; past the length on looping clips.</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Time / Clip.Length;
        set => Time = value * Clip.Length;
    }

    public float Length => Clip.Length;

    /// <summary><see cref="Animation.WrapMode.Default"/> uses the component's mode, then the clip's.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>Playing: it advances and shows in the pose.</summary>
    public bool Enabled { get; set; }

    /// <summary>A copy made by a queued play; it goes away when it finishes or is stopped.</summary>
    public bool IsQueuedCopy { get; internal set; }

    /// <summary>The state this copy was made from, or null.</summary>
    public AnimationState? Original { get; internal set; }

    public IReadOnlyList<(Transform transform, bool recursive)> MixingTransforms => mixing;

    /// <summary>Restricts the state to <paramref name="part"/> (and, when recursive, everything below it); several may be added.</summary>
    public void AddMixingTransform(Transform part, bool recursive = true)
    {
        mixing.Add((part, recursive));
        mask = null;
    }

    public void RemoveMixingTransform(Transform part)
    {
        mixing.RemoveAll(m => m.transform == part);
        mask = null;
    }

    internal float targetWeight;
    internal float fadeSpeed;
    internal bool stopWhenFaded;
    internal bool waiting;
    internal float queueFade;
    internal PlayMode queueMode;
    internal float previousNormalized;
    internal bool fresh;
    internal bool[]? mask;
    internal int maskVersion = -1;
    internal PoseMixer.ClipBinding? binding;

    internal WrapMode EffectiveWrap
    {
        get
        {
            if (WrapMode != WrapMode.Default)
                return WrapMode;
            if (Owner.WrapMode != WrapMode.Default)
                return Owner.WrapMode;
            return Clip.WrapMode == WrapMode.Default ? WrapMode.Once : Clip.WrapMode;
        }
    }

    internal void CopySettingsFrom(AnimationState other, Func<Transform, Transform>? map = null)
    {
        Layer = other.Layer;
        Speed = other.Speed;
        WrapMode = other.WrapMode;
        mixing.Clear();
        foreach (var (t, r) in other.mixing)
            mixing.Add((map?.Invoke(t) ?? t, r));
        mask = null;
    }

    public override string ToString() => $"AnimationState({Name}, layer {Layer}, {(Enabled ? "playing" : "stopped")})";
}
