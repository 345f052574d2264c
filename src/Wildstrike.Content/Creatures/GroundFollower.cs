using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Creatures;

/// <summary>
/// Keeps a walker's feet on the ground as it wanders over hills: the scene's ground height where the scene
/// has one, else the first solid thing below (the walker itself sits on the ignore-raycast layer).
/// </summary>
public sealed class GroundFollower : Behaviour
{
    /// <summary>How far above the feet the search for ground starts, and how far down it looks.</summary>
    public float probeUp = 1.5f;
    public float probeDown = 6f;

    protected override void OnLateUpdate()
    {
        var p = Transform.Position;
        float? ground = null;
        if (RenderSettings.GroundHeightAt is { } height)
            ground = height(p.X, p.Z);
        else if (Physics.Raycast(p + new Vector3(0, probeUp, 0), -Vector3.UnitY, out var hit, probeUp + probeDown, Physics.DefaultRaycastLayers))
            ground = hit.Point.Y;
        if (ground is { } y && MathF.Abs(y - p.Y) > 1e-3f)
            Transform.Position = p with { Y = y };
    }
}
