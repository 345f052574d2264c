namespace Wildstrike.Content.Arena;

/// <summary>Where a hyena stands with the fight: in it, called back to it, or given up on.</summary>
public enum StragglerState
{
    Engaged,
    CalledBack,
    Gone,
}

/// <summary>
/// The arena's numbers: how each wave grows, what a kill scores, what a run pays, and when a hyena that
/// has wandered off is called back or no longer holds the next wave up.
/// </summary>
public sealed class ArenaRules
{
    /// <summary>Hyenas in the first wave; each later wave brings <see cref="growth"/> more, up to <see cref="maxWaveSize"/>.</summary>
    public int firstWaveSize = 3;
    public int growth = 1;
    public int maxWaveSize = 10;

    /// <summary>Each wave's hyenas have this much more health than the last one's, as a fraction of the first's.</summary>
    public float healthGrowth = 0.1f;

    /// <summary>Seconds out of the fight (not hit, not biting, far from the player) before a hyena is called back.</summary>
    public float callBackAfter = 12f;

    /// <summary>Seconds out of the fight (a call back not answered with a fight) after which a hyena counts as gone, so the next wave can come.</summary>
    public float goneAfter = 25f;

    /// <summary>A hyena nearer the player than this is in the fight.</summary>
    public float engageRadius = 14f;

    /// <summary>Points for a kill by the player: <see cref="killPoints"/> plus <see cref="wavePoints"/> for each wave past the first.</summary>
    public int killPoints = 100;
    public int wavePoints = 20;

    /// <summary>Points for a kill the ally finished.</summary>
    public int allyKillPoints = 25;

    /// <summary>Points for every wave cleared.</summary>
    public int waveClearPoints = 250;

    /// <summary>Score per coin paid at the end of a run.</summary>
    public int pointsPerCoin = 20;

    public int WaveSize(int wave) => Math.Clamp(firstWaveSize + growth * (Math.Max(wave, 1) - 1), 1, Math.Max(maxWaveSize, 1));

    public float HealthScale(int wave) => 1f + healthGrowth * (Math.Max(wave, 1) - 1);

    public int KillScore(int wave, bool byPlayer) => byPlayer ? killPoints + wavePoints * (Math.Max(wave, 1) - 1) : allyKillPoints;

    /// <summary>Coins for a run's score: one per <see cref="pointsPerCoin"/> points, rounded down.</summary>
    public int Coins(int score) => score <= 0 || pointsPerCoin <= 0 ? 0 : score / pointsPerCoin;

    /// <summary>What a hyena out of the fight for <paramref name="seconds"/> is.</summary>
    public StragglerState Straggler(float seconds)
    {
        if (seconds >= goneAfter)
            return StragglerState.Gone;
        return seconds >= callBackAfter ? StragglerState.CalledBack : StragglerState.Engaged;
    }
}
