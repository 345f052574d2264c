/*
 * Keeps no mode of its own: the aiming type on the same object's AttackTriggerC is the state,
 * flipped by SwitchMode and read again by OnGui at each draw. The crosshair therefore follows that
 * field even if other code changes it. SwitchMode sets the mode first, then adjusts the attacker's
 * orbit camera.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.Player;

/// <summary>
/// Switches the attack controller between normal and ray-cast aiming (key P) and sets the orbit camera up for
/// each; while ray-cast aiming a crosshair marks the middle of the screen, where the shots go.
/// </summary>
public class SwitchAimModeC : Behaviour
{
    public float targetHeightNormal = 1.6f;
    public float targetHeightRayCast = 1.2f;

    protected override void OnUpdate()
    {
        if (TouchInput.GetKeyDown("p"))
            SwitchMode();
    }

    public static readonly Color CrosshairColour = new(1f, 1f, 1f, 0.9f);

    protected override void OnGui()
    {
        // The pattern also fails on null, so an object without an attacker draws nothing.
        if (GetComponent<AttackTriggerC>() is not { aimingType: AimType.Raycast })
            return;
        var size = UiSystem.Current?.CanvasSize ?? UiScaler.ReferenceSize;
        var c = size / 2f;
        // These are floats, so thick / 2 is 1.5 and centres each bar; the left one spans c.X - 18
        // to c.X - 6.
        const float gap = 6, length = 12, thick = 3;
        var shadow = new Color(0f, 0f, 0f, 0.5f);
        // The shadow pass comes first, offset by 1 on both axes, so the crosshair colour is drawn
        // over it.
        foreach (var (colour, o) in new[] { (shadow, 1f), (CrosshairColour, 0f) })
        {
            Gui.Box(new Rect(c.X - gap - length + o, c.Y - thick / 2 + o, length, thick), colour);
            Gui.Box(new Rect(c.X + gap + o, c.Y - thick / 2 + o, length, thick), colour);
            Gui.Box(new Rect(c.X - thick / 2 + o, c.Y - gap - length + o, thick, length), colour);
            Gui.Box(new Rect(c.X - thick / 2 + o, c.Y + gap + o, thick, length), colour);
            Gui.Box(new Rect(c.X - 1.5f + o, c.Y - 1.5f + o, 3, 3), colour);
        }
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
            // The mode has already changed, so aiming switches even without an orbit camera.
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
            // Without a zoom point the camera keeps its current target, while height and lock
            // still change.
            if (attacker.cameraZoomPoint != null)
                orbit.target = attacker.cameraZoomPoint;
            orbit.targetHeight = targetHeightRayCast;
            orbit.lockOn = true;
        }
    }
}
