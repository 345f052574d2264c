/*
 * Opens one 320×180 raylib window with a scene renderer, shared by the tests of the "render
 * window" collection, and turns what was drawn into plain bytes. Draw renders a runtime and copies
 * the screen into a Frame that no longer depends on raylib's image. At then reads one pixel of it,
 * and Find averages the positions of the pixels that a colour predicate accepts.
 */
using Raylib_cs;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;

namespace Wildstrike.Desktop.Tests.Rendering;

/// <summary>One small real window for the renderer tests (raylib allows one per process), with a frame grabber.</summary>
public sealed class RenderWindow : IDisposable
{
    public const int Width = 320, Height = 180;

    public RenderWindow()
    {
        Display.Require();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "renderer tests");
        Assert.True(Raylib.IsWindowReady(), "no window");
        Renderer = new SceneRenderer();
    }

    internal SceneRenderer Renderer { get; }

    /// <summary>Draws the runtime's scene once and returns the picture, top row first.</summary>
    public Frame Draw(Runtime runtime)
    {
        Raylib.BeginDrawing();
        Renderer.Draw(runtime);
        // Raylib may still hold queued geometry, which has to reach the framebuffer before the
        // screen is read. The read in turn comes before EndDrawing, which swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var frame = Frame.From(image);
        Raylib.UnloadImage(image);
        return frame;
    }

    public void Dispose()
    {
        // The renderer goes first, because CloseWindow destroys the graphics context that freeing
        // GPU resources needs.
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}

[CollectionDefinition(Name)]
public sealed class RenderWindowCollection : ICollectionFixture<RenderWindow>
{
    public const string Name = "render window";
}

/// <summary>A grabbed picture: RGBA bytes, row 0 at the top.</summary>
public sealed class Frame(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    internal static Frame From(Image image)
    {
        var bytes = new byte[image.Width * image.Height * 4];
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Rows follow one another, four bytes to a pixel: in a 320-wide image, (2, 1)
                // starts at byte (320 + 2) * 4 = 1288.
                int i = (y * image.Width + x) * 4;
                (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        }
        return new Frame(image.Width, image.Height, bytes);
    }

    public (byte r, byte g, byte b) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>The middle of every pixel that matches, or null when none does.</summary>
    public (float x, float y, int count)? Find(Func<(byte r, byte g, byte b), bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(At(x, y)))
                {
                    sx += x;
                    sy += y;
                    n++;
                }
        // Two separate matching shapes give a point between them, so a test should keep one shape
        // per colour.
        return n == 0 ? null : ((float)(sx / n), (float)(sy / n), n);
    }

    /// <summary>
    /// Comparing channels lets a shaded surface still count: (100, 40, 40) is red, while (100, 60,
    /// 60) and every grey are not.
    /// </summary>
    public static bool Red((byte r, byte g, byte b) c) => c.r > 60 && c.r > 2 * c.g && c.r > 2 * c.b;

    public static bool Green((byte r, byte g, byte b) c) => c.g > 60 && c.g > 2 * c.r && c.g > 2 * c.b;

    public static bool Blue((byte r, byte g, byte b) c) => c.b > 60 && c.b > 2 * c.r && c.b > 2 * c.g;

    public static bool Magenta((byte r, byte g, byte b) c) => c.r > 200 && c.b > 200 && c.g < 60;
}
