using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Game.Kit;

/// <summary>A floating text made from a popup template: damage dealt, a refusal word, experience gained.</summary>
public class DamagePopup : Behaviour
{
    public string text = "";

    /// <summary>The normal text colour; the template's own until someone sets it.</summary>
    public Color textColor = Color.White;

    /// <summary>The widget that shows the text, if the template has one.</summary>
    public Text? label;

    /// <summary>Seconds until the popup removes itself; 0 keeps it.</summary>
    public float lifetime = 1f;

    /// <summary>Units per second the popup rises.</summary>
    public float riseSpeed = 1f;

    /// <summary>The popup component of a copy of a popup template: on its root or below it.</summary>
    public static DamagePopup? On(SceneObject? copy)
    {
        if (copy == null)
            return null;
        var popup = copy.GetComponentInChildren<DamagePopup>(includeInactive: true);
        if (popup == null)
            Log.InfoOnce("DamagePopup:" + copy.Name, $"Popup '{copy.Name}' has no DamagePopup to show its text");
        return popup;
    }

    public void SetText(string value)
    {
        text = value;
        if (label != null)
            label.Value = value;
    }

    public void SetColor(Color value)
    {
        textColor = value;
        if (label != null)
            label.Color = value;
    }

    protected override void OnStart()
    {
        if (lifetime > 0)
            Destroy(SceneObject, lifetime);
    }

    protected override void OnUpdate() => Transform.Position += new Vector3(0, riseSpeed * Clock.DeltaTime, 0);
}
