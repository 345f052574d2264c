namespace Wildstrike.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. Many renderers with the same mesh and
/// material are drawn together in one instanced call, so share meshes and materials between props. A
/// camera shows it when the camera's culling mask has the bit of the object's layer (mini-map markers
/// live on a layer only the mini-map camera draws).
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;

    public Material? Material;

    /// <summary>Puts a blob shadow on the ground under this mesh (objects with a <see cref="BlobShadow"/> need not).</summary>
    public bool CastShadow;

    /// <summary>Multiplied with the material colour for this renderer alone.</summary>
    public Color Tint = Color.White;

    /// <summary>The colour of a hit flash; <see cref="FlashAmount"/> blends the surface toward it.</summary>
    public Color FlashColor = Color.White;

    /// <summary>0 draws normally, 1 draws the surface entirely in <see cref="FlashColor"/>.</summary>
    public float FlashAmount;

    /// <summary>
    /// Beyond this distance from the camera the mesh is not drawn; 0 uses the scene's setting for small
    /// props (<see cref="RenderSettings.SmallPropCullDistance"/>), a negative value never culls by distance.
    /// </summary>
    public float CullDistance;

    /// <summary>
    /// For a mesh merged from many parts (scenery chunks): the radius of one part. Its level of detail then
    /// goes by that size at the nearest point of its box, so the part closest to the camera stays sharp.
    /// 0 uses the whole mesh's bounds.
    /// </summary>
    public float LodPartRadius;

    /// <summary>The group this renderer switches level of detail with (the nearest <see cref="Rendering.LodGroup"/> above it), or null.</summary>
    public LodGroup? LodGroup { get; internal set; }

    /// <summary>The mesh's box in the world, as of now.</summary>
    public Bounds WorldBounds => Mesh == null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transform(Transform.LocalToWorld);

    /// <summary>The colour the surface is drawn with: material colour, tint, then the flash.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = (Material?.Color ?? Color.White) * Tint;
            return FlashAmount > 0f ? Color.Lerp(c, FlashColor.WithAlpha(c.A), FlashAmount) : c;
        }
    }

    /// <summary>Whether a camera with <paramref name="cullingMask"/> draws this renderer's object.</summary>
    public bool IsVisibleTo(int cullingMask) => (cullingMask & (1 << (SceneObject.Layer & 31))) != 0;

    protected internal override void OnEnable()
    {
        LodGroup ??= SceneObject.GetComponentInParent<LodGroup>();
        RenderWorld.For(this)?.Renderers.Add(this);
    }

    protected internal override void OnDisable() => RenderWorld.For(this)?.Renderers.Remove(this);
}
