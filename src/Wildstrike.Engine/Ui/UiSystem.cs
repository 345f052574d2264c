using System.Numerics;
using Wildstrike.Engine.Input;

namespace Wildstrike.Engine.Ui;

/// <summary>
/// Lays out the canvases, sends the pointer to widgets and runs the on-screen controls, once per frame in
/// the input phase (add it after the <see cref="InputSystem"/>, whose fresh state it reads and amends).
/// <para>
/// Touch 0 (the mouse, on the desktop) is the pointer: it meets widgets top-down (canvas sort order, then
/// children over parents and later siblings over earlier ones); the first one that stops the pointer takes
/// it, and the nearest button or input field on it or above it handles it. A click fires on release over the
/// button that was pressed. Every touch can hold an on-screen button or drag the joystick, whose outputs are
/// written into the frame's input as held buttons and axes, before any behaviour reads them.
/// </para>
/// </summary>
public sealed class UiSystem : EngineSystem
{
    readonly List<Canvas> canvases = [];
    readonly List<Canvas> sorted = [];
    readonly List<UiRect> drawList = [];
    readonly List<GuiCommand> guiCommands = [];
    long enableSerial;
    Component? pressTarget;
    bool touchDown;

    /// <summary>The window's size in pixels; the desktop sets it every frame. 1280×720 headless.</summary>
    public Vector2 ScreenSize { get; set; } = UiScaler.ReferenceSize;

    public float Scale => UiScaler.ScaleFor(ScreenSize);

    /// <summary>The canvas in reference units (at least 1280×720).</summary>
    public Vector2 CanvasSize => UiScaler.CanvasSizeFor(ScreenSize);

    /// <summary>Whether touch 0 (or, with no touch, the pointer) is over a widget that stops the pointer.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Whether the current press of touch 0 began over a widget: that press belongs to the interface.</summary>
    public bool PressBeganOverUi { get; private set; }

    /// <summary>The input field taking the keyboard, if any.</summary>
    public InputField? Focused { get; internal set; }

    internal List<Button> Buttons { get; } = [];

    internal List<VirtualButton> VirtualButtons { get; } = [];

    internal List<VirtualJoystick> Joysticks { get; } = [];

    /// <summary>Root canvases in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => sorted;

    /// <summary>Every laid-out widget of every canvas in drawing order (back to front), as of the last layout.</summary>
    public IReadOnlyList<UiRect> DrawList => drawList;

    /// <summary>What the immediate-mode pass queued this frame, in order; reference units, top-left origin.</summary>
    public IReadOnlyList<GuiCommand> GuiCommands => guiCommands;

    public static UiSystem Of(Runtime runtime) => runtime.GetOrAddSystem(() => new UiSystem());

    public static UiSystem? Current => Runtime.Current is { } rt ? Of(rt) : null;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c))
            return;
        c.EnableSerial = ++enableSerial;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void AddGuiCommand(in GuiCommand command) => guiCommands.Add(command);

    /// <summary>Drops the queued immediate-mode commands (the desktop calls it once it has drawn them).</summary>
    public void ClearGuiCommands() => guiCommands.Clear();

    protected internal override void FrameStarted() => guiCommands.Clear();

    protected internal override void SceneUnloading(string? oldScene, string newScene)
    {
        pressTarget = null;
        Focused = null;
    }

    // ---- layout ----

    /// <summary>Computes every widget's rectangle for the current <see cref="ScreenSize"/>; the renderer calls it again before drawing.</summary>
    public void Layout()
    {
        sorted.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && !InsideAnotherCanvas(c))
                sorted.Add(c);
        sorted.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSerial.CompareTo(b.EnableSerial));
        drawList.Clear();
        var size = CanvasSize;
        foreach (var c in sorted)
        {
            var root = new Rect(Vector2.Zero, size);
            float alpha = 1f;
            if (c.GetComponent<UiRect>() is { } own)
            {
                alpha = own.Alpha;
                own.CanvasRect = root;
                own.WorldAlpha = alpha;
                own.WorldScale = Vector2.One;
                drawList.Add(own);
            }
            foreach (var child in c.Transform.Children)
                LayoutNode(child, root, Vector2.Zero, Vector2.One, alpha);
        }
    }

    static bool InsideAnotherCanvas(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } outer && outer.IsActiveAndEnabled)
                return true;
        return false;
    }

    void LayoutNode(Transform t, Rect parentLocal, Vector2 origin, Vector2 scale, float alpha)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        var local = parentLocal;
        if (obj.GetComponent<UiRect>() is { } r)
        {
            local = r.LayoutIn(parentLocal);
            // Scaling about the pivot: canvas = origin + scale × (pivot + own × (p − pivot)).
            var pivot = r.PivotPoint(local);
            origin += scale * pivot * (Vector2.One - r.Scale);
            scale *= r.Scale;
            alpha *= r.Alpha;
            r.CanvasRect = new Rect(origin + scale * local.Position, scale * local.Size);
            r.WorldAlpha = alpha;
            r.WorldScale = scale;
            drawList.Add(r);
        }
        foreach (var child in t.Children)
            LayoutNode(child, local, origin, scale, alpha);
    }

    // ---- hit-testing ----

    /// <summary>The top-most widget at a point of the reference canvas that stops the pointer, as of the last layout.</summary>
    public UiRect? HitTest(Vector2 referencePoint)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var r = drawList[i];
            if (r.IsRemoved || !r.SceneObject.ActiveInHierarchy)
                continue;
            if (r.CanvasRect.Contains(referencePoint) && StopsPointer(r.SceneObject))
                return r;
        }
        return null;
    }

    /// <summary>Whether a window pixel is over a widget that stops the pointer (the desktop's attack binding asks).</summary>
    public bool IsOverWidget(Vector2 windowPoint) => HitTest(UiScaler.ToReference(windowPoint, ScreenSize)) != null;

    static bool StopsPointer(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (!c.Enabled)
                continue;
            if (c is Graphic g ? g.RaycastTarget : c is Button or InputField or VirtualButton or VirtualJoystick)
                return true;
        }
        return false;
    }

    /// <summary>The nearest component of type T on the widget or its parents, up to its canvas.</summary>
    static T? Handler<T>(UiRect? hit) where T : Component
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            foreach (var c in o.Components)
                if (c is T h && c.Enabled)
                    return h;
            if (o.GetComponent<Canvas>() != null)
                break;
        }
        return null;
    }

    static Component? PointerHandler(UiRect? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            foreach (var c in o.Components)
                if (c is Button or InputField && c.Enabled)
                    return c;
            if (o.GetComponent<Canvas>() != null)
                break;
        }
        return null;
    }

    // ---- the frame's input ----

    protected internal override void InputPhase()
    {
        Layout();
        var state = Runtime.GetSystem<InputSystem>()?.Current;
        if (state == null)
            return;

        foreach (var c in sorted)
            if (c.BlocksGameInput)
            {
                // A key survives only when every blocking canvas lets it through.
                state.Held.RemoveWhere(k => Array.IndexOf(c.PassKeys, k) < 0);
                state.Axes.Clear();
            }

        if (Focused != null && (!Focused.IsActiveAndEnabled || Focused.IsRemoved))
            Focused = null;
        if (Focused != null)
        {
            Focused.Type(state.TypedText);
            // The keyboard is typing, not playing (until the edit ends).
            if (Focused != null)
            {
                state.Held.Clear();
                state.Axes.Clear();
            }
        }

        RoutePointer(state);
        RunOnScreenControls(state);
    }

    void RoutePointer(InputState state)
    {
        Touch? touch0 = null;
        foreach (var t in state.Touches)
            if (t.FingerId == 0)
            {
                touch0 = t;
                break;
            }
        var at = UiScaler.ToReference(touch0?.Position ?? state.Pointer, ScreenSize);
        var hit = HitTest(at);
        var handler = PointerHandler(hit);
        PointerOverUi = hit != null;

        if (touch0 is not { } t0)
        {
            // The source lost the touch without an end: drop the press.
            pressTarget = null;
            touchDown = false;
            PressBeganOverUi = false;
        }
        else
        {
            switch (t0.Phase)
            {
                case TouchPhase.Began:
                    touchDown = true;
                    pressTarget = handler;
                    PressBeganOverUi = hit != null;
                    if (Focused != null && handler != Focused)
                        Focused.EndEdit();
                    if (handler is InputField field && field.Interactable)
                        field.Focus();
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    var pressed = pressTarget;
                    pressTarget = null;
                    touchDown = false;
                    if (t0.Phase == TouchPhase.Ended && pressed is Button b && handler == b && b.Interactable)
                        b.Click();
                    break;
            }
        }

        foreach (var b in Buttons.ToArray())
        {
            var s = b == handler
                ? (touchDown && pressTarget == b ? ButtonState.Pressed : touchDown ? ButtonState.Normal : ButtonState.Hover)
                : ButtonState.Normal;
            b.SetState(s);
        }
        if (touch0 is { Phase: TouchPhase.Ended or TouchPhase.Canceled })
            PressBeganOverUi = false;
    }

    void RunOnScreenControls(InputState state)
    {
        foreach (var t in state.Touches)
        {
            var at = UiScaler.ToReference(t.Position, ScreenSize);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    {
                        var hit = HitTest(at);
                        if (Handler<VirtualJoystick>(hit) is { } stick && stick.Finger < 0)
                        {
                            stick.Finger = t.FingerId;
                            stick.Drag(at);
                        }
                        else if (Handler<VirtualButton>(hit) is { } vb && vb.Finger < 0)
                            vb.Finger = t.FingerId;
                        break;
                    }
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    foreach (var stick in Joysticks)
                        if (stick.Finger == t.FingerId)
                            stick.Drag(at);
                    break;
                default:
                    Release(t.FingerId);
                    break;
            }
        }
        // A finger that vanished without an end lets go too.
        foreach (var vb in VirtualButtons)
            if (vb.Finger >= 0 && !HasTouch(state, vb.Finger))
                vb.Finger = -1;
        foreach (var stick in Joysticks)
            if (stick.Finger >= 0 && !HasTouch(state, stick.Finger))
            {
                stick.Finger = -1;
                stick.Release();
            }

        foreach (var vb in VirtualButtons)
        {
            bool held = vb.Finger >= 0;
            vb.ShowHeld(held);
            if (!held || vb.InputName.Length == 0)
                continue;
            state.Held.Add(vb.InputName.Length == 1 ? vb.InputName.ToLowerInvariant() : vb.InputName);
            if (!string.IsNullOrEmpty(vb.AxisName))
                state.Axes[vb.AxisName] = 1f;
        }
        foreach (var stick in Joysticks)
        {
            if (stick.Finger < 0)
                continue;
            var v = stick.Value;
            state.Axes[stick.HorizontalAxis] = Math.Clamp(state.Axes.GetValueOrDefault(stick.HorizontalAxis) + v.X, -1f, 1f);
            state.Axes[stick.VerticalAxis] = Math.Clamp(state.Axes.GetValueOrDefault(stick.VerticalAxis) + v.Y, -1f, 1f);
        }
    }

    void Release(int finger)
    {
        foreach (var vb in VirtualButtons)
            if (vb.Finger == finger)
                vb.Finger = -1;
        foreach (var stick in Joysticks)
            if (stick.Finger == finger)
            {
                stick.Finger = -1;
                stick.Release();
            }
    }

    static bool HasTouch(InputState state, int finger)
    {
        foreach (var t in state.Touches)
            if (t.FingerId == finger && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                return true;
        return false;
    }
}
