namespace Wildstrike.Game.Core;

/// <summary>The saved game record: the coin balance.</summary>
public class GameBaseData : SaveData<GameBaseData>
{
    public int coins;

    public override GameBaseData GetDefaultValue() => new();
}
