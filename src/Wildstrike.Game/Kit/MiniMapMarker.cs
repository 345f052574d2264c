using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Game.Kit;

/// <summary>
/// A character's marker on the mini-map: the map gives it a coloured dot that follows the character. It
/// removes itself (and its dot) on request, and the dot goes with it whenever the marker is removed.
/// </summary>
public class MiniMapMarker : Behaviour
{
    /// <summary>The icon drawn on the mini-map, if the marker made one.</summary>
    public SceneObject? icon;

    public Color color = new(0.9f, 0.2f, 0.18f);

    /// <summary>Diameter of the dot in reference pixels.</summary>
    public float iconSize = 10f;

    /// <summary>Off the map, the dot waits at the edge in the character's direction instead of vanishing.</summary>
    public bool clampToEdge;

    static readonly List<MiniMapMarker> all = [];

    /// <summary>Every live marker, in the order they were enabled.</summary>
    public static ReadOnlyItems<MiniMapMarker> All => new(all);

    public void DestroySelf()
    {
        Destroy(icon);
        icon = null;
        Destroy(this);
    }

    protected override void OnEnable()
    {
        // Markers of an earlier run (a finished test, say) never said goodbye; forget them.
        all.RemoveAll(m => m.SceneObject.Runtime != SceneObject.Runtime || m.IsRemoved);
        if (!all.Contains(this))
            all.Add(this);
    }

    protected override void OnDisable()
    {
        all.Remove(this);
        HideIcon();
    }

    protected override void OnRemove()
    {
        all.Remove(this);
        Destroy(icon);
        icon = null;
    }

    /// <summary>Shows the dot at <paramref name="position"/> (reference pixels from the centre of <paramref name="parent"/>, y down).</summary>
    public void ShowIcon(UiRect parent, Vector2 position)
    {
        if (!icon.IsAlive() || icon!.Transform.Parent != parent.Transform)
        {
            Destroy(icon);
            icon = MakeIcon(parent);
        }
        if (!icon.ActiveSelf)
            icon.SetActive(true);
        var rect = icon.GetComponent<UiRect>();
        if (rect != null)
        {
            rect.AnchoredPosition = position;
            rect.Size = new Vector2(iconSize, iconSize);
        }
    }

    public void HideIcon()
    {
        if (icon.IsAlive() && icon!.ActiveSelf)
            icon.SetActive(false);
    }

    SceneObject MakeIcon(UiRect parent)
    {
        var o = new SceneObject($"MiniMap {name}", parent.Transform);
        o.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize)));
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = iconSize;
            i.OutlineWidth = 1.5f;
            i.OutlineColor = new Color(0, 0, 0, 0.6f);
            i.RaycastTarget = false;
        });
        return o;
    }
}
