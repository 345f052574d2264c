using Wildstrike.Content.Jungle;

namespace Wildstrike.Content.Scenes;

/// <summary>"Jungle": the jungle map with all 22 of its levels; the stored "CurrentLevel" says which is played.</summary>
public sealed class JungleScene : IGameScene
{
    public string Name => JungleWorld.SceneName;

    public string Description => "the jungle map: den, river, waterfall, poachers' camp, savanna, dark forest, lookout rocks and hive, 22 levels";

    public void Build() => JungleWorld.Build();
}
