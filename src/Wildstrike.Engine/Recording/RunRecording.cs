using System.Globalization;
using System.Text;

namespace Wildstrike.Engine.Recording;

/// <summary>
/// A recorded run: what it needs to play out again (game version, seed, first scene, screen size, sound
/// on or off, the saved game it started from) and each frame's delta, logical input and state digest.
/// <para>
/// The file is text, one item a line, so a person can read it and a diff shows where two runs part:
/// <code>
/// wildstrike-run 1
/// game 0.1.0
/// seed 3
/// scene Arena
/// screen 1280 720
/// mute true
/// save preferences.json BASE64   (one line per file of the saved game, none for a fresh one)
/// frames
/// 0.016666668 3f2a… H:a          (one line per frame: see RecordedFrame)
/// end 900 CHECKSUM
/// </code>
/// The last line counts the frames and carries a hash of every line above it, so a cut or edited file is
/// refused before anything plays.
/// </para>
/// </summary>
public sealed class RunRecording
{
    public const string Magic = "wildstrike-run";
    public const int FormatVersion = 1;

    /// <summary>A saved-game file larger than this is not carried in a recording.</summary>
    public const int MaxSavedFileBytes = 1 << 20;

    public string GameVersion { get; init; } = "";

    public int Seed { get; init; }

    public string Scene { get; init; } = "";

    public int ScreenWidth { get; init; }

    public int ScreenHeight { get; init; }

    public bool Mute { get; init; }

    /// <summary>The saved game the run started from: file name in the data directory, and its bytes.</summary>
    public List<(string Name, byte[] Content)> SavedFiles { get; init; } = [];

    public List<RecordedFrame> Frames { get; } = [];

    /// <summary>The lines before the frames.</summary>
    public IEnumerable<string> HeaderLines()
    {
        yield return $"{Magic} {FormatVersion}";
        yield return "game " + GameVersion;
        yield return "seed " + Seed.ToString(CultureInfo.InvariantCulture);
        yield return "scene " + Scene;
        yield return string.Create(CultureInfo.InvariantCulture, $"screen {ScreenWidth} {ScreenHeight}");
        yield return "mute " + (Mute ? "true" : "false");
        foreach (var (name, content) in SavedFiles)
            yield return $"save {name} {Convert.ToBase64String(content)}";
        yield return "frames";
    }

    public static string EndLine(int frames, ulong checksum) =>
        string.Create(CultureInfo.InvariantCulture, $"end {frames} {checksum:x16}");

    /// <summary>Adds a line to the running checksum of a file.</summary>
    public static void AddLine(ref StateHasher checksum, string line) => checksum.Add(line);

    /// <summary>The whole file, as <see cref="RunRecorder"/> writes it line by line.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        var sum = new StateHasher();
        foreach (var line in HeaderLines().Concat(Frames.Select(f => f.ToLine())))
        {
            AddLine(ref sum, line);
            sb.Append(line).Append('\n');
        }
        sb.Append(EndLine(Frames.Count, sum.Value)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Whether <paramref name="name"/> can be a file directly in the data directory (no folders, nothing hidden above it).</summary>
    public static bool IsPlainFileName(string name) =>
        name.Length > 0 && name.Length <= 255 && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', ' ', '\0', ':']) < 0 && !name.Any(char.IsControl);

    /// <summary>Reads and checks a recording; a damaged one throws <see cref="FormatException"/> naming the line at fault.</summary>
    public static RunRecording Parse(string text)
    {
        var lines = text.Split('\n');
        int n = lines.Length;
        // A final newline leaves one empty piece.
        if (n > 0 && lines[n - 1].Length == 0)
            n--;
        int i = 0;
        var sum = new StateHasher();

        string Next(string what)
        {
            if (i >= n)
                throw new FormatException($"it ends after line {n}, before {what}: the file is cut short");
            var line = lines[i++].TrimEnd('\r');
            AddLine(ref sum, line);
            return line;
        }

        FormatException Bad(string why) => new($"line {i}: {why}");

        string Field(string key)
        {
            var line = Next($"the '{key}' line");
            if (!line.StartsWith(key + " ", StringComparison.Ordinal))
                throw Bad($"expected '{key} …', found '{Shorten(line)}'");
            return line[(key.Length + 1)..];
        }

        var first = Next("the first line");
        var head = first.Split(' ');
        if (head.Length != 2 || head[0] != Magic)
            throw Bad($"this is not a recorded run (it should start with '{Magic} {FormatVersion}')");
        if (!int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            throw Bad($"'{Shorten(head[1])}' is not a format version");
        if (version > FormatVersion)
            throw Bad($"the run was recorded in format {version} by a newer game; this one reads format {FormatVersion}");
        if (version < 1)
            throw Bad($"format {version} does not exist");

        string game = Field("game");
        if (!int.TryParse(Field("seed"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            throw Bad("the seed is not a whole number");
        string scene = Field("scene");
        if (scene.Length == 0)
            throw Bad("no scene is named");
        var size = Field("screen").Split(' ');
        if (size.Length != 2
            || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            || width < 1 || height < 1 || width > 16384 || height > 16384)
            throw Bad("the screen size is not two sides from 1 to 16384 pixels");
        bool mute = Field("mute") switch
        {
            "true" => true,
            "false" => false,
            _ => throw Bad("mute must be 'true' or 'false'"),
        };
        var saved = new List<(string, byte[])>();
        string line;
        while ((line = Next("the frames")).StartsWith("save ", StringComparison.Ordinal))
        {
            var parts = line.Split(' ');
            if (parts.Length != 3 || !IsPlainFileName(parts[1]))
                throw Bad("expected 'save NAME BASE64' with a plain file name");
            byte[] bytes;
            try
            {
                bytes = Convert.FromBase64String(parts[2]);
            }
            catch (FormatException)
            {
                throw Bad($"the saved file {parts[1]} is not base64");
            }
            if (bytes.Length > MaxSavedFileBytes)
                throw Bad($"the saved file {parts[1]} is larger than {MaxSavedFileBytes} bytes");
            if (saved.Any(s => s.Item1 == parts[1]))
                throw Bad($"the saved file {parts[1]} is given twice");
            saved.Add((parts[1], bytes));
        }
        if (line != "frames")
            throw Bad($"expected 'frames', found '{Shorten(line)}'");

        var recording = new RunRecording
        {
            GameVersion = game,
            Seed = seed,
            Scene = scene,
            ScreenWidth = width,
            ScreenHeight = height,
            Mute = mute,
            SavedFiles = saved,
        };
        while (true)
        {
            ulong before = sum.Value;
            line = Next("the 'end' line");
            if (line.StartsWith("end", StringComparison.Ordinal))
            {
                var end = line.Split(' ');
                if (end.Length != 3 || !int.TryParse(end[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
                    || !ulong.TryParse(end[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong checksum))
                    throw Bad("expected 'end FRAMES CHECKSUM'");
                if (count != recording.Frames.Count)
                    throw Bad($"it says {count} frames but holds {recording.Frames.Count}");
                if (checksum != before)
                    throw Bad("the checksum does not match: the file was changed or damaged after it was recorded");
                if (i < n)
                    throw new FormatException($"line {i + 1}: there is more after the 'end' line");
                return recording;
            }
            var frame = RecordedFrame.Parse(line, out var error) ?? throw Bad(error!);
            recording.Frames.Add(frame);
        }
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
