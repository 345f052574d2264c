/*
 * Pairs one recipe's ingredients with the item they are turned into.
 */
namespace Wildstrike.Game.Combat;

/// <summary>One crafting recipe.</summary>
[Serializable]
public class CraftData
{
    public string itemName = "";
    public Ingredients[] ingredient = [new(), new()];
    public Ingredients gotItem = new();
}
