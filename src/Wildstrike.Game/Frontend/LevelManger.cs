using System.Globalization;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Core;

namespace Wildstrike.Game.Frontend;

/// <summary>
/// The level-progress store of a level-select scene: stars and unlocks per level, kept in memory for the
/// whole run and in the map's level-progress file, and the row of level buttons of the screen.
/// <para>
/// The first store of a run survives scene loads; a later one with the same <see cref="FileName"/> builds
/// its scene's buttons, loads, and is discarded. A store for another map's file takes over instead, so
/// each map's select screen shows and records its own progress.
/// </para>
/// </summary>
public class LevelManger : Behaviour
{
    /// <summary>The surviving store of the run; level buttons read it and the level controller records through it.</summary>
    public static LevelManger? ins;

    public LevelData? data;
    public int TotalLevels;
    public Transform? parentFirst;
    public Transform? parentSecond;
    public SceneObject? IconPrefab;
    public int[] Stars = [];
    public int highScore;
    public bool[] Levels = [];
    public bool IsGameStartedFirstTime;

    /// <summary>Number (from 1) of the highest unlocked level, as it stood when this store started up.</summary>
    public int currentLevel;

    public bool zigzag;
    public bool icons;
    public Sprite?[] icon = [];
    public string FileName = "";

    /// <summary>
    /// Offset, in interface reference units, from one button to the next under the same parent. Our widgets
    /// have no layout group to line buttons up, so the store places them; zero leaves every copy where the
    /// template sits.
    /// </summary>
    public Vector2 buttonStep;

    /// <summary>Where this store's progress lives: the saved-game folder + "/" + <see cref="FileName"/> + ".dat".</summary>
    /// <remarks>Only a plain file name is used: one that names another folder would write outside the saved game.</remarks>
    public string FilePath => DataPaths.Current.PersistentDataPath + "/" + FileName + ".dat";

    /// <summary>Most levels a map can have; a progress file claiming more is not one this game wrote.</summary>
    public const int MaxLevels = 10_000;

    /// <summary>Most stars a completed level earns.</summary>
    public const int MaxStars = 3;

    bool UsableFileName()
    {
        string name = FileName + ".dat";
        if (FileName.Length > 0 && FileName != "." && FileName != ".." && Path.GetFileName(name) == name
            && name.IndexOfAny(['/', '\\', ':']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0)
            return true;
        Log.ErrorOnce($"levels:filename:{FileName}", $"Level progress file name '{FileName}' is not a plain file name; progress is kept in memory only");
        return false;
    }

    /// <summary>Why a read record cannot be this game's progress, or null when it can.</summary>
    static string? Unusable(LevelData record)
    {
        if (record.Stars.Length > MaxLevels || record.Levels.Length > MaxLevels)
            return $"more than {MaxLevels} levels";
        int bad = Array.FindIndex(record.Stars, s => s < 0 || s > MaxStars);
        return bad < 0 ? null : $"level {bad + 1} has {record.Stars[bad]} stars";
    }

    protected override void OnCreate()
    {
        BecomeStore();
        if (zigzag)
            BuildRow(alternate: true, scale: 0.7f);
        if (icons)
            BuildRow(alternate: false, scale: 1f);
        InitializVariables();
    }

    void BecomeStore()
    {
        if (ins.IsInPlay() && ins != this)
        {
            if (ins!.FileName == FileName)
            {
                Destroy(SceneObject);
                return;
            }
            // Another map's store: it would show and record the wrong file, so this one replaces it.
            Destroy(ins.SceneObject);
        }
        ins = this;
        Scenes.KeepAcrossLoads(SceneObject);
    }

    void BuildRow(bool alternate, float scale)
    {
        if (IconPrefab == null)
        {
            Log.Info("Please assign IconPrefab");
            return;
        }
        for (int i = 1; i <= TotalLevels; i++)
        {
            bool second = alternate && i % 2 == 0;
            var parent = second ? parentSecond : parentFirst;
            int slot = alternate ? (i - 1) / 2 : i - 1;
            var button = Instantiate(IconPrefab);
            if (parent != null)
                button.Transform.SetParent(parent, worldPositionStays: true);
            button.Transform.LocalScale = new Vector3(scale);
            if (button.GetComponent<UiRect>() is { } rect)
            {
                rect.Scale = new Vector2(scale);
                rect.AnchoredPosition += buttonStep * slot;
            }
            button.Name = i.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Loads the progress, or starts fresh progress when there is none or a reset asked for it.</summary>
    public void InitializVariables()
    {
        Load();
        if (data == null || data.IsGameStartedFirstTime)
        {
            Stars = new int[TotalLevels];
            highScore = 0;
            IsGameStartedFirstTime = false;
            Levels = FreshUnlocks(TotalLevels);
            data = new LevelData(Stars, highScore, Levels, IsGameStartedFirstTime);
            Save();
            Load();
        }
        else
        {
            Stars = data.Stars;
            highScore = data.highScore;
            Levels = data.Levels;
            IsGameStartedFirstTime = data.IsGameStartedFirstTime;
            FitToLevelCount();
        }
        currentLevel = HighestUnlocked();
    }

    static bool[] FreshUnlocks(int count)
    {
        var levels = new bool[count];
        if (count > 0)
            levels[0] = true;
        return levels;
    }

    // A record made for fewer levels (the map grew) is padded with locked, starless levels; a longer one
    // is left as it is, so shrinking a map never throws progress away.
    void FitToLevelCount()
    {
        if (Stars.Length < TotalLevels)
            Array.Resize(ref Stars, TotalLevels);
        if (Levels.Length < TotalLevels)
            Array.Resize(ref Levels, TotalLevels);
        if (Levels.Length > 0)
            Levels[0] = true;
    }

    int HighestUnlocked() => Array.LastIndexOf(Levels, true) + 1;

    /// <summary>
    /// Reads the progress file into <see cref="data"/>; a missing, damaged or foreign file leaves it unchanged
    /// (a damaged one is kept aside), and one that cannot be read is never saved over this run.
    /// </summary>
    public void Load()
    {
        if (UsableFileName() && RecordFile.TryRead<LevelData>(FilePath, Unusable, out var record))
            data = record;
    }

    /// <summary>Copies the progress into <see cref="data"/> and rewrites the file whole.</summary>
    public void Save()
    {
        data ??= new LevelData();
        data.Stars = (int[])Stars.Clone();
        data.highScore = highScore;
        data.Levels = (bool[])Levels.Clone();
        data.IsGameStartedFirstTime = IsGameStartedFirstTime;
        // A failed write is logged by the record file and never stops the caller; the progress stays in memory.
        if (UsableFileName())
            RecordFile.Write(FilePath, data);
    }

    /// <summary>
    /// Records the level being played (preference "Complete") as completed with <paramref name="star"/>
    /// stars and unlocks the next one; a level above the seventh opens the city map. The map's last level
    /// records nothing. Reloads the active scene.
    /// </summary>
    public void LevelCompleted(int star, int Level)
    {
        if (Level < TotalLevels)
        {
            int n = PreferenceStore.Current.GetInt(PreferenceKeys.Complete);
            if (n >= 1 && n < Levels.Length && n - 1 < Stars.Length)
            {
                Levels[n] = true;
                Stars[n - 1] = star;
                Record();
            }
            else
                Log.Error($"Level completed with \"Complete\" = {n}, outside 1..{TotalLevels - 1}; nothing recorded");
        }
        if (Level >= 8 && PreferenceStore.Current.GetInt(PreferenceKeys.Unlock) != 1)
            PreferenceStore.Current.SetInt(PreferenceKeys.Unlock, 1);
        ReloadActiveScene();
    }

    /// <summary>Records the highest unlocked level as completed with <paramref name="star"/> stars.</summary>
    public void Completed(int star)
    {
        if (currentLevel >= 1 && currentLevel < TotalLevels && currentLevel < Levels.Length)
        {
            Log.Info(currentLevel.ToString(CultureInfo.InvariantCulture));
            Levels[currentLevel] = true;
            Stars[currentLevel - 1] = star;
            Record();
        }
        ReloadActiveScene();
    }

    /// <summary>Unlocks every level; the buttons change at the next load of a level-select scene.</summary>
    public void Unlock_All_Levels()
    {
        while (currentLevel >= 1 && currentLevel < TotalLevels && currentLevel < Levels.Length)
        {
            Log.Info("Unlocked = " + currentLevel.ToString(CultureInfo.InvariantCulture));
            Levels[currentLevel] = true;
            Stars[currentLevel - 1] = 0;
            Record();
            currentLevel += 1;
        }
    }

    /// <summary>Starts fresh progress; the saved record asks the next start-up to rebuild it too.</summary>
    public void Reset()
    {
        Stars = new int[TotalLevels];
        highScore = 0;
        IsGameStartedFirstTime = true;
        Levels = FreshUnlocks(TotalLevels);
        data = new LevelData((int[])Stars.Clone(), highScore, (bool[])Levels.Clone(), IsGameStartedFirstTime);
        currentLevel = HighestUnlocked();
        Save();
        ReloadActiveScene();
    }

    /// <summary>The level select's back control.</summary>
    public void MainMenu() => Scenes.Load("MainMenu");

    // A reset leaves the first-start flag set in memory; progress recorded after it must not carry the
    // flag, or the next start-up would wipe it.
    void Record()
    {
        IsGameStartedFirstTime = false;
        Save();
    }

    static void ReloadActiveScene()
    {
        if (Scenes.ActiveName is { } active)
            Scenes.Load(active);
    }
}
