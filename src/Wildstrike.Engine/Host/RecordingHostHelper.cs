namespace Wildstrike.Engine.Host;

/// <summary>
/// A host helper for tests: records every message, and pays rewarded videos on request by calling the
/// receiver's reward method with the message, as the real host does when a video has been watched.
/// </summary>
public sealed class RecordingHostHelper : IHostHelper
{
    readonly List<string> messages = [];

    public IReadOnlyList<string> Messages => messages;

    public void invoke(string message) => messages.Add(message);

    /// <summary>The last "Reward…" message received, or null.</summary>
    public string? LastReward => messages.LastOrDefault(m => m.StartsWith("Reward", StringComparison.Ordinal));

    /// <summary>Calls the receiver's reward method with <paramref name="message"/> (the last reward asked for when null), at once.</summary>
    public void PayReward(string? message = null)
    {
        var text = message ?? LastReward ?? throw new InvalidOperationException("No rewarded video was asked for");
        var rt = Runtime.Current ?? throw new InvalidOperationException("No running game to pay");
        rt.SendHostMessage(HostBridge.ReceiverObjectName, HostBridge.RewardMethod, text);
    }

    public void Clear() => messages.Clear();
}

/// <summary>A factory for tests: one shared recording helper for the helper class, or a failure on demand.</summary>
public sealed class RecordingHostHelperFactory : IHostHelperFactory
{
    public RecordingHostHelper Helper { get; } = new();

    /// <summary>Makes every creation throw, as a host without the helper class.</summary>
    public bool Fail { get; set; }

    public int Created { get; private set; }

    public IHostHelper Create(string className)
    {
        if (Fail || className != HostBridge.HelperClassName)
            throw new HostHelperUnavailableException($"No helper class {className}");
        Created++;
        return Helper;
    }
}
