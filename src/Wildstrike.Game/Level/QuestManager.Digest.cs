/*
 * Feeds the level index, the three progress counters and the score to a state hasher in one fixed
 * order.
 */
using Wildstrike.Engine.Recording;

namespace Wildstrike.Game.Level;

public partial class QuestManager : IStateDigestSource
{
    /// <summary>The level's progress counters.</summary>
    public void AddToDigest(ref StateHasher hasher)
    {
        hasher.Add(currentQuest);
        hasher.Add(enemyDead);
        hasher.Add(objectDestroyed);
        hasher.Add(checkPoints);
        hasher.Add(currentScore);
    }
}
