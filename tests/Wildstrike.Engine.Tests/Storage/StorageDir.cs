using Wildstrike.Engine.Storage;

namespace Wildstrike.Engine.Tests.Storage;

/// <summary>A fresh temporary directory per test, with the log and the storage statics reset around it.</summary>
public sealed class StorageDir : IDisposable
{
    readonly bool consoleWas = Log.ConsoleEnabled;

    public StorageDir()
    {
        Root = Directory.CreateTempSubdirectory("wildstrike-storage-").FullName;
        Log.ClearRecent();
        Log.ConsoleEnabled = false;
    }

    public string Root { get; }

    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>Information lines that mention <paramref name="text"/>.</summary>
    public static int InfoLinesAbout(string text) =>
        Log.Recent.Count(e => e.Level == LogLevel.Info && e.Message.Contains(text, StringComparison.Ordinal));

    public static int ErrorLinesAbout(string text) =>
        Log.Recent.Count(e => e.Level == LogLevel.Error && e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        AtomicFile.BeforeReplace = null;
        PosixFiles.Synced = null;
        HeldFiles.Clear();
        DataPaths.Current = null;
        PreferenceStore.Current = null;
        Log.ConsoleEnabled = consoleWas;
        Directory.Delete(Root, recursive: true);
    }
}

public class Wallet
{
    public int coins;
}

/// <summary>Shaped like the game's level-progress record.</summary>
public class Progress
{
    public int[] Stars = [];
    public int highScore;
    public bool[] Levels = [];
    public bool IsGameStartedFirstTime;
}

/// <summary>A record of another type; counts its constructions so a test can tell it was never made.</summary>
public class Tripwire
{
    public static int Made;

    public int[] Stars = [];

    public Tripwire() => Made++;
}
