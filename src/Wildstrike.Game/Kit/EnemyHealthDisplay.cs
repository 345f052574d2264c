using System.Globalization;
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The kit's enemy-health display on an attacker: shows the name and the health bar of the last character
/// it hit. The damage carrier tells it about every target. The panel shows on a hit and hides
/// <see cref="showSeconds"/> after the last one, or shortly after the target dies or is gone.
/// </summary>
public class EnemyHealthDisplay : Behaviour
{
    public SceneObject? target;
    public string targetName = "";
    public int targetMaxHealth;

    /// <summary>The panel shown while there is a target; hidden otherwise.</summary>
    public SceneObject? panel;
    public Text? nameText;
    public Image? healthBar;

    /// <summary>Optional "health/maximum" text.</summary>
    public Text? healthText;

    /// <summary>Seconds after the last hit the panel stays up.</summary>
    public float showSeconds = 4f;

    /// <summary>Seconds the emptied bar stays up after the target died.</summary>
    public float deathLinger = 0.8f;

    float hideAt = float.NegativeInfinity;

    /// <summary>Makes <paramref name="hit"/> the character whose health is shown.</summary>
    public void ShowTarget(int maxHealth, SceneObject hit, string hitName)
    {
        targetMaxHealth = maxHealth;
        target = hit;
        targetName = hitName;
        hideAt = Clock.Time + showSeconds;
        if (nameText != null)
            nameText.Value = DisplayName(hitName);
        panel?.SetActive(true);
        Refresh();
    }

    /// <summary>Whether the panel is up.</summary>
    public bool Showing => panel != null ? panel.ActiveSelf : target != null && Clock.Time < hideAt;

    protected override void OnStart()
    {
        if (target == null)
            panel?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (target == null)
            return;
        var status = target.IsAlive() ? target.GetComponent<StatusC>() : null;
        if (status == null || status.dead)
            hideAt = MathF.Min(hideAt, Clock.Time + deathLinger);
        if (Clock.Time >= hideAt)
        {
            target = null;
            panel?.SetActive(false);
            return;
        }
        Refresh();
    }

    void Refresh()
    {
        var status = target.IsAlive() ? target!.GetComponent<StatusC>() : null;
        int health = status?.health ?? 0;
        int max = targetMaxHealth > 0 ? targetMaxHealth : status?.maxHealth ?? 0;
        if (healthBar != null)
            healthBar.FillAmount = max > 0 ? Math.Clamp((float)health / max, 0f, 1f) : 0f;
        if (healthText != null)
            healthText.Value = health.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A copy's name without the "(Clone)" the copying added.</summary>
    public static string DisplayName(string objectName)
    {
        var n = objectName;
        while (n.EndsWith("(Clone)", StringComparison.Ordinal))
            n = n[..^"(Clone)".Length];
        return n.Trim();
    }
}
