using Wildstrike.Engine.Storage;

namespace Wildstrike.Content.Arena;

/// <summary>The best arena score, kept in the saved game's preference store.</summary>
public static class ArenaRecord
{
    /// <summary>Int: the highest score of any arena run.</summary>
    public const string BestKey = "ArenaBest";

    public static int Best => Math.Max(0, PreferenceStore.Current.GetInt(BestKey));

    /// <summary>Records a finished run's score; returns whether it beat the best. A lower score leaves the record alone.</summary>
    public static bool Submit(int score)
    {
        if (score <= Best)
            return false;
        var store = PreferenceStore.Current;
        store.SetInt(BestKey, score);
        store.Flush();
        return true;
    }
}
