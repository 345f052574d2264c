using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Ui;

/// <summary>
/// A picture for images and the immediate-mode pass: pixels made in code (RGBA, rows from the top), or what
/// a camera draws into a render target (the mini-map). The desktop keeps one GPU texture per sprite and
/// uploads the pixels again when <see cref="Version"/> changes.
/// </summary>
public sealed class Sprite : ISharedAsset
{
    static int nextId;

    Sprite(string name, int width, int height, byte[]? pixels, RenderTarget? target)
    {
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Target = target;
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width × height × 4 bytes (red, green, blue, alpha), or null for a render target's picture.</summary>
    public byte[]? Pixels { get; }

    public RenderTarget? Target { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> after the pixels are edited.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}' needs a positive size, not {width}×{height}");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes of pixels, not {rgba.Length}", nameof(rgba));
        return new Sprite(name, width, height, rgba, null);
    }

    /// <summary>Pixels from a colour per point: <paramref name="pixel"/>(x, y) with y from the top.</summary>
    public static Sprite Generate(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var data = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y).ToBytes();
                int i = (y * width + x) * 4;
                data[i] = r;
                data[i + 1] = g;
                data[i + 2] = b;
                data[i + 3] = a;
            }
        return FromPixels(name, width, height, data);
    }

    public static Sprite FromRenderTarget(RenderTarget target) => new(target.Name, target.Width, target.Height, null, target);

    public override string ToString() => $"Sprite({Name} #{Id}, {Width}×{Height})";
}
