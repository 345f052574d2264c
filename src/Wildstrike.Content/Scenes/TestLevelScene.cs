using Wildstrike.Content.TestLevel;

namespace Wildstrike.Content.Scenes;

/// <summary>"TestLevel": the level interface over three small levels on the arena's terrain.</summary>
public sealed class TestLevelScene : IGameScene
{
    public const string SceneName = "TestLevel";

    public string Name => SceneName;

    public string Description => "three small levels on the arena's terrain: hyenas, glowing stones, a score; every level panel";

    public void Build() => TestLevelMap.Build();
}
