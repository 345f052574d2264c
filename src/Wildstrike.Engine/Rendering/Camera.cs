using System.Numerics;
using RectangleF = System.Drawing.RectangleF;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Draw the sky.</summary>
    Skybox,

    /// <summary>Clear depth only: draw over what earlier cameras drew.</summary>
    Depth,

    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A viewpoint the renderer draws from: it looks along its object's forward (+Z) with its up (+Y), +X to the
/// right of the picture. Perspective with a vertical <see cref="FieldOfView"/>, or orthographic. It fills
/// <see cref="Rect"/> (normalised, origin top-left like the rest of the screen) of the screen; cameras draw in order of
/// <see cref="Depth"/>. <see cref="Main"/> is the first enabled camera on an object tagged "MainCamera".
/// <para>
/// Screen points are window pixels from the top-left corner, y down, the same as the pointer, touches and
/// the interface; viewport points run 0 to 1 over the camera's rectangle from its bottom-left (y up); the z
/// of either is the distance in front of the camera along its forward.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    static readonly List<Camera> enabled = [];

    float fieldOfView = 60f;
    float nearClipPlane = 0.3f;
    float farClipPlane = 1000f;
    float depth;
    RectangleF rect = new(0, 0, 1, 1);
    bool orthographic;
    float orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1e-2f, 179f) : fieldOfView;
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set
        {
            if (float.IsFinite(value) && value > 0 && value < farClipPlane)
                nearClipPlane = value;
            else
                Log.ErrorOnce($"camera:near:{SceneObject.Name}", $"Refused near plane {value} for the camera on '{SceneObject.Name}': it must be above 0 and below the far plane {farClipPlane}");
        }
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set
        {
            if (float.IsFinite(value) && value > nearClipPlane)
                farClipPlane = value;
            else
                Log.ErrorOnce($"camera:far:{SceneObject.Name}", $"Refused far plane {value} for the camera on '{SceneObject.Name}': it must be beyond the near plane {nearClipPlane}");
        }
    }

    /// <summary>Drawing order: lower first.</summary>
    public float Depth
    {
        get => depth;
        set => depth = float.IsFinite(value) ? value : depth;
    }

    /// <summary>The part of the screen the camera fills, normalised (0 to 1, origin top-left).</summary>
    public RectangleF Rect
    {
        get => rect;
        set
        {
            float x = Math.Clamp(value.X, 0, 1), y = Math.Clamp(value.Y, 0, 1);
            float w = Math.Clamp(value.Width, 0, 1 - x), h = Math.Clamp(value.Height, 0, 1 - y);
            if (float.IsFinite(x + y + w + h))
                rect = new RectangleF(x, y, w, h);
        }
    }

    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    /// <summary>Half the height of the view in world units, when orthographic.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = float.IsFinite(value) && value > 0 ? value : orthographicSize;
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Clear colour for <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Bit set of layers the camera draws.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>
    /// A cheap pass for a small picture (the mini-map): scenery and props at their far level of detail, no
    /// characters (anything in a <see cref="LodGroup"/>: the map's markers show them), no blob shadows and
    /// no particles.
    /// </summary>
    public bool LowDetail { get; set; }

    /// <summary>The camera's rectangle on the screen, in pixels (origin top-left).</summary>
    public RectangleF PixelRect => new(rect.X * Screen.Width, rect.Y * Screen.Height, rect.Width * Screen.Width, rect.Height * Screen.Height);

    /// <summary>Width over height of the camera's rectangle on the screen.</summary>
    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height > 0 ? p.Width / p.Height : 1f;
        }
    }

    /// <summary>The first enabled camera on an object tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            Prune();
            var rt = Runtime.Current;
            foreach (var c in enabled)
                if (IsLive(c, rt) && c.SceneObject.CompareTag(MainCameraTag))
                    return c;
            return null;
        }
    }

    /// <summary>Every enabled camera, by depth (then by the order they were enabled).</summary>
    public static Camera[] AllCameras
    {
        get
        {
            var list = new List<Camera>();
            GetAllCameras(list);
            return [.. list];
        }
    }

    /// <summary>Fills <paramref name="into"/> with every enabled camera by depth, without allocating; the renderer calls it each frame.</summary>
    public static void GetAllCameras(List<Camera> into)
    {
        into.Clear();
        Prune();
        var rt = Runtime.Current;
        foreach (var c in enabled)
        {
            if (!IsLive(c, rt))
                continue;
            // Insertion keeps cameras of equal depth in the order they were enabled.
            int i = into.Count;
            while (i > 0 && into[i - 1].depth > c.depth)
                i--;
            into.Insert(i, c);
        }
    }

    public static int AllCamerasCount
    {
        get
        {
            Prune();
            var rt = Runtime.Current;
            int n = 0;
            foreach (var c in enabled)
                if (IsLive(c, rt))
                    n++;
            return n;
        }
    }

    static bool IsLive(Camera c, Runtime? rt) => c.SceneObject.Runtime == rt && c.IsActiveAndEnabled;

    static void Prune()
    {
        for (int i = enabled.Count - 1; i >= 0; i--)
            if (enabled[i].IsRemoved || enabled[i].SceneObject.Runtime == null)
                enabled.RemoveAt(i);
    }

    protected internal override void OnEnable()
    {
        if (!enabled.Contains(this))
            enabled.Add(this);
    }

    protected internal override void OnDisable() => enabled.Remove(this);

    protected internal override void OnRemove() => enabled.Remove(this);

    // ---- conversions ----

    /// <summary>A world point in camera space: x right, y up, z forward (distance in front of the camera).</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    public Vector3 CameraToWorldPoint(Vector3 camera) =>
        Transform.Position + Vector3.Transform(camera, Transform.Rotation);

    /// <summary>Viewport point (0 to 1 over the camera's rectangle) of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = WorldToCameraPoint(world);
        float ndcX, ndcY;
        if (orthographic)
        {
            ndcX = c.X / (orthographicSize * Aspect);
            ndcY = c.Y / orthographicSize;
        }
        else
        {
            float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
            // Points behind the camera flip; keep the sign of z so callers can tell (z < 0).
            float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            ndcX = c.X / (z * tan * Aspect);
            ndcY = c.Y / (z * tan);
        }
        return new Vector3((ndcX + 1) * 0.5f, (ndcY + 1) * 0.5f, c.Z);
    }

    /// <summary>Screen point (pixels from the top-left, y down) of a world point; z is its distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = PixelRect;
        return new Vector3(p.X + viewport.X * p.Width, p.Y + (1 - viewport.Y) * p.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = PixelRect;
        return new Vector3(p.Width > 0 ? (screen.X - p.X) / p.Width : 0, p.Height > 0 ? 1 - (screen.Y - p.Y) / p.Height : 0, screen.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float ndcX = viewport.X * 2 - 1, ndcY = viewport.Y * 2 - 1;
        Vector3 cam;
        if (orthographic)
            cam = new Vector3(ndcX * orthographicSize * Aspect, ndcY * orthographicSize, viewport.Z);
        else
        {
            float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
            cam = new Vector3(ndcX * tan * Aspect * viewport.Z, ndcY * tan * viewport.Z, viewport.Z);
        }
        return CameraToWorldPoint(cam);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the camera through a viewport point, starting on the near plane.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = nearClipPlane });
        if (orthographic)
            return new Ray(near, Transform.Forward);
        var far = ViewportToWorldPoint(viewport with { Z = nearClipPlane + 1 });
        return new Ray(near, far - near);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportPointToRay(new Vector3(viewport, 0));

    /// <summary>The ray from the camera through a screen point (pixels from the top-left, y down).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>The view matrix (world to camera space, +Z forward).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }
}
