using Wildstrike.Desktop.Input;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Input;

namespace Wildstrike.Desktop.Settings;

/// <summary>
/// The settings in force: applies a change at once (window, sound, comfort, bindings and the key names the
/// interface shows) and writes it to the settings file. The command line's window and mute flags hold for
/// the run they were given to; they are never written.
/// </summary>
sealed class SettingsService
{
    readonly string file;
    readonly GameWindow? window;
    readonly bool stepped;

    public SettingsService(string file, DesktopSettings loaded, GameWindow? window, DesktopInput? input, bool stepped)
    {
        this.file = file;
        this.window = window;
        this.stepped = stepped;
        Input = input;
        Current = loaded;
        ApplyNonWindow(loaded);
    }

    public DesktopSettings Current { get; private set; }

    public DesktopInput? Input { get; }

    public string File => file;

    /// <summary>Plays with <paramref name="next"/> from now on and saves it; returns whether it was saved.</summary>
    public bool Apply(DesktopSettings next)
    {
        var before = Current;
        Current = next.Clone();
        if (window != null)
        {
            if (next.Width != before.Width || next.Height != before.Height)
                window.SetWindowedSize(next.Width, next.Height);
            if (next.WindowMode != window.Mode)
                window.SetMode(next.WindowMode);
            // Stepped runs stay uncapped so they are quick and give the same frames.
            if (!stepped)
                window.SetVSync(next.VSync);
        }
        ApplyNonWindow(Current);
        return Current.Save(file);
    }

    void ApplyNonWindow(DesktopSettings s)
    {
        AudioSettings.Volume = s.MasterVolume;
        AudioSettings.MusicVolume = s.MusicVolume;
        AudioSettings.EffectsVolume = s.EffectsVolume;
        Comfort.ShakeStrength = s.CameraShake;
        Comfort.FlashStrength = s.FlashStrength;
        Comfort.TextScale = s.TextSize;
        Input?.Rebind(s.Bindings);
        var bindings = s.Bindings;
        InputPrompts.Describe = name => Describe(bindings, name);
    }

    /// <summary>
    /// How the interface names an input's keys: its first key, else its mouse button, else its pad button.
    /// "Vertical+" and "Horizontal-" name one direction of a movement axis.
    /// </summary>
    public static string Describe(InputBindings bindings, string name)
    {
        if (name.Length > 1 && (name[^1] == '+' || name[^1] == '-'))
        {
            if (!bindings.Axes.TryGetValue(name[..^1], out var axis))
                return "";
            var keys = name[^1] == '+' ? axis.Positive : axis.Negative;
            return keys.FirstOrDefault(k => DeviceNames.Key(k) != null) is { } first ? DeviceNames.Of(DeviceNames.Key(first)!.Value) : "";
        }
        var key = name.Length == 1 ? name.ToLowerInvariant() : name;
        if (!bindings.Buttons.TryGetValue(key, out var b) && !bindings.Buttons.TryGetValue(name, out b))
            return "";
        if (b.Keys.FirstOrDefault(k => DeviceNames.Key(k) != null) is { } k)
            return DeviceNames.Of(DeviceNames.Key(k)!.Value);
        if (b.Mouse.FirstOrDefault(m => DeviceNames.Mouse(m) != null) is { } m)
            return m + " mouse";
        if (b.Gamepad.FirstOrDefault(g => DeviceNames.PadButton(g) != null) is { } g)
            return DeviceNames.Of(DeviceNames.PadButton(g)!.Value);
        return "";
    }
}
