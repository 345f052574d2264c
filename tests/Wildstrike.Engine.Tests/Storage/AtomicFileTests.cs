/*
 * Exercises AtomicFile against a real temporary directory: whole-file replacement, reads with a
 * size limit, and the setting aside of damaged files. The write tests save through AtomicFile,
 * then check both the target and the name given by TempPathFor, because a finished or failed write
 * must leave nothing there. Faults are injected through static hooks, BeforeReplace to fail just
 * before the rename and PosixFiles.Synced to observe the folder sync. StorageDir clears those
 * hooks on Dispose, so a test may set one and leave it set. MakeFifo is shared with
 * DamagedFileTests.
 */
using System.Text;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own empty
    /// directory, and disposing it also resets the static storage hooks.
    /// </summary>
    readonly StorageDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Write_ReplacesTheWholeFile_AndMakesMissingDirectories()
    {
        string path = Path.Combine(dir.Root, "a", "b", "save.dat");
        AtomicFile.WriteAllText(path, "a long first version");
        // The second text is shorter on purpose: writing over the old bytes in place would leave
        // "shortg first version", so an exact match on "short" proves the whole file was replaced.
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
        // The hook runs once the new content is prepared but before it takes the target's name, so
        // throwing here stands for a crash at the last moment before the rename. The exception
        // reaches the caller, yet the temporary file must still be removed on the way out.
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
        // Plants half-written JSON at the temporary name, as a process killed in mid-write would.
        // Reads must look at the real path alone, and the next write must cope with a temporary
        // name that is already taken.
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
            // Each move frees the original path, so the next turn can write a new file there. The
            // names go .corrupt, .corrupt.1, .corrupt.2, each being the first one not yet taken.
            moved.Add(AtomicFile.MoveAside(path));
        }

        Assert.Equal([path + ".corrupt", path + ".corrupt.1", path + ".corrupt.2"], moved);
        for (int i = 0; i < 3; i++)
            Assert.Equal($"damaged {i}", File.ReadAllText(moved[i]!));
        Assert.False(File.Exists(path));
        // The last turn moved the file away, so there is nothing left to move and the result is
        // null, not an exception.
        Assert.Null(AtomicFile.MoveAside(path));
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALinkPlantedAtTheTemporaryName_IsNotFollowed(bool linkTargetExists)
    {
        string path = dir.PathOf("save.dat");
        string outside = dir.PathOf("outside.txt");
        if (linkTargetExists)
            File.WriteAllText(outside, "mine");
        // With linkTargetExists false the link dangles, and a write that followed it would create
        // outside.txt; with true it would overwrite "mine". Both cases must end with a plain file
        // at the path and the link gone.
        File.CreateSymbolicLink(AtomicFile.TempPathFor(path), outside);

        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(new FileInfo(path).LinkTarget != null, "the saved file became a link");
        if (linkTargetExists)
            Assert.Equal("mine", File.ReadAllText(outside));
        else
            Assert.False(File.Exists(outside));
        Assert.False(File.Exists(AtomicFile.TempPathFor(path)));
    }

    [Fact]
    public void AWrite_SyncsTheFolderAfterTheRename()
    {
        string folder = Path.Combine(dir.Root, "saves");
        string path = Path.Combine(folder, "save.dat");
        AtomicFile.WriteAllText(path, "old");
        var seen = new List<string>();
        // The callback reads the disk at the moment of the sync, so the recorded line proves the
        // order: the new content already has its final name and the temporary file is gone. It is
        // set after the first write, which makes the folder, so that just the second write is
        // recorded.
        PosixFiles.Synced = synced => seen.Add($"{synced}: {File.ReadAllText(path)}, temp {File.Exists(AtomicFile.TempPathFor(path))}");

        AtomicFile.WriteAllText(path, "new");

        Assert.Equal([$"{folder}: new, temp False"], seen);
    }

    [Fact]
    public void KeepCopy_NeverOverwrites_ButReusesACopyOfTheSameBytes()
    {
        string path = dir.PathOf("GameBaseData");

        // KeepCopy gets the bytes from the caller, so no file has to exist at the path itself. The
        // first "one" makes .corrupt, the second finds equal bytes there and returns the same
        // name, and "two" differs and moves on to .corrupt.1.
        string first = AtomicFile.KeepCopy(path, "one"u8);
        string again = AtomicFile.KeepCopy(path, "one"u8);
        string second = AtomicFile.KeepCopy(path, "two"u8);

        Assert.Equal(path + ".corrupt", first);
        Assert.Equal(first, again);
        Assert.Equal(path + ".corrupt.1", second);
        Assert.Equal("one", File.ReadAllText(first));
        Assert.Equal("two", File.ReadAllText(second));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("too big")]
    [InlineData("device")]
    public async Task Read_OfSomethingThatIsNotASavedFile_IsUnreadable_WithoutBlockingOrFillingMemory(string kind)
    {
        string path = dir.PathOf("prefs.json");
        // Each kind would hurt a plain read in its own way: a FIFO blocks, a folder has no bytes
        // to read, 1025 bytes is one more than the limit of 1024 passed below, and /dev/zero never
        // ends.
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "too big": File.WriteAllBytes(path, new byte[1025]); break;
            case "device": path = "/dev/zero"; break;
        }

        // A hang guard, not a measure of speed: a FIFO opened the ordinary way would wait for a writer for ever.
        var (outcome, problem) = await Task.Run(() => (AtomicFile.Read(path, 1024, out _, out string? why), why)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(FileReadOutcome.Unreadable, outcome);
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void Read_AtTheSizeLimit_IsRead()
    {
        string path = dir.PathOf("save.dat");
        // Exactly 1024 bytes against a limit of 1024: the limit is inclusive, and the 1025-byte
        // case above is the first size refused.
        File.WriteAllBytes(path, new byte[1024]);

        Assert.Equal(FileReadOutcome.Read, AtomicFile.Read(path, 1024, out var bytes, out _));
        Assert.Equal(1024, bytes!.Length);
    }

    /// <summary>
    /// Runs the mkfifo command, so the tests that use it need a Unix-like system. The exit code is
    /// checked so that a pipe that was not made fails here, and not later as a puzzling read
    /// result.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mk = System.Diagnostics.Process.Start("mkfifo", [path]);
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }
}
