using System.Numerics;

namespace Wildstrike.Engine.Rendering;

/// <summary>
/// Makes every renderer under its object switch level of detail together, by the size of the whole (a
/// character's parts would otherwise go coarse one by one, the small ones first), and leaves the whole
/// out beyond <see cref="CullDistance"/>. Renderers added under it later join it when they are enabled.
/// </summary>
public sealed class LodGroup : Component
{
    /// <summary>Radius of the sphere around the whole, in the object's units (its scale applies).</summary>
    public float Radius = 1f;

    /// <summary>The sphere's centre in the object's own space.</summary>
    public Vector3 Center;

    /// <summary>Where each level after 0 begins, as falling screen sizes; null uses <see cref="RenderSettings.LodScreenSizes"/>.</summary>
    public float[]? ScreenSizes;

    /// <summary>Beyond this distance nothing of it is drawn; 0 uses <see cref="RenderSettings.CharacterCullDistance"/>, negative never.</summary>
    public float CullDistance;

    int stamp = int.MinValue;
    int level;

    /// <summary>The level the group is drawn at from <paramref name="view"/>, or -1 when it is too far to draw.</summary>
    public int LevelFor(in LodView view)
    {
        if (view.Stamp != 0 && view.Stamp == stamp)
            return level;
        var t = Transform;
        var centre = Vector3.Transform(Center, t.LocalToWorld);
        var s = t.LossyScale;
        float radius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        float distance = Vector3.Distance(view.Eye, centre);
        float cull = CullDistance == 0f ? RenderSettings.CharacterCullDistance : CullDistance;
        // A map leaves characters to their markers: a figure a few pixels wide under its own dot adds
        // nothing but draws.
        if (view.LowDetail || (cull > 0f && distance - radius > cull && !view.Orthographic))
            level = -1;
        else
            level = LevelOfDetail.Pick(view.ScreenSize(radius, distance), ScreenSizes ?? RenderSettings.LodScreenSizes);
        stamp = view.Stamp;
        return level;
    }

    protected internal override void OnEnable()
    {
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(true))
            r.LodGroup ??= this;
    }

    protected internal override void OnDisable()
    {
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(true))
            if (r.LodGroup == this)
                r.LodGroup = null;
    }
}
