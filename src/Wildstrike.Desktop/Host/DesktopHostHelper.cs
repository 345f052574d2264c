using Wildstrike.Engine;
using Wildstrike.Engine.Host;

namespace Wildstrike.Desktop.Host;

/// <summary>
/// The desktop's stand-in for the phone's host helper: every message goes to the log; a "Reward…" message
/// plays a rewarded video (an overlay with a countdown, paid back to the game when watched to its end);
/// "ExitGame" asks the player whether to quit.
/// </summary>
sealed class DesktopHostHelper : IHostHelper
{
    public const string RewardPrefix = "Reward";
    public const string ExitMessage = "ExitGame";

    public void invoke(string message)
    {
        Log.Info($"Host: {message}");
        var rt = Runtime.Current;
        if (rt == null)
            return;
        if (message.StartsWith(RewardPrefix, StringComparison.Ordinal))
            HostOverlay.For(rt).ShowReward(message);
        else if (message == ExitMessage)
            HostOverlay.For(rt).AskToQuit();
    }
}

/// <summary>Answers the game's helper class with a <see cref="DesktopHostHelper"/>; any other class is unknown.</summary>
sealed class DesktopHostHelperFactory : IHostHelperFactory
{
    public IHostHelper Create(string className) =>
        className == HostBridge.HelperClassName
            ? new DesktopHostHelper()
            : throw new HostHelperUnavailableException($"The desktop host has no class {className}");
}
