namespace Wildstrike.Game.Combat;

/// <summary>An amount of one item, as a recipe's ingredient or product.</summary>
[Serializable]
public class Ingredients
{
    public enum ItType
    {
        Usable = 0,
        Equipment = 1,
    }

    public int itemId = 1;
    public ItType itemType = ItType.Usable;
    public int quantity = 1;
}
