using System.Numerics;
using Wildstrike.Content.Buildings;
using Wildstrike.Content.Vehicles;

namespace Wildstrike.Content.City;

/// <summary>
/// One row of the city's level table: the objective typed out at the start, the four targets, where the
/// player starts, the rule the level leans on, how tough its enemies are, and what its quest object holds.
/// </summary>
/// <param name="Tough">Enemy health and attack are their template's times this.</param>
public sealed record CityLevel(
    int Number, string Objective, int Kill, int Destroy, int CheckPoints, int Score,
    CityLevel.Start StartAt, string Rule, float Tough, CityLevel.Holding[] Holds)
{
    /// <summary>Where the player appears, and which way it looks (degrees about the vertical, 0 = north).</summary>
    public readonly record struct Start(Vector2 At, float Yaw);

    /// <summary>Something a quest object holds.</summary>
    public abstract record Holding;

    /// <summary>Enemies of one kind placed in a loose group round a point.</summary>
    public sealed record Pack(string Kind, int Count, Vector2 At, float Spread) : Holding;

    /// <summary>Street furniture and other breakable props round a point; the kinds are used in turn.</summary>
    public sealed record PropGroup(string[] Kinds, int Count, Vector2 At, float Spread) : Holding;

    /// <summary>Vehicles of one kind spread along a route they drive there and back; marked ones carry a pointing target.</summary>
    public sealed record Traffic(VehicleKind Kind, int Count, Vector2[] Route, bool Marked) : Holding;

    /// <summary>One house or shop; a marked one carries a pointing target and counts when it collapses.</summary>
    public sealed record Building(BuildingKind Kind, Vector2 At, float Yaw, bool Marked) : Holding;

    /// <summary>Checkpoint volumes the player has to reach.</summary>
    public sealed record Goals(Vector2[] Points) : Holding;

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
