namespace Wildstrike.Engine.Host;

/// <summary>
/// The game's line to its host, both ways. Out: the game makes a helper object by class name
/// (<see cref="CreateHelper"/>) and sends it strings. In: the host calls a method of a named scene object
/// with one string (<see cref="SendToGame"/>, delivered in the next frame's input phase, on the main thread).
/// The bridge is a system of the runtime, so each run (and each test) brings its own host; without one,
/// every helper creation fails as on a host without the helper.
/// </summary>
public sealed class HostBridge(IHostHelperFactory? factory = null) : EngineSystem
{
    /// <summary>The helper class the game asks its host for.</summary>
    public const string HelperClassName = "com.android.boot.faker.AndroidHelper";

    /// <summary>The scene object through which the host reaches the game's receiver component.</summary>
    public const string ReceiverObjectName = "AndroidMsgReceiver";

    /// <summary>The receiver's method that pays a watched rewarded video.</summary>
    public const string RewardMethod = "GetAndroidMsg";

    public IHostHelperFactory? Factory { get; set; } = factory;

    /// <summary>Opens a web address with the system; the desktop sets it. Only ever given http(s) addresses.</summary>
    public Action<string>? UrlOpener { get; set; }

    public static HostBridge? Current => Runtime.Current?.GetSystem<HostBridge>();

    /// <summary>A new helper object of <paramref name="className"/>; throws <see cref="HostHelperUnavailableException"/> when the host has none.</summary>
    public static IHostHelper CreateHelper(string className)
    {
        var factory = Current?.Factory ?? throw new HostHelperUnavailableException($"No host helper factory for {className}");
        try
        {
            return factory.Create(className) ?? throw new HostHelperUnavailableException($"The host made no {className}");
        }
        catch (HostHelperUnavailableException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new HostHelperUnavailableException($"The host could not make {className}: {e.Message}", e);
        }
    }

    /// <summary>The host's call into the game: <paramref name="method"/> of the receiver object (or another named one) with one string.</summary>
    public static void SendToGame(string method, string arg, string objectName = ReceiverObjectName) =>
        Runtime.Current?.PostHostMessage(objectName, method, arg);

    /// <summary>
    /// Opens <paramref name="url"/> in the system's browser. Only absolute http and https addresses are
    /// passed on; anything else is logged and refused. False when refused or when no opener is set.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Error($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        var opener = Current?.UrlOpener;
        if (opener == null)
        {
            Log.Info($"No way to open {url} here");
            return false;
        }
        opener(url!);
        return true;
    }

    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host)
        && !url.Any(char.IsControl);
}
