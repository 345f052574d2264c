using System.Numerics;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Desktop.Rendering;

/// <summary>
/// What the renderer needs from a camera for one frame, read in one place so the drawing code does not
/// depend on the camera component's shape.
/// </summary>
readonly struct CameraView
{
    public CameraView(Camera camera)
    {
        Position = camera.Transform.Position;
        Rotation = camera.Transform.Rotation;
        FieldOfView = camera.FieldOfView;
        Orthographic = camera.Orthographic;
        OrthographicSize = camera.OrthographicSize;
        Near = camera.NearClipPlane;
        Far = camera.FarClipPlane;
        // The camera's rectangle counts from the top-left, GL's viewport from the bottom-left.
        var r = camera.Rect;
        Viewport = new Vector4(r.X, 1f - r.Y - r.Height, r.Width, r.Height);
        Target = CameraTarget.Of(camera);
        CullingMask = camera.CullingMask;
        Clear = camera.ClearFlags;
        Background = camera.BackgroundColor.ToVector4();
        LowDetail = camera.LowDetail;
    }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public float FieldOfView { get; }

    public bool Orthographic { get; }

    public float OrthographicSize { get; }

    public float Near { get; }

    public float Far { get; }

    /// <summary>Normalised x, y (from the bottom-left), width, height.</summary>
    public Vector4 Viewport { get; }

    public RenderTarget? Target { get; }

    public int CullingMask { get; }

    public CameraClearFlags Clear { get; }

    public Vector4 Background { get; }

    /// <summary>The cheap pass: far levels of detail, character stand-ins, no particles.</summary>
    public bool LowDetail { get; }

    public Matrix4x4 Projection(float aspect) => Orthographic
        ? CameraMath.Orthographic(OrthographicSize, aspect, Near, Far)
        : CameraMath.Perspective(FieldOfView, aspect, Near, Far);
}
