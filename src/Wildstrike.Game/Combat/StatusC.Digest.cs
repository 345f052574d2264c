using Wildstrike.Engine.Recording;

namespace Wildstrike.Game.Combat;

public partial class StatusC : IStateDigestSource
{
    /// <summary>What decides a fight: health, mana, level and experience, alive or not.</summary>
    public void AddToDigest(ref StateHasher hasher)
    {
        hasher.Add(health);
        hasher.Add(maxHealth);
        hasher.Add(mana);
        hasher.Add(level);
        hasher.Add(exp);
        hasher.Add(dead);
        hasher.Add(addAtk);
        hasher.Add(addDef);
    }
}
