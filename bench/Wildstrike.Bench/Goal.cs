namespace Wildstrike.Bench;

/// <summary>
/// What a figure must reach: at most <see cref="MaxRatio"/> times its raw baseline, and/or at most
/// <see cref="Limit"/> in the figure's own unit (under it, when <see cref="Strict"/>). <see cref="LimitText"/>,
/// when given, is how the table states the limit.
/// </summary>
public sealed record Goal(double? MaxRatio = null, double? Limit = null, bool Strict = false, string? LimitText = null)
{
    public static readonly Goal None = new();

    public bool IsSet => MaxRatio != null || Limit != null;

    /// <summary>A frame time goal given as frames a second: at most 1000 / fps ms, to a tenth (60 fps: 16.7 ms).</summary>
    public static Goal Fps(double fps, double? maxRatio = null)
    {
        double ms = Math.Round(1000 / fps, 1);
        return new(maxRatio, ms, LimitText: $"≤ {ms:0.0} ms ({fps:0} fps)");
    }
}
