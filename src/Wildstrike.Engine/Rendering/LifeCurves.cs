namespace Wildstrike.Engine.Rendering;

/// <summary>
/// A colour over a particle's life: from <see cref="Start"/> through an optional <see cref="Middle"/>
/// (at <see cref="MiddleTime"/>) to <see cref="End"/>, blended straight between keys.
/// </summary>
public readonly record struct ColorGradient(Color Start, Color End, Color? Middle = null, float MiddleTime = 0.5f)
{
    public static ColorGradient Constant(Color c) => new(c, c);

    /// <summary>The colour at life fraction <paramref name="t"/> (0 born, 1 dead).</summary>
    public Color Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Middle is not { } mid)
            return Color.Lerp(Start, End, t);
        float m = Math.Clamp(MiddleTime, 1e-4f, 1f - 1e-4f);
        return t <= m ? Color.Lerp(Start, mid, t / m) : Color.Lerp(mid, End, (t - m) / (1f - m));
    }
}

/// <summary>A number over a particle's life (its size factor): start, an optional middle key, end.</summary>
public readonly record struct LifeCurve(float Start, float End, float? Middle = null, float MiddleTime = 0.5f)
{
    public static readonly LifeCurve One = new(1f, 1f);

    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Middle is not { } mid)
            return Start + (End - Start) * t;
        float m = Math.Clamp(MiddleTime, 1e-4f, 1f - 1e-4f);
        return t <= m ? Start + (mid - Start) * (t / m) : mid + (End - mid) * ((t - m) / (1f - m));
    }
}
