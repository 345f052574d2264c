using System.Numerics;

namespace Wildstrike.Engine.Animation;

/// <summary>
/// Motions blended by one parameter (each at a threshold, linear between neighbours) or two (each at a
/// point of the plane, weighted by gradient bands, which suits locomotion: idle at the centre, walk and run
/// ahead, strafes to the sides, back behind). Children may be trees themselves. Parameters may be floats,
/// ints or bools (0 or 1). All clips of a tree share one normalised time.
/// </summary>
public sealed class BlendTree : Motion, ISharedAsset
{
    readonly Motion[] motions;
    readonly Vector2[] points;

    BlendTree(string parameterX, string? parameterY, Motion[] motions, Vector2[] points)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
        this.motions = motions;
        this.points = points;
    }

    public string ParameterX { get; }

    public string? ParameterY { get; }

    public IReadOnlyList<Motion> Motions => motions;

    /// <summary>A tree along one parameter; children are sorted by threshold.</summary>
    public static BlendTree Simple1D(string parameter, params (float threshold, Motion motion)[] children)
    {
        if (children.Length == 0)
            throw new ArgumentException("A blend tree needs at least one motion", nameof(children));
        var sorted = children.OrderBy(c => c.threshold).ToArray();
        return new BlendTree(parameter, null, [.. sorted.Select(c => c.motion)], [.. sorted.Select(c => new Vector2(c.threshold, 0))]);
    }

    /// <summary>A tree over two parameters, each child at a point (x from <paramref name="parameterX"/>, y from <paramref name="parameterY"/>).</summary>
    public static BlendTree Freeform2D(string parameterX, string parameterY, params (Vector2 position, Motion motion)[] children)
    {
        if (children.Length == 0)
            throw new ArgumentException("A blend tree needs at least one motion", nameof(children));
        return new BlendTree(parameterX, parameterY, [.. children.Select(c => c.motion)], [.. children.Select(c => c.position)]);
    }

    internal override bool Loops => motions[0].Loops;

    /// <summary>The weight of each child at a parameter value, in the order the tree holds them; for tests and tools.</summary>
    public float[] WeightsAt(float x, float y = 0)
    {
        var w = new float[motions.Length];
        Weights(new Vector2(x, y), w);
        return w;
    }

    internal override void Gather(Animator animator, float weight, List<ClipWeight> output)
    {
        if (weight <= 0)
            return;
        var p = new Vector2(animator.ReadBlendParameter(ParameterX), ParameterY == null ? 0 : animator.ReadBlendParameter(ParameterY));
        // A tree gathers its own weights before its children run, so nested trees may reuse nothing shared.
        Span<float> w = motions.Length <= 16 ? stackalloc float[motions.Length] : new float[motions.Length];
        Weights(p, w);
        for (int i = 0; i < motions.Length; i++)
        {
            if (w[i] > 1e-5f)
                motions[i].Gather(animator, weight * w[i], output);
        }
    }

    void Weights(Vector2 p, Span<float> w)
    {
        int n = motions.Length;
        if (n == 1)
        {
            w[0] = 1;
            return;
        }
        w.Clear();
        if (ParameterY == null)
        {
            float x = p.X;
            if (x <= points[0].X)
            {
                w[0] = 1;
                return;
            }
            if (x >= points[n - 1].X)
            {
                w[n - 1] = 1;
                return;
            }
            for (int i = 0; i < n - 1; i++)
            {
                float a = points[i].X, b = points[i + 1].X;
                if (x >= a && x <= b)
                {
                    float f = b - a < 1e-6f ? 0 : (x - a) / (b - a);
                    w[i] = 1 - f;
                    w[i + 1] = f;
                    return;
                }
            }
            return;
        }
        // Gradient band interpolation: each point's influence falls off linearly toward every other point.
        float sum = 0;
        for (int i = 0; i < n; i++)
        {
            var pi = points[i];
            var d = p - pi;
            float h = 1;
            for (int j = 0; j < n; j++)
            {
                if (j == i)
                    continue;
                var e = points[j] - pi;
                float len2 = e.LengthSquared();
                if (len2 < 1e-10f)
                    continue;
                float hj = 1 - Vector2.Dot(d, e) / len2;
                if (hj < h)
                    h = hj;
            }
            if (h < 0)
                h = 0;
            w[i] = h;
            sum += h;
        }
        if (sum <= 1e-8f)
        {
            // Outside every band (cannot happen with a centre point, but keep it safe): nearest point wins.
            int best = 0;
            for (int i = 1; i < n; i++)
                if ((points[i] - p).LengthSquared() < (points[best] - p).LengthSquared())
                    best = i;
            w[best] = 1;
            return;
        }
        for (int i = 0; i < n; i++)
            w[i] /= sum;
    }
}
