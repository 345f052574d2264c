using System.Collections;

namespace Wildstrike.Engine;

/// <summary>Waits a timed sequence can yield. <c>yield return null</c> (or <see cref="Frame"/>) waits one frame.</summary>
public static class Wait
{
    public static object? Frame => null;

    /// <summary>Waits in game time: stands still at time scale 0. Keep and reuse the object to avoid allocating.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Waits in real time, ignoring the time scale.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed sequence. Yield it from another sequence to wait for its end.</summary>
public sealed class Sequence
{
    internal static readonly Sequence Finished = new(null) { done = true };

    readonly List<IEnumerator> stack = new(2);
    internal bool done;
    internal int notBeforeFrame;
    internal double untilTime;
    internal double untilRealTime;
    internal Func<bool>? until;
    internal Sequence? waitingFor;

    internal Sequence(Behaviour? owner) => Owner = owner;

    public Behaviour? Owner { get; }

    public bool IsDone => done;

    public void Stop()
    {
        if (done)
            return;
        done = true;
        stack.Clear();
    }

    internal void Push(IEnumerator e) => stack.Add(e);

    internal bool Ready(int frame, double now, double realNow)
    {
        if (frame < notBeforeFrame)
            return false;
        // A little tolerance: 0.5 s of 1/60 s frames must end on the 30th frame despite float sums.
        if (now + 1e-6 < untilTime)
            return false;
        if (realNow + 1e-6 < untilRealTime)
            return false;
        if (waitingFor is { done: false })
            return false;
        if (until != null && !until())
            return false;
        return true;
    }

    /// <summary>Runs the sequence until its next wait, or its end.</summary>
    internal void Advance()
    {
        waitingFor = null;
        until = null;
        untilTime = 0;
        untilRealTime = 0;
        while (!done && stack.Count > 0)
        {
            var top = stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Sequence on '{Owner?.SceneObject.Name}' failed: {e}");
                Stop();
                if (Runtime.Current?.Options.RethrowExceptions == true)
                    throw;
                return;
            }
            if (done)
                return;
            if (!moved)
            {
                stack.RemoveAt(stack.Count - 1);
                continue;
            }
            int frame = Clock.FrameCount;
            switch (top.Current)
            {
                case null:
                    notBeforeFrame = frame + 1;
                    return;
                case WaitSeconds w:
                    notBeforeFrame = frame + 1;
                    untilTime = Clock.TimeAsDouble + w.Seconds;
                    return;
                case WaitRealSeconds w:
                    notBeforeFrame = frame + 1;
                    untilRealTime = Clock.UnscaledTime + w.Seconds;
                    return;
                case WaitUntil u:
                    notBeforeFrame = frame;
                    until = u.Condition;
                    if (until())
                    {
                        until = null;
                        continue;
                    }
                    return;
                case IEnumerator nested:
                    stack.Add(nested);
                    continue;
                case Sequence other:
                    if (other.done)
                        continue;
                    waitingFor = other;
                    notBeforeFrame = frame;
                    return;
                default:
                    notBeforeFrame = frame + 1;
                    return;
            }
        }
        done = true;
    }
}

/// <summary>Resumes every waiting sequence once per frame, in the order they were started.</summary>
internal sealed class SequenceRunner
{
    readonly List<Sequence> active = [];

    public int Count => active.Count;

    public Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var s = new Sequence(owner);
        s.Push(routine);
        (owner.sequences ??= []).Add(s);
        s.Advance();
        if (!s.done)
            active.Add(s);
        else
            owner.sequences.Remove(s);
        return s;
    }

    public void Resume()
    {
        int frame = Clock.FrameCount;
        double now = Clock.TimeAsDouble;
        double realNow = Clock.UnscaledTime;
        int n = active.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var s = active[i];
            if (s.done)
            {
                anyDone = true;
                continue;
            }
            if (!s.Ready(frame, now, realNow))
                continue;
            s.Advance();
            if (s.done)
                anyDone = true;
        }
        if (anyDone)
            Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var s = active[r];
            if (s.done)
            {
                s.Owner?.sequences?.Remove(s);
                continue;
            }
            active[w++] = s;
        }
        active.RemoveRange(w, active.Count - w);
    }

    public void Clear()
    {
        foreach (var s in active)
            s.Stop();
        active.Clear();
    }
}

/// <summary>Named delayed and repeating calls, on the game clock.</summary>
internal sealed class TimerList
{
    sealed class Timer
    {
        public required Behaviour Owner;
        public required string Method;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    readonly List<Timer> timers = [];

    public void Add(Behaviour owner, string method, float delay, float interval)
    {
        if (MessageTable.Find(owner.GetType(), method) == null)
        {
            Log.Error($"'{owner.SceneObject.Name}' has no method {method} to call later");
            return;
        }
        timers.Add(new Timer { Owner = owner, Method = method, Due = Clock.TimeAsDouble + Math.Max(0, delay), Interval = interval });
    }

    public void Cancel(Behaviour owner, string? method)
    {
        foreach (var t in timers)
            if (t.Owner == owner && (method == null || t.Method == method))
                t.Cancelled = true;
    }

    public bool IsPending(Behaviour owner, string method)
    {
        foreach (var t in timers)
            if (!t.Cancelled && t.Owner == owner && t.Method == method)
                return true;
        return false;
    }

    public void Run()
    {
        double now = Clock.TimeAsDouble;
        int n = timers.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var t = timers[i];
            if (t.Cancelled || t.Owner.IsRemoved)
            {
                t.Cancelled = true;
                any = true;
                continue;
            }
            if (now + 1e-6 < t.Due)
                continue;
            bool active = t.Owner.SceneObject.ActiveInHierarchy;
            if (t.Interval > 0)
                t.Due += t.Interval;
            else
            {
                t.Cancelled = true;
                any = true;
            }
            // Calls that fall due while the object is inactive are skipped.
            if (active)
                Runtime.Current!.Guard(t.Owner, () => MessageTable.Find(t.Owner.GetType(), t.Method)!(t.Owner, null));
        }
        if (any)
            timers.RemoveAll(t => t.Cancelled);
    }

    public void Clear() => timers.Clear();
}
