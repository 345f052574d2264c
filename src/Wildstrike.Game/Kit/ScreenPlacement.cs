using System.Numerics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Game.Kit;

/// <summary>Where a point of the world shows on the interface's reference canvas (1280×720 units, y down).</summary>
public static class ScreenPlacement
{
    /// <summary>
    /// The reference-canvas point of <paramref name="world"/> as <paramref name="camera"/> (the main camera
    /// when null) sees it, and its distance in front of the camera; false when it is behind the camera or no
    /// camera is there.
    /// </summary>
    public static bool ToCanvas(Vector3 world, out Vector2 point, out float depth, Camera? camera = null)
    {
        camera ??= Camera.Main;
        point = default;
        depth = 0;
        if (camera == null)
            return false;
        var s = camera.WorldToScreenPoint(world);
        depth = s.Z;
        if (!(s.Z > camera.NearClipPlane) || !float.IsFinite(s.X) || !float.IsFinite(s.Y))
            return false;
        var window = new Vector2(Screen.Width, Screen.Height);
        // Screen points are window pixels from the top-left, y down, as the canvas is.
        point = UiScaler.ToReference(new Vector2(s.X, s.Y), window);
        return true;
    }
}
