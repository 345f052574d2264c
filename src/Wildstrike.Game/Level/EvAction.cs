namespace Wildstrike.Game.Level;

/// <summary>What a condition checker does once its event variable reaches the threshold.</summary>
public enum EvAction
{
    Spawn = 0,
    Enable = 1,
    Delete = 2,
    None = 3,
}
