using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Wildstrike.Engine.Storage;

/// <summary>
/// The preference store: int, float and string values by key, kept in <c>prefs.json</c> in the data directory
/// as <c>{"version":1,"ints":{…},"floats":{…},"strings":{…}}</c>.
/// <para>
/// A key holds one value of one type; setting it with another type replaces it. An absent key, or one read as
/// another type than it holds, gives the caller's default (0, 0f and "" when none is given).
/// </para>
/// <para>
/// Every change marks the store dirty; as an engine system it writes itself whole (temporary file, then an
/// atomic rename) at the end of the frame, so many changes in a frame cost one write, and at shutdown.
/// <see cref="Flush"/> writes at once. A damaged file is logged, moved aside as <c>prefs.json.corrupt</c>,
/// and the store starts empty. A file that is there but cannot be read is left as it is and never written
/// over in this run (<see cref="HeldFiles"/>): the store plays on from memory.
/// </para>
/// </summary>
public sealed class PreferenceStore : EngineSystem
{
    public const string FileName = "prefs.json";

    /// <summary>File format written now. Later versions must keep reading files of this one.</summary>
    public const int FormatVersion = 1;

    const string What = "Preference file";

    static PreferenceStore? current;

    readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);

    /// <summary>Opens the store kept in <paramref name="path"/>, reading it if it exists.</summary>
    public PreferenceStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    public PreferenceStore(DataPaths paths)
        : this(paths.PreferencesFile)
    {
    }

    /// <summary>
    /// The store game code reads and writes. The program (or a test) sets it and adds it to the runtime so it
    /// flushes at the end of each frame; unset, it opens the store under <see cref="DataPaths.Current"/>.
    /// </summary>
    [AllowNull]
    public static PreferenceStore Current
    {
        get => current ??= new PreferenceStore(DataPaths.Current);
        set => current = value;
    }

    public string Path { get; }

    /// <summary>A change has not been written yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many times the file has been written; tests check that writes are coalesced.</summary>
    internal int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, Kind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, Kind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Find(key, Kind.String, out var v) ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Put(key, new Value(Kind.String, 0, 0f, value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
            IsDirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0)
            return;
        values.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes pending changes now. A failed write is logged and kept pending, so the next frame tries again;
    /// it never throws into the game.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty)
            return;
        try
        {
            AtomicFile.WriteAllBytes(Path, Encode());
            IsDirty = false;
            WriteCount++;
        }
        catch (HeldFileException)
        {
            // Announced when it was held; the values live on in memory for this run.
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorOnce($"prefs-write:{Path}:{e.Message}", $"{What} {Path} could not be written: {e.Message}");
        }
    }

    protected internal override void FrameEnded() => Flush();

    protected internal override void Shutdown() => Flush();

    bool Find(string key, Kind kind, out Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    void Put(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        values[key] = value;
        IsDirty = true;
    }

    void Load()
    {
        byte[]? bytes = SavedFile.Read(Path, What);
        if (bytes == null)
            return;
        if (!TryDecode(bytes, values, out string? reason))
        {
            values.Clear();
            SavedFile.SetAside(Path, What, reason);
        }
    }

    byte[] Encode()
    {
        var sorted = values.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var (key, v) in sorted)
                if (v.Kind == Kind.Int)
                    w.WriteNumber(key, v.Int);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (key, v) in sorted)
            {
                if (v.Kind != Kind.Float)
                    continue;
                // JSON has no NaN or infinities; they are kept as the names the reader accepts back.
                if (float.IsFinite(v.Float))
                    w.WriteNumber(key, v.Float);
                else
                    w.WriteString(key, float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (key, v) in sorted)
                if (v.Kind == Kind.String)
                    w.WriteString(key, v.String);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    static bool TryDecode(byte[] bytes, Dictionary<string, Value> into, [NotNullWhen(false)] out string? reason)
    {
        try
        {
            return TryDecodeDocument(bytes, into, out reason);
        }
        catch (Exception e) when (SavedFile.IsDamage(e))
        {
            reason = e.Message;
            return false;
        }
    }

    static bool TryDecodeDocument(byte[] bytes, Dictionary<string, Value> into, [NotNullWhen(false)] out string? reason)
    {
        if (!SavedFile.TryOpenEnvelope(bytes, out var doc, out reason))
            return false;
        using (doc)
        {
            var root = doc.RootElement;
            // Unknown members are left alone: a later format may add sections this one does not know.
            return ReadSection(root, "ints", Kind.Int, into, out reason)
                && ReadSection(root, "floats", Kind.Float, into, out reason)
                && ReadSection(root, "strings", Kind.String, into, out reason);
        }
    }

    static bool ReadSection(JsonElement root, string name, Kind kind, Dictionary<string, Value> into, [NotNullWhen(false)] out string? reason)
    {
        reason = null;
        if (!root.TryGetProperty(name, out var section))
            return true;
        if (section.ValueKind != JsonValueKind.Object)
        {
            reason = $"\"{name}\" is {section.ValueKind}, not an object";
            return false;
        }
        foreach (var entry in section.EnumerateObject())
        {
            if (!TryValue(entry.Value, kind, out var value))
            {
                reason = $"\"{name}\".\"{entry.Name}\" is not a {kind}: {entry.Value.GetRawText()}";
                return false;
            }
            if (into.TryGetValue(entry.Name, out var other) && other.Kind != kind)
            {
                reason = $"key \"{entry.Name}\" is both a {other.Kind} and a {kind}";
                return false;
            }
            into[entry.Name] = value;
        }
        return true;
    }

    static bool TryValue(JsonElement e, Kind kind, out Value value)
    {
        value = default;
        switch (kind)
        {
            case Kind.Int when e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i):
                value = new Value(Kind.Int, i, 0f, null);
                return true;
            case Kind.Float when e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f):
                value = new Value(Kind.Float, 0, f, null);
                return true;
            case Kind.Float when e.ValueKind == JsonValueKind.String && NonFinite(e.GetString()) is { } nf:
                value = new Value(Kind.Float, 0, nf, null);
                return true;
            case Kind.String when e.ValueKind == JsonValueKind.String:
                value = new Value(Kind.String, 0, 0f, e.GetString());
                return true;
            default:
                return false;
        }
    }

    static float? NonFinite(string? s) => s switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };

    enum Kind
    {
        Int,
        Float,
        String,
    }

    readonly record struct Value(Kind Kind, int Int, float Float, string? String);
}
