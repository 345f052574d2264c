namespace Wildstrike.Game.Combat;

/// <summary>How the character may move while an attack or a skill runs.</summary>
public enum whileAtk
{
    MeleeFwd = 0,
    Immobile = 1,
    WalkFree = 2,
}
