using Raylib_cs;
using Wildstrike.Desktop.Input;

namespace Wildstrike.Desktop.Settings;

/// <summary>
/// Rebinding one input to a pressed key or pad button: the input's first key (or pad button) is replaced and
/// the rest of its bindings stay, so every input keeps at least one way to reach it whatever is rebound
/// (a key taken from the other direction of the same axis is swapped, as the two would cancel out).
/// Keys the window keeps for itself are refused. A key that another input also uses is allowed and reported
/// as a conflict, so the player sees it and decides.
/// </summary>
public static class Rebinding
{
    /// <summary>Keys the program keeps: fullscreen and the screenshot.</summary>
    public static readonly KeyboardKey[] Reserved = [KeyboardKey.F11, KeyboardKey.F12];

    /// <summary>Binds <paramref name="key"/> to <paramref name="target"/>; false (and unchanged) for a reserved key.</summary>
    public static bool BindKey(InputBindings bindings, BindingTarget target, KeyboardKey key)
    {
        if (Array.IndexOf(Reserved, key) >= 0 || key == KeyboardKey.Null)
            return false;
        var keys = KeysOf(bindings, target, create: true)!;
        string name = DeviceNames.Of(key);
        keys.RemoveAll(k => DeviceNames.Key(k) == key);
        string? replaced = keys.Count > 0 ? keys[0] : null;
        if (keys.Count == 0)
            keys.Add(name);
        else
            keys[0] = name;
        // One key cannot push an axis both ways (the two would cancel): the other direction gives it up, and
        // takes the key this one had when that leaves it none.
        if (target.IsAxis && KeysOf(bindings, target with { AxisSign = -target.AxisSign }, create: true) is { } opposite
            && opposite.RemoveAll(k => DeviceNames.Key(k) == key) > 0 && opposite.Count == 0 && replaced != null)
            opposite.Add(replaced);
        return true;
    }

    /// <summary>Binds a pad button to a button input; movement stays on the left stick.</summary>
    public static bool BindPad(InputBindings bindings, BindingTarget target, GamepadButton button)
    {
        if (target.IsAxis || button == GamepadButton.Unknown)
            return false;
        var pad = Button(bindings, target.Input).Gamepad;
        string name = DeviceNames.Of(button);
        pad.RemoveAll(p => DeviceNames.PadButton(p) == button);
        if (pad.Count == 0)
            pad.Add(name);
        else
            pad[0] = name;
        return true;
    }

    /// <summary>The keys that reach <paramref name="target"/>, readable.</summary>
    public static IReadOnlyList<string> Keys(InputBindings bindings, BindingTarget target) =>
        (KeysOf(bindings, target, create: false) ?? []).Select(k => DeviceNames.Key(k) is { } v ? DeviceNames.Of(v) : k).ToList();

    public static IReadOnlyList<string> PadButtons(InputBindings bindings, BindingTarget target)
    {
        if (target.IsAxis)
            return bindings.Axes.TryGetValue(target.Input, out var a) && a.GamepadAxis != null ? ["Left stick"] : [];
        return bindings.Buttons.TryGetValue(target.Input, out var b)
            ? b.Gamepad.Select(p => DeviceNames.PadButton(p) is { } v ? DeviceNames.Of(v) : p).ToList()
            : [];
    }

    public static IReadOnlyList<string> MouseButtons(InputBindings bindings, BindingTarget target) =>
        !target.IsAxis && bindings.Buttons.TryGetValue(target.Input, out var b) ? b.Mouse : [];

    /// <summary>
    /// Keys and pad buttons that reach more than one input of the same context, each with the labels of those
    /// inputs, in the list's order.
    /// </summary>
    public static List<(string Device, List<string> Labels)> Conflicts(InputBindings bindings)
    {
        var found = new List<(string Device, List<string> Labels)>();
        foreach (bool choosing in new[] { false, true })
        {
            var users = new List<(string Device, string Label)>();
            foreach (var t in BindingTarget.All)
            {
                if (t.WhileChoosing != choosing)
                    continue;
                foreach (var k in Keys(bindings, t).Distinct())
                    users.Add(("key " + k, t.Label));
                if (!t.IsAxis)
                    foreach (var p in PadButtons(bindings, t).Distinct())
                        users.Add((p, t.Label));
            }
            foreach (var group in users.GroupBy(u => u.Device))
            {
                var labels = group.Select(g => g.Label).Distinct().ToList();
                if (labels.Count > 1)
                    found.Add((group.Key, labels));
            }
        }
        return found;
    }

    static List<string>? KeysOf(InputBindings bindings, BindingTarget target, bool create)
    {
        if (!target.IsAxis)
            return create ? Button(bindings, target.Input).Keys : bindings.Buttons.TryGetValue(target.Input, out var b) ? b.Keys : null;
        if (!bindings.Axes.TryGetValue(target.Input, out var axis))
        {
            if (!create)
                return null;
            bindings.Axes[target.Input] = axis = new AxisBinding();
        }
        return target.AxisSign > 0 ? axis.Positive : axis.Negative;
    }

    static ButtonBinding Button(InputBindings bindings, string input)
    {
        if (!bindings.Buttons.TryGetValue(input, out var b))
            bindings.Buttons[input] = b = new ButtonBinding();
        return b;
    }
}
