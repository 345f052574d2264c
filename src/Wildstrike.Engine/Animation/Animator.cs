namespace Wildstrike.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Advances with game time: stands still at time scale 0.</summary>
    Normal,

    /// <summary>Advances with real time, for interface panels that move while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the parts below its object: parameters by name, states by
/// name, transitions, cross-fades and events.
/// <para>
/// It advances in the late step, after every per-frame step and sequence, so what gameplay sets during a
/// frame shows in that frame's pose. Order within a frame: transitions are tested (at most one fires), the
/// playing states advance, their events are collected, the pose is written, then the events are sent to the
/// components of this object by method name. While a cross-fade runs, the current state is the one being
/// left and the next state the one coming in. Names that match nothing are logged once and ignored.
/// Deactivating the object forgets the state and the parameters, unless <see cref="KeepStateOnDisable"/>.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    const int MaxPlaying = 8;

    AnimatorController? controller;
    PoseMixer? mixer;
    Dictionary<string, PoseMixer.RestPose>? inheritedRest;

    float[] values = [];
    int initializedVersion = -1;
    bool needsReset;

    // Playing states: the last entry is the target (fading in); the others fade out from their start weights.
    Playing[] playing = null!;
    int playingCount;
    int currentState = -1;
    int nextState = -1;
    float fadeElapsed;
    float fadeDuration;

    // Per-frame scratch, kept so a frame allocates nothing.
    List<ClipWeight> gathered = null!;
    (int first, int end)[] ranges = null!;
    List<AnimationEvent> pendingEvents = null!;

    public Animator() => InitRuntime();

    void InitRuntime()
    {
        playing = new Playing[MaxPlaying];
        gathered = new List<ClipWeight>(32);
        ranges = new (int, int)[MaxPlaying];
        pendingEvents = new List<AnimationEvent>(8);
        playingCount = 0;
        currentState = -1;
        nextState = -1;
        values = [];
        initializedVersion = -1;
    }

    struct Playing
    {
        public int State;
        public float Time;
        public float PreviousTime;
        public float Weight;
        public float StartWeight;
        public float Length;
        public bool Fresh;
    }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value)
                return;
            controller = value;
            initializedVersion = -1;
        }
    }

    /// <summary>Multiplies the advance of every state and of cross-fades.</summary>
    public float Speed { get; set; } = 1;

    public AnimatorUpdateMode UpdateMode { get; set; }

    public bool KeepStateOnDisable { get; set; }

    /// <summary>The state playing, or the one being left while a cross-fade runs; "" without a controller.</summary>
    public string CurrentStateName => Ready() && currentState >= 0 ? controller!.States[currentState].Name : "";

    /// <summary>Normalised time of the current state.</summary>
    public float NormalizedTime => GetCurrentStateInfo().NormalizedTime;

    public bool IsInTransition => Ready() && nextState >= 0;

    public AnimatorStateInfo GetCurrentStateInfo() => Ready() ? Info(currentState) : AnimatorStateInfo.None;

    /// <summary>The state a cross-fade is going to, or <see cref="AnimatorStateInfo.None"/>.</summary>
    public AnimatorStateInfo GetNextStateInfo() => Ready() && nextState >= 0 ? Info(nextState) : AnimatorStateInfo.None;

    /// <summary>The weight a state has in the pose now (0 when it is not playing).</summary>
    public float StateWeight(string state)
    {
        if (!Ready())
            return 0;
        int s = controller!.FindState(state);
        for (int i = 0; i < playingCount; i++)
            if (playing[i].State == s)
                return playing[i].Weight;
        return 0;
    }

    /// <summary>How many parts the clips played so far have bound to (for tools and benchmarks).</summary>
    public int BoundPartCount => mixer?.PartCount ?? 0;

    public bool HasState(string state) => controller?.HasState(state) ?? false;

    public bool HasParameter(string parameter) => controller?.FindParameter(parameter) >= 0;

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        if (i >= 0)
            values[i] = float.IsFinite(value) ? value : 0;
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        return i >= 0 ? values[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterType.Bool);
        if (i >= 0)
            values[i] = value ? 1 : 0;
    }

    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Bool);
        return i >= 0 && values[i] != 0;
    }

    public void SetInteger(string name, int value)
    {
        int i = Parameter(name, AnimatorParameterType.Int);
        if (i >= 0)
            values[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Int);
        return i >= 0 ? (int)values[i] : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0)
            values[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0)
            values[i] = 0;
    }

    public bool IsTriggerSet(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        return i >= 0 && values[i] != 0;
    }

    int Parameter(string name, AnimatorParameterType type)
    {
        if (!Ready())
            return -1;
        int i = controller!.FindParameter(name);
        if (i < 0)
        {
            Log.ErrorOnce($"animator:parameter:{name}", $"Animator on '{SceneObject.Name}': parameter \"{name}\" does not exist");
            return -1;
        }
        if (controller.Parameters[i].Type != type)
        {
            Log.ErrorOnce($"animator:parametertype:{name}:{type}",
                $"Animator on '{SceneObject.Name}': parameter \"{name}\" is a {controller.Parameters[i].Type}, not a {type}");
            return -1;
        }
        return i;
    }

    /// <summary>A parameter's value as a number, for blend trees: floats as they are, ints, bools as 0 or 1.</summary>
    internal float ReadBlendParameter(string name)
    {
        int i = controller!.FindParameter(name);
        if (i < 0)
        {
            Log.ErrorOnce($"animator:parameter:{name}", $"Animator on '{SceneObject.Name}': parameter \"{name}\" does not exist");
            return 0;
        }
        return values[i];
    }

    // ---- playing states ----

    /// <summary>
    /// Switches to a state at once. Without a time, a state that is already playing goes on where it is and
    /// any other starts from its beginning.
    /// </summary>
    public void Play(string state, float normalizedTime = float.NegativeInfinity)
    {
        int s = FindState(state);
        if (s < 0)
            return;
        float time = 0;
        bool keep = float.IsNegativeInfinity(normalizedTime);
        if (keep)
        {
            if (nextState < 0 && currentState == s)
                return;
            for (int i = 0; i < playingCount; i++)
                if (playing[i].State == s)
                    time = playing[i].Time;
        }
        else
            time = normalizedTime;
        playingCount = 0;
        Start(s, time, 1);
        currentState = s;
        nextState = -1;
    }

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>; asking for the state already being played or faded to changes nothing.</summary>
    public void CrossFade(string state, float seconds, float normalizedTime = float.NegativeInfinity)
    {
        int s = FindState(state);
        if (s < 0)
            return;
        bool keep = float.IsNegativeInfinity(normalizedTime);
        if (keep && Target == s)
            return;
        BeginFade(s, seconds, keep ? 0 : normalizedTime);
    }

    /// <summary>Goes back to the default state and the parameters' starting values, and rebinds the parts.</summary>
    public void Rebind()
    {
        mixer?.RestoreRest();
        mixer = null;
        initializedVersion = -1;
        Ready();
    }

    int Target => nextState >= 0 ? nextState : currentState;

    int FindState(string state)
    {
        if (!Ready())
        {
            Log.ErrorOnce($"animator:nocontroller:{SceneObject.Name}", $"Animator on '{SceneObject.Name}' has no controller; cannot play \"{state}\"");
            return -1;
        }
        int s = controller!.FindState(state);
        if (s < 0)
            Log.ErrorOnce($"animator:state:{state}", $"Animator on '{SceneObject.Name}': state \"{state}\" does not exist");
        return s;
    }

    void Start(int state, float time, float weight)
    {
        if (playingCount == MaxPlaying)
            DropWeakest();
        playing[playingCount++] = new Playing { State = state, Time = time, PreviousTime = time, Weight = weight, StartWeight = weight, Fresh = true };
    }

    void DropWeakest()
    {
        int weakest = 0;
        for (int i = 1; i < playingCount - 1; i++)
            if (playing[i].Weight < playing[weakest].Weight)
                weakest = i;
        RemoveAt(weakest);
    }

    void RemoveAt(int i)
    {
        for (int j = i; j < playingCount - 1; j++)
            playing[j] = playing[j + 1];
        playingCount--;
    }

    void BeginFade(int state, float seconds, float time)
    {
        if (seconds > 0 && state != Target)
        {
            // An interrupted fade leaves from where its destination had got to.
            if (nextState >= 0)
                currentState = nextState;
            for (int i = playingCount - 1; i >= 0; i--)
                if (playing[i].State == state)
                    RemoveAt(i);
            if (playingCount > 0)
            {
                for (int i = 0; i < playingCount; i++)
                    playing[i].StartWeight = playing[i].Weight;
                Start(state, time, 0);
                nextState = state;
                fadeElapsed = 0;
                fadeDuration = seconds;
                return;
            }
        }
        playingCount = 0;
        Start(state, time, 1);
        currentState = state;
        nextState = -1;
    }

    AnimatorStateInfo Info(int state)
    {
        if (state < 0)
            return AnimatorStateInfo.None;
        var def = controller!.States[state];
        for (int i = playingCount - 1; i >= 0; i--)
        {
            if (playing[i].State == state)
            {
                float len = playing[i].Length > 0 ? playing[i].Length : MotionLength(def);
                return new AnimatorStateInfo(def.Name, playing[i].Time, len, StateSpeed(def), def.Loops);
            }
        }
        return new AnimatorStateInfo(def.Name, 0, MotionLength(def), StateSpeed(def), def.Loops);
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        if (needsReset && !KeepStateOnDisable)
            initializedVersion = -1;
        needsReset = false;
    }

    protected internal override void OnDisable() => needsReset = true;

    protected internal override void OnLateUpdate()
    {
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        Evaluate(dt);
    }

    protected internal override void CopyTo(Component copy, ObjectCopier copier)
    {
        // Copies are made without running constructors: configuration is copied, the playing state starts over.
        var a = (Animator)copy;
        a.InitRuntime();
        a.controller = controller;
        a.Speed = Speed;
        a.UpdateMode = UpdateMode;
        a.KeepStateOnDisable = KeepStateOnDisable;
        // A copy of a posed object must rest where the original rests, not where it happened to be.
        a.inheritedRest = mixer?.RestPoses() ?? inheritedRest;
        a.CopyEnabledFrom(this);
    }

    bool Ready()
    {
        if (controller == null)
            return false;
        if (initializedVersion == controller.Version)
            return true;
        controller.Compile();
        var ps = controller.Parameters;
        values = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++)
            values[i] = ps[i].DefaultValue;
        playingCount = 0;
        currentState = -1;
        nextState = -1;
        pendingEvents.Clear();
        var def = controller.DefaultState;
        int s = def == null ? -1 : controller.FindState(def);
        if (s >= 0)
        {
            Start(s, 0, 1);
            currentState = s;
        }
        initializedVersion = controller.Version;
        return true;
    }

    // ---- the frame ----

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>) and writes the pose; the late step calls it with the frame's delta.</summary>
    public void Evaluate(float deltaTime)
    {
        if (!Ready() || SceneObject.IsRemoved)
            return;
        float dt = deltaTime * Speed;
        if (!float.IsFinite(dt))
            dt = 0;
        mixer ??= CreateMixer();

        TestTransitions();

        var states = controller!.States;
        gathered.Clear();
        for (int i = 0; i < playingCount; i++)
        {
            ref var p = ref playing[i];
            var def = states[p.State];
            int first = gathered.Count;
            def.Motion?.Gather(this, 1, gathered);
            float len = 0;
            for (int k = first; k < gathered.Count; k++)
                len += gathered[k].Clip.Length * gathered[k].Weight;
            p.Length = len > 1e-4f ? len : 1;
            p.PreviousTime = p.Time;
            p.Time += dt * StateSpeed(def) / p.Length;
            CollectEvents(ref p, def, first);
            p.Fresh = false;
            ranges[i] = (first, gathered.Count);
        }

        AdvanceFade(dt);

        mixer.Begin();
        for (int i = 0; i < playingCount; i++)
        {
            var (first, end) = ranges[i];
            float w = playing[i].Weight;
            for (int k = first; k < end; k++)
            {
                var cw = gathered[k];
                mixer.Sample(mixer.Bind(cw.Clip), cw.Clip.WrapTime(playing[i].Time), cw.Weight * w, null, false);
            }
        }
        mixer.Apply();

        if (pendingEvents.Count > 0)
        {
            // Sent after the pose is written, so a receiver that plays another state starts clean.
            for (int i = 0; i < pendingEvents.Count; i++)
            {
                var e = pendingEvents[i];
                AnimationEvents.Send(SceneObject, in e);
            }
            pendingEvents.Clear();
        }
    }

    PoseMixer CreateMixer()
    {
        var m = new PoseMixer(Transform);
        m.UseRestPoses(inheritedRest);
        return m;
    }

    float StateSpeed(AnimatorState def)
    {
        float s = def.Speed;
        if (def.speedParameterIndex >= 0 && def.speedParameterIndex < values.Length)
            s *= values[def.speedParameterIndex];
        return s;
    }

    static float MotionLength(AnimatorState def) => def.Motion switch
    {
        AnimationClip c => c.Length,
        _ => 1,
    };

    void CollectEvents(ref Playing p, AnimatorState def, int firstClip)
    {
        bool loops = def.Loops;
        var evs = def.EventList;
        for (int i = 0; i < evs.Count; i++)
            if (AnimationEvents.Passed(evs[i].NormalizedTime, p.PreviousTime, p.Time, loops, p.Fresh))
                pendingEvents.Add(evs[i]);
        if (def.Motion is AnimationClip clip)
        {
            var ce = clip.EventList;
            for (int i = 0; i < ce.Count; i++)
                if (AnimationEvents.Passed(ce[i].NormalizedTime, p.PreviousTime, p.Time, loops, p.Fresh))
                    pendingEvents.Add(ce[i]);
        }
    }

    void AdvanceFade(float dt)
    {
        if (nextState < 0)
            return;
        fadeElapsed += dt;
        float f = fadeDuration <= 0 ? 1 : Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
        int last = playingCount - 1;
        for (int i = 0; i < last; i++)
            playing[i].Weight = playing[i].StartWeight * (1 - f);
        playing[last].Weight = f;
        if (f >= 1)
        {
            playing[0] = playing[last];
            playingCount = 1;
            currentState = nextState;
            nextState = -1;
        }
    }

    void TestTransitions()
    {
        var c = controller!;
        int target = Target;
        if (target < 0)
            return;
        string targetName = c.States[target].Name;
        // Plain lists and indices: the frame allocates no enumerators.
        var any = c.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.destinationIndex < 0)
                continue;
            if (t.destinationIndex == target && !t.CanTransitionToSelf)
                continue;
            if (t.IsExcepted(targetName) || !ConditionsHold(t))
                continue;
            Fire(t);
            return;
        }
        if (nextState >= 0)
            return;
        ref var p = ref playing[playingCount - 1];
        var def = c.States[currentState];
        var own = def.TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.destinationIndex < 0)
                continue;
            if (t.HasExitTime && !ExitReached(t.ExitTime, p.PreviousTime, p.Time, def.Loops))
                continue;
            if (!ConditionsHold(t))
                continue;
            Fire(t);
            return;
        }
    }

    static bool ExitReached(float exit, float from, float to, bool loops)
    {
        if (!loops || exit >= 1)
            return to >= exit;
        float frac = to - MathF.Floor(to);
        return frac >= exit || MathF.Floor(to - exit) > MathF.Floor(from - exit);
    }

    bool ConditionsHold(AnimatorTransition t)
    {
        var conds = t.Conditions;
        var idx = t.conditionParameters;
        for (int i = 0; i < idx.Length; i++)
        {
            int pi = idx[i];
            if (pi < 0)
                return false;
            float v = values[pi];
            var cond = conds[i];
            bool ok = cond.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > cond.Threshold,
                ConditionMode.Less => v < cond.Threshold,
                ConditionMode.Equals => v == cond.Threshold,
                ConditionMode.NotEqual => v != cond.Threshold,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    void Fire(AnimatorTransition t)
    {
        var idx = t.conditionParameters;
        var ps = controller!.Parameters;
        for (int i = 0; i < idx.Length; i++)
            if (ps[idx[i]].Type == AnimatorParameterType.Trigger)
                values[idx[i]] = 0;
        BeginFade(t.destinationIndex, t.Duration, t.Offset);
    }
}
