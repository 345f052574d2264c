using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Sandbox;

/// <summary>
/// The sandbox's buttons: one counts its clicks into its label; one asks the host for a rewarded video and
/// shows "rewarded" once the host pays it back (through the receiver object, as the game's ads do).
/// </summary>
public sealed class SandboxPanel : Behaviour
{
    public const string RewardMessage = "RewardSandbox";

    public Text? CountLabel;

    public Text? RewardLabel;

    public AudioClip? ClickSound;

    public int Clicks { get; private set; }

    IHostHelper? helper;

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
        if (helper == null)
        {
            try
            {
                helper = HostBridge.CreateHelper(HostBridge.HelperClassName);
            }
            catch (HostHelperUnavailableException e)
            {
                Log.Error(e.Message);
                return;
            }
        }
        if (RewardLabel != null)
            RewardLabel.Value = "watching…";
        helper.invoke(RewardMessage);
    }

    /// <summary>The host's call back when a video was watched to its end.</summary>
    public void GetAndroidMsg(string message)
    {
        if (message != RewardMessage)
            return;
        if (RewardLabel != null)
            RewardLabel.Value = "rewarded";
        Log.Info("Sandbox rewarded");
    }
}
