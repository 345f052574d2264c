
namespace Wildstrike.Content.Scenes;

/// <summary>The one place the program and the headless tests get every scene from.</summary>
public static class GameScenes
{
    static bool registered;

    public static void RegisterAll()
    {
        if (registered)
            return;
        registered = true;
        var scenes = typeof(GameScenes).Assembly.GetTypes()
            .Where(t => typeof(IGameScene).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IGameScene)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal);
        foreach (var s in scenes)
            Wildstrike.Engine.Scenes.Register(s.Name, s.Description, s.Build);
    }
}
