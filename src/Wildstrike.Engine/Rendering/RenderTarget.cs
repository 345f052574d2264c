namespace Wildstrike.Engine.Rendering;

/// <summary>
/// A picture a camera draws into instead of the screen (the mini-map). The desktop renderer keeps a GPU
/// texture of this size for it; UI images show it by this object or its <see cref="Id"/>.
/// </summary>
public sealed class RenderTarget : ISharedAsset
{
    static int nextId;

    public RenderTarget(int width, int height, string name = "target")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render target '{name}' needs a positive size, not {width}×{height}");
        Width = width;
        Height = height;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public override string ToString() => $"RenderTarget({Name} #{Id}, {Width}×{Height})";
}
