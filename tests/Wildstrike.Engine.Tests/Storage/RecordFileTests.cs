/*
 * Checks RecordFile, which saves one object's fields in an envelope that also holds the type name
 * and a format version. Write and TryRead report failure through their return values, so the tests
 * check those first and then the file or the log. The records are Progress objects, whose arrays
 * must come back element by element.
 */
using System.Text.Json;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Engine.Tests.Storage;

public sealed class RecordFileTests : IDisposable
{
    readonly StorageDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Record_RoundTripsWithItsArrays()
    {
        string path = dir.PathOf("levels.dat");
        var saved = new Progress { Stars = [3, 2, 0, 0], highScore = 910, Levels = [true, true, true, false], IsGameStartedFirstTime = false };

        Assert.True(RecordFile.Write(path, saved));
        Assert.True(RecordFile.TryRead<Progress>(path, out var loaded));

        Assert.Equal(saved.Stars, loaded.Stars);
        Assert.Equal(saved.Levels, loaded.Levels);
        Assert.Equal(910, loaded.highScore);
        Assert.False(loaded.IsGameStartedFirstTime);
    }

    [Fact]
    public void File_IsAVersionedEnvelope_OfTypeNameAndFields()
    {
        string path = dir.PathOf("levels.dat");
        RecordFile.Write(path, new Progress { Stars = [1], Levels = [true] });

        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        Assert.Equal(typeof(Progress).FullName, root.GetProperty("type").GetString());
        Assert.Equal(RecordFile.FormatVersion, root.GetProperty("version").GetInt32());
        // Compares the raw text, so the field order of Progress, the compact form and the presence
        // of fields at their default, such as highScore, are all part of the expected format.
        Assert.Equal(
            "{\"Stars\":[1],\"highScore\":0,\"Levels\":[true],\"IsGameStartedFirstTime\":false}",
            root.GetProperty("fields").GetRawText());
    }

    [Fact]
    public void Missing_IsAbsent_Silently()
    {
        // A missing file is the normal state before the first save: the result is false with a
        // null record, and unlike a damaged file it is neither logged nor given a .corrupt copy.
        Assert.False(RecordFile.TryRead<Progress>(dir.PathOf("none.dat"), out var record));
        Assert.Null(record);
        Assert.Empty(Log.Recent);
        Assert.Empty(Directory.GetFiles(dir.Root));
    }

    [Fact]
    public void WriteCutShort_KeepsThePreviousRecord()
    {
        string path = dir.PathOf("levels.dat");
        RecordFile.Write(path, new Progress { Stars = [3] });
        // AtomicFile lets this exception through to its caller, but RecordFile.Write catches it,
        // logs one error naming the path and returns false.
        AtomicFile.BeforeReplace = _ => throw new IOException("disk full");

        Assert.False(RecordFile.Write(path, new Progress { Stars = [0] }));

        AtomicFile.BeforeReplace = null;
        Assert.True(RecordFile.TryRead<Progress>(path, out var kept));
        // The stars are still the 3 from the first write and not the 0 of the failed one, so a
        // failed save costs the new record and not the old.
        Assert.Equal([3], kept.Stars);
        Assert.Equal(1, StorageDir.ErrorLinesAbout(path));
    }
}
