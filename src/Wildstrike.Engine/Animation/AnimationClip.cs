using System.Numerics;

namespace Wildstrike.Engine.Animation;

/// <summary>
/// A clip: a length, a wrap mode and a pose function from normalised time (0 at the start, 1 at the end)
/// to poses of named parts and values of widget properties, plus events at normalised times.
/// <para>
/// Parts are found below the object that plays the clip by name (or by a '/' path; "" is the object itself).
/// Clips are shared data: copies of an object share them, so build each clip once.
/// </para>
/// </summary>
public sealed class AnimationClip : Motion, ISharedAsset
{
    readonly List<PartChannel> channels = [];
    readonly List<PropertyTrack> properties = [];
    readonly List<AnimationEvent> events = [];

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 1e-4f ? length : 1e-4f;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }

    public WrapMode WrapMode { get; set; }

    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    public IReadOnlyList<PartChannel> Channels => channels;

    internal List<PartChannel> ChannelList => channels;

    internal List<PropertyTrack> PropertyList => properties;

    internal List<AnimationEvent> EventList => events;

    public IReadOnlyList<PropertyTrack> Properties => properties;

    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Bumped when channels or tracks are added, so players rebind.</summary>
    internal int Version { get; private set; }

    /// <summary>Sets the whole pose of a part as a function of normalised time.</summary>
    public AnimationClip Pose(string part, Func<float, PartPose> pose, PoseChannels writes = PoseChannels.All)
    {
        ref var ch = ref Channel(part);
        ch.pose = pose;
        ch.Writes |= writes;
        return this;
    }

    /// <summary>Turns a part by Euler angles in degrees (applied after its rest rotation); a second call for the same part adds its angles.</summary>
    public AnimationClip Rotate(string part, Func<float, Vector3> degrees)
    {
        ref var ch = ref Channel(part);
        var before = ch.rotate;
        ch.rotate = before == null ? degrees : t => before(t) + degrees(t);
        ch.Writes |= PoseChannels.Rotation;
        return this;
    }

    /// <summary>Moves a part by an offset from its rest position, in its parent's space; a second call adds its offset.</summary>
    public AnimationClip Move(string part, Func<float, Vector3> offset)
    {
        ref var ch = ref Channel(part);
        var before = ch.move;
        ch.move = before == null ? offset : t => before(t) + offset(t);
        ch.Writes |= PoseChannels.Position;
        return this;
    }

    /// <summary>Scales a part by a factor on its rest scale; a second call multiplies.</summary>
    public AnimationClip Scale(string part, Func<float, Vector3> factor)
    {
        ref var ch = ref Channel(part);
        var before = ch.scale;
        ch.scale = before == null ? factor : t => before(t) * factor(t);
        ch.Writes |= PoseChannels.Scale;
        return this;
    }

    /// <summary>Drops the channels of parts <paramref name="keep"/> turns down (parts a rig does not have); returns how many went.</summary>
    public int Prune(Func<string, bool> keep)
    {
        int removed = channels.RemoveAll(c => !keep(c.Part));
        if (removed > 0)
            Version++;
        return removed;
    }

    /// <summary>Animates a float property (a widget's alpha, say) of a component on the object at <paramref name="path"/>.</summary>
    public AnimationClip Property<T>(string path, string property, Action<T, float> set, Func<float, float> curve) where T : Component
    {
        properties.Add(new PropertyTrack(path, typeof(T), property, t => new Vector4(curve(t), 0, 0, 0), (c, v) => set((T)c, v.X)));
        Version++;
        return this;
    }

    /// <summary>Animates a two-component property (an anchored position, a scale) of a component.</summary>
    public AnimationClip Property<T>(string path, string property, Action<T, Vector2> set, Func<float, Vector2> curve) where T : Component
    {
        properties.Add(new PropertyTrack(path, typeof(T), property, t => { var v = curve(t); return new Vector4(v.X, v.Y, 0, 0); },
            (c, v) => set((T)c, new Vector2(v.X, v.Y))));
        Version++;
        return this;
    }

    public AnimationClip Property<T>(string path, string property, Action<T, Vector3> set, Func<float, Vector3> curve) where T : Component
    {
        properties.Add(new PropertyTrack(path, typeof(T), property, t => new Vector4(curve(t), 0),
            (c, v) => set((T)c, new Vector3(v.X, v.Y, v.Z))));
        Version++;
        return this;
    }

    /// <summary>Calls <paramref name="method"/> on the playing object's components when playback passes <paramref name="normalizedTime"/>, once per pass.</summary>
    public AnimationClip AddEvent(float normalizedTime, string method, object? argument = null)
    {
        events.Add(new AnimationEvent(Math.Clamp(normalizedTime, 0f, 1f), method, argument));
        return this;
    }

    /// <summary>The clip's own time (0..1) at a normalised playback time that may run past 1.</summary>
    public float WrapTime(float normalized) => Wrap(normalized, WrapMode);

    internal static float Wrap(float normalized, WrapMode mode)
    {
        switch (mode)
        {
            case WrapMode.Loop:
                return normalized - MathF.Floor(normalized);
            case WrapMode.PingPong:
                {
                    float m = normalized - 2f * MathF.Floor(normalized * 0.5f);
                    return m <= 1f ? m : 2f - m;
                }
            default:
                return Math.Clamp(normalized, 0f, 1f);
        }
    }

    ref PartChannel Channel(string part)
    {
        Version++;
        for (int i = 0; i < channels.Count; i++)
        {
            if (channels[i].Part == part)
                return ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(channels)[i];
        }
        channels.Add(new PartChannel(part));
        return ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(channels)[^1];
    }

    internal override void Gather(Animator animator, float weight, List<ClipWeight> output)
    {
        if (weight > 0)
            output.Add(new ClipWeight(this, weight));
    }

    internal override bool Loops => IsLooping;

    public override string ToString() => $"AnimationClip({Name}, {Length}s, {WrapMode})";
}

/// <summary>How one clip moves one part; several calls for the same part in a clip merge into one channel.</summary>
public struct PartChannel
{
    internal Func<float, PartPose>? pose;
    internal Func<float, Vector3>? rotate;
    internal Func<float, Vector3>? move;
    internal Func<float, Vector3>? scale;

    internal PartChannel(string part)
    {
        Part = part;
        Writes = PoseChannels.None;
    }

    public string Part { get; }

    public PoseChannels Writes { get; internal set; }

    /// <summary>The part's pose at clip time <paramref name="t"/> (0..1).</summary>
    public readonly PartPose Evaluate(float t)
    {
        var p = pose != null ? pose(t) : PartPose.Rest;
        if (rotate != null)
            p.Rotation = PartPose.EulerRotation(rotate(t)) * (pose != null ? p.Rotation : Quaternion.Identity);
        if (move != null)
            p.Position += move(t);
        if (scale != null)
            p.Scale = (pose != null ? p.Scale : Vector3.One) * scale(t);
        return p;
    }
}

/// <summary>An event of a clip or an animator state: a method called by name, with an optional argument.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Method, object? Argument);

/// <summary>
/// A property of some component animated by a clip. Tracks of different clips with the same path,
/// component type and property name blend with each other.
/// </summary>
public sealed class PropertyTrack
{
    internal PropertyTrack(string path, Type componentType, string property, Func<float, Vector4> sample, Action<Component, Vector4> set)
    {
        Path = path;
        ComponentType = componentType;
        Property = property;
        Sample = sample;
        Set = set;
    }

    public string Path { get; }

    public Type ComponentType { get; }

    public string Property { get; }

    internal Func<float, Vector4> Sample { get; }

    internal Action<Component, Vector4> Set { get; }
}

internal readonly record struct ClipWeight(AnimationClip Clip, float Weight);
