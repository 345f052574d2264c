using System.Collections;

namespace Wildstrike.Engine;

/// <summary>
/// A component with game behaviour: the per-frame calls of <see cref="Component"/>, timed sequences and
/// named delayed or repeating calls. Sequences stop when the object is deactivated or removed, not when
/// only this component is disabled.
/// </summary>
public abstract class Behaviour : Component
{
    internal List<Sequence>? sequences;

    /// <summary>Starts a timed sequence; it runs at once, inside this call, up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        var rt = SceneObject.Runtime;
        if (rt == null || !SceneObject.ActiveInHierarchy || IsRemoved)
        {
            Log.Info($"Sequence not started: '{SceneObject.Name}' is inactive");
            return Sequence.Finished;
        }
        return rt.Sequences.Start(this, routine);
    }

    public void StopSequence(Sequence? sequence)
    {
        if (sequence == null || sequence.Owner != this)
            return;
        sequence.Stop();
    }

    public void StopAllSequences()
    {
        if (sequences == null)
            return;
        foreach (var s in sequences.ToArray())
            s.Stop();
        sequences.Clear();
    }

    /// <summary>Calls the method named <paramref name="method"/> on this component after a delay in game time.</summary>
    public void InvokeLater(string method, float delaySeconds) =>
        SceneObject.Runtime?.Timers.Add(this, method, delaySeconds, -1f);

    /// <summary>Calls the named method after a delay, then every <paramref name="intervalSeconds"/> of game time.</summary>
    public void InvokeRepeating(string method, float delaySeconds, float intervalSeconds) =>
        SceneObject.Runtime?.Timers.Add(this, method, delaySeconds, Math.Max(intervalSeconds, 0.0001f));

    public void CancelInvoke(string method) => SceneObject.Runtime?.Timers.Cancel(this, method);

    public void CancelInvoke() => SceneObject.Runtime?.Timers.Cancel(this, null);

    public bool IsInvoking(string method) => SceneObject.Runtime?.Timers.IsPending(this, method) ?? false;

    protected internal override void CopyTo(Component copy, ObjectCopier copier)
    {
        copier.CopyFields(this, copy);
        ((Behaviour)copy).sequences = null;
    }
}
