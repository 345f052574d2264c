using System.Diagnostics.CodeAnalysis;

namespace Wildstrike.Engine.Storage;

/// <summary>
/// Where the game keeps its files. The saved game (preference store, level-progress files) goes to the data
/// directory, the player's settings to the settings file, the log to the log file; never next to the
/// executable.
/// <para>
/// Linux follows the XDG base directories: <c>$XDG_DATA_HOME/wildstrike</c> (else
/// <c>~/.local/share/wildstrike</c>), <c>$XDG_CONFIG_HOME/wildstrike/settings.json</c> (else
/// <c>~/.config/…</c>), <c>$XDG_STATE_HOME/wildstrike/wildstrike.log</c> (else <c>~/.local/state/…</c>).
/// Windows and macOS use their application-data folders.
/// </para>
/// <para>
/// Under an override root (the program's <c>--data-dir DIR</c>, and every test) the three sit side by side:
/// <c>DIR/data/</c>, <c>DIR/config/settings.json</c>, <c>DIR/state/wildstrike.log</c>.
/// </para>
/// Directories are made when something is about to be written there, not when paths are computed.
/// </summary>
public sealed class DataPaths
{
    const string AppName = "wildstrike";
    const string SettingsName = "settings.json";
    const string LogName = "wildstrike.log";

    static DataPaths? current;

    public DataPaths(string dataDirectory, string settingsFile, string logFile)
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        SettingsFile = Path.GetFullPath(settingsFile);
        LogFile = Path.GetFullPath(logFile);
    }

    /// <summary>The paths the running game uses; the platform folders until the program or a test sets it.</summary>
    [AllowNull]
    public static DataPaths Current
    {
        get => current ??= FromEnvironment();
        set => current = value;
    }

    /// <summary>Directory of the saved game: the preference store and the level-progress files.</summary>
    public string DataDirectory { get; }

    public string SettingsFile { get; }

    public string LogFile { get; }

    /// <summary>The data directory, made if missing: game code builds its own file paths on it.</summary>
    public string PersistentDataPath
    {
        get
        {
            Directory.CreateDirectory(DataDirectory);
            return DataDirectory;
        }
    }

    /// <summary>The preference store's file in the data directory.</summary>
    public string PreferencesFile => Path.Combine(DataDirectory, PreferenceStore.FileName);

    /// <summary>All three under one root, as <c>--data-dir</c> asks.</summary>
    public static DataPaths UnderRoot(string root)
    {
        string full = Path.GetFullPath(root);
        return new DataPaths(
            Path.Combine(full, "data"),
            Path.Combine(full, "config", SettingsName),
            Path.Combine(full, "state", LogName));
    }

    /// <summary>Under <paramref name="root"/> when one is given, else the platform folders.</summary>
    public static DataPaths For(string? root) => string.IsNullOrEmpty(root) ? FromEnvironment() : UnderRoot(root);

    public static DataPaths FromEnvironment()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            string roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return new DataPaths(
                Path.Combine(local, AppName),
                Path.Combine(roaming, AppName, SettingsName),
                Path.Combine(local, AppName, "logs", LogName));
        }
        if (OperatingSystem.IsMacOS())
        {
            string support = Path.Combine(home, "Library", "Application Support", AppName);
            return new DataPaths(
                support,
                Path.Combine(support, SettingsName),
                Path.Combine(home, "Library", "Logs", AppName, LogName));
        }
        return FromXdg(Environment.GetEnvironmentVariable, home);
    }

    /// <summary>The XDG rules, with the environment passed in so they can be checked without changing it.</summary>
    internal static DataPaths FromXdg(Func<string, string?> env, string home)
    {
        // The base-directory rules say a relative or empty value is to be ignored.
        string Base(string variable, string fallback)
        {
            string? value = env(variable);
            return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);
        }

        return new DataPaths(
            Path.Combine(Base("XDG_DATA_HOME", ".local/share"), AppName),
            Path.Combine(Base("XDG_CONFIG_HOME", ".config"), AppName, SettingsName),
            Path.Combine(Base("XDG_STATE_HOME", ".local/state"), AppName, LogName));
    }
}
