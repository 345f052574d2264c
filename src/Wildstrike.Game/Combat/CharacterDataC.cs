using Wildstrike.Engine;

namespace Wildstrike.Game.Combat;

/// <summary>The selectable characters the kit's title and character selection read.</summary>
public class CharacterDataC : Component
{
    public PlayerData[] player = [new(), new(), new()];
}
