using System.Globalization;

namespace Wildstrike.Engine.Recording;

/// <summary>
/// The state of a running game at the end of one frame, boiled down: the frame and game time, the random
/// source's state, every live object's pose, what components report through <see cref="IStateDigestSource"/>
/// (health, counters), and how many objects and sequences there are. Two runs that should be the same
/// compare these frame by frame; the parts say what parted first.
/// </summary>
public readonly record struct StateDigest(int Frame, double Time, ulong Random, ulong Poses, ulong Status, int Objects, int Sequences)
{
    /// <summary>Everything in one number, as a recorded run stores it per frame.</summary>
    public ulong Combined
    {
        get
        {
            var h = new StateHasher();
            h.Add(Frame);
            h.Add(Time);
            h.Add(Random);
            h.Add(Poses);
            h.Add(Status);
            h.Add(Objects);
            h.Add(Sequences);
            return h.Value;
        }
    }

    public static StateDigest Of(Runtime runtime)
    {
        var (s0, s1, s2, s3) = Rng.State;
        var random = new StateHasher();
        random.Add(s0);
        random.Add(s1);
        random.Add(s2);
        random.Add(s3);

        var poses = new StateHasher();
        var status = new StateHasher();
        int live = 0;
        // The runtime's list is in creation order, which is itself part of what must repeat.
        foreach (var o in runtime.Objects)
        {
            if (o.IsRemoved)
                continue;
            live++;
            poses.Add(o.Name);
            poses.Add(o.ActiveInHierarchy);
            if (!o.ActiveInHierarchy)
                continue;
            poses.Add(o.Transform.Position);
            poses.Add(o.Transform.Rotation);
            foreach (var c in o.Components)
            {
                if (c is IStateDigestSource source && !c.IsRemoved)
                {
                    status.Add(c.GetType().Name);
                    source.AddToDigest(ref status);
                }
            }
        }
        return new StateDigest(Clock.FrameCount, Clock.TimeAsDouble, random.Value, poses.Value, status.Value, live, runtime.ActiveSequenceCount);
    }

    /// <summary>One line of a digest file: <c>frame time random poses status objects sequences</c>.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Frame} {Time:F4} {Random:x16} {Poses:x16} {Status:x16} {Objects} {Sequences}");
}
