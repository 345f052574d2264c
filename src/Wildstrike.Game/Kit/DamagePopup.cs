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
        // Popups from the same hit would sit on one another; lean each a little to its own side.
        float lean = ((SceneObject.Runtime?.ObjectsMade ?? 0) * 7919 % 9 - 4) * 0.06f;
        Transform.Position += new Vector3(lean, 0, 0);
    }

    protected override void OnUpdate()
    {
        age += Clock.DeltaTime;
        Transform.Position += new Vector3(0, riseSpeed * Clock.DeltaTime, 0);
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
