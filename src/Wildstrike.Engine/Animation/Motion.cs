namespace Wildstrike.Engine.Animation;

/// <summary>What an animator state plays: a clip, or a blend tree of motions weighted by parameters.</summary>
public abstract class Motion
{
    /// <summary>Adds the clips this motion plays, with their weights (scaled by <paramref name="weight"/>), to <paramref name="output"/>.</summary>
    internal abstract void Gather(Animator animator, float weight, List<ClipWeight> output);

    internal abstract bool Loops { get; }
}
