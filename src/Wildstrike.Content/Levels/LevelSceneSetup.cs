using System.Numerics;

namespace Wildstrike.Content.Levels;

/// <summary>What a map hands <see cref="LevelScene.Build"/>: its level table and how to find its ground.</summary>
public sealed class LevelSceneSetup
{
    /// <summary>The map's name for the interface ("Jungle", "City").</summary>
    public required string MapName { get; init; }

    /// <summary>The map's levels in order; the last one is the map's final level.</summary>
    public required IReadOnlyList<LevelRow> Levels { get; init; }

    /// <summary>Ground height at (x, z); flat ground at 0 when unset.</summary>
    public Func<float, float, float>? GroundHeight { get; init; }

    /// <summary>Where the presentation camera circles, seen from the level's start; the start itself when unset.</summary>
    public Vector3? PresentationCentre { get; init; }

    public float PresentationRadius { get; init; } = 16f;

    public float PresentationHeight { get; init; } = 8f;

    /// <summary>What the quest-end panel says when the map's last level is done.</summary>
    public string QuestEndText { get; init; } = "You cleared every level of the map!";

    /// <summary>How far the mini-map sees around the player.</summary>
    public float MiniMapRadius { get; init; } = 32f;
}
