using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Wildstrike.Engine.Storage;

/// <summary>How a read of a saved file went.</summary>
public enum FileReadOutcome
{
    /// <summary>Nothing is there: a first start.</summary>
    Missing,

    /// <summary>Something is there but could not be read (a lock, a folder, a pipe, too big): it must be left alone.</summary>
    Unreadable,

    Read,
}

/// <summary>
/// Whole-file writes that a crash cannot tear: the bytes go to a temporary file beside the target, are forced
/// to disk, replace the target with one rename, and the folder is synced so the rename itself survives a power
/// cut. A reader sees the old file or the new one, never half of either. The temporary file is always made
/// new (never opened through a link or an older file left there), and a file held back this run
/// (<see cref="HeldFiles"/>) is never written.
/// </summary>
public static class AtomicFile
{
    /// <summary>Largest saved file read back: anything bigger is not one of ours.</summary>
    public const int MaxReadBytes = 16 * 1024 * 1024;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Runs after the temporary file is complete and before the rename; tests throw here to cut a write short.</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <exception cref="HeldFileException">The file could not be read this run, so it is not written over.</exception>
    /// <exception cref="IOException">The write failed; the old file is untouched.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        if (HeldFiles.IsHeld(full))
            throw new HeldFileException(full);
        string dir = Path.GetDirectoryName(full) ?? throw new IOException($"{full} has no folder");
        Directory.CreateDirectory(dir);

        string temp = TempPathFor(full);
        bool made = false;
        try
        {
            // Whatever sits at the temporary name (a crashed write, or a planted link) is removed, not
            // followed: a link is deleted itself, and the new file is created exclusively.
            if (Directory.Exists(temp))
                throw new IOException($"{temp} is a folder");
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                made = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
            made = false;
            PosixFiles.SyncDirectory(dir);
        }
        catch (UnauthorizedAccessException e)
        {
            if (made)
                TryDelete(temp);
            throw new IOException(e.Message, e);
        }
        catch
        {
            if (made)
                TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8.GetBytes(text));

    /// <summary>Reads the whole file; false when it does not exist. A file that is there but cannot be read throws.</summary>
    public static bool TryReadAllBytes(string path, [NotNullWhen(true)] out byte[]? bytes) =>
        Read(path, MaxReadBytes, out bytes, out string? problem) switch
        {
            FileReadOutcome.Read => true,
            FileReadOutcome.Missing => false,
            _ => throw new IOException(problem),
        };

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/> without ever blocking on it or throwing:
    /// a pipe, device, folder, a file locked by another program or one too big is
    /// <see cref="FileReadOutcome.Unreadable"/>, with <paramref name="problem"/> saying why.
    /// </summary>
    public static FileReadOutcome Read(string path, int maxBytes, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        problem = null;
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a folder";
                return FileReadOutcome.Unreadable;
            }
            if (!File.Exists(path))
                return FileReadOutcome.Missing;
            if (!PosixFiles.IsSeekableFile(path))
            {
                problem = "it is not a regular file";
                return FileReadOutcome.Unreadable;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + n > maxBytes)
                {
                    problem = $"it is larger than {maxBytes} bytes";
                    return FileReadOutcome.Unreadable;
                }
                buffer.Write(chunk, 0, n);
            }
            bytes = buffer.ToArray();
            return FileReadOutcome.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return FileReadOutcome.Unreadable;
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
        foreach (string target in AsideNames(path))
        {
            if (File.Exists(target) || Directory.Exists(target))
                continue;
            try
            {
                File.Move(path, target, overwrite: false);
                SyncFolderOf(target);
                return target;
            }
            catch (IOException) when (File.Exists(target) && File.Exists(path))
            {
                // Someone else took this name between the check and the move; try the next one.
            }
        }
        return null;
    }

    /// <summary>
    /// Keeps <paramref name="bytes"/> (damaged data found inside another file) as a new file at the next free
    /// <c>&lt;path&gt;.corrupt</c> name, never over an existing one; a copy with the same bytes already kept is
    /// reused. Returns the path of the copy.
    /// </summary>
    /// <exception cref="IOException">No copy could be written.</exception>
    public static string KeepCopy(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        foreach (string target in AsideNames(full))
        {
            // The same damage found again (the next start reads the same text) is kept once.
            if (File.Exists(target) && Read(target, MaxReadBytes, out var kept, out _) == FileReadOutcome.Read
                && bytes.SequenceEqual(kept))
                return target;
            if (File.Exists(target) || Directory.Exists(target))
                continue;
            try
            {
                using (var stream = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                SyncFolderOf(target);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the create; try the next name.
            }
            catch (UnauthorizedAccessException e)
            {
                throw new IOException(e.Message, e);
            }
        }
        throw new IOException($"no free name beside {full}");
    }

    static IEnumerable<string> AsideNames(string path)
    {
        string first = path + ".corrupt";
        yield return first;
        for (int n = 1; n < 100_000; n++)
            yield return $"{first}.{n}";
    }

    static void SyncFolderOf(string path)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir)
            PosixFiles.SyncDirectory(dir);
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write removes it anyway.
        }
    }
}

/// <summary>A write refused because the file is held back this run (it exists but could not be read).</summary>
public sealed class HeldFileException(string path)
    : IOException($"{path} could not be read this run, so it is not written over")
{
    public string FilePath { get; } = path;
}
