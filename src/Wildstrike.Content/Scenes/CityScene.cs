using Wildstrike.Content.City;

namespace Wildstrike.Content.Scenes;

/// <summary>"City": the city map with all 15 of its levels; the stored "CurrentLevel" says which is played.</summary>
public sealed class CityScene : IGameScene
{
    public string Name => CityWorld.SceneName;

    public string Description => "the city map: zoo and its gates, market square, police station, houses, shops and traffic, 15 levels";

    public void Build() => CityWorld.Build();
}
