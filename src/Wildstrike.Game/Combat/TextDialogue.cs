namespace Wildstrike.Game.Combat;

/// <summary>Four lines of text, for character descriptions and the kit's dialogue.</summary>
[Serializable]
public class TextDialogue
{
    public string textLine1 = "";
    public string textLine2 = "";
    public string textLine3 = "";
    public string textLine4 = "";
}
