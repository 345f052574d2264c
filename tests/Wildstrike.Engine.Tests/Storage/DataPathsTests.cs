/*
 * Checks how DataPaths works out the data, settings and log locations, from XDG variables or from
 * one override root, and that PreferenceStore.Current follows them. The XDG cases are pure path
 * arithmetic on a made-up home folder, while the others use a temporary directory. The last test
 * replaces the static current paths and store, which StorageDir resets on Dispose.
 */
using Wildstrike.Engine.Storage;

namespace Wildstrike.Engine.Tests.Storage;

public sealed class DataPathsTests : IDisposable
{
    readonly StorageDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Each row holds the values of the data, config and state variables, then the expected data
    /// directory, settings file and log file. Each variable falls back on its own, so the last row
    /// mixes two home defaults with one given path.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string, string> XdgCases => new()
    {
        {
            "/x/data", "/x/config", "/x/state",
            "/x/data/wildstrike", "/x/config/wildstrike/settings.json", "/x/state/wildstrike/wildstrike.log"
        },
        {
            null, null, null,
            "/home/p/.local/share/wildstrike", "/home/p/.config/wildstrike/settings.json", "/home/p/.local/state/wildstrike/wildstrike.log"
        },
        // Empty and relative values are ignored, as the base-directory rules require.
        {
            "", "relative/config", "/x/state",
            "/home/p/.local/share/wildstrike", "/home/p/.config/wildstrike/settings.json", "/x/state/wildstrike/wildstrike.log"
        },
    };

    [Theory]
    [MemberData(nameof(XdgCases))]
    public void Xdg_BaseDirectoriesOrHomeFallbacks(string? data, string? config, string? state, string wantData, string wantSettings, string wantLog)
    {
        // A dictionary stands in for the environment, so the test neither reads nor changes the
        // variables of the real process.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state };
        var paths = DataPaths.FromXdg(name => env.GetValueOrDefault(name), "/home/p");

        Assert.Equal(wantData, paths.DataDirectory);
        Assert.Equal(wantSettings, paths.SettingsFile);
        Assert.Equal(wantLog, paths.LogFile);
        Assert.Equal(wantData + "/prefs.json", paths.PreferencesFile);
    }

    [Fact]
    public void OverrideRoot_PutsAllThreeUnderIt_AndMakesTheDataDirectoryOnlyWhenAskedFor()
    {
        var paths = DataPaths.For(dir.Root);

        Assert.Equal(Path.Combine(dir.Root, "data"), paths.DataDirectory);
        Assert.Equal(Path.Combine(dir.Root, "config", "settings.json"), paths.SettingsFile);
        Assert.Equal(Path.Combine(dir.Root, "state", "wildstrike.log"), paths.LogFile);
        // This check has to come before PersistentDataPath is read, because reading that property
        // is what creates the directory; DataDirectory just returns the path.
        Assert.False(Directory.Exists(paths.DataDirectory));

        Assert.Equal(paths.DataDirectory, paths.PersistentDataPath);
        Assert.True(Directory.Exists(paths.DataDirectory));
    }

    [Fact]
    public void CurrentPreferenceStore_OpensUnderTheCurrentPaths()
    {
        DataPaths.Current = DataPaths.UnderRoot(dir.Root);
        // Clearing the cached store makes the next read of Current open one under the paths set
        // just above. After that the same instance is returned.
        PreferenceStore.Current = null;

        Assert.Equal(Path.Combine(dir.Root, "data", "prefs.json"), PreferenceStore.Current.Path);
        Assert.Same(PreferenceStore.Current, PreferenceStore.Current);
    }
}
