namespace Wildstrike.Engine;

/// <summary>Scenes registered by name with a builder; loading one happens at the end of the frame.</summary>
public static class Scenes
{
    internal sealed record Entry(string Name, string Description, Action Build);

    static readonly Dictionary<string, Entry> registry = [];

    public static void Register(string name, string description, Action build) => registry[name] = new Entry(name, description, build);

    public static bool IsRegistered(string name) => registry.ContainsKey(name);

    internal static bool TryGet(string name, out Entry entry) => registry.TryGetValue(name, out entry!);

    public static IReadOnlyCollection<string> Names => registry.Keys;

    public static string Description(string name) => registry.TryGetValue(name, out var e) ? e.Description : "";

    /// <summary>Asks for <paramref name="name"/> to replace the current scene at the end of this frame.</summary>
    public static void Load(string name) => Runtime.Current?.RequestSceneLoad(name);

    /// <summary>The name of the scene that is loaded now.</summary>
    public static string? ActiveName => Runtime.Current?.ActiveScene;

    /// <summary>Keeps the object (its whole tree) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => Runtime.Current?.Keep(obj);
}
