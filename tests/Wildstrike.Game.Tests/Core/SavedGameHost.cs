using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Services;

namespace Wildstrike.Game.Tests.Core;

/// <summary>
/// A headless game over a fresh temporary data directory, which the runtime opens as the program does. <see cref="Restart"/> ends the run and starts a new one on the same files: what quitting and
/// starting the program again does to every process-wide singleton and static.
/// </summary>
public sealed class SavedGameHost : IDisposable
{
    readonly bool consoleWas = Log.ConsoleEnabled;

    public SavedGameHost()
    {
        Root = Directory.CreateTempSubdirectory("wildstrike-game-").FullName;
        Log.ConsoleEnabled = false;
        Host = Start();
    }

    public string Root { get; }

    public HeadlessHost Host { get; private set; }

    public Runtime Runtime => Host.Runtime;

    public PreferenceStore Prefs => PreferenceStore.Current;

    public string DataDirectory => DataPaths.Current.DataDirectory;

    public string PathOf(string file) => Path.Combine(DataDirectory, file);

    /// <summary>What the preference file on disk holds now, read by a store of its own.</summary>
    public PreferenceStore PrefsOnDisk => new(DataPaths.Current.PreferencesFile);

    public void Restart()
    {
        Host.Dispose();
        Host = Start();
    }

    HeadlessHost Start()
    {
        ProcessState.Forget();
        return new HeadlessHost(seed: 7, dataDirectory: Root);
    }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Forget();
        PreferenceStore.Current = null;
        DataPaths.Current = null;
        Log.ConsoleEnabled = consoleWas;
        Directory.Delete(Root, recursive: true);
    }
}
