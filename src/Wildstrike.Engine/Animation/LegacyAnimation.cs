namespace Wildstrike.Engine.Animation;

/// <summary>
/// Plays clips by name on the parts below its object, each through its own <see cref="AnimationState"/>
/// (layer, speed, weight, time, wrap mode, mixing transforms).
/// <para>
/// Within a layer, playing states share the pose by weight; a higher layer takes its share first and the
/// layers below get the rest, part by part, so a clip restricted to the upper body leaves the legs to the
/// layers below. A state that plays once stops at its end, and a queued copy then goes away. It advances in
/// the late step. Names that match no clip are logged once and ignored.
/// </para>
/// </summary>
public sealed class LegacyAnimation : Component
{
    public const float DefaultFadeLength = 0.3f;
    const string QueuedSuffix = " - Queued Clone";

    List<AnimationState> states = null!;
    Dictionary<string, AnimationState> byName = null!;
    PoseMixer? mixer;
    Dictionary<string, PoseMixer.RestPose>? inheritedRest;

    // Per-frame scratch.
    AnimationState[] order = null!;
    List<AnimationEvent> pendingEvents = null!;

    public LegacyAnimation() => InitRuntime();

    void InitRuntime()
    {
        states = [];
        byName = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        order = new AnimationState[8];
        pendingEvents = new List<AnimationEvent>(8);
        mixer = null;
    }

    /// <summary>The clip <see cref="Play()"/> plays and that starts on enable when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? DefaultClip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Wrap mode of states that do not set their own; <see cref="Animation.WrapMode.Default"/> leaves it to the clip.</summary>
    public WrapMode WrapMode { get; set; }

    public bool UseUnscaledTime { get; set; }

    public IReadOnlyList<AnimationState> States => states;

    public int ClipCount
    {
        get
        {
            int n = 0;
            foreach (var s in states)
                if (!s.IsQueuedCopy)
                    n++;
            return n;
        }
    }

    /// <summary>The state of the clip named <paramref name="name"/>, or null (logged once).</summary>
    public AnimationState? this[string name] => Find(name);

    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in states)
                if (s.Enabled)
                    return true;
            return false;
        }
    }

    /// <summary>Adds a clip under its own name or <paramref name="name"/>; the first clip added becomes the default one if none is set.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        if (byName.TryGetValue(name, out var old))
            states.Remove(old);
        var s = new AnimationState(this, name, clip);
        states.Add(s);
        byName[name] = s;
        DefaultClip ??= clip;
        return s;
    }

    public void RemoveClip(string name)
    {
        if (!byName.Remove(name, out var s))
            return;
        states.Remove(s);
        states.RemoveAll(x => x.Original == s);
    }

    public bool HasClip(string name) => byName.ContainsKey(name);

    public bool IsPlaying(string name)
    {
        if (!byName.TryGetValue(name, out var s))
            return false;
        if (s.Enabled)
            return true;
        foreach (var c in states)
            if (c.Original == s && c.Enabled)
                return true;
        return false;
    }

    AnimationState? Find(string name)
    {
        if (byName.TryGetValue(name, out var s))
            return s;
        Log.ErrorOnce($"legacy:clip:{name}", $"Animation on '{SceneObject.Name}': no clip named \"{name}\"");
        return null;
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play(PlayMode mode = PlayMode.StopSameLayer)
    {
        if (DefaultClip == null)
            return false;
        return Play(NameOf(DefaultClip), mode);
    }

    string NameOf(AnimationClip clip)
    {
        foreach (var s in states)
            if (s.Clip == clip && !s.IsQueuedCopy)
                return s.Name;
        return AddClip(clip).Name;
    }

    /// <summary>Plays a clip at full weight at once, stopping the others of its layer (or all); a state already playing is not rewound.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s == null)
            return false;
        StartNow(s, mode);
        return true;
    }

    void StartNow(AnimationState s, PlayMode mode)
    {
        StopOthers(s, mode, fade: 0);
        if (!s.Enabled)
            Begin(s);
        s.Weight = 1;
        s.targetWeight = 1;
        s.fadeSpeed = 0;
        s.stopWhenFaded = false;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds while the others of its layer (or all) fade out.</summary>
    public void CrossFade(string name, float fadeLength = DefaultFadeLength, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s != null)
            FadeIn(s, fadeLength, mode);
    }

    void FadeIn(AnimationState s, float fadeLength, PlayMode mode)
    {
        if (fadeLength <= 0)
        {
            StartNow(s, mode);
            return;
        }
        StopOthers(s, mode, fadeLength);
        if (!s.Enabled)
        {
            Begin(s);
            s.Weight = 0;
        }
        FadeTo(s, 1, fadeLength);
        s.stopWhenFaded = false;
    }

    /// <summary>Fades one clip toward <paramref name="targetWeight"/> without touching the others.</summary>
    public void Blend(string name, float targetWeight = 1, float fadeLength = DefaultFadeLength)
    {
        var s = Find(name);
        if (s == null)
            return;
        if (!s.Enabled)
        {
            Begin(s);
            s.Weight = 0;
        }
        FadeTo(s, targetWeight, fadeLength);
        s.stopWhenFaded = false;
    }

    /// <summary>
    /// Plays a separate copy of a clip's state: at once (<see cref="QueueMode.PlayNow"/>, stopping the others
    /// of its layer but never the state it was copied from) or when the others of its layer have finished.
    /// The copy takes the state's layer, speed, wrap mode and mixing transforms and goes away when it ends.
    /// </summary>
    public AnimationState? PlayQueued(string name, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer) =>
        Queue(name, queue, mode, 0);

    public AnimationState? CrossFadeQueued(string name, float fadeLength = DefaultFadeLength, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer) =>
        Queue(name, queue, mode, fadeLength);

    AnimationState? Queue(string name, QueueMode queue, PlayMode mode, float fade)
    {
        var original = Find(name);
        if (original == null)
            return null;
        var copy = new AnimationState(this, name + QueuedSuffix, original.Clip) { IsQueuedCopy = true, Original = original };
        copy.CopySettingsFrom(original);
        states.Add(copy);
        if (queue == QueueMode.PlayNow)
            FadeIn(copy, fade, mode);
        else
        {
            copy.waiting = true;
            copy.queueFade = fade;
            copy.queueMode = mode;
        }
        return copy;
    }

    /// <summary>Stops every state and rewinds them.</summary>
    public void Stop()
    {
        foreach (var s in states)
            Halt(s);
        states.RemoveAll(s => s.IsQueuedCopy);
    }

    /// <summary>Stops a clip (and its queued copies) and rewinds it.</summary>
    public void Stop(string name)
    {
        var s = Find(name);
        if (s == null)
            return;
        Halt(s);
        foreach (var c in states)
            if (c.Original == s)
                Halt(c);
        states.RemoveAll(c => c.Original == s);
    }

    public void Rewind(string name)
    {
        var s = Find(name);
        if (s != null)
        {
            s.Time = 0;
            s.fresh = true;
        }
    }

    void Begin(AnimationState s)
    {
        s.Enabled = true;
        s.waiting = false;
        s.fresh = true;
        s.previousNormalized = s.NormalizedTime;
    }

    static void Halt(AnimationState s)
    {
        s.Enabled = false;
        s.waiting = false;
        s.Time = 0;
        s.Weight = 0;
        s.targetWeight = 0;
        s.fadeSpeed = 0;
        s.stopWhenFaded = false;
    }

    static void FadeTo(AnimationState s, float target, float length)
    {
        s.targetWeight = target;
        s.fadeSpeed = length <= 0 ? float.PositiveInfinity : 1f / length;
    }

    void StopOthers(AnimationState keep, PlayMode mode, float fade)
    {
        foreach (var o in states)
        {
            if (o == keep || o == keep.Original || !o.Enabled)
                continue;
            if (mode == PlayMode.StopSameLayer && o.Layer != keep.Layer)
                continue;
            if (fade <= 0)
                Halt(o);
            else
            {
                FadeTo(o, 0, fade);
                o.stopWhenFaded = true;
            }
        }
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        if (PlayAutomatically && DefaultClip != null && !IsPlayingAny)
            Play();
    }

    protected internal override void OnLateUpdate() => Evaluate(UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime);

    protected internal override void CopyTo(Component copy, ObjectCopier copier)
    {
        // Copies are made without running constructors: clips and settings are copied, nothing plays yet.
        var a = (LegacyAnimation)copy;
        a.InitRuntime();
        a.DefaultClip = DefaultClip;
        a.PlayAutomatically = PlayAutomatically;
        a.WrapMode = WrapMode;
        a.UseUnscaledTime = UseUnscaledTime;
        foreach (var s in states)
        {
            if (s.IsQueuedCopy)
                continue;
            var c = a.AddClip(s.Clip, s.Name);
            c.CopySettingsFrom(s, t => (Transform?)copier.Map(t) ?? t);
        }
        a.DefaultClip = DefaultClip;
        a.inheritedRest = mixer?.RestPoses() ?? inheritedRest;
        a.CopyEnabledFrom(this);
    }

    // ---- the frame ----

    /// <summary>Advances every playing state by <paramref name="deltaTime"/> seconds and writes the pose.</summary>
    public void Evaluate(float deltaTime)
    {
        if (SceneObject.IsRemoved)
            return;
        if (!float.IsFinite(deltaTime))
            deltaTime = 0;
        if (mixer == null)
        {
            mixer = new PoseMixer(Transform);
            mixer.UseRestPoses(inheritedRest);
        }
        StartWaiting();

        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled)
                continue;
            // Fade.
            if (s.Weight != s.targetWeight)
            {
                float step = s.fadeSpeed * deltaTime;
                s.Weight = s.Weight < s.targetWeight ? MathF.Min(s.targetWeight, s.Weight + step) : MathF.Max(s.targetWeight, s.Weight - step);
            }
            if (s.stopWhenFaded && s.Weight <= 0)
            {
                Halt(s);
                continue;
            }
            // Time.
            s.previousNormalized = s.NormalizedTime;
            s.Time += deltaTime * s.Speed;
            var wrap = s.EffectiveWrap;
            bool loops = wrap is WrapMode.Loop or WrapMode.PingPong;
            float now = s.NormalizedTime;
            var evs = s.Clip.EventList;
            for (int k = 0; k < evs.Count; k++)
                if (AnimationEvents.Passed(evs[k].NormalizedTime, s.previousNormalized, now, loops, s.fresh))
                    pendingEvents.Add(evs[k]);
            s.fresh = false;
            if (wrap == WrapMode.Once && (s.Speed >= 0 ? now >= 1 : now <= 0))
                Halt(s);
        }
        states.RemoveAll(RemovableCopy);

        SampleLayers();

        if (pendingEvents.Count > 0)
        {
            for (int i = 0; i < pendingEvents.Count; i++)
            {
                var e = pendingEvents[i];
                AnimationEvents.Send(SceneObject, in e);
            }
            pendingEvents.Clear();
        }
    }

    static readonly Predicate<AnimationState> RemovableCopy = s => s.IsQueuedCopy && !s.Enabled && !s.waiting;

    void StartWaiting()
    {
        for (int i = 0; i < states.Count; i++)
        {
            var q = states[i];
            if (!q.waiting)
                continue;
            bool busy = false;
            foreach (var o in states)
            {
                if (o != q && o.Enabled && o.Layer == q.Layer)
                {
                    busy = true;
                    break;
                }
            }
            // Only the first waiting copy of a layer starts; the next one waits for it.
            if (!busy)
                FadeIn(q, q.queueFade, q.queueMode);
        }
    }

    void SampleLayers()
    {
        var m = mixer!;
        int n = 0;
        foreach (var s in states)
        {
            if (!s.Enabled || s.Weight <= 0)
                continue;
            if (n == order.Length)
                Array.Resize(ref order, n * 2);
            // Insertion by layer, highest first; equal layers keep their order.
            int j = n++;
            while (j > 0 && order[j - 1].Layer < s.Layer)
            {
                order[j] = order[j - 1];
                j--;
            }
            order[j] = s;
        }
        m.Begin();
        for (int i = 0; i < n;)
        {
            int layer = order[i].Layer;
            int end = i;
            while (end < n && order[end].Layer == layer)
                end++;
            for (int k = i; k < end; k++)
            {
                var s = order[k];
                Prepare(s, m);
                m.AddLayerWeight(s.binding!, s.Weight, s.mask);
            }
            for (int k = i; k < end; k++)
            {
                var s = order[k];
                m.Sample(s.binding!, ClipTime(s), s.Weight, s.mask, true);
            }
            m.EndLayer();
            i = end;
        }
        m.Apply();
        Array.Clear(order, 0, n);
    }

    static float ClipTime(AnimationState s)
    {
        float t = s.NormalizedTime;
        return s.EffectiveWrap switch
        {
            WrapMode.Loop => t - MathF.Floor(t),
            WrapMode.PingPong => AnimationClip.Wrap(t, WrapMode.PingPong),
            _ => Math.Clamp(t, 0f, 1f),
        };
    }

    void Prepare(AnimationState s, PoseMixer m)
    {
        var b = m.Bind(s.Clip);
        if (s.binding != b)
        {
            s.binding = b;
            s.mask = null;
            s.maskVersion = -1;
        }
        if (s.MixingTransforms.Count == 0)
        {
            s.mask = null;
            return;
        }
        if (s.mask == null || s.maskVersion != m.Version)
        {
            s.mask = m.MixingMask(b, s.MixingTransforms);
            s.maskVersion = m.Version;
        }
    }
}
