using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Level;

namespace Wildstrike.Content.Players;

/// <summary>
/// Added to a player made by <see cref="PlayerTemplates.SpawnChosen"/>: once the player's own wiring has
/// made its camera rig, that rig becomes the only main camera, and the level controller (if the scene has
/// one) gets the player, its camera and the play controls. Runs at creation, so it works the same in a
/// scene being built (creation deferred) and in a running one.
/// </summary>
public sealed class ChosenPlayerLink : Behaviour
{
    protected override void OnCreate()
    {
        var rig = GetComponent<AttackTriggerC>()?.Maincam?.SceneObject;
        if (rig != null)
        {
            foreach (var cam in SceneObject.FindAllWithTag("MainCamera"))
            {
                if (cam != rig)
                    Destroy(cam);
            }
        }
        var quest = SceneObject.FindObjectOfType<QuestManager>(includeInactive: true);
        if (quest == null)
            return;
        quest.Player = SceneObject;
        if (rig != null)
            quest.MainCam = rig;
        quest.GameBtns ??= SceneObject.Find(OnScreenControls.ObjectName);
    }
}
