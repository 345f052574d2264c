using System.Numerics;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Desktop.Rendering;

/// <summary>
/// What the renderer needs from a camera for one frame, read in one place: the camera component's own
/// field names stay out of the drawing code.
/// </summary>
readonly struct CameraView
{
    public CameraView(Camera camera)
    {
        Camera = camera;
        Position = camera.Transform.Position;
        Rotation = camera.Transform.Rotation;
        FieldOfView = camera.FieldOfView;
        Near = camera.NearClipPlane;
        Far = camera.FarClipPlane;
        Depth = camera.Depth;
        var r = camera.Rect;
        Viewport = new Vector4(Math.Clamp(r.X, 0f, 1f), Math.Clamp(r.Y, 0f, 1f), Math.Clamp(r.Z, 0f, 1f), Math.Clamp(r.W, 0f, 1f));
        Target = camera.TargetTexture;
        CullingMask = ~0;
    }

    public Camera Camera { get; }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public float FieldOfView { get; }

    public float Near { get; }

    public float Far { get; }

    public float Depth { get; }

    /// <summary>Normalised x, y (from the bottom-left), width, height.</summary>
    public Vector4 Viewport { get; }

    public RenderTarget? Target { get; }

    public int CullingMask { get; }
}
