/*
 * Runs iterator methods as timed sequences and calls named methods after a delay. Start runs a
 * routine at once up to its first wait, and Resume later moves it on when that wait is over.
 * Advance turns the yielded value into wait fields on the sequence, and the runner copies part of
 * them into a slot, so the two must be kept in step. Finished sequences hold their slot until
 * Compact closes the gaps. TimerList is separate: Run compares due times on the game clock and
 * reaches methods through MessageTable.
 */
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
    /// <summary>
    /// Read when the object is yielded, not when it is made, so one object can serve many waits and
    /// a later change affects the next yield, not a wait already running.
    /// </summary>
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
    /// <summary>
    /// Already done and without an owner or iterator; yielding it makes Advance carry on at once
    /// without waiting a frame.
    /// </summary>
    internal static readonly Sequence Finished = new(null) { done = true };

    // The running iterator, and the ones waiting for it to finish (nested sequences), innermost last.
    IEnumerator? top;
    /// <summary>
    /// Stays null until a first nested iterator is pushed, so plain sequences allocate no list.
    /// </summary>
    List<IEnumerator>? outer;
    internal bool done;
    internal int notBeforeFrame;
    internal double untilTime;
    internal double untilRealTime;
    internal Func<bool>? until;
    internal Sequence? waitingFor;
    /// <summary>
    /// Tells the runner which test a wait needs; it has to be set together with the wait fields
    /// whenever Advance returns while still waiting.
    /// </summary>
    internal WaitKind kind;
    internal SequenceRunner? runner;
    /// <summary>
    /// Index into the runner's slots, rewritten when Compact moves entries; -1 while the sequence
    /// has no slot.
    /// </summary>
    internal int slot = -1;

    internal Sequence(Behaviour? owner) => Owner = owner;

    public Behaviour? Owner { get; }

    public bool IsDone => done;

    /// <summary>
    /// Called from inside the running iterator, this only sets the flag; Advance sees it once
    /// MoveNext returns. Sequences waiting for this one go on, because a stop counts as an end.
    /// </summary>
    public void Stop()
    {
        if (done)
            return;
        done = true;
        top = null;
        outer?.Clear();
        runner?.MarkDone(this);
    }

    internal void Push(IEnumerator e)
    {
        if (top != null)
            (outer ??= []).Add(top);
        top = e;
    }

    void Pop()
    {
        if (outer is { Count: > 0 })
        {
            top = outer[^1];
            outer.RemoveAt(outer.Count - 1);
        }
        else
            top = null;
    }

    /// <summary>
    /// All conditions must hold together. Advance resets the ones it does not use to zero or null,
    /// which lets them pass, and the caller's condition is tested last so it is not run before the
    /// cheaper checks succeed.
    /// </summary>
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
        // The previous wait is wiped first, so an old deadline cannot hold back a new wait of
        // another kind.
        waitingFor = null;
        until = null;
        untilTime = 0;
        untilRealTime = 0;
        while (!done && top != null)
        {
            var it = top;
            bool moved;
            try
            {
                moved = it.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Sequence on '{Owner?.SceneObject.Name}' failed: {e}");
                // Stopping before the rethrow also marks the slot as done, so the runner's count
                // is right even though the exception skips the rest of Resume.
                Stop();
                if (Runtime.Current?.Options.RethrowExceptions == true)
                    throw;
                return;
            }
            // The iterator may have stopped its own sequence, so its last yielded value must not
            // start a new wait.
            if (done)
                return;
            if (!moved)
            {
                // The outer iterator continues in this same pass, so the end of a nested one costs
                // no extra frame.
                Pop();
                continue;
            }
            int frame = Clock.FrameCount;
            switch (it.Current)
            {
                case null:
                    kind = WaitKind.Frame;
                    notBeforeFrame = frame + 1;
                    return;
                case WaitSeconds w:
                    kind = WaitKind.Time;
                    notBeforeFrame = frame + 1;
                    // At game time 10.0, a wait of 0.5 gives 10.5. The frame bound above still
                    // applies, so a wait of 0 seconds lasts until the next frame.
                    untilTime = Clock.TimeAsDouble + w.Seconds;
                    return;
                case WaitRealSeconds w:
                    kind = WaitKind.Other;
                    notBeforeFrame = frame + 1;
                    untilRealTime = Clock.UnscaledTime + w.Seconds;
                    return;
                case WaitUntil u:
                    kind = WaitKind.Other;
                    notBeforeFrame = frame;
                    until = u.Condition;
                    // A condition that already holds costs no frame; the loop simply runs the
                    // iterator further.
                    if (until())
                    {
                        until = null;
                        continue;
                    }
                    return;
                case IEnumerator nested:
                    Push(nested);
                    continue;
                case Sequence other:
                    if (other.done)
                        continue;
                    kind = WaitKind.Other;
                    waitingFor = other;
                    // The current frame is allowed, so if the other sequence ends earlier in the
                    // same scan, this one can resume in that scan.
                    notBeforeFrame = frame;
                    return;
                default:
                    // Any other yielded value counts as a one-frame wait.
                    kind = WaitKind.Frame;
                    notBeforeFrame = frame + 1;
                    return;
            }
        }
        done = true;
    }
}

internal enum WaitKind : byte
{
    Frame,
    Time,
    /// <summary>
    /// The slot alone cannot decide this wait, so the runner asks Sequence.Ready; real-time waits
    /// belong here because a slot holds only a game-time deadline.
    /// </summary>
    Other,
    Done,
}

/// <summary>
/// Resumes every waiting sequence once per frame, in the order they were started. The waits sit in a
/// flat array of slots so the per-frame scan reads contiguous memory and touches a sequence only when it
/// is due.
/// </summary>
internal sealed class SequenceRunner
{
    /// <summary>
    /// A copy of the sequence's wait, valid until its next Advance, after which Resume must write
    /// it again.
    /// </summary>
    struct Slot
    {
        public double Until;
        public int NotBeforeFrame;
        public WaitKind Kind;
        public Sequence Seq;
    }

    Slot[] slots = new Slot[64];
    int count;
    int doneCount;

    public int Count => count - doneCount;

    public Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var s = new Sequence(owner);
        s.Push(routine);
        (owner.sequences ??= []).Add(s);
        s.Advance();
        // A routine that ends before its first wait never takes a slot, so it leaves the owner's
        // list here instead of in Compact.
        if (s.done)
        {
            owner.sequences.Remove(s);
            return s;
        }
        if (count == slots.Length)
            Array.Resize(ref slots, count * 2);
        s.runner = this;
        s.slot = count;
        slots[count++] = Capture(s);
        return s;
    }

    static Slot Capture(Sequence s) => new()
    {
        Seq = s,
        Kind = s.done ? WaitKind.Done : s.kind,
        Until = s.untilTime,
        NotBeforeFrame = s.notBeforeFrame,
    };

    /// <summary>
    /// Checks that the slot still belongs to this sequence and is not yet done, so repeated calls
    /// count it once. The slot stays in place, because a scan may be under way.
    /// </summary>
    internal void MarkDone(Sequence s)
    {
        if (s.slot >= 0 && s.slot < count && slots[s.slot].Seq == s && slots[s.slot].Kind != WaitKind.Done)
        {
            slots[s.slot].Kind = WaitKind.Done;
            doneCount++;
        }
    }

    public void Resume()
    {
        int frame = Clock.FrameCount;
        double now = Clock.TimeAsDouble;
        double realNow = Clock.UnscaledTime;
        // Sequences started during the scan land beyond this bound; they have already run to their
        // first wait and are next looked at by the following Resume.
        int n = count;
        for (int i = 0; i < n; i++)
        {
            ref var sl = ref slots[i];
            switch (sl.Kind)
            {
                case WaitKind.Done:
                    continue;
                case WaitKind.Time:
                    // A little tolerance: 0.5 s of 1/60 s frames must end on the 30th frame despite float sums.
                    if (frame < sl.NotBeforeFrame || now + 1e-6 < sl.Until)
                        continue;
                    break;
                case WaitKind.Frame:
                    if (frame < sl.NotBeforeFrame)
                        continue;
                    break;
                default:
                    if (!sl.Seq.Ready(frame, now, realNow))
                        continue;
                    break;
            }
            var s = sl.Seq;
            s.Advance();
            // Advancing may start sequences and grow the array, so index afresh.
            if (s.done)
            {
                // If the sequence was stopped during Advance, MarkDone has already counted it, and
                // counting again would spoil doneCount.
                if (slots[i].Kind != WaitKind.Done)
                {
                    slots[i].Kind = WaitKind.Done;
                    doneCount++;
                }
            }
            else
            {
                // Only the wait changed; leave the sequence reference alone (no write barrier).
                ref var upd = ref slots[i];
                upd.Kind = s.kind;
                upd.Until = s.untilTime;
                upd.NotBeforeFrame = s.notBeforeFrame;
            }
        }
        // Waits until a quarter of the slots are done: 2 of 8 compacts, 2 of 9 does not. It has to
        // come after the scan, since it moves entries to new indexes.
        if (doneCount > 0 && doneCount * 4 >= count)
            Compact();
    }

    /// <summary>
    /// Slides live slots down in their existing order, which keeps the start order, and drops
    /// finished sequences from their owners' lists.
    /// </summary>
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var sl = slots[r];
            if (sl.Kind == WaitKind.Done)
            {
                sl.Seq.Owner?.sequences?.Remove(sl.Seq);
                sl.Seq.slot = -1;
                sl.Seq.runner = null;
                continue;
            }
            sl.Seq.slot = w;
            slots[w++] = sl;
        }
        Array.Clear(slots, w, count - w);
        count = w;
        doneCount = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
        {
            // Detached first, so Stop does not call back into MarkDone while the slots are being
            // emptied.
            slots[i].Seq.runner = null;
            slots[i].Seq.Stop();
        }
        Array.Clear(slots, 0, count);
        count = 0;
        doneCount = 0;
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
        // Unknown names are refused here, which Run relies on when it uses the look-up result
        // without a null check.
        if (MessageTable.Find(owner.GetType(), method) == null)
        {
            Log.Error($"'{owner.SceneObject.Name}' has no method {method} to call later");
            return;
        }
        // A negative delay counts as 0, and an interval of 0 or less means a single call.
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
        // Timers added by the calls below wait for the next Run.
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
            // Moves on from the due time, not from now, so the rhythm does not drift. A timer
            // makes at most one call per Run: due at 2.0 with interval 0.5 and now 3.2, it calls
            // once and becomes due at 2.5, and the following Runs catch up.
            if (t.Interval > 0)
                t.Due += t.Interval;
            else
            {
                // Marked before the call, so the method no longer sees itself as pending and can
                // schedule itself again. A single call that falls due while the object is inactive
                // is used up too.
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
