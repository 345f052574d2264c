using System.Numerics;

namespace Wildstrike.Content.Levels;

/// <summary>
/// One level of a map, one line of the map's level table: the objective typed out and shown during play,
/// the four targets (0 is met from the start), where the player starts, the rule it relies on (a note for
/// designers; the rules themselves live with the enemies, props and vehicles), and what its quest object
/// holds, built by <see cref="Fill"/> into the quest object when the scene is built.
/// </summary>
public sealed class LevelRow
{
    public required string Objective { get; init; }
    public int Kill { get; init; }
    public int Destroy { get; init; }
    public int CheckPoints { get; init; }
    public int Score { get; init; }

    /// <summary>The player's start, in world space (put it on the ground).</summary>
    public required Vector3 Start { get; init; }

    /// <summary>The player's heading at the start, degrees about the vertical (0 looks along +z).</summary>
    public float StartYaw { get; init; }

    public string Rule { get; init; } = "";

    /// <summary>Fills the level's quest object: its enemies, props, checkpoints and markers.</summary>
    public Action<LevelQuest>? Fill { get; init; }
}
