using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Wildstrike.Engine.Storage;

/// <summary>
/// Whole-file writes that a crash cannot tear: the bytes go to a temporary file beside the target, are forced
/// to disk, and then replace the target with one rename. A reader sees the old file or the new one, never half
/// of either. A temporary file left by a crash is never read, and the next write of the same file replaces it.
/// </summary>
public static class AtomicFile
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Runs after the temporary file is complete and before the rename; tests throw here to cut a write short.</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir != null)
            Directory.CreateDirectory(dir);

        string temp = TempPathFor(full);
        try
        {
            // FileMode.Create truncates whatever a crashed earlier write left in the temporary file.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8.GetBytes(text));

    /// <summary>Reads the whole file; false when it does not exist. Other I/O errors are thrown.</summary>
    public static bool TryReadAllBytes(string path, [NotNullWhen(true)] out byte[]? bytes)
    {
        try
        {
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            bytes = null;
            return false;
        }
    }

    /// <summary>
    /// Renames a damaged file to <c>&lt;name&gt;.corrupt</c>, or <c>.corrupt.1</c>, <c>.corrupt.2</c>, … when
    /// earlier copies exist, so no copy is ever overwritten. Returns the new path, or null when there was no file.
    /// </summary>
    public static string? MoveAside(string path)
    {
        if (!File.Exists(path))
            return null;
        string first = path + ".corrupt";
        for (int n = 0; ; n++)
        {
            string target = n == 0 ? first : $"{first}.{n}";
            if (File.Exists(target) || Directory.Exists(target))
                continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) && File.Exists(path))
            {
                // Someone else took this name between the check and the move; try the next one.
            }
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write truncates it anyway.
        }
    }
}
