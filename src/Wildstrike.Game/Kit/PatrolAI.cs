using Wildstrike.Engine;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The kit's patrol AI: wanders between idling and moving. Ice stops it (run off, long idle, no move) and
/// death switches it off.
/// </summary>
public class PatrolAI : Behaviour
{
    /// <summary>Runs instead of walking while moving.</summary>
    public bool run;

    /// <summary>Seconds spent idle between moves.</summary>
    public float idleDuration = 3f;

    /// <summary>Seconds spent moving before the next idle.</summary>
    public float moveDuration = 3f;
}
