using System.Globalization;

namespace Wildstrike.Engine;

public enum LogLevel
{
    /// <summary>Detail for the log file only (the renderer's start-up lines); never on the console.</summary>
    Debug,
    Info,
    Error,
}

/// <summary>One line of the log, stamped with the frame and the game time it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame = 0, double Time = 0);

/// <summary>Where a log line goes: the console, the log file, or a recorder a test reads.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine log: debug, information and error levels, written to every attached sink. The console sink is
/// attached by default and leaves debug lines out; the program adds the file sink; tests read <see cref="Recent"/>.
/// Every line carries the frame and game time it was written in (<c>f120 t2.000 [info] …</c>), so a line
/// can be laid beside the same frame of another run.
/// </summary>
public static class Log
{
    const int RecentCapacity = 4096;
    static readonly object Gate = new();
    static readonly List<ILogSink> sinks = [new ConsoleSink()];
    static readonly Queue<LogEntry> recent = new();
    static readonly HashSet<string> onceKeys = [];

    public static bool ConsoleEnabled { get; set; } = true;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a line the first time <paramref name="key"/> is seen; later calls are dropped.</summary>
    public static void InfoOnce(string key, string message)
    {
        lock (Gate)
        {
            if (!onceKeys.Add(key))
                return;
        }
        Info(message);
    }

    public static void ErrorOnce(string key, string message)
    {
        lock (Gate)
        {
            if (!onceKeys.Add(key))
                return;
        }
        Error(message);
    }

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Clock.FrameCount, Clock.TimeAsDouble);
        lock (Gate)
        {
            if (recent.Count == RecentCapacity)
                recent.Dequeue();
            recent.Enqueue(entry);
            foreach (var sink in sinks)
            {
                if (sink is ConsoleSink && (!ConsoleEnabled || level == LogLevel.Debug))
                    continue;
                sink.Write(entry);
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
            sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
            sinks.Remove(sink);
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Recent
    {
        get
        {
            lock (Gate)
                return recent.ToArray();
        }
    }

    public static bool Contains(string text, LogLevel? level = null) =>
        Recent.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));

    public static int Count(string text) => Recent.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Forgets recorded lines and the once-only keys; the headless host calls it per test.</summary>
    public static void ClearRecent()
    {
        lock (Gate)
        {
            recent.Clear();
            onceKeys.Clear();
        }
    }

    /// <summary>A line as the console shows it: <c>f120 t2.000 [info] message</c>.</summary>
    public static string Format(in LogEntry e) =>
        string.Create(CultureInfo.InvariantCulture, $"f{e.Frame} t{e.Time:F3} [{LevelName(e.Level)}] {e.Message}");

    static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Error => "error",
        LogLevel.Debug => "debug",
        _ => "info",
    };

    sealed class ConsoleSink : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error)
                Console.Error.WriteLine(Format(entry));
            else
                Console.Out.WriteLine(Format(entry));
        }
    }
}
