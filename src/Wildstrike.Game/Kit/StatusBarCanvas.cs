using System.Globalization;
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The player's status bars, on the player's object: the health bar's fill and the health text
/// ("health/maximum") follow the status component whenever they change; the experience bar is refreshed
/// on request (experience gains and level-ups ask for it). Death empties the bar and the text and they stay
/// so until the character lives again.
/// </summary>
public class StatusBarCanvas : Behaviour
{
    public Image? healthBar;
    public Text? healthText;
    public Image? expBar;

    int shownHealth = int.MinValue;
    int shownMax = int.MinValue;

    protected override void OnStart() => RefreshExperience();

    protected override void OnLateUpdate()
    {
        var status = GetComponent<StatusC>();
        if (status == null || status.dead)
        {
            // Death has set the bar itself; show the values again once revived.
            shownHealth = int.MinValue;
            return;
        }
        if (status.health == shownHealth && status.maxHealth == shownMax)
            return;
        RefreshHealth(status);
    }

    /// <summary>Shows the status's health now.</summary>
    public void RefreshHealth(StatusC status)
    {
        shownHealth = status.health;
        shownMax = status.maxHealth;
        if (healthBar != null)
            healthBar.FillAmount = status.maxHealth > 0 ? Math.Clamp((float)status.health / status.maxHealth, 0f, 1f) : 0f;
        if (healthText != null)
            healthText.Value = status.health.ToString(CultureInfo.InvariantCulture) + "/" + status.maxHealth.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the experience gathered towards the next level.</summary>
    public void RefreshExperience()
    {
        var status = GetComponent<StatusC>();
        if (status == null || expBar == null)
            return;
        expBar.FillAmount = status.maxExp > 0 ? Math.Clamp((float)status.exp / status.maxExp, 0f, 1f) : 0f;
    }
}
