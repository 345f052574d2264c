using Wildstrike.Engine;

namespace Wildstrike.Desktop;

/// <summary>Writes each scene the game moves to into the log, so a run can be followed from it.</summary>
sealed class SceneLog : EngineSystem
{
    public const string Prefix = "Scene loaded: ";

    protected override void SceneLoaded(string scene) => Log.Info(Prefix + scene);
}
