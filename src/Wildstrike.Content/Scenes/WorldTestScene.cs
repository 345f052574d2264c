using Wildstrike.Content.World;

namespace Wildstrike.Content.Scenes;

/// <summary>"WorldTest": one of every prop, building, vehicle, creature, enemy, spawner, marker and decoration.</summary>
public sealed class WorldTestScene : IGameScene
{
    public const string SceneName = "WorldTest";

    public string Name => SceneName;

    public string Description => "one of everything in the world: props, buildings, vehicles, creatures, enemies and spawners";

    public void Build() => WorldTestWorld.Build();
}
