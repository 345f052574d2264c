using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The objects of a tag, looked up once per frame and shared by every AI that asks in that frame, so a
/// crowd of enemies searching for the player costs one lookup instead of one each.
/// </summary>
public static class TaggedCharacters
{
    sealed class Entry
    {
        public int Frame = -1;
        public Runtime? Runtime;
        public SceneObject[] Objects = [];
        // Counts the lookups, so places are worked out again after each.
        public int Lookup;
        public int PlacesLookup = -1;
        public Place[] Places = [];
        public readonly List<SceneObject> Found = [];
    }

    /// <summary>Where a tagged character stands this frame, and whether it is still in the fight.</summary>
    public readonly record struct Place(SceneObject Object, Vector3 Position, bool Fighting);

    [ThreadStatic]
    static Dictionary<string, Entry>? cache;

    /// <summary>The active objects tagged <paramref name="tag"/> this frame.</summary>
    public static SceneObject[] Get(string tag)
    {
        cache ??= new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!cache.TryGetValue(tag, out var e))
            cache[tag] = e = new Entry();
        var rt = Runtime.Current;
        if (e.Frame != Clock.FrameCount || e.Runtime != rt)
        {
            if (rt == null)
                e.Found.Clear();
            else
                rt.FindAllWithTag(tag, e.Found);
            // The same objects as last time keep the same array: a frame with no one joining or leaving
            // allocates nothing. Callers never change it.
            if (!Same(e.Objects, e.Found))
                e.Objects = [.. e.Found];
            e.Frame = Clock.FrameCount;
            e.Runtime = rt;
            e.Lookup++;
        }
        return e.Objects;
    }

    /// <summary>The places of the objects tagged <paramref name="tag"/> this frame (dead ones marked), made once per frame.</summary>
    public static Place[] Places(string tag)
    {
        var objects = Get(tag);
        var e = cache![tag];
        // Worked out again after every lookup: the objects may be the same, but they have moved.
        if (e.PlacesLookup != e.Lookup)
        {
            if (e.Places.Length != objects.Length)
                e.Places = new Place[objects.Length];
            for (int i = 0; i < objects.Length; i++)
            {
                var o = objects[i];
                var status = o.GetComponent<Wildstrike.Game.Combat.StatusC>();
                e.Places[i] = new Place(o, o.Transform.Position, !o.IsRemoved && (status == null || !status.dead));
            }
            e.PlacesLookup = e.Lookup;
        }
        return e.Places;
    }

    static bool Same(SceneObject[] a, List<SceneObject> b)
    {
        if (a.Length != b.Count)
            return false;
        for (int i = 0; i < a.Length; i++)
            if (!ReferenceEquals(a[i], b[i]))
                return false;
        return true;
    }

    /// <summary>
    /// The nearest object tagged <paramref name="tag"/> within <paramref name="radius"/> of
    /// <paramref name="from"/> that <paramref name="accept"/> takes (still tagged so, since the list was made).
    /// </summary>
    public static SceneObject? Nearest(string tag, Vector3 from, float radius, Func<SceneObject, bool>? accept = null)
    {
        SceneObject? best = null;
        float bestSq = radius * radius;
        foreach (var o in Get(tag))
        {
            if (o.IsRemoved || !o.CompareTag(tag) || !o.ActiveInHierarchy)
                continue;
            float d = Vector3.DistanceSquared(o.Transform.Position, from);
            if (d > bestSq || (accept != null && !accept(o)))
                continue;
            bestSq = d;
            best = o;
        }
        return best;
    }
}
