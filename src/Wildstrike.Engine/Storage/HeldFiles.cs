namespace Wildstrike.Engine.Storage;

/// <summary>
/// Saved files that exist but could not be read in this run. Writing over one would replace a player's
/// progress with whatever the game started from, so they are left untouched until the program starts
/// again: the game plays on from memory, and says so once in the log and on screen (<see cref="Notice"/>).
/// A new runtime starts with none held.
/// </summary>
public static class HeldFiles
{
    static readonly object Gate = new();
    static readonly List<string> held = [];

    /// <summary>The one line the screen shows while any file is held; null when none is.</summary>
    public static string? Notice { get; private set; }

    public static bool IsHeld(string path)
    {
        string full = Path.GetFullPath(path);
        lock (Gate)
            return held.Contains(full, StringComparer.Ordinal);
    }

    /// <summary>Holds <paramref name="path"/> for the rest of the run; the first hold is logged and shown.</summary>
    public static void Hold(string path, string what, string problem)
    {
        string full = Path.GetFullPath(path);
        lock (Gate)
        {
            if (held.Contains(full, StringComparer.Ordinal))
                return;
            held.Add(full);
            Log.Error($"{what} {full} could not be read ({problem}); it is left untouched and nothing is saved over it this run");
            Notice ??= $"Saved game could not be read ({Path.GetFileName(full)}): playing on without saving it";
        }
    }

    public static void Clear()
    {
        lock (Gate)
        {
            held.Clear();
            Notice = null;
        }
    }
}
