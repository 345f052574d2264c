using System.Numerics;
using System.Text;
using System.Text.Json;
using Raylib_cs;
using Wildstrike.Desktop.Input;
using Wildstrike.Engine.Input;

namespace Wildstrike.Tests.Shared;

/// <summary>
/// Loads a damaged settings file through the real loader and plays one frame of input through the bindings it
/// gave, with every key, button and stick pushed. Checks: nothing is thrown; a file that is not a settings
/// object is kept aside byte for byte and the defaults hold; a file that reads is left as it was and gives
/// bindings with no holes and numbers in range; the saved game beside it is untouched.
/// A failed check throws <see cref="InvalidDataException"/>.
/// </summary>
public static class SettingsTrial
{
    public static readonly byte[] Good = Encoding.UTF8.GetBytes("""
        {"volume":0.8,"bindings":{"buttons":{"Jump":{"keys":["Enter"]},"Fire2":{"keys":["L"],"mouse":["Middle"],"gamepad":["RightFaceUp"]}},"axes":{"Horizontal":{"positive":["Right"],"negative":["Left"],"gamepadAxis":"LeftX"},"Mouse X":{"mouseAxis":"X","mouseHold":"Right","gamepadAxis":"RightX"}},"mouseSensitivity":0.2,"stickLookSpeed":1.5,"stickDeadZone":0.15,"grabCursorWhenLocked":false}}
        """.Trim());

    static readonly byte[] SavedGame = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"Scene\":1},\"floats\":{},\"strings\":{\"GameBaseData\":\"{\\\"coins\\\":1250}\"}}");

    // In memory where the machine offers it: setting a file aside syncs its folder.
    static readonly Lazy<string> Root = new(() =>
    {
        string root = Directory.Exists("/dev/shm")
            ? Directory.CreateDirectory(Path.Combine("/dev/shm", "wildstrike-settings-" + Guid.NewGuid().ToString("N"))).FullName
            : Directory.CreateTempSubdirectory("wildstrike-settings-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's own clean-up.
            }
        };
        return root;
    });

    static readonly string Defaults = Json(InputBindings.Defaults());

    static string Json(InputBindings b) => JsonSerializer.Serialize(b);

    public static void Run(byte[] damaged)
    {
        string root = Path.Combine(Root.Value, Guid.NewGuid().ToString("N"));
        string settings = Path.Combine(root, "config", "settings.json");
        string prefs = Path.Combine(root, "data", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        File.WriteAllBytes(settings, damaged);
        File.WriteAllBytes(prefs, SavedGame);
        try
        {
            var bindings = InputBindings.Load(settings);
            var state = new InputState();
            new DesktopInput(new EverythingHeld(), bindings).Fill(state);
            Judge(bindings, state, settings, damaged);
            if (!File.ReadAllBytes(prefs).AsSpan().SequenceEqual(SavedGame))
                throw new InvalidDataException("loading the settings changed the saved game");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    static void Judge(InputBindings bindings, InputState state, string settings, byte[] damaged)
    {
        string aside = settings + ".corrupt";
        if (File.Exists(aside))
        {
            if (!File.ReadAllBytes(aside).AsSpan().SequenceEqual(damaged))
                throw new InvalidDataException("the copy kept of the settings is not their damaged bytes");
            if (Json(bindings) != Defaults)
                throw new InvalidDataException("settings kept aside, but the bindings are not the defaults");
        }
        else if (!File.ReadAllBytes(settings).AsSpan().SequenceEqual(damaged))
            throw new InvalidDataException("settings that read were rewritten");

        foreach (var (name, b) in bindings.Buttons)
            if (b == null || b.Keys == null || b.Mouse == null || b.Gamepad == null || b.Keys.Contains(null!) || b.Mouse.Contains(null!) || b.Gamepad.Contains(null!))
                throw new InvalidDataException($"the binding {name} has a hole");
        foreach (var (name, a) in bindings.Axes)
            if (a == null || a.Positive == null || a.Negative == null || a.Positive.Contains(null!) || a.Negative.Contains(null!))
                throw new InvalidDataException($"the axis {name} has a hole");
        if (!(bindings.MouseSensitivity is >= 0 and <= InputBindings.MaxMouseSensitivity)
            || !(bindings.StickLookSpeed is >= 0 and <= InputBindings.MaxStickLookSpeed)
            || !(bindings.StickDeadZone is >= 0 and <= InputBindings.MaxStickDeadZone))
            throw new InvalidDataException($"a number out of range: {bindings.MouseSensitivity}, {bindings.StickLookSpeed}, {bindings.StickDeadZone}");
        foreach (var (axis, value) in state.Axes)
            if (!float.IsFinite(value))
                throw new InvalidDataException($"the axis {axis} reads {value}");
    }

    /// <summary>Every key, button and stick pushed at once, and the mouse thrown far.</summary>
    sealed class EverythingHeld : IRawInput
    {
        public bool IsKeyDown(KeyboardKey key) => true;

        public bool IsKeyPressedOrRepeated(KeyboardKey key) => false;

        public bool IsMouseButtonDown(MouseButton button) => true;

        public Vector2 MousePosition => new(640, 360);

        public Vector2 MouseDelta => new(1e6f, -1e6f);

        public int FirstGamepad => 0;

        public bool IsGamepadButtonDown(int pad, GamepadButton button) => true;

        public float GamepadAxis(int pad, GamepadAxis axis) => 1f;

        public int NextChar() => 0;

        public void SetCursor(bool locked, bool visible)
        {
        }
    }
}
