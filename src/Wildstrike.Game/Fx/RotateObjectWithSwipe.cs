using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;

namespace Wildstrike.Game.Fx;

/// <summary>
/// Turns a showcase object while the player drags with the look button, and idles with a slow spin. The
/// amounts are per physics step, not per second. The look axes ("Mouse X", "Mouse Y") only move while the
/// look button is held, so a moving look axis is what a held, dragging button looks like here.
/// </summary>
public class RotateObjectWithSwipe : Behaviour
{
    public float horizontalSpeed = 1f;
    public float verticalSpeed = 1f;
    public float rotationSpeed = 0.25f;

    protected override void OnFixedStep()
    {
        float x = TouchInput.GetAxis(InputNames.MouseX);
        float y = TouchInput.GetAxis(InputNames.MouseY);
        if (x != 0 || y != 0)
            Transform.Rotate(new Vector3(-verticalSpeed * y, -horizontalSpeed * x, 0), Space.Self);
        else
            Transform.Rotate(new Vector3(0, rotationSpeed, 0), Space.Self);
    }
}
