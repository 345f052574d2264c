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
    }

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
            e.Objects = SceneObject.FindAllWithTag(tag);
            e.Frame = Clock.FrameCount;
            e.Runtime = rt;
        }
        return e.Objects;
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
