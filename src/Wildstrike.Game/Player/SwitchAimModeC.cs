using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.Player;

/// <summary>Switches the attack controller between normal and ray-cast aiming (key P) and sets the orbit camera up for each.</summary>
public class SwitchAimModeC : Behaviour
{
    public float targetHeightNormal = 1.6f;
    public float targetHeightRayCast = 1.2f;

    protected override void OnUpdate()
    {
        if (TouchInput.GetKeyDown("p"))
            SwitchMode();
    }

    /// <summary>Toggles the aiming mode.</summary>
    public void SwitchMode()
    {
        var attacker = GetComponent<AttackTriggerC>();
        if (attacker == null)
            return;
        var orbit = attacker.Orbit;
        if (attacker.aimingType == AimType.Raycast)
        {
            attacker.aimingType = AimType.Normal;
            if (orbit == null)
                return;
            orbit.target = Transform;
            orbit.targetHeight = targetHeightNormal;
            orbit.lockOn = false;
        }
        else
        {
            attacker.aimingType = AimType.Raycast;
            if (orbit == null)
                return;
            if (attacker.cameraZoomPoint != null)
                orbit.target = attacker.cameraZoomPoint;
            orbit.targetHeight = targetHeightRayCast;
            orbit.lockOn = true;
        }
    }
}
