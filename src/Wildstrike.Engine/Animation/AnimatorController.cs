/*
 * Builds a state machine definition out of names and turns those names into list indices before it
 * runs. The Add methods append to lists that only grow and record each position in a dictionary,
 * so an index stays valid once handed out. Each of them, like setting the default state, ends up
 * in Changed, which drops the compiled result and raises Version. An Animator compares Version
 * with the one it last set itself up for and, when they differ, calls Compile before it reads any
 * index, then rebuilds its values and starts in DefaultState.
 */
namespace Wildstrike.Engine.Animation;

/// <summary>
/// The definition an <see cref="Animator"/> runs: parameters by name, states by name, transitions between
/// them and from any state, and the state it starts in (the first one added unless set). Shared by every
/// animator that uses it; build it once.
/// </summary>
public sealed class AnimatorController : ISharedAsset
{
    /// <summary>
    /// Order matters: an Animator keeps its values in an array parallel to this list, so a
    /// parameter's position is also its slot there.
    /// </summary>
    readonly List<AnimatorParameter> parameters = [];
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Run" and "run" are two parameters.
    /// </summary>
    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    readonly List<AnimatorState> states = [];
    readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Tested in the order added, and the first one that can fire wins the frame.
    /// </summary>
    readonly List<AnimatorTransition> anyState = [];
    string? defaultState;
    /// <summary>
    /// Shared by the animators using this controller, so only the first to see a new version pays
    /// for resolving names.
    /// </summary>
    bool compiled;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    internal List<AnimatorTransition> AnyStateList => anyState;

    /// <summary>Changes whenever the definition changes; animators using it start over.</summary>
    public int Version { get; private set; }

    public string? DefaultState
    {
        // Without an explicit name this follows the first state added; setting null returns to
        // that. The name is not checked here, and one that matches no state leaves an Animator
        // with nothing playing.
        get => defaultState ?? (states.Count > 0 ? states[0].Name : null);
        set
        {
            defaultState = value;
            Changed();
        }
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (parameterIndex.ContainsKey(name))
            throw new ArgumentException($"Controller '{Name}' already has a parameter \"{name}\"", nameof(name));
        // The count is read before the list grows, so it is the new entry's index: the third
        // parameter gets 2.
        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, value));
        Changed();
        return this;
    }

    /// <summary>Adds a state; a state of that name already there is an authoring error.</summary>
    public AnimatorState AddState(string name, Motion? motion)
    {
        if (stateIndex.ContainsKey(name))
            throw new ArgumentException($"Controller '{Name}' already has a state \"{name}\"", nameof(name));
        var s = new AnimatorState(name, motion, states.Count);
        stateIndex[name] = states.Count;
        states.Add(s);
        Changed();
        return s;
    }

    public AnimatorState? State(string name) => stateIndex.TryGetValue(name, out var i) ? states[i] : null;

    public bool HasState(string name) => stateIndex.ContainsKey(name);

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        Changed();
        return t;
    }

    /// <summary>Adds a transition from <paramref name="from"/>; the fluent calls on the result describe it.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        // The source must already exist, but the destination is looked up only in Compile, so it
        // may be added later.
        var s = State(from) ?? throw new ArgumentException($"Controller '{Name}' has no state \"{from}\"", nameof(from));
        Changed();
        return s.AddTransition(to);
    }

    internal int FindParameter(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;

    internal int FindState(string name) => stateIndex.TryGetValue(name, out var i) ? i : -1;

    void Changed()
    {
        compiled = false;
        Version++;
    }

    /// <summary>Resolves the names transitions and states refer to; a name that matches nothing is logged once and the transition never fires.</summary>
    internal void Compile()
    {
        if (compiled)
            return;
        foreach (var s in states)
        {
            // -1 stands for both no parameter and a missing one; the state then plays at its own
            // Speed, unscaled.
            s.speedParameterIndex = s.SpeedParameter == null ? -1 : Resolve(s.SpeedParameter);
            foreach (var t in s.Transitions)
                CompileTransition(t, s.Name);
        }
        foreach (var t in anyState)
            CompileTransition(t, "any state");
        compiled = true;
    }

    void CompileTransition(AnimatorTransition t, string from)
    {
        t.destinationIndex = FindState(t.Destination);
        if (t.destinationIndex < 0)
            Log.ErrorOnce($"animator:{Name}:dest:{t.Destination}", $"Controller '{Name}': transition from {from} to missing state \"{t.Destination}\"");
        // Parallel to Conditions: tests on parameter 2 and on a missing one give { 2, -1 }. A -1
        // makes ConditionsHold fail, which also keeps Fire from indexing with it.
        var idx = new int[t.Conditions.Count];
        for (int i = 0; i < idx.Length; i++)
            idx[i] = Resolve(t.Conditions[i].Parameter);
        t.conditionParameters = idx;
        // An empty condition list counts as holding, so without this the transition would fire the
        // first time it was tested. Index -1 makes TestTransitions skip it.
        if (idx.Length == 0 && !t.HasExitTime)
        {
            Log.ErrorOnce($"animator:{Name}:free:{from}:{t.Destination}", $"Controller '{Name}': transition from {from} to \"{t.Destination}\" has neither conditions nor exit time; it never fires");
            t.destinationIndex = -1;
        }
    }

    int Resolve(string parameter)
    {
        int i = FindParameter(parameter);
        if (i < 0)
            Log.ErrorOnce($"animator:{Name}:cond:{parameter}", $"Controller '{Name}': a transition tests missing parameter \"{parameter}\"");
        return i;
    }

    public override string ToString() => $"AnimatorController({Name})";
}
