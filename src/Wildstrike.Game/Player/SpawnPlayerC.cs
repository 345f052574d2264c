using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Core;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Player;

/// <summary>
/// The point where the player appears: on start it creates the player from its template, or moves a player
/// carried over from an earlier scene to the spawn point its status names; then it records the position and
/// sorts out the cameras.
/// </summary>
public class SpawnPlayerC : Behaviour
{
    public SceneObject? player;
    public Transform? mainCam;

    /// <summary>Keeps a carried-over player where it is for the next spawner; set by the load-game screen.</summary>
    public static bool onLoadGame;

    /// <summary>The player this spawner created or moved.</summary>
    public SceneObject? Spawned { get; private set; }

    protected override void OnStart()
    {
        var existing = SceneObject.FindWithTag("Player");
        if (existing == null)
        {
            if (player == null)
            {
                Log.Info("SpawnPlayerC on '" + name + "' has no player template");
                return;
            }
            var made = Instantiate(player, Transform.Position, Transform.Rotation);
            Spawned = made;
            mainCam = SceneObject.FindWithTag("MainCamera")?.Transform;
            var orbit = mainCam?.SceneObject.GetComponent<OrbitCamera>();
            if (orbit != null)
                orbit.target = made.Transform;
            SavePosition(made);
            TouchInput.CursorLocked = true;
            TouchInput.CursorVisible = false;
            return;
        }
        Spawned = existing;
        var status = existing.GetComponent<StatusC>();
        var point = status != null && status.spawnPointName.Length > 0 ? SceneObject.Find(status.spawnPointName) : null;
        if (point != null && !onLoadGame)
        {
            var root = existing.Transform;
            while (root.Parent != null)
                root = root.Parent;
            root.Position = point.Transform.Position;
            root.Rotation = point.Transform.Rotation;
        }
        SavePosition(existing);
        onLoadGame = false;
        var attacker = existing.GetComponent<AttackTriggerC>();
        if (attacker != null && attacker.Maincam != null)
        {
            var own = attacker.Maincam.SceneObject;
            foreach (var cam in SceneObject.FindAllWithTag("MainCamera"))
            {
                if (cam != own)
                    Destroy(cam);
            }
        }
    }

    static void SavePosition(SceneObject who)
    {
        var p = who.Transform.Position;
        var prefs = PreferenceStore.Current;
        prefs.SetFloat(PreferenceKeys.PlayerX, p.X);
        prefs.SetFloat(PreferenceKeys.PlayerY, p.Y);
        prefs.SetFloat(PreferenceKeys.PlayerZ, p.Z);
    }
}
