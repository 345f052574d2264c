using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Content.Players;

/// <summary>
/// Moves an attack object from the attack point (at the character's feet) to where the blow lands, as it is
/// made: <see cref="forward"/> along its heading and <see cref="up"/> above. The carrier's sparks, the
/// arena's note of who hit whom and the object's trigger then all sit at the strike.
/// </summary>
public sealed class StrikeOffset : Behaviour
{
    public float forward;
    public float up;

    protected override void OnCreate()
    {
        var heading = Transform.Forward with { Y = 0 };
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        Transform.Position += heading * forward + new Vector3(0, up, 0);
    }
}
