using Wildstrike.Engine;

namespace Wildstrike.Game.Combat;

/// <summary>The recipes the kit's crafting reads.</summary>
public class CraftingDataC : Component
{
    public CraftData[] craftingData = [new(), new(), new()];
}
