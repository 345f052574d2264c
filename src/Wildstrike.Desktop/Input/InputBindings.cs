using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Raylib_cs;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;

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

    /// <summary>The controls table's defaults.</summary>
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
                [InputNames.Jump] = B(["Space"], pad: ["RightFaceDown"]),
                [InputNames.Attack] = B(["J"], ["Left"], ["RightFaceLeft"]),
                [InputNames.Fire2] = B(["K"], pad: ["RightFaceUp"]),
                [InputNames.Skill1] = B(["One"], pad: ["LeftFaceLeft"]),
                [InputNames.Skill2] = B(["Two"], pad: ["LeftFaceUp"]),
                [InputNames.Skill3] = B(["Three"], pad: ["LeftFaceRight"]),
                [InputNames.Run] = B(["R"], pad: ["LeftThumb"]),
                [InputNames.Aim] = B(["P"]),
                [InputNames.Map] = B(["M"], pad: ["MiddleLeft"]),
                [InputNames.Escape] = B(["Escape"], pad: ["RightFaceRight", "MiddleRight"]),
                [InputNames.Super] = B(["F"], pad: ["RightTrigger1"]),
                [InputNames.Fire1] = B(["LeftControl"], pad: ["RightTrigger2"]),
            },
        };
    }

    /// <summary>The bindings of a settings file: defaults for whatever it lacks (or when it is missing or unreadable).</summary>
    public static InputBindings Load(string settingsFile)
    {
        var result = Defaults();
        string text;
        try
        {
            if (!File.Exists(settingsFile))
                return result;
            text = File.ReadAllText(settingsFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read key bindings from {settingsFile}: {e.Message}; using the defaults");
            return result;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root || root[SectionName] is not JsonObject section)
                return result;
            var read = section.Deserialize<InputBindings>(Json);
            if (read == null)
                return result;
            foreach (var (name, b) in read.Buttons)
                result.Buttons[name] = b;
            foreach (var (name, a) in read.Axes)
                result.Axes[name] = a;
            if (section.ContainsKey("mouseSensitivity"))
                result.MouseSensitivity = read.MouseSensitivity;
            if (section.ContainsKey("stickLookSpeed"))
                result.StickLookSpeed = read.StickLookSpeed;
            if (section.ContainsKey("stickDeadZone"))
                result.StickDeadZone = read.StickDeadZone;
            result.GrabCursorWhenLocked = read.GrabCursorWhenLocked;
        }
        catch (JsonException e)
        {
            Log.Error($"The key bindings in {settingsFile} are damaged ({e.Message}); using the defaults");
        }
        return result;
    }

    /// <summary>Writes these bindings as the settings file's "bindings" section, keeping every other section as it was.</summary>
    public void Save(string settingsFile)
    {
        JsonObject root = [];
        try
        {
            if (File.Exists(settingsFile) && JsonNode.Parse(File.ReadAllText(settingsFile)) is JsonObject existing)
                root = existing;
        }
        catch (JsonException)
        {
            // A damaged file is replaced whole.
        }
        root[SectionName] = JsonSerializer.SerializeToNode(this, Json);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(settingsFile))!);
        var temp = settingsFile + ".tmp";
        File.WriteAllText(temp, root.ToJsonString(Json));
        File.Move(temp, settingsFile, overwrite: true);
    }

    // ---- device names ----

    internal static KeyboardKey? Key(string name) => Parse<KeyboardKey>(name, "key");

    internal static MouseButton? MouseButtonOf(string name) => Parse<MouseButton>(name, "mouse button");

    internal static GamepadButton? PadButton(string name) => Parse<GamepadButton>(name, "gamepad button");

    internal static GamepadAxis? PadAxis(string name) => Parse<GamepadAxis>(name, "gamepad axis");

    static T? Parse<T>(string name, string what) where T : struct, Enum
    {
        if (Enum.TryParse<T>(name, ignoreCase: true, out var v) && Enum.IsDefined(v))
            return v;
        Log.ErrorOnce($"bindings:{what}:{name}", $"Unknown {what} '{name}' in the key bindings; skipped");
        return null;
    }
}
