using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Menu;

/// <summary>
/// Keeps its camera off while a full-screen cover (the splash) hides the world, so those frames draw only
/// the cover and stay quick; the camera comes on in the frame after the cover is gone.
/// </summary>
public sealed class CameraBehindCover : Behaviour
{
    public SceneObject? Cover;

    protected override void OnCreate() => Apply();

    protected override void OnLateUpdate() => Apply();

    void Apply()
    {
        if (GetComponent<Camera>() is { } camera)
            camera.Enabled = Cover == null || Cover.IsRemoved;
    }
}
