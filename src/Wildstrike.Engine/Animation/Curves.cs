using System.Numerics;

namespace Wildstrike.Engine.Animation;

/// <summary>Building blocks for pose functions: keyed curves, easing and waves over normalised time.</summary>
public static class Curves
{
    /// <summary>
    /// A curve through keys (time 0..1, value) with smooth (Catmull-Rom) tangents, flat before the first and
    /// after the last key. Keys are sorted by time.
    /// </summary>
    public static Func<float, float> Keys(params (float time, float value)[] keys)
    {
        if (keys.Length == 0)
            return _ => 0;
        var k = keys.OrderBy(x => x.time).ToArray();
        var times = k.Select(x => x.time).ToArray();
        var vals = k.Select(x => x.value).ToArray();
        return t => Hermite(times, vals, t);
    }

    /// <summary>Keys of Euler angles or offsets, each component a smooth curve.</summary>
    public static Func<float, Vector3> Keys(params (float time, Vector3 value)[] keys)
    {
        if (keys.Length == 0)
            return _ => Vector3.Zero;
        var k = keys.OrderBy(x => x.time).ToArray();
        var times = k.Select(x => x.time).ToArray();
        var xs = k.Select(x => x.value.X).ToArray();
        var ys = k.Select(x => x.value.Y).ToArray();
        var zs = k.Select(x => x.value.Z).ToArray();
        return t => new Vector3(Hermite(times, xs, t), Hermite(times, ys, t), Hermite(times, zs, t));
    }

    static float Hermite(float[] times, float[] vals, float t)
    {
        int n = times.Length;
        if (n == 1 || t <= times[0])
            return vals[0];
        if (t >= times[n - 1])
            return vals[n - 1];
        int i = 0;
        while (i < n - 2 && t > times[i + 1])
            i++;
        float t0 = times[i], t1 = times[i + 1];
        float span = t1 - t0;
        if (span < 1e-6f)
            return vals[i + 1];
        float u = (t - t0) / span;
        float p0 = vals[i], p1 = vals[i + 1];
        // Tangents from the neighbours, scaled to this segment; the ends are flat so poses settle.
        float m0 = i > 0 ? (p1 - vals[i - 1]) / (t1 - times[i - 1]) * span : 0;
        float m1 = i + 2 < n ? (vals[i + 2] - p0) / (times[i + 2] - t0) * span : 0;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * p0 + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * p1 + (u3 - u2) * m1;
    }

    /// <summary>A sine wave over a looping clip: <paramref name="cycles"/> whole cycles per pass, starting at <paramref name="phase"/> (0..1).</summary>
    public static float Wave(float t, float cycles = 1, float phase = 0) => MathF.Sin((t * cycles + phase) * MathF.Tau);

    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public static float EaseOutCubic(float t)
    {
        t = 1 - Math.Clamp(t, 0f, 1f);
        return 1 - t * t * t;
    }

    public static float EaseInCubic(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * t;
    }

    /// <summary>Overshoots a little and settles, for panels that pop in.</summary>
    public static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        t = Math.Clamp(t, 0f, 1f) - 1;
        return 1 + c3 * t * t * t + c1 * t * t;
    }

    /// <summary>0 before <paramref name="start"/>, 1 after <paramref name="end"/>, linear between: a sub-span of a clip.</summary>
    public static float Span(float t, float start, float end) => end <= start ? (t >= end ? 1 : 0) : Math.Clamp((t - start) / (end - start), 0f, 1f);
}
