/*
 * Exposes the city's level picker as a scene, with LevelSelectScreen.City choosing the map in the
 * shared builder.
 */
using Wildstrike.Game.Frontend;

namespace Wildstrike.Content.Scenes;

public sealed class CityLevelSelectionScene : IGameScene
{
    public string Name => "CityLevelSelection";

    public string Description => "The city map's level buttons: numbers, locks, stars and the current-level marker";

    public void Build() => LevelSelectScreen.Build(LevelSelectScreen.City);
}
