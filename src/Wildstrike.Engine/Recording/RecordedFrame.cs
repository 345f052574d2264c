/*
 * Converts one frame between memory and a single line of text. ToLine writes the delta, the digest
 * and then one tagged token per piece of input, leaving out what is empty or zero; Parse splits
 * the line at spaces and fills a new frame token by token. The two must change together: a tag,
 * field count or number format altered in one makes the other refuse or misread the line.
 * RunRecorder writes these lines as frames end, and RunRecording.Parse reads them back, turning a
 * returned error into an exception that names the line.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Wildstrike.Engine.Input;

namespace Wildstrike.Engine.Recording;

/// <summary>
/// One frame of a recorded run: the real time it was given, the logical input the input source delivered,
/// and the digest of the state it ended in.
/// </summary>
public sealed class RecordedFrame
{
    public float Delta { get; init; }

    public ulong Digest { get; init; }

    /// <summary>
    /// The property has no setter, so callers fill this instance in place, as Parse does here and
    /// RunRecorder does with CopyFrom.
    /// </summary>
    public InputState Input { get; } = new();

    /// <summary>The screen size from this frame on, when it changed (the window was resized); null when it did not.</summary>
    public (int Width, int Height)? Screen { get; set; }

    /// <summary>
    /// <c>DELTA DIGEST</c> then the input, names escaped so spaces cannot split them: <c>A:Mouse%20X=0.5</c>
    /// (axis), <c>S:1920,1080</c> (the screen size changed), <c>H:Jump</c> (held), <c>P:640,360</c> (pointer), <c>T:0,640,360,0,0,Began</c> (touch),
    /// <c>Y:text</c> (typed), <c>K:1</c> (the keyboard or a pad was in use, so the on-screen controls stood aside).
    /// Axes and held names are sorted so a frame has one spelling.
    /// </summary>
    public string ToLine()
    {
        var sb = new StringBuilder();
        // The digest is padded to sixteen hex digits, so 255 becomes 00000000000000ff.
        sb.Append(F(Delta)).Append(' ').Append(Digest.ToString("x16", CultureInfo.InvariantCulture));
        foreach (var name in Input.Axes.Keys.Order(StringComparer.Ordinal))
            sb.Append(" A:").Append(Uri.EscapeDataString(name)).Append('=').Append(F(Input.Axes[name]));
        if (Screen is var (w, h))
            sb.Append(" S:").Append(w.ToString(CultureInfo.InvariantCulture)).Append(',').Append(h.ToString(CultureInfo.InvariantCulture));
        foreach (var name in Input.Held.Order(StringComparer.Ordinal))
            sb.Append(" H:").Append(Uri.EscapeDataString(name));
        if (Input.Pointer != Vector2.Zero)
            sb.Append(" P:").Append(F(Input.Pointer.X)).Append(',').Append(F(Input.Pointer.Y));
        // Touches keep their list order, unlike axes and held names, and each has exactly the six
        // comma-separated fields that Parse demands.
        foreach (var t in Input.Touches)
            sb.Append(" T:").Append(t.FingerId.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(F(t.Position.X)).Append(',').Append(F(t.Position.Y)).Append(',')
                .Append(F(t.DeltaPosition.X)).Append(',').Append(F(t.DeltaPosition.Y)).Append(',').Append(t.Phase);
        if (Input.TypedText.Length > 0)
            sb.Append(" Y:").Append(Uri.EscapeDataString(Input.TypedText));
        if (Input.KeysOrPadInUse)
            sb.Append(" K:1");
        return sb.ToString();
    }

    // The shortest text that reads back to the same float.
    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads a line written by <see cref="ToLine"/>; null with <paramref name="error"/> when it is not one.</summary>
    public static RecordedFrame? Parse(string line, out string? error)
    {
        error = null;
        // Splitting on spaces is sound because names and typed text are percent-encoded on
        // writing; repeated spaces are ignored.
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !TryFloat(parts[0], out float delta) || delta < 0
            || !ulong.TryParse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong digest))
        {
            error = "expected 'DELTA DIGEST' and the frame's input";
            return null;
        }
        var frame = new RecordedFrame { Delta = delta, Digest = digest };
        var input = frame.Input;
        // Tokens may come in any order. A repeated axis, screen, pointer or text token replaces
        // the earlier value, while touches add up. The first bad token abandons the whole frame.
        for (int i = 2; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Length < 2 || p[1] != ':')
            {
                error = $"'{p}' is not an input";
                return null;
            }
            var body = p[2..];
            switch (p[0])
            {
                case 'A':
                    // For A:Mouse%20X=0.5 the body is Mouse%20X=0.5 and eq is 9, giving the axis
                    // "Mouse X" and the value 0.5. An equals sign inside a name is written as %3D,
                    // so it cannot be taken for the separator. An index of 0 means an empty name
                    // and is refused.
                    int eq = body.LastIndexOf('=');
                    if (eq <= 0 || !TryFloat(body[(eq + 1)..], out float value) || !Unescape(body[..eq], out var axis))
                    {
                        error = $"'{p}' is not an axis and a value";
                        return null;
                    }
                    input.Axes[axis] = value;
                    break;
                case 'S':
                    var wh = body.Split(',');
                    // NumberStyles.None admits digits only, so signs and surrounding blanks fail,
                    // and a side of 0 is refused separately.
                    if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int sw)
                        || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int sh) || sw < 1 || sh < 1)
                    {
                        error = $"'{p}' is not a screen size";
                        return null;
                    }
                    frame.Screen = (sw, sh);
                    break;
                case 'H':
                    if (!Unescape(body, out var held) || held.Length == 0)
                    {
                        error = $"'{p}' is not a button name";
                        return null;
                    }
                    input.Held.Add(held);
                    break;
                case 'P':
                    var xy = body.Split(',');
                    if (xy.Length != 2 || !TryFloat(xy[0], out float px) || !TryFloat(xy[1], out float py))
                    {
                        error = $"'{p}' is not a pointer position";
                        return null;
                    }
                    input.Pointer = new Vector2(px, py);
                    break;
                case 'T':
                    var f = body.Split(',');
                    // NumberStyles.Integer lets a finger id be negative. Enum.TryParse also
                    // accepts bare numbers, so IsDefined is needed to refuse one that matches no
                    // phase.
                    if (f.Length != 6 || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                        || !TryFloat(f[1], out float x) || !TryFloat(f[2], out float y) || !TryFloat(f[3], out float dx) || !TryFloat(f[4], out float dy)
                        || !Enum.TryParse<TouchPhase>(f[5], ignoreCase: false, out var phase) || !Enum.IsDefined(phase))
                    {
                        error = $"'{p}' is not a touch";
                        return null;
                    }
                    input.Touches.Add(new Touch(id, new Vector2(x, y), new Vector2(dx, dy), phase));
                    break;
                case 'Y':
                    if (!Unescape(body, out var typed))
                    {
                        error = $"'{p}' is not typed text";
                        return null;
                    }
                    input.TypedText = typed;
                    break;
                case 'K':
                    // Only 1 is valid, since ToLine expresses false by leaving the token out.
                    if (body != "1")
                    {
                        error = $"'{p}' is not a keys-in-use mark";
                        return null;
                    }
                    input.KeysOrPadInUse = true;
                    break;
                // An unknown tag fails the line instead of being skipped, so a new tag in ToLine
                // needs its own case here.
                default:
                    error = $"'{p}' is not an input";
                    return null;
            }
        }
        return frame;
    }

    /// <summary>
    /// The Float style accepts exponents, which the R format produces for very small or large
    /// values, such as 1E-05. The finite check is needed because NaN and Infinity parse
    /// successfully.
    /// </summary>
    static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static bool Unescape(string s, out string value)
    {
        try
        {
            value = Uri.UnescapeDataString(s);
            return true;
        }
        catch (UriFormatException)
        {
            value = "";
            return false;
        }
    }
}
