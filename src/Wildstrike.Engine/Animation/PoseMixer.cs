/*
 * Blends weighted clip poses into per-part sums and writes the result to transforms and component
 * properties. Bind turns a clip's part names and property tracks into indices into two shared
 * arrays, slots and props, whose entries are never removed, so older bindings still point at the
 * right entry. A frame runs Begin, then Sample for each playing clip, then Apply. In layered mode
 * each layer, from the highest down, calls AddLayerWeight for its clips before any Sample, then
 * EndLayer. RestPoses and UseRestPoses carry the unanimated poses over to a copy.
 */
using System.Numerics;

namespace Wildstrike.Engine.Animation;

/// <summary>
/// Blends the poses of the clips an animation component plays onto the parts below its object.
/// <para>
/// Each clip is bound once to the parts it names. A frame accumulates weighted offsets per part and writes
/// rest ∘ blend to each part; weight nobody claims goes to the rest pose, so a part a clip no longer moves
/// settles back. With layers, higher layers take their share first and lower layers get what is left.
/// </para>
/// </summary>
internal sealed class PoseMixer
{
    readonly Transform root;
    /// <summary>
    /// Only the first slotCount entries are live. SlotFor may replace the array when it grows, so a
    /// ref into it must not be held across that call.
    /// </summary>
    Slot[] slots = new Slot[16];
    int slotCount;
    readonly Dictionary<Transform, int> slotOf = [];
    PropSlot[] props = [];
    int propCount;
    readonly Dictionary<(Transform, Type, string), int> propOf = [];
    readonly Dictionary<AnimationClip, ClipBinding> bindings = [];
    Dictionary<string, RestPose>? presetRest;

    public PoseMixer(Transform root) => this.root = root;

    /// <summary>Bumped when parts are added, so cached masks are rebuilt.</summary>
    public int Version { get; private set; }

    public int PartCount => slotCount;

    struct Slot
    {
        public Transform T;
        public Quaternion RestRotation;
        public Vector3 RestPosition;
        public Vector3 RestScale;
        /// <summary>
        /// Union of the channels bound clips write. It is never narrowed, so Apply keeps writing a
        /// part after its clip stops and thereby returns it to rest.
        /// </summary>
        public PoseChannels Used;
        public Quaternion SumRotation;
        public Vector3 SumPosition;
        public Vector3 SumScale;
        public float Weight;
        public float Remaining;
        public float LayerSum;
    }

    struct PropSlot
    {
        public Component Target;
        public Action<Component, Vector4> Set;
        public Vector4 Sum;
        public float Weight;
        public float Remaining;
        public float LayerSum;
    }

    internal readonly record struct RestPose(Quaternion Rotation, Vector3 Position, Vector3 Scale, PoseChannels Used);

    /// <summary>The parts' poses before any clip touched them, by part name; given to copies of the object.</summary>
    public Dictionary<string, RestPose> RestPoses()
    {
        var d = new Dictionary<string, RestPose>(StringComparer.Ordinal);
        for (int i = 0; i < slotCount; i++)
            d[PathOf(slots[i].T)] = new RestPose(slots[i].RestRotation, slots[i].RestPosition, slots[i].RestScale, slots[i].Used);
        return d;
    }

    /// <summary>Takes the rest poses of the object this one was copied from and puts those parts back to rest.</summary>
    public void UseRestPoses(Dictionary<string, RestPose>? rest)
    {
        // Must be set before the loop, because SlotFor reads it to give each new slot the stored
        // pose instead of the copy's current one. Parts that already have a slot keep their own
        // rest pose.
        presetRest = rest;
        if (rest == null)
            return;
        foreach (var path in rest.Keys)
        {
            var t = FindPart(path);
            if (t != null)
                SlotFor(t);
        }
        // Works before any clip is bound because the preset also fills Used, which decides the
        // channels written back.
        RestoreRest();
    }

    /// <summary>
    /// Joins the names from below the root down to the part, such as "Body/Arm/Hand"; the root
    /// itself gives an empty string, which FindPart maps back to it.
    /// </summary>
    string PathOf(Transform t)
    {
        if (t == root)
            return "";
        var parts = new List<string>();
        for (var x = t; x != null && x != root; x = x.Parent)
            parts.Add(x.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public sealed class ClipBinding
    {
        public required AnimationClip Clip;
        public required int[] Parts;
        public required int[] Props;
        public int ClipVersion;
    }

    /// <summary>
    /// Reuses the cached binding until the clip's Version changes. A name that was not found is
    /// cached too, as -1, so a part added later is picked up only after the clip changes.
    /// </summary>
    public ClipBinding Bind(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var b) && b.ClipVersion == clip.Version)
            return b;
        var channels = clip.Channels;
        var parts = new int[channels.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            var t = FindPart(channels[i].Part);
            if (t == null)
            {
                Log.InfoOnce($"anim:part:{clip.Name}:{channels[i].Part}", $"Clip '{clip.Name}' moves part \"{channels[i].Part}\", which '{root.Name}' does not have");
                parts[i] = -1;
                continue;
            }
            parts[i] = SlotFor(t);
            slots[parts[i]].Used |= channels[i].Writes;
        }
        var tracks = clip.Properties;
        var propIdx = new int[tracks.Count];
        for (int i = 0; i < propIdx.Length; i++)
            propIdx[i] = PropFor(clip, tracks[i]);
        b = new ClipBinding { Clip = clip, Parts = parts, Props = propIdx, ClipVersion = clip.Version };
        bindings[clip] = b;
        return b;
    }

    /// <summary>
    /// An empty name or the root's own name means the root, a name with a slash is looked up as a
    /// path, and a bare name goes to the deep search.
    /// </summary>
    Transform? FindPart(string part)
    {
        if (part.Length == 0 || part == root.Name)
            return root;
        return part.Contains('/') ? root.Find(part) : root.FindDeep(part);
    }

    /// <summary>
    /// The transform's current pose becomes its rest pose here unless a preset exists, so a part
    /// must be bound before anything animates it.
    /// </summary>
    int SlotFor(Transform t)
    {
        if (slotOf.TryGetValue(t, out var i))
            return i;
        if (slotCount == slots.Length)
            Array.Resize(ref slots, slots.Length * 2);
        i = slotCount++;
        var rest = new RestPose(t.LocalRotation, t.LocalPosition, t.LocalScale, PoseChannels.None);
        if (presetRest != null && presetRest.TryGetValue(PathOf(t), out var preset))
            rest = preset;
        // Made mid-frame (a clip bound for the first time), so it starts with the whole weight free.
        slots[i] = new Slot { T = t, RestRotation = rest.Rotation, RestPosition = rest.Position, RestScale = rest.Scale, Used = rest.Used, Remaining = 1 };
        slotOf[t] = i;
        Version++;
        return i;
    }

    /// <summary>
    /// Returns an index into props, or -1 when the part or component is missing. Clips animating
    /// the same property share one entry, which keeps the component and setter of the first track
    /// bound.
    /// </summary>
    int PropFor(AnimationClip clip, PropertyTrack track)
    {
        var t = FindPart(track.Path);
        var target = t?.SceneObject.GetComponent(track.ComponentType);
        if (t == null || target == null)
        {
            Log.InfoOnce($"anim:prop:{clip.Name}:{track.Path}:{track.Property}",
                $"Clip '{clip.Name}' animates {track.ComponentType.Name}.{track.Property} at \"{track.Path}\", which '{root.Name}' does not have");
            return -1;
        }
        var key = (t, track.ComponentType, track.Property);
        if (propOf.TryGetValue(key, out var i))
            return i;
        if (propCount == props.Length)
            Array.Resize(ref props, Math.Max(4, props.Length * 2));
        i = propCount++;
        props[i] = new PropSlot { Target = target, Set = track.Set, Remaining = 1 };
        propOf[key] = i;
        return i;
    }

    /// <summary>Whether each channel of <paramref name="binding"/> moves a part at or below one of <paramref name="mix"/>.</summary>
    public bool[] MixingMask(ClipBinding binding, IReadOnlyList<(Transform transform, bool recursive)> mix)
    {
        // Indexed by channel in step with binding.Parts, so a mask fits only the binding it was
        // built from. Channels without a part stay false. Property tracks have no entry, and a
        // mask does not hold them back.
        var mask = new bool[binding.Parts.Length];
        for (int i = 0; i < mask.Length; i++)
        {
            int s = binding.Parts[i];
            if (s < 0)
                continue;
            var t = slots[s].T;
            foreach (var (m, recursive) in mix)
            {
                if (t == m || (recursive && t.IsChildOf(m)))
                {
                    mask[i] = true;
                    break;
                }
            }
        }
        return mask;
    }

    public void Begin()
    {
        for (int i = 0; i < slotCount; i++)
        {
            ref var s = ref slots[i];
            s.SumRotation = default;
            s.SumPosition = default;
            s.SumScale = default;
            s.Weight = 0;
            s.Remaining = 1;
            s.LayerSum = 0;
        }
        for (int i = 0; i < propCount; i++)
        {
            ref var p = ref props[i];
            p.Sum = default;
            p.Weight = 0;
            p.Remaining = 1;
            p.LayerSum = 0;
        }
    }

    /// <summary>Layered mode: counts a clip's weight toward each part it moves in the current layer.</summary>
    public void AddLayerWeight(ClipBinding b, float weight, bool[]? mask)
    {
        // Every clip of the layer must be counted before the layer's first Sample, which divides
        // by the finished LayerSum.
        var parts = b.Parts;
        for (int i = 0; i < parts.Length; i++)
        {
            int s = parts[i];
            if (s >= 0 && (mask == null || mask[i]))
                slots[s].LayerSum += weight;
        }
        foreach (var p in b.Props)
            if (p >= 0)
                props[p].LayerSum += weight;
    }

    /// <summary>Adds a clip's pose at clip time <paramref name="t"/> (0..1, already wrapped).</summary>
    public void Sample(ClipBinding b, float t, float weight, bool[]? mask, bool layered)
    {
        if (weight <= 0)
            return;
        var clip = b.Clip;
        var channels = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(clip.ChannelList);
        var parts = b.Parts;
        for (int i = 0; i < parts.Length; i++)
        {
            int si = parts[i];
            if (si < 0 || (mask != null && !mask[i]))
                continue;
            ref var s = ref slots[si];
            // Weights in a layer are scaled down only when they add up to more than 1. Two clips
            // of weight 1 with Remaining 0.5 get 1 * 0.5 / 2 = 0.25 each, while a lone clip of
            // weight 0.4 with Remaining 1 keeps 0.4.
            float f = layered ? weight * s.Remaining / MathF.Max(1f, s.LayerSum) : weight;
            if (f <= 0)
                continue;
            var p = channels[i].Evaluate(t);
            var q = p.Rotation;
            // q and -q are the same rotation but would cancel out in a weighted sum, so each is
            // turned to the half where W is not negative, the side the identity lies on.
            if (q.W < 0)
                q = Quaternion.Negate(q);
            s.SumRotation += q * f;
            s.SumPosition += p.Position * f;
            s.SumScale += p.Scale * f;
            s.Weight += f;
        }
        var tracks = clip.PropertyList;
        var pi = b.Props;
        for (int i = 0; i < pi.Length; i++)
        {
            if (pi[i] < 0)
                continue;
            ref var p = ref props[pi[i]];
            float f = layered ? weight * p.Remaining / MathF.Max(1f, p.LayerSum) : weight;
            if (f <= 0)
                continue;
            p.Sum += tracks[i].Sample(t) * f;
            p.Weight += f;
        }
    }

    /// <summary>Layered mode: what this layer took is gone for the layers below it.</summary>
    public void EndLayer()
    {
        for (int i = 0; i < slotCount; i++)
        {
            ref var s = ref slots[i];
            if (s.LayerSum > 0)
            {
                // A layer sum of 0.4 leaves 0.6 for the layers below; a sum of 1 or more leaves 0,
                // so their Sample calls skip this part.
                s.Remaining *= 1 - MathF.Min(1f, s.LayerSum);
                s.LayerSum = 0;
            }
        }
        for (int i = 0; i < propCount; i++)
        {
            ref var p = ref props[i];
            if (p.LayerSum > 0)
            {
                p.Remaining *= 1 - MathF.Min(1f, p.LayerSum);
                p.LayerSum = 0;
            }
        }
    }

    /// <summary>Writes the blended pose to every bound part and property.</summary>
    public void Apply()
    {
        for (int i = 0; i < slotCount; i++)
        {
            ref var s = ref slots[i];
            var t = s.T;
            if (t.SceneObject.IsRemoved)
                continue;
            // Weight no clip claimed, such as 0.7 after a single clip at 0.3. Unlayered weights
            // can add up to more than 1, which leaves none.
            float rest = 1 - s.Weight;
            if (rest < 0)
                rest = 0;
            if ((s.Used & PoseChannels.Rotation) != 0)
            {
                var q = s.SumRotation;
                // The identity has only W set, so adding rest there blends in the unrotated pose
                // with that weight.
                q.W += rest;
                t.LocalRotation = s.RestRotation * q;
            }
            // Offsets are zero at rest, so the unclaimed share needs no term here.
            if ((s.Used & PoseChannels.Position) != 0)
                t.LocalPosition = s.RestPosition + s.SumPosition;
            if ((s.Used & PoseChannels.Scale) != 0)
            {
                // The rest scale is a factor of 1, so the unclaimed share is added on each axis: a
                // clip scaling by 2 at weight 0.25 gives 0.5 + 0.75 = 1.25.
                var k = s.SumScale + new Vector3(rest);
                t.LocalScale = s.RestScale * k;
            }
        }
        for (int i = 0; i < propCount; i++)
        {
            ref var p = ref props[i];
            // Properties have no stored rest value, so the sum is divided by its weight: 2 and 4
            // at weight 0.25 each give 1.5 / 0.5 = 3. With practically no weight the property is
            // left as it is, which also avoids dividing by zero.
            if (p.Weight > 1e-6f && !p.Target.IsRemoved)
                p.Set(p.Target, p.Sum / p.Weight);
        }
    }

    /// <summary>Puts every bound part back to its rest pose.</summary>
    public void RestoreRest()
    {
        for (int i = 0; i < slotCount; i++)
        {
            ref var s = ref slots[i];
            if (s.T.SceneObject.IsRemoved)
                continue;
            if ((s.Used & PoseChannels.Rotation) != 0)
                s.T.LocalRotation = s.RestRotation;
            if ((s.Used & PoseChannels.Position) != 0)
                s.T.LocalPosition = s.RestPosition;
            if ((s.Used & PoseChannels.Scale) != 0)
                s.T.LocalScale = s.RestScale;
        }
    }
}
