namespace Wildstrike.Engine.Animation;

/// <summary>
/// A transition to a destination state: it fires when all its conditions hold and, with an exit time, when
/// the source state has reached that normalised time; it then cross-fades over <see cref="Duration"/> seconds.
/// <para>
/// Exit time on a looping state opens a window from that fraction to the end of every pass; on a state that
/// plays once it opens at that time and stays open. Any-state transitions ignore exit times.
/// </para>
/// </summary>
public sealed class AnimatorTransition
{
    readonly List<AnimatorCondition> conditions = [];
    HashSet<string>? exceptFrom;

    internal AnimatorTransition(string destination) => Destination = destination;

    public string Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1;

    /// <summary>Cross-fade length in seconds of animator time; 0 switches at once.</summary>
    public float Duration { get; set; } = 0.25f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>Any-state only: may fire while its destination is already the state playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Any-state only: states this transition never leaves.</summary>
    public IReadOnlyCollection<string> ExceptFrom => (IReadOnlyCollection<string>?)exceptFrom ?? [];

    internal int destinationIndex = -1;
    internal int[] conditionParameters = [];

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Fires on a trigger (and consumes it) or while a bool is set.</summary>
    public AnimatorTransition When(string parameter) => When(parameter, ConditionMode.If);

    public AnimatorTransition WhenNot(string parameter) => When(parameter, ConditionMode.IfNot);

    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(parameter, ConditionMode.Greater, threshold);

    public AnimatorTransition WhenLess(string parameter, float threshold) => When(parameter, ConditionMode.Less, threshold);

    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, ConditionMode.Equals, value);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition Over(float seconds)
    {
        Duration = Math.Max(0, seconds);
        return this;
    }

    public AnimatorTransition StartingAt(float normalizedTime)
    {
        Offset = normalizedTime;
        return this;
    }

    public AnimatorTransition ToSelf(bool allowed = true)
    {
        CanTransitionToSelf = allowed;
        return this;
    }

    public AnimatorTransition Except(params string[] states)
    {
        exceptFrom ??= [];
        foreach (var s in states)
            exceptFrom.Add(s);
        return this;
    }

    internal bool IsExcepted(string state) => exceptFrom != null && exceptFrom.Contains(state);
}
