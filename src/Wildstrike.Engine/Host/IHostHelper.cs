namespace Wildstrike.Engine.Host;

/// <summary>The host's helper object: it receives every notification of the game as one short string.</summary>
public interface IHostHelper
{
    /// <summary>Fire-and-forget: the host never answers here; rewards come back later as host messages.</summary>
    void invoke(string message);
}

/// <summary>Makes host helper objects by their class name; throws when the class is unknown or cannot be made.</summary>
public interface IHostHelperFactory
{
    IHostHelper Create(string className);
}

/// <summary>The host has no helper of the asked-for class (or making it failed).</summary>
public sealed class HostHelperUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
