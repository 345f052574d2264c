using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Content.Scenes;

/// <summary>Walks its object round a circle on the ground, facing the way it goes: a stand-in character.</summary>
public sealed class GroundWalker : Behaviour
{
    public Vector3 Centre;
    public float Radius = 6f;
    public float Speed = 20f;
    public float Phase;

    /// <summary>From the object's origin down to its feet.</summary>
    public float FootHeight = 1f;

    public Func<float, float, float>? Ground;

    protected override void OnUpdate()
    {
        float a = Transform.Deg(Phase + Speed * Clock.Time);
        var p = Centre + new Vector3(MathF.Sin(a) * Radius, 0f, MathF.Cos(a) * Radius);
        // A small hop every so often shows the shadow staying on the ground.
        float hop = MathF.Max(0f, MathF.Sin(Clock.Time * 2.5f + Phase)) * 1.2f;
        p.Y = (Ground?.Invoke(p.X, p.Z) ?? 0f) + FootHeight + hop;
        Transform.Position = p;
        Transform.Rotation = Transform.FromEuler(0f, Phase + Speed * Clock.Time + (Speed >= 0 ? 90f : -90f), 0f);
    }
}
