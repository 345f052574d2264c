namespace Wildstrike.Engine.Rendering;

public enum Shading
{
    /// <summary>Each triangle lit as one facet, whatever the mesh's normals: the game's low-poly look.</summary>
    Flat,

    /// <summary>Lit by the mesh's vertex normals, interpolated across each triangle.</summary>
    Smooth,
}

/// <summary>
/// How a mesh's surface looks: its colour, shading, glow and transparency. Copies of an object share the
/// material (a shared asset); change a copy's look through <see cref="MeshRenderer.Tint"/> instead.
/// </summary>
public sealed class Material : ISharedAsset
{
    public Material() { }

    public Material(Color color, Shading shading = Shading.Flat)
    {
        Color = color;
        Shading = shading;
    }

    public string Name = "material";

    /// <summary>The base colour, multiplied with the mesh's vertex colours; its alpha is used when <see cref="Transparent"/>.</summary>
    public Color Color = Color.White;

    public Shading Shading = Shading.Flat;

    /// <summary>Light the surface gives off on its own, added after lighting (lava, magic, lamps).</summary>
    public Color Emissive = Color.Black;

    /// <summary>Blended by alpha and drawn after the opaque meshes, without writing depth.</summary>
    public bool Transparent;

    /// <summary>Ignores the sun and ambient light: the colour is shown as it is (markers, effects).</summary>
    public bool Unlit;

    /// <summary>Drawn from both sides (leaves, flags, single-sided planes seen from below).</summary>
    public bool DoubleSided;

    /// <summary>Fades into the fog with distance; markers seen from a mini-map camera turn it off.</summary>
    public bool Fog = true;

    public static Material Opaque(Color color, string name = "material") => new(color) { Name = name };

    public static Material Glass(Color color, string name = "glass") => new(color) { Name = name, Transparent = true };

    public static Material Glow(Color color, string name = "glow") => new(color) { Name = name, Unlit = true, Emissive = color };

    public override string ToString() => $"Material({Name}, {Color})";
}
