using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Level;

namespace Wildstrike.Content.Levels;

/// <summary>What <see cref="LevelScene.Build"/> made, for the map's own wiring and for tests.</summary>
public sealed record LevelSceneParts(
    QuestManager Quest,
    SceneObject Player,
    SceneObject[] QuestObjects,
    SceneObject MainCam,
    SceneObject OtherCam,
    SceneObject GameBtns,
    CoinShop Shop,
    Tutorial Tutorial,
    SceneObject Popup)
{
    /// <summary>The button named <paramref name="name"/> on the level's interface (panels included), or null.</summary>
    public static Button? ButtonNamed(string name) =>
        SceneObject.FindObjectsOfType<Button>(includeInactive: true).FirstOrDefault(b => b.SceneObject.Name == name);
}
