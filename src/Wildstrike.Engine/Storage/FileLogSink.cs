using System.Text;

namespace Wildstrike.Engine.Storage;

/// <summary>
/// Appends each log line to the log file and flushes it at once, so the last lines before a crash are on disk.
/// A file grown past <see cref="RollOverBytes"/> is renamed to <c>.1</c> (replacing the older one) when opened,
/// so the log cannot grow without bound across runs.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long RollOverBytes = 4L * 1024 * 1024;

    readonly object gate = new();
    StreamWriter? writer;

    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (dir != null)
            Directory.CreateDirectory(dir);
        var existing = new FileInfo(Path);
        if (existing.Exists && existing.Length > RollOverBytes)
            File.Move(Path, Path + ".1", overwrite: true);
        // Shared so a second copy of the program, or a test, can read the file while this one writes.
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (writer == null)
                return;
            try
            {
                writer.WriteLine(Log.Format(entry));
                writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The log cannot report its own failure through itself; stop writing rather than fail every line.
                Console.Error.WriteLine($"[error] Log file {Path} failed, no more lines go to it: {e.Message}");
                var broken = writer;
                writer = null;
                try
                {
                    broken.Dispose();
                }
                catch (IOException)
                {
                    // Its buffer cannot be written either.
                }
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
