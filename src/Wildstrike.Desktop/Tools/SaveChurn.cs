using System.Globalization;
using Wildstrike.Content.Arena;
using Wildstrike.Desktop.Settings;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;

namespace Wildstrike.Desktop.Tools;

/// <summary>
/// A test tool, not a part of the game: the scene <c>SaveChurn</c>, registered only when the environment
/// variable <see cref="EnableVariable"/> is 1, saves through the game's own paths every frame so a test can
/// kill the program at any moment of a save. Each frame is one numbered step n, written in this order:
/// the coins (<see cref="GameManager.AddCoins"/>, which flushes the preference file), the settings
/// (<see cref="SettingsService.Apply"/>, n in the window size), the jungle map's level progress
/// (<see cref="LevelManger.Save"/>, <see cref="ProgressAt"/> n) and the arena best score (a preference
/// left to the store's end-of-frame flush). Every value of step n is n, so whoever reads the files knows
/// exactly which write each one is. The step is logged (to the log file only) before its first write.
/// A start goes on from the highest step found in the files.
/// </summary>
sealed class SaveChurn : Behaviour
{
    public const string SceneName = "SaveChurn";
    public const string EnableVariable = "WILDSTRIKE_TEST_TOOLS";

    /// <summary>Start of the line logged once the loaders have read the files: "… after step N: coins C, pref P, settings S, progress G, held H".</summary>
    public const string StartLine = "Save churn starts after step ";

    /// <summary>Start of the line logged before the first write of each step, followed by its number.</summary>
    public const string StepLine = "Save churn step ";

    public const string PrefKey = ArenaRecord.BestKey;

    public static readonly LevelSelectScreen.Map ProgressMap = LevelSelectScreen.Jungle;

    /// <summary>Steps between two level unlocks: a short run opens one, and the map is all open after a few hundred.</summary>
    public const int StepsPerUnlock = 20;

    const int Side = DesktopSettings.MinSide;
    const int Sides = DesktopSettings.MaxSide - DesktopSettings.MinSide + 1;

    /// <summary>The highest step this run has any room for: the window size holds no more.</summary>
    public const int MaxStep = Sides * Sides - 1;

    Func<SettingsService> settings = null!;
    int step;

    public static bool Asked => Environment.GetEnvironmentVariable(EnableVariable) == "1";

    /// <summary>Registers the scene; <paramref name="settings"/> gives the settings in force once the run has them.</summary>
    public static void Register(Func<SettingsService> settings) =>
        Scenes.Register(SceneName, "test tool: saves coins, a preference, the settings and level progress every frame", () =>
        {
            new SceneObject("LevelManager").AddComponent<LevelManger>(m =>
            {
                m.TotalLevels = ProgressMap.TotalLevels;
                m.FileName = ProgressMap.FileName;
            });
            new SceneObject("SaveChurn").AddComponent<SaveChurn>(c => c.settings = settings);
        });

    /// <summary>The step a settings file holds; a run that never saved settings holds step 0.</summary>
    public static int SettingsStep(int width, int height) => (height - Side) * Sides + (width - Side);

    public static (int Width, int Height) SettingsSize(int step) => (Side + step % Sides, Side + step / Sides);

    /// <summary>
    /// The level progress of step <paramref name="step"/>: the step in the high score (which the game itself
    /// leaves at 0), one more level open every <see cref="StepsPerUnlock"/> steps and each level behind the
    /// last open one won with 2 or 3 stars. Step 0 is the fresh progress of a first start.
    /// </summary>
    public static LevelData ProgressAt(int step)
    {
        int total = ProgressMap.TotalLevels;
        int open = Math.Min(total, 1 + step / StepsPerUnlock);
        var levels = new bool[total];
        var stars = new int[total];
        for (int i = 0; i < open; i++)
        {
            levels[i] = true;
            if (i < open - 1)
                stars[i] = 2 + i % 2;
        }
        return new LevelData(stars, step, levels, false);
    }

    protected override void OnStart()
    {
        var service = settings();
        int coins = GameManager.Instance.GameBaseData.coins;
        int pref = PreferenceStore.Current.GetInt(PrefKey);
        int saved = File.Exists(service.File) ? SettingsStep(service.Current.Width, service.Current.Height) : 0;
        int progress = LevelManger.ins?.highScore ?? 0;
        bool held = HeldFiles.Notice != null || !service.Current.CanSave;
        step = Math.Max(Math.Max(coins, pref), Math.Max(saved, progress));
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{StartLine}{step}: coins {coins}, pref {pref}, settings {saved}, progress {progress}, held {held}"));
    }

    protected override void OnUpdate()
    {
        if (step >= MaxStep)
            return;
        step++;
        Log.Debug(StepLine + step.ToString(CultureInfo.InvariantCulture));

        var coins = GameManager.Instance;
        coins.AddCoins(step - coins.GameBaseData.coins);

        var service = settings();
        var next = service.Current.Clone();
        (next.Width, next.Height) = SettingsSize(step);
        service.Apply(next);

        if (LevelManger.ins is { } store)
        {
            var p = ProgressAt(step);
            store.Stars = p.Stars;
            store.Levels = p.Levels;
            store.highScore = p.highScore;
            store.Save();
        }

        PreferenceStore.Current.SetInt(PrefKey, step);
    }
}
