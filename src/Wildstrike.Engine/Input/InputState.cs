using System.Numerics;

namespace Wildstrike.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// What the input source delivered for one frame, in logical terms: axes by name ("Horizontal",
/// "Vertical", "Mouse X", "Mouse Y"), held buttons and keys by name ("Jump", "Fire1", "Fire2", "a", "r",
/// "1", "escape"…), touches and the pointer in window pixels. A recorded run is a list of these.
/// </summary>
public sealed class InputState
{
    public Dictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Held { get; } = new(StringComparer.Ordinal);

    public List<Touch> Touches { get; } = [];

    public Vector2 Pointer { get; set; }

    /// <summary>Characters typed this frame, for input fields.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>
    /// The keyboard or a gamepad was used last, not a touch or click: the on-screen controls step aside until
    /// the next touch.
    /// </summary>
    public bool KeysOrPadInUse { get; set; }

    public void Clear()
    {
        Axes.Clear();
        Held.Clear();
        Touches.Clear();
        TypedText = "";
        KeysOrPadInUse = false;
    }

    public void CopyFrom(InputState other)
    {
        Clear();
        foreach (var kv in other.Axes)
            Axes[kv.Key] = kv.Value;
        Held.UnionWith(other.Held);
        Touches.AddRange(other.Touches);
        Pointer = other.Pointer;
        TypedText = other.TypedText;
        KeysOrPadInUse = other.KeysOrPadInUse;
    }
}

/// <summary>Fills the logical input of each frame: the desktop bindings, on-screen controls, or a test script.</summary>
public interface IInputSource
{
    void Fill(InputState state);
}

/// <summary>Input a test sets by hand: held buttons stay held until released, taps last one frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<string> held = new(StringComparer.Ordinal);
    readonly HashSet<string> taps = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly List<Touch> touches = [];
    string typed = "";

    public Vector2 Pointer { get; set; }

    public void Hold(string name) => held.Add(name);

    public void Release(string name) => held.Remove(name);

    /// <summary>Held for exactly the next frame.</summary>
    public void Tap(string name) => taps.Add(name);

    public void SetAxis(string name, float value) => axes[name] = value;

    public void ClearAxes() => axes.Clear();

    public void Type(string text) => typed += text;

    public void AddTouch(Touch t) => touches.Add(t);

    public void ReleaseAll()
    {
        held.Clear();
        axes.Clear();
    }

    public void Fill(InputState state)
    {
        state.Clear();
        foreach (var kv in axes)
            state.Axes[kv.Key] = kv.Value;
        state.Held.UnionWith(held);
        state.Held.UnionWith(taps);
        taps.Clear();
        state.Touches.AddRange(touches);
        touches.Clear();
        state.Pointer = Pointer;
        state.TypedText = typed;
        typed = "";
    }
}
