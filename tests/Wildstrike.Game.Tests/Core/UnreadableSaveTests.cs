/*
 * Blocks or damages the progress and preference files, plays on through LevelManger and
 * GameManager, then compares bytes on disk and restarts to see what the next run reads. Two
 * outcomes are kept apart. A file that cannot be opened is left alone for the run, with
 * HeldFiles.Notice set and one error logged. Content that opens but makes no sense is copied to a
 * .corrupt name, and normal saving goes on. Timing matters: the file has to be blocked or damaged
 * before the run that loads it.
 */
using System.Text;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;

namespace Wildstrike.Game.Tests.Core;

/// <summary>
/// Saved files that are there but cannot be read (another program holds a lock on them, or a folder sits in
/// their place) are never written over in that run: the game plays on from memory, says so once, and the
/// next run reads the player's progress as it was.
/// </summary>
public sealed class UnreadableSaveTests : IDisposable
{
    readonly SavedGameHost game = new();

    public UnreadableSaveTests()
    {
        // Registered once here, yet used again after game.Restart, so the tests rely on
        // registrations outliving a restart.
        Scenes.Register("JungleLevelSelection", "level select under test", () =>
            new SceneObject("LevelManager").AddComponent<LevelManger>(m =>
            {
                m.TotalLevels = 20;
                m.FileName = "JungleLevels";
            }));
        Scenes.Register("Loading", "empty stand-in", () => { });
    }

    public void Dispose() => game.Dispose();

    string ProgressPath => game.PathOf("JungleLevels.dat");

    string PrefsPath => game.PathOf(PreferenceStore.FileName);

    LevelManger OpenSelect()
    {
        game.Host.LoadScene("JungleLevelSelection");
        // The step lets the new LevelManger start and load its file before the test uses it.
        game.Host.Step();
        return LevelManger.ins!;
    }

    // Seven levels open and fifteen stars, as a player who has got somewhere.
    void WriteProgress()
    {
        var levels = new bool[20];
        for (int i = 0; i < 7; i++)
            levels[i] = true;
        // Six finished levels, 3 + 2 + 3 + 2 + 3 + 2 = 15 stars; the seventh is open but not yet
        // played.
        int[] stars = [3, 2, 3, 2, 3, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        Assert.True(RecordFile.Write(ProgressPath, new LevelData(stars, 0, levels, false)));
    }

    // Twelve keys and 1,250 coins.
    void WritePrefs()
    {
        // A separate store on the same path. The live store opened its file earlier, so the game
        // sees these keys only after a restart.
        var store = new PreferenceStore(PrefsPath);
        foreach (var key in new[] { "Scene", "Unlock", "CurrentLevel", "Complete", "Tutorial", "demo", "setTexture", "Started", "S_Atk", "Level", "Player" })
            store.SetInt(key, 1);
        store.SetString("GameBaseData", "{\"coins\":1250}");
        store.Flush();
    }

    /// <summary>Makes <paramref name="path"/> unreadable the way <paramref name="how"/> says; disposing puts it back.</summary>
    static IDisposable MakeUnreadable(string path, string how)
    {
        switch (how)
        {
            // The open stream is itself the lock, and disposing it releases the file. The file
            // must already exist.
            case "locked":
                // The lock another program would hold: no one else may open the file while it is held.
                return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            case "folder":
                string kept = path + ".real";
                File.Move(path, kept);
                Directory.CreateDirectory(path);
                // A file inside keeps the folder from being empty, so it cannot be quietly removed
                // or replaced, and its text later shows whether it was touched.
                File.WriteAllText(Path.Combine(path, "inside"), "mine");
                return new Restore(() =>
                {
                    // Checked before the real file is moved back; a failure here surfaces from the
                    // end of the using block.
                    Assert.Equal("mine", File.ReadAllText(Path.Combine(path, "inside")));
                    Directory.Delete(path, recursive: true);
                    File.Move(kept, path);
                });
            default:
                throw new ArgumentException(how);
        }
    }

    sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    static int ErrorsAbout(string file) => Log.Recent.Count(e => e.Level == LogLevel.Error && e.Message.Contains(file, StringComparison.Ordinal));

    [Theory]
    [InlineData("locked")]
    [InlineData("folder")]
    public void AnUnreadableProgressFile_IsNeverSavedOver_AndTheNextRunStillHasIt(string how)
    {
        WriteProgress();
        byte[] before = File.ReadAllBytes(ProgressPath);
        using (MakeUnreadable(ProgressPath, how))
        {
            // Opened while the file is blocked, so the load fails and the store starts from its
            // defaults.
            var store = OpenSelect();
            // Playing from memory: level 1 is there to play, and completing it records in memory only.
            Assert.True(store.Levels[0]);
            game.Prefs.SetInt("Complete", 1);
            store.LevelCompleted(3, 1);
            game.Host.Step();
            Assert.True(LevelManger.ins!.Levels[1]);

            Assert.NotNull(HeldFiles.Notice);
            Assert.Contains("JungleLevels.dat", HeldFiles.Notice);
            Assert.Equal(1, ErrorsAbout("JungleLevels.dat"));
            // Unreadable is not the same as damaged: no copy is set aside, because the content was
            // never seen.
            Assert.False(File.Exists(ProgressPath + ".corrupt"));
        }
        // Compared only after the block ends, since the lock or the folder would stop this read
        // too.
        Assert.Equal(before, File.ReadAllBytes(ProgressPath));

        game.Restart();
        var next = OpenSelect();
        Assert.Null(HeldFiles.Notice);
        // These are the numbers from the untouched file; the level completed in memory is not
        // among them.
        Assert.Equal(7, next.currentLevel);
        Assert.Equal(15, next.Stars.Sum());
    }

    [Theory]
    [InlineData("locked")]
    [InlineData("folder")]
    public void AnUnreadablePreferenceFile_IsNeverSavedOver_AndTheNextRunStillHasEveryKey(string how)
    {
        WritePrefs();
        byte[] before = File.ReadAllBytes(PrefsPath);
        using (MakeUnreadable(PrefsPath, how))
        {
            // The restart happens inside the block, so that the new run's store meets the
            // unreadable file.
            game.Restart();
            // The coins are paid into the balance in memory; the frame ends and the store would flush.
            Assert.Equal(100, GameManager.Instance.AddCoins(100));
            game.Prefs.SetInt("Tutorial", 1);
            game.Host.Step();
            // Even an explicit flush with changes pending must leave the blocked path alone.
            game.Runtime.Preferences.Flush();

            Assert.Equal(100, GameManager.Instance.GameBaseData.coins);
            Assert.Contains("prefs.json", HeldFiles.Notice);
            Assert.Equal(1, ErrorsAbout("prefs.json"));
        }
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));

        game.Restart();
        Assert.Equal(1250, GameManager.Instance.GameBaseData.coins);
        // Eleven integer keys and the coin record, as written before the block; the 100 coins from
        // the held run are not carried over.
        Assert.Equal(12, PreferenceKeys.All.Count(game.Prefs.HasKey));
    }

    [Theory]
    [InlineData(new byte[] { 0xC3, 0x28 }, "a broken UTF-8 sequence in a value")]
    [InlineData(new byte[] { 0xFF }, "a byte that is never UTF-8")]
    [InlineData(new byte[] { (byte)'\\', (byte)'u', (byte)'d', (byte)'8', (byte)'0', (byte)'0' }, "a lone surrogate escape")]
    public void BadTextInThePreferenceFile_IsKeptAside_AndTheGameStarts(byte[] bad, string what)
    {
        // The text only labels the case in the test's name.
        _ = what;
        byte[] head = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"Scene\":1},\"strings\":{\"PlayerName\":\"Ti");
        byte[] tail = Encoding.UTF8.GetBytes("ger\",\"GameBaseData\":\"{\\\"coins\\\":40}\"}}");
        // The bad bytes land in the middle of the PlayerName value, with sound JSON on both sides,
        // so the text alone is at fault.
        byte[] content = [.. head, .. bad, .. tail];
        Directory.CreateDirectory(game.DataDirectory);
        File.WriteAllBytes(PrefsPath, content);

        game.Restart();

        Assert.Equal(0, GameManager.Instance.GameBaseData.coins);
        // Scene comes before the bad bytes and is still absent: the file is refused as a whole,
        // not read up to the damage.
        Assert.False(game.Prefs.HasKey("Scene"));
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".corrupt"));
        Assert.Null(HeldFiles.Notice);
        // The fresh store saves normally again.
        GameManager.Instance.AddCoins(5);
        Assert.Equal("{\"coins\":5}", game.PrefsOnDisk.GetString("GameBaseData"));
    }

    [Theory]
    [InlineData("{\"coins\":12")]
    [InlineData("{\"coins\":null}")]
    [InlineData("{\"coins\":1e40}")]
    [InlineData("{\"coins\":\"many\"}")]
    [InlineData("null")]
    public void ADamagedCoinRecord_IsKeptAsideBeforeThePaymentReplacesIt_AndOnlyOnce(string stored)
    {
        WritePrefs();
        // Reopens the file just written and replaces only the coin record, so the preference file
        // itself stays sound and the damage sits inside one string value.
        var store = new PreferenceStore(PrefsPath);
        store.SetString("GameBaseData", stored);
        store.Flush();
        game.Restart();

        Assert.Equal(0, GameManager.Instance.GameBaseData.coins);
        string copy = game.PathOf("GameBaseData.corrupt");
        Assert.Equal(stored, File.ReadAllText(copy));

        // A second start before any payment finds the same damage and keeps no second copy.
        game.Restart();
        Assert.Equal(0, GameManager.Instance.GameBaseData.coins);
        Assert.False(File.Exists(copy + ".1"));

        // Payment starts from 0, because the damaged record counts as absent; the copy made
        // earlier must survive the overwrite.
        Assert.Equal(30, GameManager.Instance.AddCoins(30));
        Assert.Equal(stored, File.ReadAllText(copy));
        Assert.Equal("{\"coins\":30}", game.PrefsOnDisk.GetString("GameBaseData"));
        // The other keys stay, since only the coin record was damaged.
        Assert.Equal(1, game.PrefsOnDisk.GetInt("Tutorial"));
    }

    /// <summary>
    /// The names climb out of the data directory, point into a subfolder or are absolute.
    /// Path.Combine drops its first part when the second is absolute, so such a name would leave
    /// the data directory altogether.
    /// </summary>
    [Theory]
    [InlineData("../../x")]
    [InlineData("../JungleLevels")]
    [InlineData("sub/JungleLevels")]
    [InlineData("/tmp/JungleLevels")]
    [InlineData("..")]
    [InlineData("")]
    public void AProgressFileNameThatIsNotAPlainName_WritesNothingAnywhere(string fileName)
    {
        Scenes.Register("Elsewhere", "level select with a bad file name", () =>
            new SceneObject("LevelManager").AddComponent<LevelManger>(m =>
            {
                m.TotalLevels = 5;
                m.FileName = fileName;
            }));
        game.Host.LoadScene("Elsewhere");
        game.Host.Step();
        var store = LevelManger.ins!;
        // Completing a level gives the store something to save, so the checks cover saving as well
        // as loading.
        game.Prefs.SetInt("Complete", 1);
        store.LevelCompleted(2, 1);
        game.Host.Step();

        // Progress still counts in memory although the name is refused.
        Assert.True(LevelManger.ins!.Levels[1]);
        // Nothing under the test's own folder, nor beside it (other processes share that parent folder).
        Assert.Empty(Directory.GetFiles(game.Root, "*.dat", SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(game.Root)!, "JungleLevels.dat")));
        Assert.False(File.Exists("/tmp/JungleLevels.dat"));
        // Logged once for the run, even though the name matters both when loading and when saving.
        Assert.Equal(1, Log.Recent.Count(e => e.Level == LogLevel.Error && e.Message.Contains("not a plain file name", StringComparison.Ordinal)));
    }
}
