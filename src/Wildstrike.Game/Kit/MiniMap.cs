using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The mini-map, on the object tagged "MiniMap": a camera high above <see cref="target"/> looking straight
/// down draws into a texture that <see cref="mapImage"/> shows on the mini-map canvas, and every
/// <see cref="MiniMapMarker"/> in the scene gets a dot on it that follows its character. The target (the
/// player's model, set by the player's attack controller) is the arrow in the middle; with
/// <see cref="rotateWithTarget"/> the map turns so that the target always heads up.
/// <para>
/// The camera stops drawing whenever the canvas that shows the map is hidden.
/// </para>
/// </summary>
public class MiniMap : Behaviour
{
    /// <summary>What the map centres on; the player's attack controller points it at the player's model.</summary>
    public SceneObject? target;

    /// <summary>The top-down camera; made on creation when unset.</summary>
    public Camera? mapCamera;

    /// <summary>The picture on the canvas; it shows the camera's texture.</summary>
    public Image? mapImage;

    /// <summary>Where the dots go; the picture's own widget when unset.</summary>
    public UiRect? iconParent;

    /// <summary>The arrow in the middle standing for the target; made on creation when unset.</summary>
    public Image? targetIcon;

    /// <summary>Height of the camera above the target.</summary>
    public float height = 80f;

    /// <summary>World units from the centre of the map to its edge.</summary>
    public float viewRadius = 30f;

    /// <summary>Pixels of the map texture on each side.</summary>
    public int textureSize = 256;

    public bool rotateWithTarget = true;

    /// <summary>The texture the camera draws into.</summary>
    public RenderTarget? texture;

    /// <summary>The map's heading this frame, degrees.</summary>
    public float heading;

    static Sprite? arrow;

    protected override void OnCreate()
    {
        if (mapCamera == null)
        {
            var cam = new SceneObject("MiniMap Camera", Transform);
            mapCamera = cam.AddComponent<Camera>(c =>
            {
                c.Orthographic = true;
                c.OrthographicSize = viewRadius;
                c.Depth = -10f;
                c.FarClipPlane = height * 3f;
                c.NearClipPlane = 1f;
            });
        }
        // A small picture from high above: the coarsest meshes do, and it leaves the frame to the main view.
        mapCamera.LowDetail = true;
        var into = mapCamera.GetComponent<CameraTarget>() ?? mapCamera.SceneObject.AddComponent<CameraTarget>();
        texture ??= into.TargetTexture ?? new RenderTarget(textureSize, textureSize, "minimap");
        into.TargetTexture = texture;
        if (mapImage != null && mapImage.Sprite == null && texture != null)
            mapImage.Sprite = Sprite.FromRenderTarget(texture);
        if (targetIcon == null && IconParent() is { } parent)
        {
            var o = new SceneObject("MiniMap Player", parent.Transform);
            var rect = o.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22, 22)));
            targetIcon = o.AddComponent<Image>(i =>
            {
                i.Sprite = Arrow();
                i.Color = new Color(1f, 0.92f, 0.3f);
                i.RaycastTarget = false;
            });
        }
    }

    /// <summary>Whether the map is on screen now.</summary>
    public bool Shown
    {
        get
        {
            if (!IsActiveAndEnabled)
                return false;
            var canvas = GetComponent<Canvas>() ?? (mapImage != null ? mapImage.GetComponentInParent<Canvas>() : null);
            return canvas == null || canvas.IsActiveAndEnabled;
        }
    }

    protected override void OnLateUpdate()
    {
        bool shown = Shown;
        if (mapCamera != null && mapCamera.Enabled != shown)
            mapCamera.Enabled = shown;
        if (!target.IsAlive())
            return;
        var centre = target!.Transform.Position;
        heading = rotateWithTarget ? target.Transform.EulerAngles.Y : 0f;
        if (mapCamera != null)
        {
            mapCamera.OrthographicSize = viewRadius;
            mapCamera.Transform.SetPositionAndRotation(centre + new Vector3(0, height, 0), Engine.Transform.FromEuler(90f, heading, 0f));
        }
        if (!shown)
            return;
        var parent = IconParent();
        if (parent == null)
            return;
        var half = parent.CanvasRect.Size * 0.5f;
        if (half.X <= 0 || half.Y <= 0)
            half = parent.Size * 0.5f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -heading * MathF.PI / 180f);
        foreach (var marker in MiniMapMarker.All)
        {
            if (!marker.IsActiveAndEnabled || marker.SceneObject.Runtime != SceneObject.Runtime)
                continue;
            if (IsTargetsOwn(marker))
            {
                marker.HideIcon();
                continue;
            }
            var rel = Vector3.Transform(marker.Transform.Position - centre, turn);
            var onMap = new Vector2(rel.X / viewRadius, -rel.Z / viewRadius);
            bool inside = onMap.LengthSquared() <= 1f;
            if (!inside && !marker.clampToEdge)
            {
                marker.HideIcon();
                continue;
            }
            if (!inside)
                onMap = Vector2.Normalize(onMap);
            marker.ShowIcon(parent, onMap * half);
        }
    }

    bool IsTargetsOwn(MiniMapMarker marker)
    {
        var t = target!.Transform;
        return marker.Transform.IsChildOf(t) || t.IsChildOf(marker.Transform);
    }

    UiRect? IconParent() => iconParent ?? (mapImage != null ? mapImage.Rect : null);

    /// <summary>A small arrow pointing up, white, for the target's icon.</summary>
    static Sprite Arrow() => arrow ??= Sprite.Generate("minimap arrow", 32, 32, (x, y) =>
    {
        // Rows from the top: a wedge from the tip at the top to a notched base.
        float u = (x + 0.5f) / 32f - 0.5f, v = (y + 0.5f) / 32f;
        float halfWidth = v * 0.45f;
        bool inWedge = v > 0.05f && v < 0.95f && MathF.Abs(u) < halfWidth && v < 0.95f - MathF.Abs(u) * 0.9f;
        return inWedge ? Color.White : Color.Clear;
    });
}
