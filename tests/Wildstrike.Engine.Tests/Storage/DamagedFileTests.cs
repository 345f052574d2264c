/*
 * Feeds damaged preference and record files to their readers and checks what becomes of the bytes
 * and the log. Each case writes raw bytes to disk, reads them through ReadsSomething, and then
 * looks for the .corrupt copies and counts the log lines that name the path. The damaged texts are
 * made by small edits to GoodPrefs and GoodRecord, which a separate test proves readable, so a
 * refusal comes from the damage and not from the base text. A pipe in place of a file is treated
 * differently: it is held where it is, not moved aside.
 */
using System.Text;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Engine.Tests.Storage;

/// <summary>
/// Every kind of damaged saved file reads as absent, is reported once, and is kept aside with its bytes so a
/// player's data is never destroyed; a later damaged file does not overwrite the earlier copy.
/// </summary>
public sealed class DamagedFileTests : IDisposable
{
    readonly StorageDir dir = new();

    /// <summary>
    /// The counter is static and outlives a single test, so it is set back to zero before each
    /// case.
    /// </summary>
    public DamagedFileTests() => Tripwire.Made = 0;

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Taken from the type itself, so the envelope names the same type that ReadsSomething asks
    /// RecordFile for, even after a rename or a change of namespace.
    /// </summary>
    static readonly string ProgressType = typeof(Progress).FullName!;
    static readonly string GoodPrefs = "{\"version\":1,\"ints\":{\"Scene\":1},\"floats\":{},\"strings\":{\"PlayerName\":\"p\"}}";
    /// <summary>
    /// The damaged cases are cut from this text with string.Replace, which returns its input
    /// unchanged when nothing matches. If you edit it, keep the pieces they look for, such as
    /// [3,2], [true,true] and "version":1, or those cases turn into good files and fail.
    /// </summary>
    static readonly string GoodRecord = $"{{\"type\":\"{ProgressType}\",\"version\":1,\"fields\":{{\"Stars\":[3,2],\"highScore\":0,\"Levels\":[true,true],\"IsGameStartedFirstTime\":false}}}}";

    /// <summary>
    /// Each row is the file kind, a label and the raw bytes. The invalid UTF-8 rows splice bytes
    /// inside a string. Index 10 of GoodRecord falls just after the first letter of the type name,
    /// and 0xC3 there needs a continuation byte that 0x28 is not. The last four characters of
    /// GoodPrefs are p"}}, so 0xED 0xA0 0x80, an encoded surrogate that UTF-8 forbids, lands at the
    /// start of the player name.
    /// </summary>
    public static TheoryData<string, string, byte[]> Cases => new()
    {
        { "prefs", "empty", [] },
        { "prefs", "truncated", Bytes(GoodPrefs[..(GoodPrefs.Length / 2)]) },
        { "prefs", "not JSON", Bytes("Scene=1\nPlayerName=p\n") },
        { "prefs", "binary", [0x00, 0xff, 0xfe, 0x7b, 0x00] },
        { "prefs", "not an object", Bytes("[1,2,3]") },
        { "prefs", "no version", Bytes("{\"ints\":{\"Scene\":1}}") },
        { "prefs", "string in ints", Bytes("{\"version\":1,\"ints\":{\"Scene\":\"one\"}}") },
        { "prefs", "fraction in ints", Bytes("{\"version\":1,\"ints\":{\"Scene\":1.5}}") },
        { "prefs", "number in strings", Bytes("{\"version\":1,\"strings\":{\"PlayerName\":5}}") },
        { "prefs", "section not an object", Bytes("{\"version\":1,\"floats\":[1.0]}") },
        { "prefs", "key of two types", Bytes("{\"version\":1,\"ints\":{\"k\":1},\"strings\":{\"k\":\"1\"}}") },
        { "record", "empty", [] },
        { "record", "truncated", Bytes(GoodRecord[..(GoodRecord.Length / 2)]) },
        { "record", "not JSON", Bytes("LevelData: 3 stars") },
        { "record", "binary", [0x00, 0xff, 0xfe, 0x7b, 0x00] },
        { "record", "not an object", Bytes("\"LevelData\"") },
        { "record", "wrong field types", Bytes(GoodRecord.Replace("[3,2]", "\"three\"")) },
        { "record", "null in an int array", Bytes(GoodRecord.Replace("[3,2]", "[3,null]")) },
        { "record", "foreign record type", Bytes(GoodRecord.Replace(ProgressType, typeof(Tripwire).FullName!)) },
        { "record", "no type name", Bytes(GoodRecord.Replace("\"type\"", "\"kind\"")) },
        { "record", "no fields", Bytes($"{{\"type\":\"{ProgressType}\",\"version\":1}}") },
        { "record", "fields null", Bytes($"{{\"type\":\"{ProgressType}\",\"version\":1,\"fields\":null}}") },
        { "record", "version a string", Bytes(GoodRecord.Replace("\"version\":1", "\"version\":\"1\"")) },
        { "record", "array field null", Bytes(GoodRecord.Replace("[3,2]", "null")) },
        { "record", "other array field null", Bytes(GoodRecord.Replace("[true,true]", "null")) },
        { "record", "lone surrogate in the type name", Bytes(GoodRecord.Replace(ProgressType, ProgressType + "\\udc00")) },
        { "record", "invalid UTF-8 in the type name", [.. Bytes(GoodRecord[..10]), 0xC3, 0x28, .. Bytes(GoodRecord[10..])] },
        { "record", "nested too deep", Bytes(GoodRecord.Replace("[3,2]", new string('[', 200) + new string(']', 200))) },
        { "prefs", "lone surrogate in a key", Bytes(GoodPrefs.Replace("\"Scene\"", "\"Sc\\ud800ene\"")) },
        { "prefs", "lone surrogate in a value", Bytes(GoodPrefs.Replace("\"p\"", "\"\\udfff\"")) },
        { "prefs", "invalid UTF-8 in a value", [.. Bytes(GoodPrefs[..^4]), 0xED, 0xA0, 0x80, .. Bytes(GoodPrefs[^4..])] },
        { "prefs", "nested too deep", Bytes(GoodPrefs.Replace("{\"Scene\":1}", new string('[', 200) + new string(']', 200))) },
    };

    static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    [Theory]
    [MemberData(nameof(Cases))]
    public void DamagedFile_ReadsAbsent_LogsOnce_AndIsKeptAsideWithoutOverwriting(string kind, string damage, byte[] content)
    {
        // The label serves to tell the cases apart in the test results; the test itself makes no
        // use of it.
        _ = damage;
        string path = dir.PathOf(kind == "prefs" ? "prefs.json" : "levels.dat");
        File.WriteAllBytes(path, content);

        // The read has side effects that the next lines depend on: it logs the damage at
        // information level and moves the file to the .corrupt name, which leaves the path free.
        Assert.False(ReadsSomething(kind, path));
        Assert.Equal(1, StorageDir.InfoLinesAbout(path));
        Assert.DoesNotContain(Log.Recent, e => e.Level == LogLevel.Error);
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));

        // A second damaged file is kept beside the first, and reading again reports it once more.
        byte[] second = [.. content, (byte)'!'];
        // One more byte keeps the file damaged but makes it differ from the first, so the two
        // copies can be told apart. For the empty case the second file is just "!".
        File.WriteAllBytes(path, second);
        Assert.False(ReadsSomething(kind, path));
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
        Assert.Equal(second, File.ReadAllBytes(path + ".corrupt.1"));
        // The log is not cleared between reads, so this is a running total: one line for each
        // damaged file.
        Assert.Equal(2, StorageDir.InfoLinesAbout(path));

        // Nothing left to complain about: a read now is a plain "no file".
        Assert.False(ReadsSomething(kind, path));
        Assert.Equal(2, StorageDir.InfoLinesAbout(path));
        // The foreign-type case names Tripwire in its envelope. A count of zero shows that the
        // reader refused the name without constructing the type.
        Assert.Equal(0, Tripwire.Made);
    }

    /// <summary>
    /// The control for the damaged cases: the unedited texts must read, log nothing and stay where
    /// they are.
    /// </summary>
    [Theory]
    [InlineData("prefs")]
    [InlineData("record")]
    public void GoodFilesOfTheSameShape_AreRead(string kind)
    {
        string path = dir.PathOf(kind == "prefs" ? "prefs.json" : "levels.dat");
        File.WriteAllText(path, kind == "prefs" ? GoodPrefs : GoodRecord);

        Assert.True(ReadsSomething(kind, path));
        Assert.Empty(Log.Recent);
        Assert.False(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void StoreStartedOverADamagedFile_WritesAFreshOne_AndKeepsTheCopy()
    {
        string path = dir.PathOf("prefs.json");
        File.WriteAllText(path, "{\"version\":1,\"ints\":{\"Sce");
        var store = new PreferenceStore(path);

        // The store begins empty over the damaged file but stays usable, so a set and a flush
        // write a new file at the freed path, while the cut-off text survives in the copy.
        store.SetInt("Scene", 1);
        store.Flush();

        Assert.Equal(1, new PreferenceStore(path).GetInt("Scene"));
        Assert.Equal("{\"version\":1,\"ints\":{\"Sce", File.ReadAllText(path + ".corrupt"));
    }

    [Theory]
    [InlineData("prefs")]
    [InlineData("record")]
    public async Task AFifoInPlaceOfASavedFile_IsHeld_NotWaitedOn_AndNeverReplaced(string kind)
    {
        string path = dir.PathOf(kind == "prefs" ? "prefs.json" : "levels.dat");
        AtomicFileTests.MakeFifo(path);

        // The work runs on another thread because a blocked open cannot be interrupted from its
        // own; WaitAsync then fails the test after 30 seconds. The result says whether anything
        // was written: a write count above zero for preferences, or the return value of Write for
        // a record.
        bool wrote = await Task.Run(() =>
        {
            Assert.False(ReadsSomething(kind, path));
            if (kind == "prefs")
            {
                var store = new PreferenceStore(path);
                store.SetInt("Scene", 2);
                store.Flush();
                return store.WriteCount > 0;
            }
            return RecordFile.Write(path, new Progress());
        }).WaitAsync(TimeSpan.FromSeconds(30)); // A hang guard: the old reader waited for a writer on the pipe for ever.

        Assert.False(wrote);
        // A pipe cannot be sought in, so a true result here would mean that a rename had put a
        // regular file over it.
        Assert.False(PosixFiles.IsSeekableFile(path), "the pipe was replaced by a file");
        Assert.True(HeldFiles.IsHeld(path));
        Assert.NotNull(HeldFiles.Notice);
        // The path is touched more than once, first by the read and then by the attempt to save,
        // yet the problem is reported a single time.
        Assert.Equal(1, StorageDir.ErrorLinesAbout(path));
        Assert.False(File.Exists(path + ".corrupt"));
    }

    /// <summary>
    /// Opens the path afresh on each call, so the answer comes from the disk and not from an
    /// earlier store. For preferences it looks for the keys that the test texts use, with "k" for
    /// the case that has one key in two sections; finding any of them means damaged content got
    /// through.
    /// </summary>
    static bool ReadsSomething(string kind, string path)
    {
        if (kind == "prefs")
        {
            var store = new PreferenceStore(path);
            return store.HasKey("Scene") || store.HasKey("PlayerName") || store.HasKey("k");
        }
        return RecordFile.TryRead<Progress>(path, out _);
    }
}
