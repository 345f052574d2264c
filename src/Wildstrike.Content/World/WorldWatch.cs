/*
 * Polls the listed objects on each update and compares them with what earlier updates saw, so a
 * change is logged when it is first noticed. The sets of broken props and downed buildings or
 * vehicles only grow, and the counts on the interface line are read from them. Creature movement
 * is summed from one update to the next, against positions first taken in OnStart. The creature
 * list must therefore be filled before the start.
 */
using System.Globalization;
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Level;
using Wildstrike.Game.World;

namespace Wildstrike.Content.World;

/// <summary>
/// Tells what happens to the world, on a line of the interface and in the log: x, "WorldTest: Poachers Hut collapsed", "WorldTest: Car wrecked", "WorldTest: 6 enemies"; and
/// every ten seconds how far the creatures have wandered in all.
/// </summary>
public sealed class WorldWatch : Behaviour
{
    public string prefix = "WorldTest";
    public Text? line;
    public List<PropsDestroyer> props = [];
    public List<VehicleHealth> buildings = [];
    public List<VehicleHealth> vehicles = [];
    public List<Transform> creatures = [];
    public float wanderReport = 10f;

    readonly HashSet<PropsDestroyer> broken = [];
    /// <summary>
    /// Shared by buildings and vehicles. Collapsed and Wrecked tell them apart by counting their
    /// own list's members in it.
    /// </summary>
    readonly HashSet<VehicleHealth> down = [];
    /// <summary>
    /// Runs parallel to creatures by index, so that list must not grow or be reordered after
    /// OnStart.
    /// </summary>
    System.Numerics.Vector3[] last = [];
    float wandered;
    float nextReport;
    int score = -1;
    /// <summary>
    /// Starts at -1, which no count can equal, so the first update logs the number of enemies even
    /// when it is 0.
    /// </summary>
    int enemies = -1;

    protected override void OnStart()
    {
        last = [.. creatures.Select(c => c.Position)];
        nextReport = Clock.Time + wanderReport;
    }

    public int Broken => broken.Count;

    public int Collapsed => buildings.Count(down.Contains);

    public int Wrecked => vehicles.Count(down.Contains);

    public float Wandered => wandered;

    protected override void OnUpdate()
    {
        int now = QuestManager.ins.IsAlive() ? QuestManager.ins!.currentScore : 0;
        foreach (var p in props)
            if (!broken.Contains(p) && Hit(p))
            {
                broken.Add(p);
                Log.Info($"{prefix}: {p.name} broken, score {now} at {At()}");
            }
        // The flag is tested first, so a building enters the set only once it is down; Add then
        // returns false on later updates, which keeps the log to one line each.
        foreach (var b in buildings)
            if (b.temp && down.Add(b))
                Log.Info($"{prefix}: {b.name} collapsed, score {now} at {At()}");
        foreach (var v in vehicles)
            if (v.temp && down.Add(v))
                Log.Info($"{prefix}: {v.name} wrecked, score {now} at {At()}");
        for (int i = 0; i < creatures.Count; i++)
        {
            if (!creatures[i].IsAlive())
                continue;
            var p = creatures[i].Position;
            // Adds up path length, not distance from the start: 3 m out and 3 m back count as 6.
            wandered += System.Numerics.Vector3.Distance(p, last[i]);
            last[i] = p;
        }
        if (Clock.Time >= nextReport)
        {
            // Steps from the due time, not from now, so late frames do not add up: with a start at
            // 0, a report made at 10.02 is followed by one due at 20.
            nextReport += wanderReport;
            Log.Info($"{prefix}: creatures wandered {wandered.ToString("F0", CultureInfo.InvariantCulture)} m");
        }
        int e = SceneObject.FindAllWithTag("Enemy").Length;
        if (e != enemies)
        {
            enemies = e;
            Log.Info($"{prefix}: {e} enemies");
        }
        if (now != score)
            score = now;
        if (line != null)
            line.Value = $"Score {now}   ·   props {Broken}/{props.Count}   ·   buildings {Collapsed}/{buildings.Count}   ·   vehicles {Wrecked}/{vehicles.Count}   ·   enemies {enemies}";
    }

    static string At() => Clock.Time.ToString("F2", CultureInfo.InvariantCulture) + " s";

    // A prop has no broken flag of its own; a broken one has been fractured (hidden) or thrown loose.
    static bool Hit(PropsDestroyer p)
    {
        var r = p.GetComponent<Wildstrike.Engine.Rendering.MeshRenderer>();
        var body = p.GetComponent<Wildstrike.Engine.Physics.RigidBody>();
        // A missing renderer or body does not count as a hit. An intact prop needs an enabled
        // renderer and a kinematic body, or the first update reports it broken.
        return p.IsRemoved || (r != null && !r.Enabled) || (body != null && !body.IsKinematic);
    }
}
