namespace Wildstrike.Game.Combat;

/// <summary>Kind of a hit: physical hits go through <see cref="StatusC.OnDamage"/>, magic ones through <see cref="StatusC.OnMagicDamage"/>.</summary>
public enum AtkType
{
    Physic = 0,
    Magic = 1,
}
