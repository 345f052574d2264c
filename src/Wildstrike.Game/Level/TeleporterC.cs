using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.Level;

/// <summary>
/// A volume that takes the player to another scene, where it appears at the object named
/// <see cref="spawnPointName"/>. Mounts are told to remove themselves before the scene changes.
/// </summary>
public class TeleporterC : Behaviour, ITriggerHandler
{
    public string teleportToMap = "Level1";
    public string spawnPointName = "PlayerSpawn1";

    /// <summary>When false, a player riding a mount (the player frozen) is not taken.</summary>
    public bool allowMountEnter = true;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        if (!allowMountEnter && GlobalConditionC.freezePlayer)
            return;
        var status = other.GetComponent<StatusC>() ?? other.SceneObject.GetComponentInParent<StatusC>();
        if (status != null)
            status.spawnPointName = spawnPointName;
        ChangeMap();
    }

    public void OnTriggerExit(Collider other)
    {
    }

    public void ChangeMap()
    {
        foreach (var mount in SceneObject.FindAllWithTag("Mount"))
            mount.SendMessage("DestroySelf", null, requireReceiver: false);
        Scenes.Load(teleportToMap);
    }
}
