namespace Wildstrike.Game.Services;

/// <summary>One entry of the language table: a key and its text per language.</summary>
[Serializable]
public class LanguageItem
{
    public string key = "";
    public List<string> values = [];
}
