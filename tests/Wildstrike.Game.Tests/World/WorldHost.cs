using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Tests.Level;

namespace Wildstrike.Game.Tests.World;

/// <summary>
/// A headless game for the world's components: a level controller on a chosen map and level (its score
/// and counters are what props, buildings and vehicles raise), a main camera that can shake, and
/// templates that are easy to tell apart.
/// </summary>
public sealed class WorldHost : IDisposable
{
    public WorldHost(int seed = 1) => Game = new RulesHost(seed);

    public RulesHost Game { get; }

    public QuestManager? Quest { get; private set; }

    public void Dispose() => Game.Dispose();

    public void Step(int frames = 1) => Game.Step(frames);

    public void Advance(float seconds) => Game.Advance(seconds);

    /// <summary>A level controller playing the zero-based level <paramref name="quest"/> of map <paramref name="scene"/> (0 jungle, 1 city).</summary>
    public QuestManager Level(int scene, int quest)
    {
        Game.Prefs.SetInt("Scene", scene);
        Game.Prefs.SetInt("CurrentLevel", quest + 1);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<CameraShake>();
        Quest = new SceneObject("QuestManager").AddComponent<QuestManager>();
        return Quest;
    }

    /// <summary>A solid floor whose top is at height 0, named as terrain.</summary>
    public SceneObject Floor(string name = "Terrain", int layer = SceneObject.DefaultLayer)
    {
        var f = new SceneObject(name) { Layer = layer };
        f.Transform.Position = new Vector3(0, -0.5f, 0);
        f.AddComponent<BoxCollider>(b => b.Size = new Vector3(400, 1, 400));
        return f;
    }

    /// <summary>A template with nothing on it but its name, tag and a stored rotation.</summary>
    public static SceneObject Template(string name, string tag = "Enemy", float yaw = 0)
    {
        var t = SceneObject.Template(name);
        t.Tag = tag;
        t.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        t.AddComponent<Made>();
        return t;
    }

    /// <summary>Live copies made from templates whose names start with <paramref name="prefix"/>.</summary>
    public static SceneObject[] Copies(string prefix) =>
        [.. SceneObject.FindObjectsOfType<Made>(includeInactive: true).Select(m => m.SceneObject).Where(o => o.Name.StartsWith(prefix, StringComparison.Ordinal) && !o.IsRemovalPending)];

    public static SceneObject Point(string name, Vector3 at, float yaw = 0, string? tag = null)
    {
        var p = new SceneObject(name);
        if (tag != null)
            p.Tag = tag;
        p.Transform.Position = at;
        p.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        return p;
    }
}

/// <summary>Marks the copies of a test template, so a test can find them.</summary>
public sealed class Made : Component
{
}
