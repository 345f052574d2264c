using Wildstrike.Engine.Storage;

namespace Wildstrike.Engine.Tests.Storage;

public sealed class FileLogSinkTests : IDisposable
{
    readonly StorageDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Lines_AreAppendedAndOnDiskAtOnce()
    {
        string path = Path.Combine(dir.Root, "state", "wildstrike.log");
        using (var first = new FileLogSink(path))
        {
            Log.AddSink(first);
            try
            {
                Log.Info("first run");
                // Read while the sink still holds the file open: the line must already be there.
                Assert.Equal("[info] first run\n", ReadShared(path));
            }
            finally
            {
                Log.RemoveSink(first);
            }
        }

        using var second = new FileLogSink(path);
        Log.AddSink(second);
        try
        {
            Log.Error("second run");
        }
        finally
        {
            Log.RemoveSink(second);
        }
        Assert.Equal("[info] first run\n[error] second run\n", ReadShared(path));
    }

    [Fact]
    public void AnOversizedLog_IsRolledOver_WhenOpened()
    {
        string path = dir.PathOf("wildstrike.log");
        using (var big = File.Create(path))
            big.SetLength(FileLogSink.RollOverBytes + 1);

        using (var sink = new FileLogSink(path))
            sink.Write(new LogEntry(LogLevel.Info, "fresh"));

        Assert.Equal("[info] fresh\n", File.ReadAllText(path));
        Assert.Equal(FileLogSink.RollOverBytes + 1, new FileInfo(path + ".1").Length);
    }

    static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
