using System.Globalization;
using System.Numerics;
using System.Text;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;

namespace Wildstrike.Content.Bots;

/// <summary>
/// Writes what a bot decided, frame by frame, as an input script the program can play back with
/// <c>--script</c>: with the same seed and the same fixed frame step, the run plays out the same again.
/// </summary>
public sealed class InputRecorder
{
    readonly StringBuilder script = new();
    float h, v;

    /// <summary>The script so far.</summary>
    public string Script => script.ToString();

    /// <summary>Records the inputs of the frame about to run (call it just before the frame is stepped).</summary>
    public void Record(LevelBot.Decision d, Vector2? click, float frameDelta, string? typed = null)
    {
        // Half a frame into the coming frame: the script's clock passes it during exactly that frame.
        double at = Clock.UnscaledTime + frameDelta * 0.5;
        string t = at.ToString("0.000000", CultureInfo.InvariantCulture);
        Axis(t, InputNames.Horizontal, d.Horizontal, ref h);
        Axis(t, InputNames.Vertical, d.Vertical, ref v);
        foreach (var tap in d.Taps)
            script.Append(t).Append(" tap ").Append(tap).Append('\n');
        if (click is { } c)
            script.Append(t).Append(" click ").Append(Number(c.X)).Append(' ').Append(Number(c.Y)).Append('\n');
        if (!string.IsNullOrEmpty(typed))
            script.Append(t).Append(" type ").Append(typed).Append('\n');
    }

    void Axis(string t, string name, float value, ref float last)
    {
        if (value == last)
            return;
        last = value;
        if (value == 0f)
            script.Append(t).Append(" release ").Append(name).Append('\n');
        else
            script.Append(t).Append(" hold ").Append(name).Append('=').Append(Number(value)).Append('\n');
    }

    static string Number(float x) => x.ToString("0.########", CultureInfo.InvariantCulture);
}
