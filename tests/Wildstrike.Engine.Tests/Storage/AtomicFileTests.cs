using System.Text;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    readonly StorageDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Write_ReplacesTheWholeFile_AndMakesMissingDirectories()
    {
        string path = Path.Combine(dir.Root, "a", "b", "save.dat");
        AtomicFile.WriteAllText(path, "a long first version");
        AtomicFile.WriteAllText(path, "short");

        Assert.True(AtomicFile.TryReadAllBytes(path, out var bytes));
        Assert.Equal("short", Encoding.UTF8.GetString(bytes));
        Assert.False(File.Exists(AtomicFile.TempPathFor(path)));
    }

    [Fact]
    public void TryRead_MissingFileOrDirectory_IsFalse()
    {
        Assert.False(AtomicFile.TryReadAllBytes(dir.PathOf("none.dat"), out _));
        Assert.False(AtomicFile.TryReadAllBytes(Path.Combine(dir.Root, "no", "none.dat"), out _));
    }

    [Fact]
    public void WriteCutShortBeforeTheRename_LeavesTheOldFileIntact_AndNoTemporaryFile()
    {
        string path = dir.PathOf("save.dat");
        AtomicFile.WriteAllText(path, "old");
        AtomicFile.BeforeReplace = _ => throw new IOException("power cut");

        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.False(File.Exists(AtomicFile.TempPathFor(path)));
    }

    [Fact]
    public void TemporaryFileLeftByACrash_IsNotRead_AndTheNextWriteReplacesIt()
    {
        string path = dir.PathOf("save.dat");
        AtomicFile.WriteAllText(path, "old");
        File.WriteAllText(AtomicFile.TempPathFor(path), "{\"half a wri");

        Assert.True(AtomicFile.TryReadAllBytes(path, out var before));
        Assert.Equal("old", Encoding.UTF8.GetString(before));

        AtomicFile.WriteAllText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(File.Exists(AtomicFile.TempPathFor(path)));
    }

    [Fact]
    public void MoveAside_NeverOverwritesAnEarlierCopy()
    {
        string path = dir.PathOf("prefs.json");
        var moved = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, $"damaged {i}");
            moved.Add(AtomicFile.MoveAside(path));
        }

        Assert.Equal([path + ".corrupt", path + ".corrupt.1", path + ".corrupt.2"], moved);
        for (int i = 0; i < 3; i++)
            Assert.Equal($"damaged {i}", File.ReadAllText(moved[i]!));
        Assert.False(File.Exists(path));
        Assert.Null(AtomicFile.MoveAside(path));
    }
}
