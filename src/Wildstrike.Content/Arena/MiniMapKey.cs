using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Arena;

/// <summary>
/// The mini-map key (M, or the pad's back button) shows and hides the mini-map on this object's canvas, once
/// per press. The map's camera stops drawing while it is hidden.
/// </summary>
public sealed class MiniMapKey : Behaviour
{
    protected override void OnUpdate()
    {
        if (!TouchInput.GetKeyDown(InputNames.Map) || GetComponent<Canvas>() is not { } canvas)
            return;
        canvas.Enabled = !canvas.Enabled;
        Log.Info(canvas.Enabled ? "Mini-map shown" : "Mini-map hidden");
    }
}
