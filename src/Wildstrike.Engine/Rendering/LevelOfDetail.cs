using System.Numerics;

namespace Wildstrike.Engine.Rendering;

/// <summary>What a camera looks from, for choosing levels of detail: read once per camera and frame.</summary>
public readonly struct LodView
{
    public LodView(Vector3 eye, float fieldOfView, bool orthographic = false, float orthographicSize = 5f, bool lowDetail = false, int stamp = 0)
    {
        Eye = eye;
        TanHalfFov = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * (MathF.PI / 360f));
        Orthographic = orthographic;
        OrthographicSize = orthographicSize;
        LowDetail = lowDetail;
        Stamp = stamp;
    }

    /// <summary>The view of <paramref name="camera"/> as it stands now.</summary>
    public static LodView Of(Camera camera, int stamp = 0) =>
        new(camera.Transform.Position, camera.FieldOfView, camera.Orthographic, camera.OrthographicSize, camera.LowDetail, stamp);

    public Vector3 Eye { get; }

    public float TanHalfFov { get; }

    public bool Orthographic { get; }

    public float OrthographicSize { get; }

    /// <summary>The cheap pass of a small picture (the mini-map): scenery at its far level, characters left out.</summary>
    public bool LowDetail { get; }

    /// <summary>Changes with every camera and frame, so a group works out its level once per view.</summary>
    public int Stamp { get; }

    /// <summary>
    /// The part of the view's height a sphere of <paramref name="radius"/> spans at <paramref name="distance"/>
    /// (its diameter over the height of the view at that distance): 1 fills the picture from top to bottom.
    /// </summary>
    public float ScreenSize(float radius, float distance)
    {
        if (Orthographic)
            return OrthographicSize > 0f ? radius / OrthographicSize : 0f;
        float d = MathF.Max(distance, 1e-3f);
        return radius / (d * TanHalfFov);
    }
}

/// <summary>
/// Picks the level of detail a renderer is drawn at: by how much of the picture it covers, its
/// <see cref="LodGroup"/>'s (a whole character switches at once) or, without a group, its own mesh's bounds.
/// Level 0 is full detail, 1 and 2 coarser, 3 the simple stand-in; a camera with
/// <see cref="Camera.LowDetail"/> leaves characters out (their map markers stand for them) and draws
/// everything else at the far level.
/// </summary>
public static class LevelOfDetail
{
    /// <summary>The coarsest level there is: the stand-in.</summary>
    public const int StandIn = 3;

    /// <summary>
    /// What a low-detail view draws scenery and props at: the far level, which still has its shape seen from
    /// above (a stand-in tree from straight up is a splinter). Characters in a group are left out.
    /// </summary>
    public const int LowDetailLevel = 2;

    /// <summary>
    /// The level for something covering <paramref name="screenSize"/> of the picture: how many of
    /// <paramref name="thresholds"/> (falling, one per level after 0) it is smaller than. On a threshold exactly,
    /// it keeps the finer level.
    /// </summary>
    public static int Pick(float screenSize, IReadOnlyList<float> thresholds)
    {
        int level = 0;
        for (int i = 0; i < thresholds.Count; i++)
            if (screenSize < thresholds[i])
                level = i + 1;
        return level;
    }

    /// <summary>The level <paramref name="renderer"/> is drawn at from <paramref name="view"/>; -1 when its group is too far to draw at all.</summary>
    public static int LevelOf(MeshRenderer renderer, in LodView view)
    {
        if (renderer.LodGroup is { } group && group.IsAlive() && group.Enabled)
            return group.LevelFor(view);
        if (view.LowDetail)
            return LowDetailLevel;
        if (renderer.Mesh is not { LodCount: > 0 } mesh)
            return 0;
        var bounds = mesh.Bounds.Transform(renderer.Transform.LocalToWorld);
        float radius, distance;
        if (renderer.LodPartRadius > 0f)
        {
            // Merged scenery: as detailed as its nearest part needs to be.
            radius = renderer.LodPartRadius;
            distance = Vector3.Distance(view.Eye, Vector3.Clamp(view.Eye, bounds.Min, bounds.Max));
        }
        else
        {
            radius = bounds.Radius;
            distance = Vector3.Distance(view.Eye, bounds.Center);
        }
        return Pick(view.ScreenSize(radius, distance), RenderSettings.PropLodScreenSizes);
    }

    /// <summary>The mesh to draw for <paramref name="renderer"/> from <paramref name="view"/>, or null when nothing is drawn.</summary>
    public static Mesh? MeshFor(MeshRenderer renderer, in LodView view)
    {
        if (renderer.Mesh is not { } mesh)
            return null;
        int level = LevelOf(renderer, view);
        return level < 0 ? null : mesh.ForLevel(level);
    }
}
