using System.Globalization;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Arena;

/// <summary>
/// A breakable prop of the arena: the first hit of the player's side (a claw, the ally's punch) breaks it
/// into fragments through the mesh fracture, shows its gain in a green popup and writes
/// "Arena: &lt;name&gt; fractured" to the log. The carrier itself still pushes it and plays its sound.
/// </summary>
public sealed class ArenaProp : Behaviour, ITriggerHandler
{
    public int gain = 50;
    public SceneObject? popup;
    public bool broken;
    bool breakNow;

    public void OnTriggerEnter(Collider other)
    {
        if (broken)
            return;
        var carrier = other.GetComponent<BulletStatusC>() ?? other.GetComponentInParent<BulletStatusC>();
        if (carrier == null || carrier.shooterTag != "Player")
            return;
        broken = true;
        // Break on the next frame step, after the carrier has had its say (the push), so the hidden
        // prop is left at rest rather than falling with no collider.
        breakNow = true;
    }

    protected override void OnUpdate()
    {
        if (!breakNow)
            return;
        breakNow = false;
        MeshFracture.Instance.Fracture(SceneObject);
        if (popup.IsAlive())
        {
            var p = DamagePopup.On(Instantiate(popup!, Transform.Position + new System.Numerics.Vector3(0, 1, 0), Transform.Rotation));
            p?.SetText("+" + gain.ToString(CultureInfo.InvariantCulture));
            p?.SetColor(new Color(0f, 1f, 0f, 1f));
        }
        Log.Info($"Arena: {EnemyHealthDisplay.DisplayName(name)} fractured");
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
