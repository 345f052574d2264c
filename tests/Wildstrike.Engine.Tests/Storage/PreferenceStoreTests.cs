/*
 * Covers PreferenceStore from setting values in memory to finding them in the JSON file. A setter
 * marks the store dirty, and the file is written by Flush, by the end of a host frame, or when the
 * host is disposed. Tests check the result by opening a second store on the same path, which knows
 * just what reached the disk. Failures come from a blocked directory or the
 * AtomicFile.BeforeReplace hook; they must be logged, not thrown, and must leave the change
 * pending.
 */
using System.Text.Json;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly StorageDir dir = new();

    /// <summary>
    /// Set in the constructor because it depends on dir, whose initializer has already run by then.
    /// </summary>
    public PreferenceStoreTests() => FilePath = dir.PathOf("prefs.json");

    string FilePath { get; }

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Makes a separate store from the file as it is now. Changes not yet flushed in another store
    /// are not seen, which is what lets the tests tell memory from disk.
    /// </summary>
    PreferenceStore Reopen() => new(FilePath);

    [Fact]
    public void Values_SurviveAFlushAndAReopen()
    {
        var store = Reopen();
        store.SetInt("Scene", 1);
        store.SetInt("low", int.MinValue);
        store.SetFloat("PlayerX", 0.1f);
        store.SetFloat("tiny", -3.5e-7f);
        // JSON has no number for NaN or infinity, so these two prove that the store has a form of
        // its own for them that survives a reload.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("PlayerName", "Zoë \"the\" \n hunter");
        store.SetString("blank", "");
        store.Flush();

        var again = Reopen();
        Assert.Equal(1, again.GetInt("Scene"));
        Assert.Equal(int.MinValue, again.GetInt("low"));
        Assert.Equal(0.1f, again.GetFloat("PlayerX"));
        Assert.Equal(-3.5e-7f, again.GetFloat("tiny"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("Zoë \"the\" \n hunter", again.GetString("PlayerName"));
        Assert.True(again.HasKey("blank"));
        // An empty string is a stored value and not an absent key, so the given default is not
        // used.
        Assert.Equal("", again.GetString("blank", "unset"));
    }

    [Fact]
    public void File_IsVersionedJson_WithOneSectionPerType()
    {
        var store = Reopen();
        store.SetInt("Unlock", 1);
        store.SetFloat("PlayerY", 2.5f);
        // The value is itself JSON, but it must be kept as an escaped string and not become a
        // nested object.
        store.SetString("GameBaseData", "{\"coins\":0}");
        store.Flush();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(1, root.GetProperty("ints").GetProperty("Unlock").GetInt32());
        Assert.Equal(2.5f, root.GetProperty("floats").GetProperty("PlayerY").GetSingle());
        Assert.Equal("{\"coins\":0}", root.GetProperty("strings").GetProperty("GameBaseData").GetString());
    }

    [Fact]
    public void AbsentKeys_ReadAsTheGivenDefault_OrZeroAndEmpty()
    {
        var store = Reopen();

        // Without a given default an absent key reads as 0, 0f or an empty string; HasKey is the
        // way to tell that from a stored zero.
        Assert.Equal(0, store.GetInt("Tutorial"));
        Assert.Equal(1, store.GetInt("S_Atk", 1));
        Assert.Equal(0f, store.GetFloat("PlayerZ"));
        Assert.Equal(-1f, store.GetFloat("PlayerZ", -1f));
        Assert.Equal("", store.GetString("PlayerName"));
        Assert.Equal("anon", store.GetString("PlayerName", "anon"));
        Assert.False(store.HasKey("Tutorial"));
    }

    [Fact]
    public void AKeyHoldsOneType_OtherTypesReadAsTheDefault()
    {
        var store = Reopen();
        store.SetInt("k", 5);
        Assert.Equal(5, store.GetInt("k"));
        Assert.Equal(2f, store.GetFloat("k", 2f));
        Assert.Equal("d", store.GetString("k", "d"));

        // Setting a string under a key that held an int drops the int, so after the reload GetInt
        // gives its default of 7. Keeping both would put the key in two sections, which the reader
        // treats as a damaged file.
        store.SetString("k", "text");
        store.Flush();

        var again = Reopen();
        Assert.Equal(7, again.GetInt("k", 7));
        Assert.Equal("text", again.GetString("k"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_AreWrittenToo()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");
        store.Flush();

        store.DeleteKey("a");
        // Deleting a key that does not exist must pass without an exception.
        store.DeleteKey("not there");
        store.Flush();
        var afterOne = Reopen();
        Assert.False(afterOne.HasKey("a"));
        Assert.Equal(2, afterOne.GetInt("b"));

        // Deletes through the reopened store, so this also shows that values loaded from disk, not
        // just those set in this session, can be removed.
        afterOne.DeleteAll();
        afterOne.Flush();
        var afterAll = Reopen();
        Assert.False(afterAll.HasKey("b"));
        Assert.False(afterAll.HasKey("c"));
    }

    [Fact]
    public void ChangesInAFrame_AreWrittenOnce_AtTheEndOfThatFrame()
    {
        using var host = new HeadlessHost(dataDirectory: dir.Root);
        // Adding the store as a system ties its writes to the host's frames; no test code calls
        // Flush here.
        var store = host.Runtime.AddSystem(Reopen());

        store.SetInt("CurrentLevel", 3);
        store.SetInt("Complete", 3);
        store.SetString("PlayerName", "p");
        Assert.True(store.IsDirty);
        // Three changes are waiting and nothing is on disk yet, so the write count of 1 after the
        // step covers them all.
        Assert.False(File.Exists(FilePath));

        host.Step();
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.IsDirty);
        Assert.Equal(3, Reopen().GetInt("Complete"));

        // Nothing changed, or set to what it already was: no write.
        store.SetInt("CurrentLevel", 3);
        host.Step(3);
        Assert.Equal(1, store.WriteCount);

        store.SetInt("Tutorial", 1);
        // Disposing the host without another step must still save the pending change, which raises
        // the count to 2. The using at the top disposes the host a second time when the test ends.
        host.Dispose();
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(1, Reopen().GetInt("Tutorial"));
    }

    [Fact]
    public void FailedWrite_IsLoggedAndRetried_NeverThrown()
    {
        // A regular file takes the name that would have to be a directory, so the folder for the
        // preferences cannot be made and each flush fails.
        File.WriteAllText(dir.PathOf("blocker"), "a file where the directory should be");
        string blocked = Path.Combine(dir.Root, "blocker", "prefs.json");
        var store = new PreferenceStore(blocked);
        store.SetInt("a", 1);

        store.Flush();
        store.Flush();

        Assert.True(store.IsDirty);
        // Both flushes fail for the same reason, but the error is logged once, so a store that
        // retries each frame does not flood the log.
        Assert.Equal(1, StorageDir.ErrorLinesAbout(blocked));
    }

    [Fact]
    public void FlushCutShort_LeavesTheLastGoodFile_AndTheChangeStaysPending()
    {
        var store = Reopen();
        store.SetInt("Unlock", 0);
        store.Flush();
        store.SetInt("Unlock", 1);
        AtomicFile.BeforeReplace = _ => throw new IOException("power cut");

        store.Flush();

        Assert.Equal(0, Reopen().GetInt("Unlock", -1));
        Assert.True(store.IsDirty);
        AtomicFile.BeforeReplace = null;
        // No setter is called again: the failed flush left the store dirty, so clearing the hook
        // and flushing is enough to write the 1.
        store.Flush();
        Assert.Equal(1, Reopen().GetInt("Unlock"));
    }

    [Fact]
    public void Missing_IsAnEmptyStore_Silently_AndNothingIsWrittenUntilAChange()
    {
        var store = Reopen();
        // Nothing has changed, so this flush must not create a file; the empty directory below
        // confirms it.
        store.Flush();

        Assert.False(store.HasKey("Scene"));
        Assert.Empty(Log.Recent);
        Assert.Empty(Directory.GetFiles(dir.Root));
    }
}
