using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Game.Fx;

/// <summary>Turns a ground or turntable about the world vertical, 5 degrees a second.</summary>
public class GroundRotate : Behaviour
{
    public const float Speed = 5f;

    public Transform? localTransform;

    protected override void OnStart() => localTransform = Transform;

    protected override void OnUpdate() =>
        (localTransform ?? Transform).Rotate(Vector3.UnitY, Speed * Clock.DeltaTime, Space.World);
}
