using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Game.Kit;

/// <summary>
/// A floating text made from a popup template: damage dealt, a refusal word, experience gained. It pops in,
/// rises, fades over its last <see cref="fadeTime"/> seconds and removes itself after <see cref="lifetime"/>.
/// <para>
/// With a <see cref="label"/> (a text widget of the template's own canvas) the popup drives that widget;
/// without one it draws itself in the interface pass over the point where it floats.
/// </para>
/// <para>
/// Popups that start close together while the earlier ones are still young (a combo, a pack hit by one
/// sweep) stack: each next one sits a step higher on the screen, alternately left and right, and rises a
/// little faster, so the numbers spread and climb apart instead of landing on one another.
/// </para>
/// </summary>
public class DamagePopup : Behaviour
{
    public string text = "";

    /// <summary>The normal text colour; the template's own until someone sets it.</summary>
    public Color textColor = Color.White;

    /// <summary>The widget that shows the text, if the template has one.</summary>
    public Text? label;

    /// <summary>Seconds until the popup removes itself; 0 keeps it.</summary>
    public float lifetime = 1f;

    /// <summary>Units per second the popup rises.</summary>
    public float riseSpeed = 1f;

    /// <summary>Seconds at the end of the life over which the text fades out.</summary>
    public float fadeTime = 0.35f;

    /// <summary>Text size in reference pixels.</summary>
    public float fontSize = 30f;

    /// <summary>The popup appears this much larger and shrinks to its size over the first tenth of a second or so.</summary>
    public float popScale = 1.5f;

    /// <summary>Seconds since the popup appeared.</summary>
    public float age;

    /// <summary>Place in a stack of popups that started together: 0 for the first.</summary>
    public int stackIndex;

    /// <summary>Where the stack puts this popup on the screen, in reference pixels from where it floats (y down).</summary>
    public Vector2 screenOffset;

    /// <summary>Popups that start within this distance of a young one stack with it.</summary>
    public const float StackRadius = 1.2f;

    /// <summary>A popup younger than this takes part in a stack.</summary>
    public const float StackWindow = 0.6f;

    /// <summary>Reference pixels a stacked popup sits above the one before, and to the side.</summary>
    public const float StackRise = 34f;
    public const float StackSide = 30f;

    // The popups now showing on this thread's runtimes, oldest first; a new one looks here for its stack.
    [ThreadStatic]
    static List<DamagePopup>? showingList;
    static List<DamagePopup> showing => showingList ??= [];
    Vector3 startedAt;

    GuiStyle? style;
    GuiStyle? shadow;

    /// <summary>The popup component of a copy of a popup template: on its root or below it.</summary>
    public static DamagePopup? On(SceneObject? copy)
    {
        if (copy == null)
            return null;
        var popup = copy.GetComponentInChildren<DamagePopup>(includeInactive: true);
        if (popup == null)
            Log.InfoOnce("DamagePopup:" + copy.Name, $"Popup '{copy.Name}' has no DamagePopup to show its text");
        return popup;
    }

    public void SetText(string value)
    {
        text = value;
        if (label != null)
            label.Value = value;
    }

    public void SetColor(Color value)
    {
        textColor = value;
        if (label != null)
            label.Color = value;
    }

    /// <summary>How opaque the text is now: 1, falling to 0 over the last <see cref="fadeTime"/> seconds.</summary>
    public float Alpha => lifetime <= 0 || fadeTime <= 0 ? 1f : Math.Clamp((lifetime - age) / fadeTime, 0f, 1f);

    /// <summary>How large the text is now relative to <see cref="fontSize"/>.</summary>
    public float Scale => 1f + (popScale - 1f) * MathF.Max(0, 1f - age / 0.12f);

    protected override void OnStart()
    {
        if (lifetime > 0)
            Destroy(SceneObject, lifetime);
        startedAt = Transform.Position;
        stackIndex = StackPlace(this);
        screenOffset = Spread(stackIndex);
        showing.Add(this);
    }

    protected override void OnDisable() => showing.Remove(this);

    protected override void OnRemove() => showing.Remove(this);

    /// <summary>Where the <paramref name="index"/>th popup of a stack sits: above the last, alternately right and left.</summary>
    public static Vector2 Spread(int index)
    {
        if (index <= 0)
            return Vector2.Zero;
        float side = (index % 2 == 1 ? 1f : -1f) * StackSide * ((index + 1) / 2);
        return new Vector2(side, -StackRise * index);
    }

    /// <summary>The first free place in the stack of young popups near where <paramref name="p"/> starts.</summary>
    static int StackPlace(DamagePopup p)
    {
        int taken = 0;
        foreach (var o in showing)
        {
            if (o == p || o.SceneObject.Runtime != p.SceneObject.Runtime || !o.SceneObject.IsLive || o.age >= StackWindow)
                continue;
            if (Vector3.Distance(o.startedAt, p.startedAt) <= StackRadius)
                taken = Math.Max(taken, o.stackIndex + 1);
        }
        return taken;
    }

    protected override void OnUpdate()
    {
        age += Clock.DeltaTime;
        // Stacked popups climb a little faster than the one under them, so they keep apart as they rise.
        float rise = riseSpeed * (1f + 0.15f * stackIndex);
        Transform.Position += new Vector3(0, rise * Clock.DeltaTime, 0);
    }

    protected override void OnLateUpdate()
    {
        if (label == null)
            return;
        label.Value = text;
        label.Color = textColor.WithAlpha(textColor.A * Alpha);
        label.FontSize = fontSize * Scale;
        var rect = label.Rect;
        if (rect == null)
            return;
        if (ScreenPlacement.ToCanvas(Transform.Position, out var at, out _))
        {
            at += screenOffset;
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.AnchoredPosition = at;
            rect.Alpha = 1f;
        }
        else
            rect.Alpha = 0f;
    }

    protected override void OnGui()
    {
        if (label != null || string.IsNullOrEmpty(text))
            return;
        if (!ScreenPlacement.ToCanvas(Transform.Position, out var at, out _))
            return;
        at += screenOffset;
        style ??= new GuiStyle { Alignment = TextAlign.MiddleCenter };
        shadow ??= new GuiStyle { Alignment = TextAlign.MiddleCenter };
        float size = fontSize * Scale;
        float a = Alpha;
        style.FontSize = shadow.FontSize = size;
        style.TextColor = textColor.WithAlpha(textColor.A * a);
        shadow.TextColor = new Color(0, 0, 0, 0.65f * a * textColor.A);
        var box = new Rect(at.X - size * 4, at.Y - size, size * 8, size * 2);
        Gui.Label(box.Offset(new Vector2(2, 2)), text, shadow);
        Gui.Label(box, text, style);
    }
}
