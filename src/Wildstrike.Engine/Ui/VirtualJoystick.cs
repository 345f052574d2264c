using System.Numerics;

namespace Wildstrike.Engine.Ui;

/// <summary>
/// The on-screen joystick: a touch that begins on its rectangle drags the knob, and the knob's offset from
/// the centre, as a fraction of <see cref="Radius"/>, is the "Horizontal" (right +) and "Vertical" (up +)
/// axes until the touch lifts.
/// </summary>
public sealed class VirtualJoystick : Component
{
    public string HorizontalAxis = "Horizontal";

    public string VerticalAxis = "Vertical";

    /// <summary>Reference pixels from the centre to full deflection; half the rectangle's width when 0.</summary>
    public float Radius;

    /// <summary>Deflections shorter than this fraction read as 0.</summary>
    public float DeadZone = 0.08f;

    /// <summary>Moved to show the deflection; a child centred in the joystick.</summary>
    public UiRect? Knob;

    /// <summary>The current deflection: x right, y up, length at most 1.</summary>
    public Vector2 Value { get; private set; }

    internal int Finger = -1;

    internal void Drag(Vector2 referencePoint)
    {
        var rect = GetComponent<UiRect>();
        if (rect == null)
            return;
        var r = rect.CanvasRect;
        float radius = Radius > 0 ? Radius * rect.WorldScale.X : r.Width * 0.5f;
        if (radius <= 0)
            return;
        var d = (referencePoint - r.Center) / radius;
        if (d.Length() > 1)
            d = Vector2.Normalize(d);
        var v = d.Length() < DeadZone ? Vector2.Zero : new Vector2(d.X, -d.Y);
        SetValue(v, d * (Radius > 0 ? Radius : r.Width * 0.5f / MathF.Max(rect.WorldScale.X, 1e-6f)));
    }

    internal void Release() => SetValue(Vector2.Zero, Vector2.Zero);

    void SetValue(Vector2 v, Vector2 knobOffset)
    {
        Value = v;
        if (Knob != null)
            Knob.AnchoredPosition = knobOffset;
    }

    protected internal override void OnEnable() => UiSystem.Of(SceneObject.Runtime!).Joysticks.Add(this);

    protected internal override void OnDisable()
    {
        SceneObject.Runtime?.GetSystem<UiSystem>()?.Joysticks.Remove(this);
        Finger = -1;
        Release();
    }
}
