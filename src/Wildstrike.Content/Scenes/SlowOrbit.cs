using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Content.Scenes;

/// <summary>Circles its object around a point at a steady height, always looking at the point.</summary>
public sealed class SlowOrbit : Behaviour
{
    public Vector3 Centre;
    public float Radius = 40f;
    public float Height = 15f;

    /// <summary>Degrees per second; positive turns clockwise seen from above.</summary>
    public float Speed = 6f;

    public float StartAngle;

    protected override void OnStart() => Place();

    protected override void OnLateUpdate() => Place();

    void Place()
    {
        float a = Transform.Deg(StartAngle + Speed * Clock.Time);
        Transform.Position = Centre + new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        Transform.LookAt(Centre);
    }
}
