using System.Text.Json;
using System.Text.Json.Nodes;
using Wildstrike.Desktop.Input;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Desktop.Settings;

/// <summary>
/// The player's settings, kept in <c>settings.json</c>: window, multisampling, sound, camera comfort, text size, pausing
/// when the window loses focus, and the key, mouse and gamepad bindings. Every entry is read on its own: one
/// that is missing, of the wrong kind or out of range keeps its default and is logged. A file that is not
/// a settings object at all is kept aside (<c>settings.json.corrupt</c>) and the defaults hold. A file that
/// is there but cannot be read is never written over in this run.
/// </summary>
public sealed class DesktopSettings
{
    /// <summary>The form of the file this build writes; an older one reads, entry by entry.</summary>
    public const int FormatVersion = 1;

    public const int MinSide = DesktopCommandLine.MinWindowSide;
    public const int MaxSide = DesktopCommandLine.MaxWindowSide;

    public int Width { get; set; } = DesktopOptions.DefaultWidth;

    public int Height { get; set; } = DesktopOptions.DefaultHeight;

    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    public bool VSync { get; set; } = true;

    /// <summary>
    /// 4x multisampling (smoother edges). Off by default: without a graphics card it costs more than the rest
    /// of the frame's drawing. The window takes it when it opens, so a change holds from the next start.
    /// </summary>
    public bool Multisampling { get; set; }

    public float MasterVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 0.8f;

    public float EffectsVolume { get; set; } = 1f;

    /// <summary>0 no camera shake, 1 full.</summary>
    public float CameraShake { get; set; } = 1f;

    /// <summary>0 no hit flashes, 1 full.</summary>
    public float FlashStrength { get; set; } = 1f;

    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>Interface text size, 1 as designed.</summary>
    public float TextSize { get; set; } = 1f;

    /// <summary>Keys, mouse and gamepad, with mouse sensitivity, invert Y and the stick dead zone.</summary>
    public InputBindings Bindings { get; set; } = InputBindings.Defaults();

    /// <summary>False when the file was there but could not be read: it is left alone this run.</summary>
    public bool CanSave { get; private set; } = true;

    public DesktopSettings Clone()
    {
        var copy = (DesktopSettings)MemberwiseClone();
        copy.Bindings = Bindings.Clone();
        return copy;
    }

    /// <summary>The settings of <paramref name="file"/>; defaults for whatever it lacks or does not read. Never throws.</summary>
    public static DesktopSettings Load(string file)
    {
        var settings = new DesktopSettings();
        var outcome = AtomicFile.Read(file, InputBindings.MaxSettingsBytes, out _, out string? problem);
        if (outcome == FileReadOutcome.Unreadable)
        {
            Log.Error($"The settings file {file} could not be read ({problem}); playing with the defaults and leaving it untouched");
            settings.CanSave = false;
            return settings;
        }
        // The bindings loader keeps a file that is not a settings object aside; what is left reads here.
        settings.Bindings = InputBindings.Load(file);
        if (outcome == FileReadOutcome.Missing || AtomicFile.Read(file, InputBindings.MaxSettingsBytes, out var bytes, out _) != FileReadOutcome.Read)
            return settings;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
                settings.ReadEntries(doc.RootElement, file);
        }
        catch (JsonException)
        {
            // Already kept aside by the bindings loader.
        }
        return settings;
    }

    void ReadEntries(JsonElement root, string file)
    {
        var r = new EntryReader(root, file);
        Width = r.Int("width", MinSide, MaxSide, Width);
        Height = r.Int("height", MinSide, MaxSide, Height);
        WindowMode = r.Enum("windowMode", WindowMode);
        VSync = r.Bool("vsync", VSync);
        Multisampling = r.Bool("multisampling", Multisampling);
        // Files from before the separate volumes had one "volume".
        MasterVolume = r.Number("masterVolume", 0, 1, r.Number("volume", 0, 1, MasterVolume));
        MusicVolume = r.Number("musicVolume", 0, 1, MusicVolume);
        EffectsVolume = r.Number("effectsVolume", 0, 1, EffectsVolume);
        CameraShake = r.Number("cameraShake", 0, 1, CameraShake);
        FlashStrength = r.Number("flashStrength", 0, 1, FlashStrength);
        PauseOnFocusLoss = r.Bool("pauseOnFocusLoss", PauseOnFocusLoss);
        TextSize = r.Number("textSize", Comfort.MinTextScale, Comfort.MaxTextScale, TextSize);
    }

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// Writes the settings whole through a temporary file and a rename, keeping any entry this build does not
    /// know. Returns false (and logs) when it could not, or when the file must be left alone this run.
    /// </summary>
    public bool Save(string file)
    {
        if (!CanSave)
        {
            Log.Info($"The settings are not saved: {file} could not be read at start and is left untouched");
            return false;
        }
        JsonObject root = [];
        try
        {
            if (AtomicFile.Read(file, InputBindings.MaxSettingsBytes, out var bytes, out _) == FileReadOutcome.Read && JsonNode.Parse(bytes) is JsonObject existing)
                root = existing;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // A damaged file was kept aside when it was read; it is replaced whole.
        }
        root["version"] = FormatVersion;
        root["width"] = Width;
        root["height"] = Height;
        root["windowMode"] = WindowMode.ToString();
        root["vsync"] = VSync;
        root["multisampling"] = Multisampling;
        root["masterVolume"] = MasterVolume;
        root["musicVolume"] = MusicVolume;
        root["effectsVolume"] = EffectsVolume;
        root["cameraShake"] = CameraShake;
        root["flashStrength"] = FlashStrength;
        root["pauseOnFocusLoss"] = PauseOnFocusLoss;
        root["textSize"] = TextSize;
        root.Remove("volume");
        root[InputBindings.SectionName] = Bindings.ToJson();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            AtomicFile.WriteAllText(file, root.ToJsonString(Indented));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the settings to {file}: {e.Message}");
            return false;
        }
    }

    /// <summary>What this run plays with: the settings, with the command line's window size, mode and mute over them.</summary>
    public RunSettings ForRun(DesktopOptions options)
    {
        var mode = options.Fullscreen switch
        {
            true => WindowMode.Fullscreen,
            false => WindowMode.Windowed,
            null => WindowMode,
        };
        return new RunSettings(options.Width ?? Width, options.Height ?? Height, mode, options.Mute);
    }

    /// <summary>Reads entries of the top level, each on its own, logging the ones that do not read.</summary>
    readonly struct EntryReader(JsonElement root, string file)
    {
        JsonElement? Last(string name)
        {
            JsonElement? found = null;
            foreach (var p in root.EnumerateObject())
                if (p.NameEquals(name))
                    found = p.Value;
            return found;
        }

        void Refuse(string name, string wanted, JsonElement value, object fallback) =>
            Log.ErrorOnce($"settings:{file}:{name}", $"The setting {name} in {file} must be {wanted} (found {Shorten(value.GetRawText())}); it keeps its default {fallback}");

        static string Shorten(string s) => s.Length > 40 ? s[..40] + "…" : s;

        public float Number(string name, float min, float max, float fallback)
        {
            if (Last(name) is not { } v)
                return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) && f >= min && f <= max)
                return f;
            Refuse(name, $"a number from {min} to {max}", v, fallback);
            return fallback;
        }

        public int Int(string name, int min, int max, int fallback)
        {
            if (Last(name) is not { } v)
                return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max)
                return i;
            Refuse(name, $"a whole number from {min} to {max}", v, fallback);
            return fallback;
        }

        public bool Bool(string name, bool fallback)
        {
            if (Last(name) is not { } v)
                return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return v.GetBoolean();
            Refuse(name, "true or false", v, fallback);
            return fallback;
        }

        public T Enum<T>(string name, T fallback) where T : struct, System.Enum
        {
            if (Last(name) is not { } v)
                return fallback;
            if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && !s.Any(char.IsDigit)
                && System.Enum.TryParse<T>(s, ignoreCase: true, out var e) && System.Enum.IsDefined(e))
                return e;
            Refuse(name, "one of " + string.Join(", ", System.Enum.GetNames<T>()), v, fallback);
            return fallback;
        }
    }
}

/// <summary>The window and sound of one run: the settings with the command line over them.</summary>
public readonly record struct RunSettings(int Width, int Height, WindowMode WindowMode, bool Mute);
