using System.Numerics;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Engine.Tests.Ui;

/// <summary>A headless game with the interface system, and helpers to build widgets and touch them.</summary>
public sealed class UiFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();

    public UiSystem Ui { get; }

    public UiFixture() => Ui = Host.Runtime.AddSystem(new UiSystem());

    public ScriptedInput Input => Host.Input;

    public SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return o;
    }

    public static SceneObject Widget(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>(r => r.Place(anchor, position, size));
        return o;
    }

    public static (SceneObject obj, Button button) Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Widget(name, parent, anchor, position, size);
        o.AddComponent<Image>();
        return (o, o.AddComponent<Button>());
    }

    /// <summary>Window pixel of a reference point for the current window size.</summary>
    public Vector2 ToWindow(Vector2 reference) => UiScaler.ToWindow(reference, Ui.ScreenSize);

    /// <summary>Presses touch 0 at a window pixel for one frame, then releases it there the next.</summary>
    public void ClickAt(Vector2 window, int finger = 0)
    {
        Input.Pointer = window;
        Input.AddTouch(new Touch(finger, window, Vector2.Zero, TouchPhase.Began));
        Host.Step();
        Input.AddTouch(new Touch(finger, window, Vector2.Zero, TouchPhase.Ended));
        Host.Step();
    }

    public void Touch(int finger, Vector2 window, TouchPhase phase)
    {
        Input.AddTouch(new Touch(finger, window, Vector2.Zero, phase));
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
