using Raylib_cs;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Desktop.Rendering;

/// <summary>
/// The GPU textures behind engine <see cref="RenderTarget"/>s. A camera with a target draws into its
/// texture; UI drawing finds the texture by the target's id. raylib's render textures are stored upside
/// down: draw them with a negative source height.
/// </summary>
public static class RenderTargetTextures
{
    static readonly Dictionary<int, (RenderTarget target, RenderTexture2D texture)> byId = [];

    /// <summary>The texture a camera drew into for the target with <paramref name="id"/>; false before any camera did.</summary>
    public static bool TryGet(int id, out Texture2D texture)
    {
        if (byId.TryGetValue(id, out var e))
        {
            texture = e.texture.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    public static bool TryGet(RenderTarget target, out Texture2D texture) => TryGet(target.Id, out texture);

    internal static RenderTexture2D Acquire(RenderTarget target)
    {
        if (byId.TryGetValue(target.Id, out var e))
            return e.texture;
        var texture = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        byId[target.Id] = (target, texture);
        return texture;
    }

    internal static int Count => byId.Count;

    internal static void UnloadAll()
    {
        foreach (var (_, texture) in byId.Values)
            Raylib.UnloadRenderTexture(texture);
        byId.Clear();
    }
}
