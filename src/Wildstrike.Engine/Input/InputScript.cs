using System.Globalization;
using System.Numerics;

namespace Wildstrike.Engine.Input;

/// <summary>
/// Timed logical inputs read from a small text file, for scripted runs of the real program:
/// <code>
/// # seconds  action   name-or-args
/// 0.5        hold     Vertical=1     (an axis held at a value)
/// 0.5        hold     Jump           (a button held)
/// 1.0        release  Jump
/// 1.2        tap      a              (held for one frame)
/// 2.0        click    640 360        (touch 0 pressed and released at a point of the 1280×720 reference screen)
/// 2.5        pointer  100 200        (move the pointer)
/// 3.0        type     Hello
/// 3.5        shot     pause-panel    (the program saves the next frame as pause-panel.png)
/// 3.5        press    G              (a device key pressed and let go between two frames)
/// 3.5        down     GamepadSouth   (a device key or pad button held down; "up" lets it go)
/// 3.5        down     GamepadLeftY=-1 (a pad stick pushed)
/// </code>
/// Logical names (hold, release, tap) are the game's inputs (<see cref="InputNames"/>); device names
/// (press, down, up) go through the player's bindings like the real keyboard and gamepad would.
/// Times are game seconds since the run started (unscaled, so a pause does not stall the script).
/// </summary>
public sealed class InputScript : IInputSource
{
    public readonly record struct Step(float Time, string Action, string Arg);

    readonly List<Step> steps;
    readonly HashSet<string> held = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly HashSet<string> taps = new(StringComparer.Ordinal);
    int next;
    Vector2 pointer;
    int clickPhase;
    string typed = "";
    readonly HashSet<string> devicesDown = new(StringComparer.Ordinal);
    readonly List<string> devicePresses = [];
    readonly Dictionary<string, float> deviceAxes = new(StringComparer.Ordinal);

    InputScript(List<Step> steps) => this.steps = steps;

    /// <summary>The script's actions, for the program's --help.</summary>
    public const string ActionSummary =
        "hold NAME | hold AXIS=V | release NAME | tap NAME | click X Y | pointer X Y | type TEXT | releaseall | shot NAME | press DEVICE | down DEVICE | down STICK=V | up DEVICE";

    /// <summary>Device keys and pad buttons held down by the script now.</summary>
    public IReadOnlyCollection<string> DevicesDown => devicesDown;

    /// <summary>Pad stick values the script holds, by device name.</summary>
    public IReadOnlyDictionary<string, float> DeviceAxes => deviceAxes;

    /// <summary>Device presses since the last call, in order, each pressed and let go before the frame (like a key tapped between two frames).</summary>
    public List<string> TakeDevicePresses()
    {
        var list = new List<string>(devicePresses);
        devicePresses.Clear();
        return list;
    }

    /// <summary>Size of the screen that click and pointer coordinates are given in; the program sets the window's.</summary>
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);

    /// <summary>Scales reference coordinates to window pixels.</summary>
    public Vector2 WindowSize { get; set; } = new(1280, 720);

    public bool Finished => next >= steps.Count && clickPhase == 0;

    readonly Queue<string> shots = new();

    /// <summary>The next screenshot the script asked for (a plain file name without extension), or null.</summary>
    public string? TakeShot() => shots.TryDequeue(out var name) ? name : null;

    public IReadOnlyList<Step> Steps => steps;

    /// <summary>
    /// Parses a script; a bad line or an unknown name is reported with its line number and nothing runs.
    /// <paramref name="isDeviceName"/> tells the device keys, buttons and sticks apart; without it no
    /// device action is accepted.
    /// </summary>
    public static InputScript Parse(string text, Func<string, bool>? isDeviceName = null)
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            line = line.Trim();
            if (line.Length == 0)
                continue;
            var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || !float.IsFinite(t))
                throw new FormatException($"input script line {i + 1}: expected 'SECONDS ACTION [ARGS]'");
            var action = parts[1].ToLowerInvariant();
            var arg = parts.Length > 2 ? parts[2].Trim() : "";
            switch (action)
            {
                case "shot":
                    if (arg.Length == 0 || arg.IndexOfAny(['/', '\\']) >= 0 || arg.StartsWith('.'))
                        throw new FormatException($"input script line {i + 1}: 'shot' needs a plain file name");
                    break;
                case "hold" or "release" or "tap" or "type":
                    if (arg.Length == 0)
                        throw new FormatException($"input script line {i + 1}: '{action}' needs a name");
                    if (action != "type" && arg.IndexOf('=') > 0 && !(SplitAxis(arg, out _, out float v) && Usable(v, MaxAxisValue)))
                        throw new FormatException($"input script line {i + 1}: an axis value must be a number from -{MaxAxisValue} to {MaxAxisValue}");
                    if (action != "type" && !KnownLogical(action, arg))
                        throw new FormatException($"input script line {i + 1}: unknown input '{arg}' (inputs: {string.Join(", ", InputNames.Buttons)}; axes: {string.Join(", ", InputNames.Axes)})");
                    break;
                case "press" or "down" or "up":
                    if (arg.Length == 0)
                        throw new FormatException($"input script line {i + 1}: '{action}' needs a device key or button");
                    string device = arg;
                    if (action == "down" && arg.IndexOf('=') > 0)
                    {
                        if (!(SplitAxis(arg, out device, out float dv) && float.IsFinite(dv) && MathF.Abs(dv) <= 1f))
                            throw new FormatException($"input script line {i + 1}: a stick value must be a number from -1 to 1");
                    }
                    if (isDeviceName == null || !isDeviceName(device))
                        throw new FormatException($"input script line {i + 1}: unknown device key or button '{device}'");
                    break;
                case "click" or "pointer":
                    if (!TryPoint(arg, out var point) || !Usable(point.X, MaxCoordinate) || !Usable(point.Y, MaxCoordinate))
                        throw new FormatException($"input script line {i + 1}: '{action}' needs two numbers from -{MaxCoordinate} to {MaxCoordinate}");
                    break;
                case "releaseall":
                    break;
                default:
                    throw new FormatException($"input script line {i + 1}: unknown action '{parts[1]}'");
            }
            steps.Add(new Step(t, action, arg));
        }
        steps.Sort((a, b) => a.Time.CompareTo(b.Time));
        return new InputScript(steps);
    }

    /// <summary>Largest axis value a script may hold: far past any stick, small enough to stay a number when scaled.</summary>
    public const float MaxAxisValue = 1000f;

    /// <summary>Largest screen coordinate a script may name.</summary>
    public const float MaxCoordinate = 100_000f;

    // Hold and tap name a button or an axis (axes with a value); release lets go of either.
    static bool KnownLogical(string action, string arg)
    {
        if (arg.IndexOf('=') > 0)
            return action == "hold" && InputNames.IsAxis(arg[..arg.IndexOf('=')]);
        return InputNames.IsButton(arg) || (action == "release" && InputNames.IsAxis(arg));
    }

    static bool Usable(float v, float max) => float.IsFinite(v) && MathF.Abs(v) <= max;

    static bool TryPoint(string arg, out Vector2 p)
    {
        p = default;
        var xy = arg.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            return false;
        p = new Vector2(x, y);
        return true;
    }

    public void Fill(InputState state)
    {
        state.Clear();
        float now = Clock.UnscaledTime;
        while (next < steps.Count && steps[next].Time <= now + 1e-4f && clickPhase == 0)
            Apply(steps[next++]);
        foreach (var kv in axes)
            state.Axes[kv.Key] = kv.Value;
        state.Held.UnionWith(held);
        state.Held.UnionWith(taps);
        taps.Clear();
        var scaled = pointer * (WindowSize / ReferenceSize);
        state.Pointer = scaled;
        if (clickPhase == 1)
        {
            state.Touches.Add(new Touch(0, scaled, Vector2.Zero, TouchPhase.Began));
            clickPhase = 2;
        }
        else if (clickPhase == 2)
        {
            state.Touches.Add(new Touch(0, scaled, Vector2.Zero, TouchPhase.Ended));
            clickPhase = 0;
        }
        if (typed.Length > 0)
        {
            state.TypedText += typed;
            typed = "";
        }
    }

    void Apply(Step s)
    {
        switch (s.Action)
        {
            case "hold":
                if (SplitAxis(s.Arg, out var axis, out var value))
                    axes[axis] = value;
                else
                    held.Add(Key(s.Arg));
                break;
            case "release":
                if (SplitAxis(s.Arg, out var a, out _))
                    axes.Remove(a);
                else if (!axes.Remove(s.Arg))
                    held.Remove(Key(s.Arg));
                break;
            case "tap":
                taps.Add(Key(s.Arg));
                break;
            case "type":
                typed += s.Arg;
                break;
            case "pointer":
                TryPoint(s.Arg, out pointer);
                break;
            case "click":
                TryPoint(s.Arg, out pointer);
                clickPhase = 1;
                break;
            case "releaseall":
                held.Clear();
                axes.Clear();
                devicesDown.Clear();
                deviceAxes.Clear();
                break;
            case "press":
                devicePresses.Add(s.Arg);
                break;
            case "down":
                if (SplitAxis(s.Arg, out var stick, out var push))
                    deviceAxes[stick] = push;
                else
                    devicesDown.Add(s.Arg);
                break;
            case "up":
                if (!deviceAxes.Remove(s.Arg))
                    devicesDown.Remove(s.Arg);
                break;
            case "shot":
                shots.Enqueue(s.Arg);
                break;
        }
    }

    static string Key(string name) =>
        name.Length == 1 ? name.ToLowerInvariant()
        : name.Equals(InputNames.Escape, StringComparison.OrdinalIgnoreCase) ? InputNames.Escape
        : name;

    static bool SplitAxis(string arg, out string axis, out float value)
    {
        axis = "";
        value = 0;
        int eq = arg.IndexOf('=');
        if (eq <= 0)
            return false;
        axis = arg[..eq];
        return float.TryParse(arg[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }
}

/// <summary>Merges several sources: axes add up (clamped to ±1), buttons and touches are the union.</summary>
public sealed class CombinedInput(params IInputSource[] sources) : IInputSource
{
    readonly InputState scratch = new();

    public void Fill(InputState state)
    {
        state.Clear();
        foreach (var src in sources)
        {
            scratch.Clear();
            src.Fill(scratch);
            foreach (var kv in scratch.Axes)
                state.Axes[kv.Key] = kv.Key is "Horizontal" or "Vertical"
                    ? Math.Clamp(state.Axes.GetValueOrDefault(kv.Key) + kv.Value, -1f, 1f)
                    : state.Axes.GetValueOrDefault(kv.Key) + kv.Value;
            state.Held.UnionWith(scratch.Held);
            state.Touches.AddRange(scratch.Touches);
            if (scratch.Pointer != Vector2.Zero || scratch.Touches.Count > 0)
                state.Pointer = scratch.Pointer;
            state.TypedText += scratch.TypedText;
            state.KeysOrPadInUse |= scratch.KeysOrPadInUse;
        }
    }
}
