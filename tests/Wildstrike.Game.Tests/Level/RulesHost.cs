using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Services;

namespace Wildstrike.Game.Tests.Level;

/// <summary>
/// A headless game on a temporary data folder with every process-wide static of the rules reset, so each
/// test starts like a fresh program. Builds characters and popup templates the rules tests share.
/// </summary>
public sealed class RulesHost : IDisposable
{
    readonly bool consoleWas = Log.ConsoleEnabled;

    public RulesHost(int seed = 1)
    {
        Root = Directory.CreateTempSubdirectory("wildstrike-rules-").FullName;
        Log.ConsoleEnabled = false;
        ProcessState.Forget();
        Host = new HeadlessHost(seed, Root);
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public PreferenceStore Prefs => PreferenceStore.Current;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps whole frames of 1/60 s until <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds) => Host.Advance(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, maxSeconds);

    /// <summary>Game time since the host started.</summary>
    public static float Now => Clock.Time;

    /// <summary>A live character with a status component, created at once (its start runs next frame).</summary>
    public StatusC Character(string name, string tag = "Enemy", Action<StatusC>? configure = null, Vector3 position = default)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = position;
        return obj.AddComponent<StatusC>(s =>
        {
            s.maxHealth = 100;
            s.health = 100;
            configure?.Invoke(s);
        });
    }

    /// <summary>A popup template carrying the kit's popup component; its copies stay until removed.</summary>
    public static SceneObject PopupTemplate(string name = "Popup")
    {
        var t = SceneObject.Template(name);
        t.AddComponent<DamagePopup>(p => p.lifetime = 0);
        return t;
    }

    /// <summary>Every live popup copy, oldest first.</summary>
    public static DamagePopup[] Popups() =>
        SceneObject.FindObjectsOfType<DamagePopup>().Where(p => !p.SceneObject.IsRemovalPending).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Forget();
        PreferenceStore.Current = null;
        DataPaths.Current = null;
        Log.ConsoleEnabled = consoleWas;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
