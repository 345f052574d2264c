using Wildstrike.Engine.Rendering;

namespace Wildstrike.Desktop.Rendering;

/// <summary>
/// The lit mesh programs, one per kind of surface (flat or smooth, lit or unlit, fogged or not) and way of
/// drawing (one copy or instanced), compiled the first time a surface of that kind is drawn.
/// </summary>
sealed class LitShaders : IDisposable
{
    readonly MeshShader?[] shaders = new MeshShader?[16];

    /// <summary>The program for <paramref name="material"/>; <paramref name="fog"/> is whether this camera draws fog at all.</summary>
    public MeshShader For(Material material, bool instanced, bool fog)
    {
        bool flat = material.Shading == Shading.Flat, unlit = material.Unlit, fogged = fog && material.Fog;
        int key = (instanced ? 8 : 0) | (flat ? 4 : 0) | (unlit ? 2 : 0) | (fogged ? 1 : 0);
        return shaders[key] ??= Compile(instanced, flat, unlit, fogged);
    }

    static MeshShader Compile(bool instanced, bool flat, bool unlit, bool fog)
    {
        var s = new MeshShader(instanced ? ShaderSources.LitInstancedVertex : ShaderSources.LitVertex, ShaderSources.LitFragmentFor(flat, unlit, fog));
        if (!s.Valid)
            Wildstrike.Engine.Log.Error($"Renderer: the lit shader (flat {flat}, unlit {unlit}, fog {fog}, instanced {instanced}) failed to compile; see the raylib messages above");
        return s;
    }

    /// <summary>Compiles the programs the game draws most, so the first frames do not stall on them.</summary>
    public bool Warm()
    {
        var plain = Material.Opaque(Color.White);
        bool ok = true;
        foreach (bool instanced in new[] { false, true })
            foreach (bool fog in new[] { false, true })
                ok &= For(plain, instanced, fog).Valid;
        return ok;
    }

    public void Dispose()
    {
        for (int i = 0; i < shaders.Length; i++)
        {
            shaders[i]?.Dispose();
            shaders[i] = null;
        }
    }
}
