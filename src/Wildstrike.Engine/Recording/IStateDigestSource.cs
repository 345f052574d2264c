namespace Wildstrike.Engine.Recording;

/// <summary>
/// A component whose state belongs in the per-frame digest beyond its object's pose: health, counters,
/// anything that decides how the game goes on.
/// </summary>
public interface IStateDigestSource
{
    void AddToDigest(ref StateHasher hasher);
}
