namespace Wildstrike.Engine.Animation;

/// <summary>A state of an animator controller: a name, a motion, a speed, events and outgoing transitions.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorTransition> transitions = [];
    readonly List<AnimationEvent> events = [];

    internal AnimatorState(string name, Motion? motion, int index)
    {
        Name = name;
        Motion = motion;
        Index = index;
    }

    public string Name { get; }

    /// <summary>The clip or blend tree; null holds the rest pose.</summary>
    public Motion? Motion { get; set; }

    public float Speed { get; set; } = 1;

    /// <summary>A float parameter the speed is multiplied by, or null.</summary>
    public string? SpeedParameter { get; set; }

    public int Index { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    internal List<AnimatorTransition> TransitionList => transitions;

    internal List<AnimationEvent> EventList => events;

    /// <summary>Events of the state; a state that plays one clip also fires that clip's events.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    internal int speedParameterIndex = -1;

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }

    public AnimatorState AddEvent(float normalizedTime, string method, object? argument = null)
    {
        events.Add(new AnimationEvent(Math.Clamp(normalizedTime, 0f, 1f), method, argument));
        return this;
    }

    public AnimatorState WithSpeed(float speed)
    {
        Speed = speed;
        return this;
    }

    internal bool Loops => Motion?.Loops ?? true;

    public override string ToString() => $"AnimatorState({Name})";
}
