namespace Wildstrike.Game.Combat;

/// <summary>Abilities granted by equipment; the inventory writes them.</summary>
[Serializable]
public class HiddenStat
{
    /// <summary>A second jump.</summary>
    public bool doubleJump;

    /// <summary>Health drained per melee hit, added to each melee attack's drain.</summary>
    public int drainTouch;

    /// <summary>Blocks a hit when a roll of 0 to 99 is at most this value.</summary>
    public int autoGuard;

    /// <summary>Percent taken off skill mana costs.</summary>
    public int mpReduce;
}
