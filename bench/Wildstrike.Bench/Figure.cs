namespace Wildstrike.Bench;

/// <summary>
/// One measured figure: ours, the raw baseline measured in the same run (null where there is none), in
/// <see cref="Unit"/> ("ms", "µs", "B" or "vertices"), and the goal it is held to. <see cref="Ours"/> is NaN
/// when it could not be measured (no display, a program that never drew).
/// </summary>
public sealed record Figure(string Name, string Unit, double Ours, double? Raw, Goal Goal)
{
    public bool Measured => double.IsFinite(Ours);

    /// <summary>Ours over the raw baseline; null without a usable baseline.</summary>
    public double? Ratio => Measured && Raw is double raw && double.IsFinite(raw) && raw > 0 ? Ours / raw : null;

    /// <summary>Whether the goal is met; null when there is no goal or not enough was measured to judge it.</summary>
    public bool? Met
    {
        get
        {
            if (!Goal.IsSet || !Measured)
                return null;
            bool met = true;
            if (Goal.MaxRatio is double most)
            {
                if (Ratio is not double ratio)
                    return null;
                met &= ratio <= most;
            }
            if (Goal.Limit is double limit)
                met &= Goal.Strict ? Ours < limit : Ours <= limit;
            return met;
        }
    }
}
