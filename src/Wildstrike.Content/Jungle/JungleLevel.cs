using System.Numerics;

namespace Wildstrike.Content.Jungle;

/// <summary>
/// One row of the jungle's level table: the objective typed out at the start, the four targets, where the
/// player starts, the rule the level leans on, how tough its enemies are, and what its quest object holds.
/// </summary>
/// <param name="Tough">Enemy health and attack are their template's times this.</param>
public sealed record JungleLevel(
    int Number, string Objective, int Kill, int Destroy, int CheckPoints, int Score,
    JungleLevel.Start StartAt, string Rule, float Tough, JungleLevel.Holding[] Holds)
{
    /// <summary>Where the player appears, and which way it looks (degrees about the vertical, 0 = north).</summary>
    public readonly record struct Start(Vector2 At, float Yaw);

    /// <summary>Something a quest object holds.</summary>
    public abstract record Holding;

    /// <summary>Enemies of one kind placed in a loose group round a point; <paramref name="Size"/> scales a boss up (its health with the square).</summary>
    public sealed record Pack(string Kind, int Count, Vector2 At, float Spread, float Size = 1f) : Holding;

    /// <summary>Breakable props round a point; the kinds are used in turn.</summary>
    public sealed record PropGroup(string[] Kinds, int Count, Vector2 At, float Spread) : Holding;

    /// <summary>Poachers' jeeps driving a loop of waypoints; marked ones carry a pointing target.</summary>
    public sealed record Jeeps(int Count, Vector2[] Route, bool Marked) : Holding;

    /// <summary>Poachers' huts in a row; marked ones carry a pointing target and count when they collapse.</summary>
    public sealed record Huts(int Count, Vector2 At, float Yaw, bool Marked) : Holding;

    /// <summary>Checkpoint volumes, each with what the player finds there: "cub", "cubs", "mate" or "rock".</summary>
    public sealed record Goals(string Marker, Vector2[] Points) : Holding;

    /// <summary>The mate, waiting; the quest object's first child, so the level's end turns the player to her.</summary>
    public sealed record Mate(Vector2 At, float Yaw) : Holding;

    /// <summary>A spawner bringing enemies of one kind to its points on a timer, up to a limit.</summary>
    public sealed record Waves(string Kind, float Every, int Limit, Vector2[] Points) : Holding;

    /// <summary>Every holding that places enemies, with the number of enemies it brings at most.</summary>
    public IEnumerable<(string Kind, int Count)> Enemies()
    {
        foreach (var h in Holds)
        {
            if (h is Pack p)
                yield return (p.Kind, p.Count);
            else if (h is Waves w)
                yield return (w.Kind, w.Limit);
        }
    }
}
