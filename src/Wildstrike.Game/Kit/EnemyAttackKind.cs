namespace Wildstrike.Game.Kit;

/// <summary>How an enemy delivers its attack template.</summary>
public enum EnemyAttackKind
{
    /// <summary>A bite or a swipe at close range.</summary>
    Melee,

    /// <summary>A run at the target from further off, the attack object riding along.</summary>
    Charge,

    /// <summary>A shot from a distance, aimed at the target's middle.</summary>
    Ranged,
}
