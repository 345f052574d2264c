using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Game.Fx;

/// <summary>
/// Moves its object back and forth along its own axes: one way for <see cref="duration"/> seconds, then
/// back. The turn comes on the first frame at which the leg has lasted its duration, so long frames make
/// a leg a little longer.
/// </summary>
public class UpDownObjectC : Behaviour
{
    public float moveX;
    public float moveY = 5f;
    public float moveZ;
    public float duration = 1f;
    public float wait;

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        Transform.Translate(new Vector3(moveX, moveY, moveZ) * dt, Space.Self);
        if (wait >= duration)
        {
            moveX = -moveX;
            moveY = -moveY;
            moveZ = -moveZ;
            wait = 0;
        }
        else
            wait += dt;
    }
}
