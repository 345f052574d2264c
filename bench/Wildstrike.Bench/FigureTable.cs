/*
 * Turns measured figures into markdown text, one row per figure in the order given. Markdown
 * builds the rows, Value formats a number with its unit, and Describe words the goal using Value,
 * so limits and measurements read alike.
 */
using System.Text;

namespace Wildstrike.Bench;

/// <summary>The figures as one markdown table: figure, ours, raw baseline, ratio, goal, met.</summary>
public static class FigureTable
{
    public static string Markdown(IEnumerable<Figure> figures)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| figure | ours | raw baseline | ratio | goal | met |");
        sb.AppendLine("|---|---:|---:|---:|---|---|");
        foreach (var f in figures)
        {
            string ours = f.Measured ? Value(f.Ours, f.Unit) : "not measured";
            // A null baseline means there is none and shows a dash; a NaN one gave no result and
            // shows "not measured".
            string raw = f.Raw is double r && double.IsFinite(r) ? Value(r, f.Unit) : f.Raw is null ? "—" : "not measured";
            string ratio = f.Ratio is double q ? $"{q:0.00}×" : "—";
            string met = f.Met switch { true => "yes", false => "**no**", null => "—" };
            sb.AppendLine($"| {f.Name} | {ours} | {raw} | {ratio} | {Describe(f.Goal, f.Unit)} | {met} |");
        }
        return sb.ToString();
    }

    public static string Value(double v, string unit) => unit switch
    {
        "ms" => v >= 100 ? $"{v:0} ms" : $"{v:0.00} ms",
        "µs" => v >= 100 ? $"{v:0} µs" : $"{v:0.00} µs",
        "B" => $"{v:#,0} B",
        _ => $"{v:#,0} {unit}",
    };

    public static string Describe(Goal goal, string unit)
    {
        if (!goal.IsSet)
            return "—";
        var parts = new List<string>();
        if (goal.MaxRatio is double most)
            parts.Add($"≤ {most:0.0#}× raw");
        // A non-strict limit of 0 bytes reads "0 B", without a sign; 600 ms reads "≤ 600 ms".
        if (goal.Limit is double limit)
            parts.Add(goal.LimitText ?? (limit == 0 && !goal.Strict ? Value(0, unit) : $"{(goal.Strict ? "<" : "≤")} {Value(limit, unit)}"));
        return string.Join(", ", parts);
    }
}
