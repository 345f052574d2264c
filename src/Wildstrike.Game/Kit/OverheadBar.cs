using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.Kit;

/// <summary>
/// A character's health canvas: a small bar that floats over its head wherever the main camera sees it,
/// shrinking with distance and hidden behind the camera or far away. It sits on the canvas's object, a
/// child of the character, and reads the character's status. Switching the canvas off (death does) hides it.
/// </summary>
public class OverheadBar : Behaviour
{
    /// <summary>What the bar floats over; the canvas object's parent when unset.</summary>
    public Transform? anchor;

    /// <summary>Height of the bar above the anchor.</summary>
    public float height = 1.6f;

    /// <summary>The bar's frame widget (moved over the head).</summary>
    public UiRect? frame;

    /// <summary>The filled image that shows health.</summary>
    public Image? fill;

    /// <summary>Whose health is shown; found in the parents when unset.</summary>
    public StatusC? status;

    /// <summary>Beyond this distance from the camera the bar hides.</summary>
    public float maxDistance = 32f;

    /// <summary>At this distance the bar has its full size; further off it shrinks (to half at most).</summary>
    public float fullSizeDistance = 8f;

    /// <summary>How fast the fill follows a change, fraction per second.</summary>
    public float smoothing = 10f;

    Canvas? canvas;

    protected override void OnStart()
    {
        canvas = GetComponent<Canvas>();
        anchor ??= Transform.Parent;
        status ??= GetComponentInParent<StatusC>();
        if (fill != null && status != null && status.maxHealth > 0)
            fill.FillAmount = (float)status.health / status.maxHealth;
    }

    protected override void OnLateUpdate()
    {
        if (frame == null || (canvas != null && !canvas.IsActiveAndEnabled))
            return;
        var at = (anchor.IsAlive() ? anchor!.Position : Transform.Position) + new Vector3(0, height, 0);
        if (!ScreenPlacement.ToCanvas(at, out var point, out float depth) || depth > maxDistance)
        {
            frame.Alpha = 0f;
            return;
        }
        frame.AnchorMin = frame.AnchorMax = Vector2.Zero;
        frame.AnchoredPosition = point;
        float k = Math.Clamp(fullSizeDistance / MathF.Max(depth, 0.01f), 0.5f, 1f);
        frame.Scale = new Vector2(k, k);
        // Fade out over the last few units before the cut-off instead of popping.
        frame.Alpha = Math.Clamp((maxDistance - depth) / 4f, 0f, 1f);
        if (fill != null && status != null && status.maxHealth > 0)
        {
            float want = Math.Clamp((float)status.health / status.maxHealth, 0f, 1f);
            float step = Math.Clamp(smoothing * Clock.DeltaTime, 0f, 1f);
            fill.FillAmount += (want - fill.FillAmount) * step;
        }
    }

    /// <summary>
    /// Builds the standard health canvas under <paramref name="character"/>: a canvas object named
    /// "HealthCanvas" with a voice (audio source), a dark frame and a red fill, <paramref name="height"/>
    /// above the character's feet.
    /// </summary>
    public static Canvas Build(Transform character, float height, Color? fillColor = null, float width = 70f)
    {
        var o = new SceneObject("HealthCanvas", character);
        var canvas = o.AddComponent<Canvas>(c => c.SortOrder = -5);
        o.AddComponent<AudioSource>(a => a.Spatial = true);
        var frameObj = new SceneObject("Frame", o.Transform);
        var frameRect = frameObj.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.Size = new Vector2(width, 9f);
        });
        frameObj.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.08f, 0.08f, 0.1f, 0.75f);
            i.CornerRadius = 4f;
            i.RaycastTarget = false;
        });
        var fillObj = new SceneObject("Fill", frameObj.Transform);
        fillObj.AddComponent<UiRect>(r => r.Stretch(1.5f));
        var fillImage = fillObj.AddComponent<Image>(i =>
        {
            i.Color = fillColor ?? new Color(0.9f, 0.22f, 0.18f);
            i.FillMethod = FillMethod.Horizontal;
            i.CornerRadius = 3f;
            i.RaycastTarget = false;
        });
        o.AddComponent<OverheadBar>(b =>
        {
            b.height = height;
            b.frame = frameRect;
            b.fill = fillImage;
        });
        return canvas;
    }
}
