using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.Kit;

/// <summary>The player's status bars: health and experience, on the player's object.</summary>
public class StatusBarCanvas : Behaviour
{
    public Image? healthBar;
    public Text? healthText;
    public Image? expBar;

    /// <summary>Shows the experience gathered towards the next level.</summary>
    public void RefreshExperience()
    {
        var status = GetComponent<StatusC>();
        if (status == null || expBar == null)
            return;
        expBar.FillAmount = status.maxExp > 0 ? Math.Clamp((float)status.exp / status.maxExp, 0f, 1f) : 0f;
    }
}
