using Wildstrike.Engine;

namespace Wildstrike.Desktop;

/// <summary>
/// Where F12 captures (and raylib's Ctrl+F12 recordings) go: the data directory's screenshots folder.
/// raylib saves those into the working directory under names that restart at 000 every run, so the program
/// works inside this folder and gives each new capture a lasting, numbered name.
/// </summary>
sealed class ScreenshotFolder(string dataDirectory)
{
    public string Path { get; } = System.IO.Path.Combine(dataDirectory, "screenshots");

    /// <summary>Makes the folder the working directory; false (and logged) when it cannot be made.</summary>
    public bool Enter()
    {
        try
        {
            Directory.CreateDirectory(Path);
            Directory.SetCurrentDirectory(Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshots are off: cannot use {Path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Renames the captures raylib has just written; returns the new paths.</summary>
    public List<string> Adopt()
    {
        var saved = new List<string>();
        try
        {
            foreach (var (pattern, extension) in new[] { ("screenshot*.png", ".png"), ("screenrec*.gif", ".gif") })
            {
                foreach (var file in Directory.GetFiles(Path, pattern).Order(StringComparer.Ordinal))
                {
                    var target = NextFree(extension);
                    File.Move(file, target);
                    Log.Info($"Saved screenshot {target}");
                    saved.Add(target);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep a screenshot in {Path}: {e.Message}");
        }
        return saved;
    }

    string NextFree(string extension)
    {
        for (int i = 1; ; i++)
        {
            var path = System.IO.Path.Combine(Path, $"wildstrike-{i:D4}{extension}");
            if (!File.Exists(path))
                return path;
        }
    }
}
