namespace Wildstrike.Game.Combat;

/// <summary>Ailment resistances in percent: 0 none, 100 or more immune. Nothing resists ice.</summary>
[Serializable]
public class Resist
{
    public int poisonResist;
    public int silenceResist;
    public int webResist;
    public int stunResist;
}
