namespace Wildstrike.Game.Services;

public static class LocalizationManagerExt
{
    /// <summary>The text shown for <paramref name="key"/>; today the key itself.</summary>
    public static string Translate(this string key)
    {
        _ = LocalizationManager.Instance;
        return key;
    }
}
