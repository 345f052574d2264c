/*
 * Drives the LevelManger progress store through small registered level-select scenes and checks
 * both its state in memory and the record it leaves on disk. A test may seed a file with
 * WriteProgress, then calls Open to start a store on it, acts on that store, and reads the file
 * back with OnDisk. Seeding has to come before Open, because the store takes its progress from the
 * file at start-up. LevelCompleted also depends on the "Complete" preference, so tests set that
 * first. Restart followed by another Open checks what a new run makes of the saved record.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Tests.Core;

namespace Wildstrike.Game.Tests.Frontend;

public sealed class LevelProgressTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the host, its preferences
    /// and its data directory are not carried from one case to the next.
    /// </summary>
    readonly SavedGameHost game = new();
    /// <summary>
    /// Goes up each time a registered level select is built. Tests note the value after Open and
    /// compare it later to tell whether the scene was reloaded.
    /// </summary>
    int builds;

    /// <summary>
    /// The two maps differ in both size and file name, so a test can tell from the array length or
    /// the path whose progress it is looking at.
    /// </summary>
    public LevelProgressTests()
    {
        RegisterSelect("JungleLevelSelection", "JungleLevels", 20);
        RegisterSelect("CityLevelSelection", "CityLevels", 15);
        Scenes.Register("Loading", "empty stand-in", () => { });
        Scenes.Register("MainMenu", "empty stand-in", () => { });
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The callback runs on every load of the scene, not at registration, so each load adds another
    /// LevelManger. Size and file name are set in the AddComponent initialiser so that they are in
    /// place when the store reads its record.
    /// </summary>
    void RegisterSelect(string scene, string file, int total) =>
        Scenes.Register(scene, "level select under test", () =>
        {
            builds++;
            new SceneObject("LevelManager").AddComponent<LevelManger>(m =>
            {
                m.TotalLevels = total;
                m.FileName = file;
            });
        });

    /// <summary>
    /// Returns whichever store is in charge after one frame. That need not be the one this load
    /// built, since a store already running for the same file stays and the new one is discarded.
    /// </summary>
    LevelManger Open(string scene = "JungleLevelSelection")
    {
        game.Host.LoadScene(scene);
        game.Host.Step();
        return LevelManger.ins!;
    }

    string JunglePath => game.PathOf("JungleLevels.dat");

    /// <summary>
    /// Reads the file itself rather than the store's arrays, so an assertion on the result proves
    /// that the change was saved.
    /// </summary>
    LevelData OnDisk(string path)
    {
        Assert.True(RecordFile.TryRead<LevelData>(path, out var data), $"no progress record in {path}");
        return data;
    }

    /// <summary>
    /// Opens the first unlocked levels and gives stars from level 1 onwards, with zeros after them.
    /// For example, unlocked: 3, 20, 3, 2 opens levels 1 to 3 of 20 with stars 3, 2, 0 and so on.
    /// The total must be passed whenever stars are, because they are the trailing params. Neither
    /// unlocked nor the number of stars may exceed total, or the array access throws.
    /// </summary>
    void WriteProgress(string path, int unlocked, int total = 20, params int[] stars)
    {
        var levels = new bool[total];
        for (int i = 0; i < unlocked; i++)
            levels[i] = true;
        var s = new int[total];
        stars.CopyTo(s, 0);
        // The final false marks the record as already started; with true the store would treat it
        // as a first start and rebuild fresh progress over the seeded values.
        Assert.True(RecordFile.Write(path, new LevelData(s, 0, levels, false)));
    }

    [Fact]
    public void FirstRun_UnlocksLevelOne_WithNoStars_AndWritesTheFile()
    {
        Assert.False(File.Exists(JunglePath));

        var store = Open();

        Assert.Equal(1, store.currentLevel);
        Assert.Equal(20, store.Levels.Length);
        // Filtering for open levels and comparing with a single true proves that exactly one is
        // open; the next assertion pins down which.
        Assert.Equal([true], store.Levels.Where(l => l));
        Assert.True(store.Levels[0]);
        Assert.All(store.Stars, s => Assert.Equal(0, s));
        var disk = OnDisk(JunglePath);
        Assert.False(disk.IsGameStartedFirstTime);
        Assert.Equal(store.Levels, disk.Levels);
        Assert.Equal(0, disk.highScore);
    }

    /// <summary>
    /// Level n is kept at index n - 1, so finishing level 3 writes Stars[2] and opens Levels[3],
    /// which is level 4.
    /// </summary>
    [Fact]
    public void CompletingLevelThree_UnlocksFour_RecordsTheStars_AndTheMarkerMovesOnlyNextRun()
    {
        WriteProgress(JunglePath, unlocked: 3, 20, 3, 2);
        var store = Open();
        Assert.Equal(3, store.currentLevel);

        game.Prefs.SetInt("Complete", 3);
        store.LevelCompleted(2, 3);

        Assert.True(store.Levels[3]);
        Assert.Equal(2, store.Stars[2]);
        // currentLevel is not moved by a completion. It becomes 4 only after the restart, when the
        // store works it out again from the saved locks.
        Assert.Equal(3, store.currentLevel);
        var disk = OnDisk(JunglePath);
        Assert.Equal([true, true, true, true, false], disk.Levels[..5]);
        Assert.Equal([3, 2, 2, 0], disk.Stars[..4]);

        game.Restart();
        var next = Open();
        Assert.Equal(4, next.currentLevel);
        Assert.Equal(2, next.Stars[2]);
    }

    /// <summary>
    /// The cases sit on both sides of the limit: 7 leaves "Unlock" at 0 and 8 sets it to 1. Level
    /// 19 is the highest one on this map that still has a successor, so Levels[level] stays within
    /// the 20 entries.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(8, 1)]
    [InlineData(19, 1)]
    public void CompletingALevelAboveTheSeventh_OpensTheCity(int level, int unlock)
    {
        WriteProgress(JunglePath, unlocked: level);
        var store = Open();
        game.Prefs.SetInt("Complete", level);

        store.LevelCompleted(3, level);

        Assert.Equal(unlock, game.Prefs.GetInt("Unlock"));
        Assert.True(store.Levels[level]);
    }

    /// <summary>
    /// Level 20 has no next level to open, as index 20 would be past the end of the arrays. The
    /// byte comparison shows that the file is untouched, while the city is unlocked all the same.
    /// </summary>
    [Fact]
    public void TheLastLevel_RecordsNothing_ButStillOpensTheCity()
    {
        WriteProgress(JunglePath, unlocked: 20);
        var store = Open();
        var before = File.ReadAllBytes(JunglePath);
        game.Prefs.SetInt("Complete", 20);

        store.LevelCompleted(3, 20);

        Assert.Equal(before, File.ReadAllBytes(JunglePath));
        Assert.Equal(0, store.Stars[19]);
        Assert.Equal(1, game.Prefs.GetInt("Unlock"));
    }

    /// <summary>
    /// Level 2 goes from 3 stars down to 2, which shows that the latest result replaces the old one
    /// instead of the best being kept. The count of open levels stays at 5.
    /// </summary>
    [Fact]
    public void ReplayingAnEarlierLevel_OverwritesItsStars_EvenWithFewer_AndNothingElse()
    {
        WriteProgress(JunglePath, unlocked: 5, 20, 3, 3, 2, 3);
        var store = Open();
        game.Prefs.SetInt("Complete", 2);

        store.LevelCompleted(2, 2);

        var disk = OnDisk(JunglePath);
        Assert.Equal([3, 2, 2, 3, 0], disk.Stars[..5]);
        Assert.Equal(5, disk.Levels.Count(l => l));
    }

    /// <summary>
    /// The frame after LevelCompleted lets the requested load take place; one more build with the
    /// same active name means a reload of the same scene.
    /// </summary>
    [Fact]
    public void Recording_ReloadsTheActiveScene()
    {
        var store = Open();
        int before = builds;
        game.Prefs.SetInt("Complete", 1);

        store.LevelCompleted(3, 1);
        game.Host.Step();

        Assert.Equal(before + 1, builds);
        Assert.Equal("JungleLevelSelection", Scenes.ActiveName);
    }

    /// <summary>
    /// The level passed in is a valid 1, yet nothing is recorded, because the preference value 0
    /// matches no level on the map.
    /// </summary>
    [Fact]
    public void ACompleteOutsideTheMap_IsLogged_AndRecordsNothing()
    {
        var store = Open();
        var before = File.ReadAllBytes(JunglePath);
        game.Prefs.SetInt("Complete", 0);

        store.LevelCompleted(3, 1);

        Assert.Equal(before, File.ReadAllBytes(JunglePath));
        Assert.True(Log.Contains("\"Complete\" = 0", LogLevel.Error));
    }

    /// <summary>
    /// Reset writes a record whose first-start flag is set. The next start-up sees that flag,
    /// builds fresh progress and saves it with the flag cleared.
    /// </summary>
    [Fact]
    public void Reset_LeavesAFirstStartRecord_AndTheNextStartUpRebuildsFreshProgress()
    {
        WriteProgress(JunglePath, unlocked: 6, 20, 3, 3, 3);
        var store = Open();

        store.Reset();

        Assert.Equal(1, store.currentLevel);
        var disk = OnDisk(JunglePath);
        Assert.True(disk.IsGameStartedFirstTime);
        Assert.Equal(1, disk.Levels.Count(l => l));
        Assert.All(disk.Stars, s => Assert.Equal(0, s));

        game.Restart();
        var next = Open();
        Assert.Equal(1, next.currentLevel);
        Assert.False(OnDisk(JunglePath).IsGameStartedFirstTime);
    }

    /// <summary>
    /// Completing a level has to clear the flag that Reset left behind. If it stayed set, the next
    /// start-up would take the file for a first start and throw away level 1's stars and the opened
    /// level 2.
    /// </summary>
    [Fact]
    public void ALevelCompletedAfterAReset_InTheSameRun_SurvivesTheNextStartUp()
    {
        var store = Open();
        store.Reset();
        game.Host.Step();

        game.Prefs.SetInt("Complete", 1);
        LevelManger.ins!.LevelCompleted(3, 1);

        Assert.False(OnDisk(JunglePath).IsGameStartedFirstTime);
        game.Restart();
        var next = Open();
        Assert.Equal(2, next.currentLevel);
        Assert.Equal(3, next.Stars[0]);
    }

    /// <summary>
    /// Completed takes only the stars and needs no "Complete" preference. With four levels open it
    /// records level 4, so the stars land in Stars[3] and level 5 opens at Levels[4].
    /// </summary>
    [Fact]
    public void Completed_RecordsTheHighestUnlockedLevel()
    {
        WriteProgress(JunglePath, unlocked: 4);
        var store = Open();

        store.Completed(3);

        Assert.True(Log.Contains("4", LogLevel.Info));
        var disk = OnDisk(JunglePath);
        Assert.True(disk.Levels[4]);
        Assert.Equal(3, disk.Stars[3]);
    }

    /// <summary>
    /// The logged numbers are array indexes: with 18 levels open, 18 and 19 are the two still
    /// locked, and 20 would lie past the end. Unlike LevelCompleted, this call moves currentLevel
    /// at once.
    /// </summary>
    [Fact]
    public void UnlockAll_OpensEveryLevel_WithoutStars_AndWithoutReloading()
    {
        WriteProgress(JunglePath, unlocked: 18, 20, 3, 3);
        var store = Open();
        int before = builds;

        store.Unlock_All_Levels();
        game.Host.Step();

        Assert.Equal(20, store.currentLevel);
        Assert.True(Log.Contains("Unlocked = 18"));
        Assert.True(Log.Contains("Unlocked = 19"));
        Assert.False(Log.Contains("Unlocked = 20"));
        var disk = OnDisk(JunglePath);
        Assert.All(disk.Levels, Assert.True);
        Assert.Equal([3, 3, 0], disk.Stars[..3]);
        Assert.Equal(before, builds);
    }

    /// <summary>
    /// LevelCompleted reloads the scene, which builds a second LevelManger for the same file. After
    /// the two frames the first must be the only one left.
    /// </summary>
    [Fact]
    public void TheFirstStore_SurvivesLaterLoads_AndASecondForTheSameFileIsDiscarded()
    {
        var first = Open();
        game.Prefs.SetInt("Complete", 1);
        first.LevelCompleted(3, 1);
        game.Host.Step(2);

        Assert.Same(first, LevelManger.ins);
        Assert.False(first.IsRemoved);
        Assert.Single(SceneObject.FindObjectsOfType<LevelManger>());
        // The surviving store keeps the marker where the run began.
        Assert.Equal(1, first.currentLevel);
        Assert.True(first.Levels[1]);
    }

    /// <summary>
    /// A store with a different file name replaces the running one instead of being discarded.
    /// Otherwise the city's win would be written into the jungle's record, and its nine open levels
    /// would no longer match.
    /// </summary>
    [Fact]
    public void AnotherMapsStore_TakesOver_SoEachMapRecordsIntoItsOwnFile()
    {
        WriteProgress(JunglePath, unlocked: 9);
        var jungle = Open();

        var city = Open("CityLevelSelection");

        Assert.NotSame(jungle, city);
        Assert.True(jungle.IsRemoved);
        Assert.Equal(1, city.currentLevel);
        Assert.Equal(15, city.Levels.Length);

        game.Prefs.SetInt("Complete", 1);
        city.LevelCompleted(3, 1);
        game.Host.Step();

        Assert.True(OnDisk(game.PathOf("CityLevels.dat")).Levels[1]);
        Assert.Equal(9, OnDisk(JunglePath).Levels.Count(l => l));

        var back = Open();
        Assert.Equal(9, back.currentLevel);
    }

    /// <summary>
    /// Contents the store must refuse, among them text cut short, a foreign type name, missing
    /// arrays and entries of the wrong kind. The records with 4 and -1 stars are well formed and
    /// fail only on the value, since a level holds 0 to 3 stars.
    /// </summary>
    public static TheoryData<string> BadFiles => new()
    {
        "",
        "{\"type\":\"LevelData\",\"vers",
        "\u0000\u0001garbage",
        "{\"type\":\"Wildstrike.Game.Frontend.Tripwire\",\"version\":1,\"fields\":{\"Stars\":[3]}}",
        "[1,2,3]",
        Record("null", "[true,true,true]"),
        Record("[3,2,0]", "null"),
        Record("[3,4,0]", "[true,true,true]"),
        Record("[3,-1,0]", "[true,true,true]"),
        Record("[3,2,0]", "[true,\"yes\",true]"),
        "{\"type\":\"LevelData\",\"version\":1,\"fields\":{\"Stars\":[3],\"Levels\":[true],\"x\":\"\ud800\"}}",
    };

    /// <summary>
    /// Both arguments go into the text as they are, so a caller can pass null or a badly typed
    /// array. Doubled braces produce literal ones in an interpolated string.
    /// </summary>
    static string Record(string stars, string levels) =>
        $"{{\"type\":\"LevelData\",\"version\":1,\"fields\":{{\"Stars\":{stars},\"highScore\":0,\"Levels\":{levels},\"IsGameStartedFirstTime\":false}}}}";

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ADamagedOrForeignFile_GivesFreshProgress_AndIsKeptAside(string content)
    {
        // The file is written before any store has run, so its directory may not exist yet.
        Directory.CreateDirectory(game.DataDirectory);
        File.WriteAllText(JunglePath, content);

        var store = Open();

        Assert.Equal(1, store.currentLevel);
        Assert.Equal([true], store.Levels.Where(l => l));
        Assert.True(store.Levels[0]);
        Assert.Equal(20, store.Stars.Length);
        Assert.False(OnDisk(JunglePath).IsGameStartedFirstTime);
        // The refused content must survive unchanged under the added suffix, because fresh
        // progress has by now been written to the normal path.
        Assert.Equal(content, File.ReadAllText(JunglePath + ".corrupt"));
        Assert.DoesNotContain(Log.Recent, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The ten saved entries keep their places and the other ten are added as locked levels without
    /// stars, so currentLevel is still 4.
    /// </summary>
    [Fact]
    public void ARecordForFewerLevels_IsPaddedWithLockedLevels()
    {
        WriteProgress(JunglePath, unlocked: 4, total: 10, 3, 2, 2);

        var store = Open();

        Assert.Equal(20, store.Levels.Length);
        Assert.Equal(20, store.Stars.Length);
        Assert.Equal(4, store.currentLevel);
        Assert.Equal([3, 2, 2, 0], store.Stars[..4]);
    }

    [Fact]
    public void MainMenu_LoadsTheMenu()
    {
        Open().MainMenu();
        game.Host.Step();
        Assert.Equal("MainMenu", Scenes.ActiveName);
    }
}
