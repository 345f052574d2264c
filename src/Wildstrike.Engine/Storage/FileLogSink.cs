using System.Globalization;
using System.Text;

namespace Wildstrike.Engine.Storage;

/// <summary>
/// Writes each log line to the log file and flushes it at once, so the last lines before a crash are on disk.
/// Each run starts a fresh file: the previous run's log is kept as one <c>.1</c> copy (replacing the older
/// one), so the log cannot grow without bound and the last run is easy to find. Lines in the file carry the
/// wall time as well, in front of the frame and game time the console shows.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly object gate = new();
    readonly Func<DateTimeOffset>? wallClock;
    StreamWriter? writer;

    /// <param name="wallClock">The time of day for each line (the program passes the system clock); null leaves it out.</param>
    public FileLogSink(string path, Func<DateTimeOffset>? wallClock = null)
    {
        this.wallClock = wallClock;
        Path = System.IO.Path.GetFullPath(path);
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (dir != null)
            Directory.CreateDirectory(dir);
        if (File.Exists(Path))
        {
            try
            {
                File.Move(Path, PreviousPath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The old log stays and is overwritten below: a log is not worth refusing to start over.
                Console.Error.WriteLine($"[error] Could not keep the previous log as {PreviousPath}: {e.Message}");
            }
        }
        // Shared so a second copy of the program, or a test, can read the file while this one writes.
        var stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
    }

    public string Path { get; }

    /// <summary>Where the previous run's log is kept.</summary>
    public string PreviousPath => Path + ".1";

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (writer == null)
                return;
            try
            {
                if (wallClock != null)
                {
                    writer.Write(wallClock().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                    writer.Write(' ');
                }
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
