namespace Wildstrike.Game.Services;

/// <summary>
/// The language table asset. The game authors every visible text in the language shown, so nothing
/// looks this table up; it stays as the place a real translation would go.
/// </summary>
public class LanguageTable
{
    public List<string> languages = [];
    public List<LanguageItem> itemList = [];
}
