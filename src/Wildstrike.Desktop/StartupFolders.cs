using Wildstrike.Engine.Storage;

namespace Wildstrike.Desktop;

/// <summary>
/// Makes sure, before anything is opened, that the saved-game folder and the log's folder can be made and
/// written. A game that cannot keep its saves must say so and stop, not crash on its first write.
/// </summary>
static class StartupFolders
{
    /// <summary>The log file opened, or null with <paramref name="problem"/> the one line to print.</summary>
    public static FileLogSink? Prepare(DataPaths paths, out string problem)
    {
        problem = "";
        if (!Writable(paths.DataDirectory, "saved-game", out problem))
            return null;
        string? logFolder = Path.GetDirectoryName(paths.LogFile);
        if (logFolder != null && !Writable(logFolder, "log", out problem))
            return null;
        try
        {
            return new FileLogSink(paths.LogFile, () => DateTimeOffset.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Cannot open the log file {paths.LogFile}: {e.Message}";
            return null;
        }
    }

    static bool Writable(string folder, string what, out string problem)
    {
        problem = "";
        try
        {
            Directory.CreateDirectory(folder);
            // A file of our own, made new and gone on close: the player's files are not touched.
            string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            // One there already was left by a run killed while it checked: no live process has our id, and
            // process ids come round again, so it must not stop this start. A link is removed, not followed.
            if (!Directory.Exists(probe))
                File.Delete(probe);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"Cannot use the {what} folder {folder}: {e.Message}";
            return false;
        }
    }
}
