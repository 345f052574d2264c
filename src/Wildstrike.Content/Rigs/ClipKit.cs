using System.Numerics;
using Wildstrike.Engine.Animation;

namespace Wildstrike.Content.Rigs;

/// <summary>Shorthand for writing procedural clips: waves, keyed curves and single-axis turns over normalised time.</summary>
internal static class ClipKit
{
    /// <summary>Sine wave: <paramref name="cycles"/> per pass, phase in passes.</summary>
    public static float S(float t, float cycles = 1, float phase = 0) => MathF.Sin((t * cycles + phase) * MathF.Tau);

    /// <summary>Cosine wave.</summary>
    public static float C(float t, float cycles = 1, float phase = 0) => MathF.Cos((t * cycles + phase) * MathF.Tau);

    public static float Pos(float v) => v > 0 ? v : 0;

    public static Func<float, float> K(params (float t, float v)[] keys) => Curves.Keys(keys);

    public static Func<float, Vector3> X(Func<float, float> f) => t => new Vector3(f(t), 0, 0);

    public static Func<float, Vector3> Y(Func<float, float> f) => t => new Vector3(0, f(t), 0);

    public static Func<float, Vector3> Z(Func<float, float> f) => t => new Vector3(0, 0, f(t));

    public static Func<float, Vector3> XK(params (float t, float v)[] keys) => X(K(keys));

    public static Func<float, Vector3> YK(params (float t, float v)[] keys) => Y(K(keys));

    public static Func<float, Vector3> ZK(params (float t, float v)[] keys) => Z(K(keys));

    /// <summary>Euler angles from one curve per axis (null for none); the curves are made once, with the clip.</summary>
    public static Func<float, Vector3> XYZ(Func<float, float>? x, Func<float, float>? y, Func<float, float>? z) =>
        t => new Vector3(x?.Invoke(t) ?? 0, y?.Invoke(t) ?? 0, z?.Invoke(t) ?? 0);

    public static Func<float, float> Mul(float k, Func<float, float> f) => t => k * f(t);

    /// <summary>0 → 1 → 0 over the pass, a hop.</summary>
    public static float Arc(float t) => 4 * t * (1 - t);

    /// <summary>The mirror part of a left or right one (legFL ↔ legFR, armL ↔ armR, earL ↔ earR).</summary>
    public static string Mirror(string part)
    {
        int i = part.LastIndexOfAny(['L', 'R']);
        if (i < 0)
            return part;
        var c = part[i] == 'L' ? 'R' : 'L';
        return string.Concat(part.AsSpan(0, i), c.ToString(), part.AsSpan(i + 1));
    }
}
