using Wildstrike.Engine;

namespace Wildstrike.Game.Level;

/// <summary>
/// The player's level-trigger handler, in the player's children. The status component takes its popup
/// template for experience popups; the level controller shows the food in the mouth on the food level.
/// </summary>
public class GamePlay : Behaviour
{
    /// <summary>Popup template for experience and level-up popups.</summary>
    public SceneObject? PopUpsPrefab;

    /// <summary>Food carried in the character's mouth.</summary>
    public Transform? FoodInMouth;
}
