using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using System.Globalization;
using Wildstrike.Game.Core;
using Wildstrike.Game.Services;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Sandbox;

/// <summary>
/// The sandbox's buttons: one counts its clicks into its label; one asks the host for a rewarded video
/// through the game's own bridge, exactly as the free-coins button does, and once the host pays it back
/// (through the receiver object) shows "rewarded" and adds the coins.
/// </summary>
public sealed class SandboxPanel : Behaviour
{
    public const string AdType = "Sandbox";
    public const string RewardMessage = "Reward" + AdType;
    public const int RewardCoins = 100;

    public Text? CountLabel;

    public Text? RewardLabel;

    public AudioClip? ClickSound;

    public int Clicks { get; private set; }

    public void CountClick()
    {
        Clicks++;
        if (CountLabel != null)
            CountLabel.Value = $"Clicked {Clicks}×";
        GetComponent<AudioSource>()?.PlayOneShot(ClickSound);
        Log.Info($"Sandbox button clicked {Clicks} times");
    }

    public void AskForVideo()
    {
        var bridge = SendMsgAndroidUtil.Instance;
        if (bridge == null)
        {
            Log.Error("The sandbox has no host bridge");
            return;
        }
        if (RewardLabel != null)
            RewardLabel.Value = "watching…";
        bridge.ClickWatchAdBtn(AdType, Rewarded);
    }

    void Rewarded()
    {
        int coins = GameManager.Instance.AddCoins(RewardCoins);
        if (RewardLabel != null)
            RewardLabel.Value = "rewarded";
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Sandbox rewarded: {coins} coins"));
    }
}
