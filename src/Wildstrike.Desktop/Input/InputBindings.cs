using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Raylib_cs;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Desktop.Input;

/// <summary>What makes one logical button or key held: any of these keys, mouse buttons or gamepad buttons.</summary>
public sealed class ButtonBinding
{
    public List<string> Keys { get; set; } = [];

    public List<string> Mouse { get; set; } = [];

    public List<string> Gamepad { get; set; } = [];
}

/// <summary>What moves one logical axis: keys towards +1 and −1, a gamepad stick axis, mouse movement.</summary>
public sealed class AxisBinding
{
    public List<string> Positive { get; set; } = [];

    public List<string> Negative { get; set; } = [];

    public string? GamepadAxis { get; set; }

    public bool InvertGamepad { get; set; }

    /// <summary>"X" or "Y": mouse movement, read while <see cref="MouseHold"/> is held (or the cursor is locked).</summary>
    public string? MouseAxis { get; set; }

    public bool InvertMouse { get; set; }

    public string? MouseHold { get; set; }
}

/// <summary>
/// The player's key, mouse and gamepad bindings: the "bindings" section of the settings file. Missing
/// entries keep their defaults, unknown device names are logged once and skipped, so a hand-edited file
/// never leaves the game without controls.
/// </summary>
public sealed class InputBindings
{
    public const string SectionName = "bindings";

    public Dictionary<string, ButtonBinding> Buttons { get; set; } = [];

    public Dictionary<string, AxisBinding> Axes { get; set; } = [];

    /// <summary>Axis units per pixel of mouse movement.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>Look axis at a full push of the right stick.</summary>
    public float StickLookSpeed { get; set; } = 1f;

    /// <summary>Stick deflections below this read as 0.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>
    /// Honour the game's cursor lock by grabbing the mouse. Off by default: the mouse also works the on-screen
    /// controls, so the cursor stays free and looking is done with the right button held.
    /// </summary>
    public bool GrabCursorWhenLocked { get; set; }

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>Look up and down the other way round (mouse and right stick).</summary>
    public bool InvertLookY { get; set; }

    /// <summary>The controls table's defaults. Gamepad buttons by position: south jump and confirm, east dodge,
    /// west attack, north skill, shoulders and d-pad the skill slots, triggers run and super, start pause.</summary>
    public static InputBindings Defaults()
    {
        static ButtonBinding B(string[] keys, string[]? mouse = null, string[]? pad = null) =>
            new() { Keys = [.. keys], Mouse = [.. mouse ?? []], Gamepad = [.. pad ?? []] };
        return new InputBindings
        {
            Axes =
            {
                [InputNames.Horizontal] = new() { Positive = ["D", "Right"], Negative = ["A", "Left"], GamepadAxis = "LeftX" },
                [InputNames.Vertical] = new() { Positive = ["W", "Up"], Negative = ["S", "Down"], GamepadAxis = "LeftY", InvertGamepad = true },
                [InputNames.MouseX] = new() { GamepadAxis = "RightX", MouseAxis = "X", MouseHold = "Right" },
                [InputNames.MouseY] = new() { GamepadAxis = "RightY", InvertGamepad = true, MouseAxis = "Y", InvertMouse = true, MouseHold = "Right" },
            },
            Buttons =
            {
                [InputNames.Jump] = B(["Space"], pad: ["GamepadSouth"]),
                [InputNames.Attack] = B(["J"], ["Left"], ["GamepadWest"]),
                [InputNames.Fire2] = B(["K"], pad: ["GamepadNorth"]),
                [InputNames.Skill1] = B(["1"], pad: ["GamepadLeftShoulder", "GamepadDpadLeft"]),
                [InputNames.Skill2] = B(["2"], pad: ["GamepadRightShoulder", "GamepadDpadUp"]),
                [InputNames.Skill3] = B(["3"], pad: ["GamepadDpadRight"]),
                [InputNames.Run] = B(["R"], pad: ["GamepadLeftTrigger"]),
                [InputNames.Aim] = B(["P"], pad: ["GamepadLeftStick"]),
                [InputNames.Map] = B(["M"], pad: ["GamepadBack"]),
                [InputNames.Escape] = B(["Escape"], pad: ["GamepadStart"]),
                [InputNames.Super] = B(["F"], pad: ["GamepadRightTrigger"]),
                [InputNames.Fire1] = B(["LeftCtrl"], pad: ["GamepadRightStick"]),
                [InputNames.Dodge] = B(["LeftShift"], pad: ["GamepadEast"]),
                [InputNames.NextTarget] = B(["Tab"], pad: ["GamepadDpadDown"]),
                [InputNames.PickTarget] = B(["E"], pad: ["GamepadSouth"]),
            },
        };
    }

    /// <summary>Largest settings file read: anything bigger is not one a player wrote.</summary>
    public const int MaxSettingsBytes = 1024 * 1024;

    /// <summary>Most axis units per pixel of mouse movement a file may ask for.</summary>
    public const float MaxMouseSensitivity = 10f;

    /// <summary>Most look speed a file may ask of the right stick.</summary>
    public const float MaxStickLookSpeed = 100f;

    /// <summary>Largest dead zone: above it a stick could never be read at all.</summary>
    public const float MaxStickDeadZone = 0.95f;

    /// <summary>
    /// The bindings of a settings file: defaults for whatever it lacks, for any entry that does not read
    /// (logged and skipped), and for the whole when it is missing or cannot be read. A file that is not a JSON
    /// object at all is kept aside as <c>settings.json.corrupt</c>. A key repeated in the file counts once,
    /// the last one.
    /// </summary>
    public static InputBindings Load(string settingsFile)
    {
        var result = Defaults();
        switch (AtomicFile.Read(settingsFile, MaxSettingsBytes, out var bytes, out string? problem))
        {
            case FileReadOutcome.Missing:
                return result;
            case FileReadOutcome.Unreadable:
                Log.Error($"Cannot read key bindings from {settingsFile} ({problem}); using the defaults");
                return result;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"expected an object, found {doc.RootElement.ValueKind}");
            var section = Last(doc.RootElement, SectionName);
            if (section is not { } bindings)
                return result;
            if (bindings.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"The key bindings in {settingsFile} are not a section of settings; using the defaults");
                return result;
            }
            ReadInto(bindings, settingsFile, result);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            KeepAside(settingsFile, e.Message);
            return Defaults();
        }
        return result;
    }

    static void ReadInto(JsonElement section, string file, InputBindings result)
    {
        if (Table(section, "buttons", file) is { } buttons)
            foreach (var (name, value) in Entries(buttons))
                if (Entry<ButtonBinding>(value, file, name) is { } b)
                    result.Buttons[name] = new ButtonBinding { Keys = Clean(b.Keys), Mouse = Clean(b.Mouse), Gamepad = Clean(b.Gamepad) };
        if (Table(section, "axes", file) is { } axes)
            foreach (var (name, value) in Entries(axes))
                if (Entry<AxisBinding>(value, file, name) is { } a)
                {
                    a.Positive = Clean(a.Positive);
                    a.Negative = Clean(a.Negative);
                    result.Axes[name] = a;
                }
        result.MouseSensitivity = Number(section, "mouseSensitivity", 0, MaxMouseSensitivity, result.MouseSensitivity, file);
        result.StickLookSpeed = Number(section, "stickLookSpeed", 0, MaxStickLookSpeed, result.StickLookSpeed, file);
        result.StickDeadZone = Number(section, "stickDeadZone", 0, MaxStickDeadZone, result.StickDeadZone, file);
        if (Last(section, "invertLookY") is { ValueKind: JsonValueKind.True or JsonValueKind.False } invert)
            result.InvertLookY = invert.GetBoolean();
        if (Last(section, "grabCursorWhenLocked") is { ValueKind: JsonValueKind.True or JsonValueKind.False } grab)
            result.GrabCursorWhenLocked = grab.GetBoolean();
    }

    static JsonElement? Table(JsonElement section, string name, string file)
    {
        var table = Last(section, name);
        if (table is not { ValueKind: not JsonValueKind.Object } other)
            return table;
        Log.ErrorOnce($"bindings:table:{file}:{name}", $"The key bindings in {file} are damaged: {name} is {other.ValueKind}, not a table; they keep their defaults");
        return null;
    }

    // A null list reads as no devices, and a null name in one is skipped.
    static List<string> Clean(List<string>? names) => names == null ? [] : [.. names.Where(n => n != null)];

    // A hand-edited file may name a member twice; the later one counts, as a reader of the file would expect.
    static JsonElement? Last(JsonElement obj, string name)
    {
        JsonElement? found = null;
        foreach (var p in obj.EnumerateObject())
            if (p.NameEquals(name))
                found = p.Value;
        return found;
    }

    static List<(string Name, JsonElement Value)> Entries(JsonElement obj)
    {
        var list = new List<(string Name, JsonElement Value)>();
        foreach (var p in obj.EnumerateObject())
        {
            list.RemoveAll(e => e.Name == p.Name);
            list.Add((p.Name, p.Value));
        }
        return list;
    }

    static T? Entry<T>(JsonElement value, string file, string name) where T : class
    {
        try
        {
            if (value.ValueKind == JsonValueKind.Object && value.Deserialize<T>(Json) is { } read)
                return read;
        }
        catch (JsonException)
        {
            // Reported below like any other entry that does not read.
        }
        Log.ErrorOnce($"bindings:entry:{file}:{name}", $"The binding '{name}' in {file} does not read ({value.ValueKind}); it keeps its default");
        return null;
    }

    static float Number(JsonElement section, string name, float min, float max, float fallback, string file)
    {
        if (Last(section, name) is not { } value)
            return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float v) && float.IsFinite(v) && v >= min && v <= max)
            return v;
        Log.ErrorOnce($"bindings:number:{file}:{name}", $"The setting {name} in {file} must be a number from {min} to {max} (found {value.GetRawText()}); it keeps its default {fallback}");
        return fallback;
    }

    static void KeepAside(string settingsFile, string reason)
    {
        try
        {
            string? kept = AtomicFile.MoveAside(settingsFile);
            Log.Error($"The settings file {settingsFile} is damaged ({reason}); kept it as {kept} and using the default key bindings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The settings file {settingsFile} is damaged ({reason}) and could not be moved aside ({e.Message}); using the default key bindings");
        }
    }

    /// <summary>The "bindings" section as it is written.</summary>
    public JsonNode? ToJson() => JsonSerializer.SerializeToNode(this, Json);

    /// <summary>Writes these bindings as the settings file's "bindings" section, keeping every other section as it was.</summary>
    public void Save(string settingsFile)
    {
        JsonObject root = [];
        try
        {
            if (AtomicFile.Read(settingsFile, MaxSettingsBytes, out var bytes, out _) == FileReadOutcome.Read && JsonNode.Parse(bytes) is JsonObject existing)
                root = existing;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // A damaged file is replaced whole.
        }
        root[SectionName] = JsonSerializer.SerializeToNode(this, Json);
        // Through a fresh temporary file, never a link left at its name, then a rename and a folder sync.
        AtomicFile.WriteAllText(settingsFile, root.ToJsonString(Json));
    }

    // ---- device names ----

    internal static KeyboardKey? Key(string name) => Known(DeviceNames.Key(name), name, "key");

    internal static MouseButton? MouseButtonOf(string name) => Known(DeviceNames.Mouse(name), name, "mouse button");

    internal static GamepadButton? PadButton(string name) => Known(DeviceNames.PadButton(name), name, "gamepad button");

    internal static GamepadAxis? PadAxis(string name) => Known(DeviceNames.Stick(name), name, "gamepad axis");

    static T? Known<T>(T? found, string name, string what) where T : struct
    {
        if (found == null)
            Log.ErrorOnce($"bindings:{what}:{name}", $"Unknown {what} '{name}' in the key bindings; skipped");
        return found;
    }

    /// <summary>A copy that shares nothing with this one (the settings screen edits a copy).</summary>
    public InputBindings Clone() => JsonSerializer.Deserialize<InputBindings>(JsonSerializer.Serialize(this, Json), Json)!;

}
