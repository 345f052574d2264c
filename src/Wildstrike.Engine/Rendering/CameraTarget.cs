namespace Wildstrike.Engine.Rendering;

/// <summary>
/// Sends the <see cref="Camera"/> on the same object into <see cref="TargetTexture"/> instead of the
/// screen: the mini-map's top-down picture, a monitor. The camera's rectangle then applies within the
/// texture. Such a camera draws without fog, since it usually looks from far away.
/// </summary>
public sealed class CameraTarget : Component
{
    public RenderTarget? TargetTexture;

    /// <summary>The target of <paramref name="camera"/>, or null when it draws to the screen.</summary>
    public static RenderTarget? Of(Camera camera)
    {
        var t = camera.GetComponent<CameraTarget>();
        return t != null && t.Enabled ? t.TargetTexture : null;
    }
}
