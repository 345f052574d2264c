using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Content.Players;

/// <summary>Turns its object steadily about its own axes (a thrown boulder tumbling).</summary>
public sealed class Spin : Behaviour
{
    public Vector3 degreesPerSecond;

    protected override void OnUpdate() =>
        Transform.LocalRotation *= Transform.FromEuler(degreesPerSecond * Clock.DeltaTime);
}
