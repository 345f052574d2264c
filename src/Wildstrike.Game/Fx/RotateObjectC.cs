using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Game.Fx;

/// <summary>Spins its object about its own axes, degrees a second.</summary>
public class RotateObjectC : Behaviour
{
    public float rotateX;
    public float rotateY = 5f;
    public float rotateZ;

    protected override void OnUpdate() =>
        Transform.Rotate(new Vector3(rotateX, rotateY, rotateZ) * Clock.DeltaTime, Space.Self);
}
