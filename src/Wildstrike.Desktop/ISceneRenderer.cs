using Wildstrike.Engine;

namespace Wildstrike.Desktop;

/// <summary>
/// Draws the 3D world of the running scene into the current frame (clear, cameras, meshes). The frame's
/// begin and end, the interface pass and screenshots belong to <see cref="DesktopPresenter"/>.
/// </summary>
interface ISceneRenderer
{
    void Draw(Runtime runtime);
}
