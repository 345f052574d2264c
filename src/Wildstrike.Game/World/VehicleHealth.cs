using Wildstrike.Engine;

namespace Wildstrike.Game.World;

/// <summary>Hit points of a vehicle or building. Carriers lower <see cref="Health"/> and then call <see cref="CheckHealth"/>.</summary>
public class VehicleHealth : Behaviour
{
    public int Health = 100;

    /// <summary>Set once the destruction has run; it runs once.</summary>
    public bool temp;

    public void CheckHealth()
    {
        if (Health > 0 || temp)
            return;
        temp = true;
    }
}
