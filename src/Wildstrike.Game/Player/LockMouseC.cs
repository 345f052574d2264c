using Wildstrike.Engine;
using Wildstrike.Engine.Input;

namespace Wildstrike.Game.Player;

/// <summary>Locks and hides the cursor when its scene starts.</summary>
public class LockMouseC : Behaviour
{
    protected override void OnStart()
    {
        TouchInput.CursorLocked = true;
        TouchInput.CursorVisible = false;
    }
}
