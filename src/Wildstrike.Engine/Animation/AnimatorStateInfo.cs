namespace Wildstrike.Engine.Animation;

/// <summary>What a state of an animator is doing: its name, normalised time (past 1 after the first pass), length and speed.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;

    public static AnimatorStateInfo None => new("", 0, 0, 0, false);
}
