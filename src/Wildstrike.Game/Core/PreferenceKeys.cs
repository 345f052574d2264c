using Wildstrike.Engine.Storage;

namespace Wildstrike.Game.Core;

/// <summary>
/// Every key the game's components read or write in the preference store, in one place. Integer keys
/// that are absent read as 0 except "S_Atk" (1); string keys read as empty; the game reads no float key.
/// </summary>
public static class PreferenceKeys
{
    /// <summary>String (JSON): the coin record, written by <see cref="GameManager.AddCoins"/>.</summary>
    public const string GameBaseData = "GameBaseData";

    /// <summary>Int: the chosen character, 0 to 2 (main menu). No component reads it back.</summary>
    public const string Player = "Player";

    /// <summary>Int: the chosen map, 0 jungle, 1 city (main menu); read by the level controller and the loading screen.</summary>
    public const string Scene = "Scene";

    /// <summary>Int: 1 once a level above the seventh has been completed; the city map opens only on exactly 1.</summary>
    public const string Unlock = "Unlock";

    /// <summary>Int: number (from 1) of the level being played, written by the level button.</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>Int: the same level number; the level-progress store unlocks from it on completion.</summary>
    public const string Complete = "Complete";

    /// <summary>Int: 1 once the tutorial has been finished or skipped.</summary>
    public const string Tutorial = "Tutorial";

    /// <summary>Int: 1 when demo play was chosen on the main menu. No component reads it back.</summary>
    public const string demo = "demo";

    /// <summary>Int: the texture selector; only 0 is ever written.</summary>
    public const string setTexture = "setTexture";

    /// <summary>String: the player's name typed on the main menu.</summary>
    public const string PlayerName = "PlayerName";

    /// <summary>Int: 1 after the first name save.</summary>
    public const string Started = "Started";

    /// <summary>Int: super attacks left; absent reads as <see cref="S_AtkDefault"/>.</summary>
    public const string S_Atk = "S_Atk";

    public const int S_AtkDefault = 1;

    /// <summary>Int stat keys, written in this order by the level-up and the stat save; never read.</summary>
    public const string Level = "Level";
    public const string HP = "HP";
    public const string MP = "MP";
    public const string Exp = "Exp";
    public const string MaxExp = "MaxExp";

    /// <summary>Float: the player's last known world position, written by the player spawner.</summary>
    public const string PlayerX = "PlayerX";
    public const string PlayerY = "PlayerY";
    public const string PlayerZ = "PlayerZ";

    /// <summary>Int: never written, so it always reads 0 (the food pickup relies on that).</summary>
    public const string currentQuest = "currentQuest";

    /// <summary>Every key of the table, for tools and tests.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        GameBaseData, Player, Scene, Unlock, CurrentLevel, Complete, Tutorial, demo, setTexture, PlayerName,
        Started, S_Atk, Level, HP, MP, Exp, MaxExp, PlayerX, PlayerY, PlayerZ, currentQuest,
    ];

    /// <summary>What an absent integer key reads as.</summary>
    public static int DefaultInt(string key) => key == S_Atk ? S_AtkDefault : 0;

    /// <summary>An integer key with the default this table gives it when absent.</summary>
    public static int ReadInt(string key) => PreferenceStore.Current.GetInt(key, DefaultInt(key));
}
