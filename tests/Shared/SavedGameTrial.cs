/*
 * Runs one trial in three stages: Run lays out a fresh folder holding the saved files with one
 * replaced, Load starts a headless host over it and collects what the game read, and Judge
 * compares those values and the files left on disk with what was written. The good files are made
 * once, by the game's own writers, and shared by the trials, so a change of format reaches them
 * without edits here. Load goes through the game's static instances and clears them before and
 * after, because a manager left from an earlier trial would answer with that trial's data.
 */
using System.Text;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;

namespace Wildstrike.Tests.Shared;

/// <summary>The saved-game files a trial damages one at a time.</summary>
public enum SavedGameFile
{
    Preferences,
    JungleProgress,
    CityProgress,
    CoinRecord,
}

/// <summary>
/// Starts the game's real loaders (the preference store, the coin store and both maps' level-progress
/// stores) over a folder of good saved files in which one file has been damaged, and checks what a player
/// must be able to rely on: nothing is thrown, a damaged file is kept aside byte for byte and its defaults
/// hold, a file that still reads gives usable values, and every other file is left exactly as it was.
/// A failed check throws <see cref="InvalidDataException"/> naming what went wrong.
/// </summary>
public static class SavedGameTrial
{
    /// <summary>
    /// The level counts size the good files, configure the stores in Load and set the lengths Judge
    /// expects, so all three stay in step through these constants.
    /// </summary>
    public const int JungleLevels = 22;
    public const int CityLevels = 15;
    /// <summary>
    /// Must differ from 0, the value a lost coin record falls back to; otherwise the coin check in
    /// the progress trials could not tell kept coins from lost ones.
    /// </summary>
    public const int GoodCoins = 1250;

    /// <summary>
    /// These names have to match the FileName values that Load hands to the stores, which are the
    /// same names without the extension.
    /// </summary>
    const string JungleFile = "JungleLevels.dat";
    const string CityFile = "CityLevels.dat";

    /// <summary>
    /// Built on first use and kept for the process. Good hands out these very arrays, not copies,
    /// so a caller must copy the bytes before changing them.
    /// </summary>
    static readonly Lazy<Dictionary<string, byte[]>> GoodFiles = new(MakeGoodFiles);

    // In memory where the machine offers it: each trial syncs its writes, and a disk makes that the whole cost.
    static readonly Lazy<string> Root = new(() =>
    {
        string root = Directory.Exists("/dev/shm")
            ? Directory.CreateDirectory(Path.Combine("/dev/shm", "wildstrike-damage-" + Guid.NewGuid().ToString("N"))).FullName
            : Directory.CreateTempSubdirectory("wildstrike-damage-").FullName;
        // Each trial deletes its own folder; this removes the parent they share. It is registered
        // inside the factory, so nothing is hooked up unless the root was created.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's own clean-up.
            }
        };
        return root;
    });

    /// <summary>The good bytes of <paramref name="file"/>: what the generators damage.</summary>
    public static byte[] Good(SavedGameFile file) => file switch
    {
        SavedGameFile.Preferences => GoodFiles.Value[PreferenceStore.FileName],
        SavedGameFile.JungleProgress => GoodFiles.Value[JungleFile],
        SavedGameFile.CityProgress => GoodFiles.Value[CityFile],
        _ => Encoding.UTF8.GetBytes($"{{\"coins\":{GoodCoins}}}"),
    };

    static Dictionary<string, byte[]> MakeGoodFiles()
    {
        string dir = Directory.CreateDirectory(Path.Combine(Root.Value, "good-" + Guid.NewGuid().ToString("N"))).FullName;
        try
        {
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal)
            {
                [PreferenceStore.FileName] = PrefsWithCoinText($"{{\"coins\":{GoodCoins}}}"),
            };
            // Seven levels open and six with stars: the seventh is unlocked but not yet won.
            // Having values unlike a fresh start's lets Judge tell kept progress from defaults.
            WriteProgress(Path.Combine(dir, JungleFile), JungleLevels, 7, [3, 2, 3, 2, 3, 2]);
            WriteProgress(Path.Combine(dir, CityFile), CityLevels, 3, [2, 3]);
            files[JungleFile] = File.ReadAllBytes(Path.Combine(dir, JungleFile));
            files[CityFile] = File.ReadAllBytes(Path.Combine(dir, CityFile));
            return files;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Levels from unlocked up to total stay locked and those past the end of stars stay at 0.
    /// Neither unlocked nor the length of stars may exceed total, or the array accesses throw.
    /// </summary>
    static void WriteProgress(string path, int total, int unlocked, int[] stars)
    {
        var levels = new bool[total];
        for (int i = 0; i < unlocked; i++)
            levels[i] = true;
        var s = new int[total];
        stars.CopyTo(s, 0);
        // A failed write is reported by the return value alone, so it is turned into an exception
        // here rather than surfacing later as a confusing trial failure.
        if (!RecordFile.Write(path, new LevelData(s, 0, levels, false)))
            throw new IOException($"could not write {path}");
    }

    /// <summary>A preference file as the store writes it, with <paramref name="coinText"/> as the coin record.</summary>
    static byte[] PrefsWithCoinText(string coinText)
    {
        string dir = Directory.CreateDirectory(Path.Combine(Root.Value, "prefs-" + Guid.NewGuid().ToString("N"))).FullName;
        try
        {
            var store = new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName));
            // Load counts these same nine keys by name, so a key added or renamed here must be
            // changed there too. Integers, floats and strings are all represented.
            store.SetInt("Scene", 1);
            store.SetInt("Unlock", 1);
            store.SetInt("CurrentLevel", 7);
            store.SetInt("Complete", 7);
            store.SetInt("Tutorial", 1);
            store.SetInt("S_Atk", 3);
            store.SetFloat("PlayerX", 12.5f);
            store.SetString("PlayerName", "Tigress");
            store.SetString("GameBaseData", coinText);
            // The bytes are read back from disk on the next line, so the values have to be flushed
            // there first.
            store.Flush();
            return File.ReadAllBytes(store.Path);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Runs one trial: <paramref name="file"/> holds <paramref name="damaged"/>, every other file is good.</summary>
    public static void Run(SavedGameFile file, byte[] damaged)
    {
        string root = Path.Combine(Root.Value, Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // A copy of the dictionary, so that replacing the target's entry leaves the shared good
        // set as it was for the next trial.
        var written = new Dictionary<string, byte[]>(GoodFiles.Value, StringComparer.Ordinal);
        string target = file switch
        {
            SavedGameFile.JungleProgress => JungleFile,
            SavedGameFile.CityProgress => CityFile,
            _ => PreferenceStore.FileName,
        };
        // Decoding does not throw on invalid UTF-8: a stray byte such as 0xFF becomes the
        // replacement character U+FFFD. The coin record is therefore judged as text, not against
        // the raw bytes.
        string coinText = Encoding.UTF8.GetString(damaged);
        // The coin record is a string inside the preference file, so its damage goes in through
        // the store and the file around it stays well formed.
        written[target] = file == SavedGameFile.CoinRecord ? PrefsWithCoinText(coinText) : damaged;
        foreach (var (name, bytes) in written)
            File.WriteAllBytes(Path.Combine(data, name), bytes);

        try
        {
            Load(root, out int coins, out var jungle, out var city, out int prefKeys);
            Judge(file, data, target, written, damaged, coinText, coins, jungle, city, prefKeys);
        }
        finally
        {
            // The folder goes even when a check fails, so the exception's message is all that
            // remains of a failed trial.
            Directory.Delete(root, recursive: true);
        }
    }

    sealed record Progress(bool[] Levels, int[] Stars, int CurrentLevel);

    static void Load(string root, out int coins, out Progress jungle, out Progress city, out int prefKeys)
    {
        // Also needed when the previous trial threw, since the clearing at the end of this method
        // was then skipped.
        Singleton<GameManager>._Instance = null;
        Singleton<SaveManager>._Instance = null;
        LevelManger.ins = null;
        using var host = new HeadlessHost(seed: 1, dataDirectory: root);
        Scenes.Register("JungleLevelSelection", "level select of the trial", () => Store("JungleLevels", JungleLevels));
        Scenes.Register("CityLevelSelection", "level select of the trial", () => Store("CityLevels", CityLevels));
        coins = GameManager.Instance.GameBaseData.coins;
        prefKeys = new[] { "Scene", "Unlock", "CurrentLevel", "Complete", "Tutorial", "S_Atk", "PlayerX", "PlayerName", "GameBaseData" }
            .Count(PreferenceStore.Current.HasKey);
        host.LoadScene("JungleLevelSelection");
        host.Step();
        // Taken before the next scene loads, because LevelManger.ins will then stand for the
        // city's store.
        jungle = Snapshot(LevelManger.ins!);
        host.LoadScene("CityLevelSelection");
        host.Step();
        city = Snapshot(LevelManger.ins!);
        // The damaged file can be opened like any other and only its content is bad, so a notice
        // here means the loader took the wrong path.
        if (HeldFiles.Notice is { } notice)
            throw new InvalidDataException($"a damaged file was taken for an unreadable one: {notice}");
        Singleton<GameManager>._Instance = null;
        Singleton<SaveManager>._Instance = null;
        LevelManger.ins = null;
    }

    static void Store(string fileName, int total) =>
        new SceneObject("LevelManager").AddComponent<LevelManger>(m =>
        {
            m.TotalLevels = total;
            m.FileName = fileName;
        });

    /// <summary>
    /// The arrays are cloned so that nothing the store does later can alter what Judge sees.
    /// </summary>
    static Progress Snapshot(LevelManger m) => new((bool[])m.Levels.Clone(), (int[])m.Stars.Clone(), m.currentLevel);

    static void Judge(SavedGameFile file, string data, string target, Dictionary<string, byte[]> written, byte[] damaged, string coinText,
        int coins, Progress jungle, Progress city, int prefKeys)
    {
        // Every file but the damaged one is byte for byte what it was (the progress stores rewrite only a file
        // they could not use).
        foreach (var (name, bytes) in written)
            if (name != target && !File.ReadAllBytes(Path.Combine(data, name)).AsSpan().SequenceEqual(bytes))
                throw new InvalidDataException($"{name} changed though {target} was the damaged file");

        string path = Path.Combine(data, target);
        bool keptAside = File.Exists(path + ".corrupt");
        // In a coin record trial written[target] is the whole preference file, not the damaged
        // text.
        if (keptAside && !File.ReadAllBytes(path + ".corrupt").AsSpan().SequenceEqual(written[target]))
            throw new InvalidDataException($"the copy kept of {target} is not its damaged bytes");
        // Limited to the preference trial: progress files have their own check below, which allows
        // for a first-start record.
        if (!keptAside && File.Exists(path) && !File.ReadAllBytes(path).AsSpan().SequenceEqual(written[target]) && file == SavedGameFile.Preferences)
            throw new InvalidDataException($"{target} read as good but was rewritten");

        switch (file)
        {
            case SavedGameFile.Preferences:
                // With the file set aside, none of the nine keys may survive. When it still reads,
                // the coins are not checked, as the damage may have changed them to another valid
                // number.
                if (keptAside && (coins != 0 || prefKeys != 0))
                    throw new InvalidDataException($"a preference file kept aside left {prefKeys} keys and {coins} coins instead of none");
                if (!keptAside && !File.Exists(path))
                    throw new InvalidDataException("the preference file is gone and no copy was kept");
                Usable(jungle, JungleLevels, "jungle");
                Usable(city, CityLevels, "city");
                break;
            case SavedGameFile.CoinRecord:
                // The copy is named after the preference key and holds only the record's text.
                string copy = Path.Combine(data, "GameBaseData.corrupt");
                bool coinKept = File.Exists(copy);
                if (coinKept && (coins != 0 || File.ReadAllText(copy) != coinText))
                    throw new InvalidDataException($"a damaged coin record kept aside gave {coins} coins, or its copy differs");
                // Parses the same text again for the expected value: {"coins":12} must give 12
                // coins. If the parse yields null, the comparison is true and the trial fails, so
                // such a record has to be kept aside.
                if (!coinKept && Wildstrike.Engine.Storage.JsonFields.FromJson<GameBaseData>(coinText)?.coins != coins)
                    throw new InvalidDataException($"a coin record that reads gave {coins} coins, not its own value");
                if (keptAside)
                    throw new InvalidDataException("an intact preference file was kept aside for its coin record");
                break;
            default:
                var progress = file == SavedGameFile.JungleProgress ? jungle : city;
                int total = file == SavedGameFile.JungleProgress ? JungleLevels : CityLevels;
                Usable(progress, total, target);
                // Usable has already required level 1 to be open, so a count of one means that
                // level 1 is the only one unlocked.
                if (keptAside && (progress.CurrentLevel != 1 || progress.Stars.Any(s => s != 0) || progress.Levels.Count(l => l) != 1))
                    throw new InvalidDataException($"{target} was kept aside but its progress is not fresh");
                // A progress file that vanished without a copy also fails here, as reading it
                // throws.
                if (!keptAside && !File.ReadAllBytes(path).AsSpan().SequenceEqual(damaged) && !FirstStartRecord(damaged))
                    throw new InvalidDataException($"{target} read as good but was rewritten");
                if (file == SavedGameFile.JungleProgress)
                    Usable(city, CityLevels, "city");
                else
                    Usable(jungle, JungleLevels, "jungle");
                if (coins != GoodCoins)
                    throw new InvalidDataException($"the coins read {coins} though only {target} was damaged");
                break;
        }
    }

    // A record that reads but asks for a fresh start (the flag a reset leaves) is rebuilt and saved: not damage.
    static bool FirstStartRecord(byte[] bytes) =>
        Encoding.UTF8.GetString(bytes).Contains("\"IsGameStartedFirstTime\":true", StringComparison.Ordinal);

    static void Usable(Progress p, int total, string what)
    {
        // Longer arrays pass; shorter ones do not. This check comes first so that Levels[0] below
        // is within bounds.
        if (p.Levels.Length < total || p.Stars.Length < total)
            throw new InvalidDataException($"{what} progress has {p.Levels.Length} levels and {p.Stars.Length} stars for {total} levels");
        if (!p.Levels[0])
            throw new InvalidDataException($"{what} progress has level 1 locked");
        if (p.Stars.Any(s => s < 0 || s > LevelManger.MaxStars))
            throw new InvalidDataException($"{what} progress has a star count outside 0 to {LevelManger.MaxStars}");
        // Levels are numbered from 1, so with 22 levels 1 and 22 pass while 0 and 23 fail.
        if (p.CurrentLevel < 1 || p.CurrentLevel > p.Levels.Length)
            throw new InvalidDataException($"{what} progress marks level {p.CurrentLevel}");
    }
}
