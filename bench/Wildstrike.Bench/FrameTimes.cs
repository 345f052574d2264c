namespace Wildstrike.Bench;

/// <summary>A run of frame times in milliseconds: mean, median, 95th percentile and worst.</summary>
public readonly record struct FrameTimes(double Mean, double Median, double P95, double Max, int Count)
{
    /// <summary>No frames: every figure NaN.</summary>
    public static readonly FrameTimes None = new(double.NaN, double.NaN, double.NaN, double.NaN, 0);

    public static FrameTimes Of(IReadOnlyCollection<double> ms)
    {
        if (ms.Count == 0)
            return None;
        var sorted = ms.Order().ToList();
        return new(ms.Average(), sorted[sorted.Count / 2], sorted[(int)(sorted.Count * 0.95)], sorted[^1], sorted.Count);
    }

    public double Fps => 1000 / Mean;

    /// <summary>"mean … ms  median …  p95 …  max …" to <paramref name="format"/>'s precision.</summary>
    public string Line(string format = "0.000") =>
        $"mean {Mean.ToString(format),6} ms  median {Median.ToString(format),6}  p95 {P95.ToString(format),6}  max {Max.ToString(format),6}";
}
