namespace Wildstrike.Game.Services;

/// <summary>Answers text look-ups. Texts are authored in the shown language, so a key is its own text.</summary>
public class LocalizationManager
{
    static LocalizationManager? instance;

    public static LocalizationManager Instance
    {
        get => instance ??= new LocalizationManager();
        // Kept settable for callers that assign it; the one manager is never replaced.
        set { }
    }

    public string GetString(string key) => key;
}
