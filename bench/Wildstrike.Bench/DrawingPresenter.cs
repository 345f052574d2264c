using System.Diagnostics;
using Raylib_cs;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;

namespace Wildstrike.Bench;

/// <summary>
/// Draws each frame through the scene renderer and, while <see cref="Recording"/>, keeps what it cost: the
/// renderer's time, the time ending the frame, bytes allocated, and the renderer's counts. <see cref="Capture"/>
/// saves the next frame as a picture.
/// </summary>
sealed class DrawingPresenter(SceneRenderer renderer) : IFramePresenter
{
    public readonly List<double> Draw = [];
    // Ending the frame: GL finishes the pixels it was given and the picture goes to the display.
    public readonly List<double> Ending = [];
    public bool Recording;
    public string? Capture;
    public long AllocatingDraws, MostDrawBytes;
    public long Frames, Vertices, DrawCalls, InstancedCalls, Culled, DrawBytes, FrameBytes;
    long frameStart = -1;

    public void Present(Runtime runtime)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        long t0 = Stopwatch.GetTimestamp();
        renderer.Draw(runtime);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        runtime.RunGuiPass();
        long e0 = Stopwatch.GetTimestamp();
        if (Capture != null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, Capture);
            Raylib.UnloadImage(image);
            Console.WriteLine($"saved {Capture}");
            Capture = null;
        }
        Raylib.EndDrawing();
        double presenting = Stopwatch.GetElapsedTime(e0).TotalMilliseconds;
        if (!Recording)
        {
            frameStart = -1;
            return;
        }
        // A whole frame's allocation runs from one present to the next: game steps, drawing, the interface.
        if (frameStart >= 0)
            FrameBytes += b0 - frameStart;
        frameStart = b0;
        Draw.Add(ms);
        Ending.Add(presenting);
        DrawBytes += b1 - b0;
        if (b1 > b0)
        {
            AllocatingDraws++;
            MostDrawBytes = Math.Max(MostDrawBytes, b1 - b0);
        }
        var s = renderer.Stats;
        Frames++;
        Vertices += s.Vertices;
        DrawCalls += s.DrawCalls;
        InstancedCalls += s.InstancedCalls;
        Culled += s.Culled;
    }
}
