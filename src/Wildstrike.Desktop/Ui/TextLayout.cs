using System.Numerics;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Desktop.Ui;

/// <summary>Breaks text into lines that fit a width and places them by an alignment; measuring is passed in.</summary>
static class TextLayout
{
    public const float LineSpacing = 1.15f;

    /// <summary>Smallest text drawn, in window pixels: below this, text in a small window stops being readable.</summary>
    public const float MinPixels = 13f;

    /// <summary>
    /// Window pixels for text of <paramref name="referenceSize"/> at UI <paramref name="scale"/>: it scales
    /// with the window, but never below <see cref="MinPixels"/> (nor above its own size when it is meant smaller).
    /// </summary>
    public static float PixelSize(float referenceSize, float scale) =>
        MathF.Max(referenceSize * scale, MathF.Min(referenceSize, MinPixels));

    /// <summary>Explicit breaks always break; with <paramref name="wrap"/>, words move down to fit <paramref name="width"/>.</summary>
    public static List<string> Lines(string text, float width, bool wrap, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || measure(paragraph) <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                    line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Top-left corner of each line in <paramref name="rect"/>.</summary>
    public static Vector2[] Place(IReadOnlyList<string> lines, Rect rect, float fontSize, TextAlign align, Func<string, float> measure)
    {
        float lineHeight = fontSize * LineSpacing;
        float block = fontSize + lineHeight * (lines.Count - 1);
        float y = rect.Y + (rect.Height - block) * align.Vertical();
        var at = new Vector2[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            float x = rect.X + (rect.Width - measure(lines[i])) * align.Horizontal();
            at[i] = new Vector2(x, y + i * lineHeight);
        }
        return at;
    }
}
