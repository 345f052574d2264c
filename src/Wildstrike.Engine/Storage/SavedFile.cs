using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Wildstrike.Engine.Storage;

/// <summary>
/// What every saved-file reader does at the edges: a missing file is simply absent; a file that cannot be read
/// is reported and absent; a damaged one is reported once and moved aside so the player's data is never lost.
/// </summary>
internal static class SavedFile
{
    /// <summary>
    /// The file's bytes, or null when it is missing or cannot be read. One that is there but cannot be read is
    /// held back for the rest of the run, so nothing is saved over it.
    /// </summary>
    public static byte[]? Read(string path, string what)
    {
        switch (AtomicFile.Read(path, AtomicFile.MaxReadBytes, out var bytes, out string? problem))
        {
            case FileReadOutcome.Read:
                return bytes;
            case FileReadOutcome.Unreadable:
                HeldFiles.Hold(path, what, problem ?? "unknown error");
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Whether reading text out of a parsed document failed on damage the parser lets through: invalid UTF-8
    /// or a lone surrogate inside a string only shows when the string is read.
    /// </summary>
    public static bool IsDamage(Exception e) => e is JsonException or InvalidOperationException or FormatException or ArgumentException;

    /// <summary>Logs the damage and renames the file to its next free <c>.corrupt</c> name.</summary>
    public static void SetAside(string path, string what, string reason)
    {
        string? target;
        try
        {
            target = AtomicFile.MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place it is read again, so the line is kept to one per run.
            Log.InfoOnce($"damaged:{path}", $"{what} {path} is damaged ({reason}) and could not be moved aside ({e.Message}); reading it as absent");
            return;
        }
        Log.Info($"{what} {path} is damaged ({reason}); kept it as {target} and read it as absent");
    }

    /// <summary>
    /// Parses a saved file's JSON and checks the envelope every format shares: an object with a format
    /// version of 1 or more. The caller disposes the document.
    /// </summary>
    public static bool TryOpenEnvelope(byte[] bytes, [NotNullWhen(true)] out JsonDocument? doc, [NotNullWhen(false)] out string? reason)
    {
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (Exception e) when (SavedFile.IsDamage(e))
        {
            doc = null;
            reason = $"not JSON: {e.Message}";
            return false;
        }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            reason = $"expected an object, found {root.ValueKind}";
        else if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int v) || v < 1)
            reason = "no valid format version";
        else
        {
            reason = null;
            return true;
        }
        doc.Dispose();
        doc = null;
        return false;
    }
}
