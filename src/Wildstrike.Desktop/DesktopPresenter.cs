using Raylib_cs;
using Wildstrike.Engine;

namespace Wildstrike.Desktop;

/// <summary>Draws each frame the runtime asks for: the world, then the interface pass, then any capture.</summary>
sealed class DesktopPresenter(GameWindow window, ISceneRenderer world) : IFramePresenter
{
    string? capturePath;

    public ISceneRenderer World { get; set; } = world;

    /// <summary>Draws over the world after the interface pass: the canvases and immediate-mode commands.</summary>
    public Action<Runtime>? DrawOverlay { get; set; }

    /// <summary>False once a requested capture failed to save.</summary>
    public bool LastCaptureSucceeded { get; private set; } = true;

    /// <summary>The file of the last capture attempted, saved or not.</summary>
    public string? LastCapturePath { get; private set; }

    /// <summary>Saves the next presented frame to <paramref name="path"/>.</summary>
    public void CaptureNextFrame(string path) => capturePath = path;

    public bool CapturePending => capturePath != null;

    public void Present(Runtime runtime)
    {
        Raylib.BeginDrawing();
        World.Draw(runtime);
        runtime.RunGuiPass();
        DrawOverlay?.Invoke(runtime);
        if (capturePath != null)
        {
            // What is still batched is not on screen yet.
            Rlgl.DrawRenderBatchActive();
            LastCaptureSucceeded = window.SaveScreenshot(capturePath);
            LastCapturePath = capturePath;
            capturePath = null;
        }
        Raylib.EndDrawing();
    }
}
