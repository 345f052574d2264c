using Wildstrike.Engine.Input;

namespace Wildstrike.Engine.Ui;

/// <summary>
/// Hides the on-screen controls while the keyboard or a gamepad is being played with, and shows them again
/// on the next touch or click: the canvas beside it stops drawing and taking touches meanwhile.
/// </summary>
public sealed class StepAsideForKeys : Behaviour
{
    protected internal override void OnUpdate()
    {
        if (GetComponent<Canvas>() is not { } canvas)
            return;
        bool show = !TouchInput.KeysOrPadInUse;
        if (canvas.Enabled != show)
            canvas.Enabled = show;
    }
}
