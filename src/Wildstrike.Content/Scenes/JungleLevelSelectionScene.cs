/*
 * Exposes the jungle's level picker as a scene, with LevelSelectScreen.Jungle choosing the map in
 * the shared builder.
 */
using Wildstrike.Game.Frontend;

namespace Wildstrike.Content.Scenes;

public sealed class JungleLevelSelectionScene : IGameScene
{
    public string Name => "JungleLevelSelection";

    public string Description => "The jungle map's level buttons: numbers, locks, stars and the current-level marker";

    public void Build() => LevelSelectScreen.Build(LevelSelectScreen.Jungle);
}
