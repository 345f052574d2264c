/*
 * Checks the text FileLogSink writes, when it reaches the disk, and how logs rotate from run to
 * run. Most tests pass LogEntry values straight to the sink; the last one registers it with the
 * static Log and steps a headless host, so that the frame and time come from the running game.
 * Files are read back through ReadShared while a sink still has them open.
 */
using Wildstrike.Engine.Storage;

namespace Wildstrike.Engine.Tests.Storage;

public sealed class FileLogSinkTests : IDisposable
{
    readonly StorageDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Lines_AreOnDiskAtOnce_WithTheWallTimeBeforeTheFrameAndGameTime()
    {
        string path = Path.Combine(dir.Root, "state", "wildstrike.log");
        // A fixed clock makes the line predictable. Its offset is two hours ahead, so 12:00:01.250
        // local time must appear as 10:00:01.250Z, which shows the conversion to UTC.
        var noon = new DateTimeOffset(2026, 12, 25, 12, 0, 1, 250, TimeSpan.FromHours(2));
        using var sink = new FileLogSink(path, () => noon);

        sink.Write(new LogEntry(LogLevel.Info, "first line", Frame: 120, Time: 2.0));
        // Read while the sink still holds the file open: the line must already be there.
        Assert.Equal("2026-12-25T10:00:01.250Z f120 t2.000 [info] first line\n", ReadShared(path));

        // Game time is written with three decimals and rounded, so 2.0166 becomes 2.017.
        sink.Write(new LogEntry(LogLevel.Debug, "detail", Frame: 121, Time: 2.0166));
        Assert.EndsWith("2026-12-25T10:00:01.250Z f121 t2.017 [debug] detail\n", ReadShared(path));
    }

    [Fact]
    public void EachRun_StartsAFreshLog_AndKeepsOnlyThePreviousOneAsTheDotOneCopy()
    {
        string path = dir.PathOf("wildstrike.log");
        foreach (var run in new[] { "first run", "second run", "third run" })
        {
            // The using closes the sink at the end of each turn, as the end of a run would.
            // Opening the next one moves the existing log to .1 over the older copy, so after
            // three runs the first is gone.
            using var sink = new FileLogSink(path);
            sink.Write(new LogEntry(LogLevel.Info, run));
        }

        Assert.Equal("f0 t0.000 [info] third run\n", File.ReadAllText(path));
        Assert.Equal("f0 t0.000 [info] second run\n", File.ReadAllText(path + ".1"));
        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(path)!), f => File.ReadAllText(f).Contains("first run"));
    }

    [Fact]
    public void ThroughTheLog_EachLineCarriesTheFrameItWasWrittenIn()
    {
        string path = dir.PathOf("wildstrike.log");
        using var host = new HeadlessHost(dataDirectory: dir.Root);
        using var sink = new FileLogSink(path);
        Log.AddSink(sink);
        try
        {
            // Three steps give frame 3 and a game time of 0.050 seconds, which is 3/60.
            host.Step(3);
            Log.Info("after three frames");
        }
        finally
        {
            // The list of sinks belongs to the static Log, so the sink is removed even when the
            // test fails; otherwise later log lines would go to a disposed sink.
            Log.RemoveSink(sink);
        }
        Assert.Equal("f3 t0.050 [info] after three frames\n", ReadShared(path));
        Assert.Contains(Log.Recent, e => e is { Message: "after three frames", Frame: 3 });
    }

    /// <summary>
    /// Shares the file for writing as well as reading, because the sink may still have it open for
    /// writing; a plain ReadAllText shares it for reading alone and can be refused.
    /// </summary>
    static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
