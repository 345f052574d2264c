using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Ui;

/// <summary>
/// An on-screen control of the touch-input layer: while a touch that began on it stays down, the logical
/// button or key <see cref="InputName"/> is held (and <see cref="AxisName"/>, when set, reads 1), exactly as
/// if a key bound to it were held.
/// </summary>
public sealed class VirtualButton : Component
{
    public string InputName = "";

    public string? AxisName;

    public Color PressedTint = new(0.7f, 0.7f, 0.7f);

    public bool IsHeld { get; internal set; }

    internal int Finger = -1;

    internal void ShowHeld(bool held)
    {
        IsHeld = held;
        if (GetComponent<Graphic>() is { } g)
            g.Tint = held ? PressedTint : Color.White;
    }

    protected internal override void OnEnable() => UiSystem.Of(SceneObject.Runtime!).VirtualButtons.Add(this);

    protected internal override void OnDisable()
    {
        SceneObject.Runtime?.GetSystem<UiSystem>()?.VirtualButtons.Remove(this);
        Finger = -1;
        ShowHeld(false);
    }
}
