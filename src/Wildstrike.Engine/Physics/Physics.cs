using System.Numerics;

namespace Wildstrike.Engine.Physics;

/// <summary>
/// Queries of the running scene's physics and its settings. Layer masks are bit sets of layers
/// (bit n = layer n); ray casts skip the ignore-raycast layer unless asked, and never hit trigger volumes
/// or a collider they start inside.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = SceneObject.IgnoreRaycastLayer;

    /// <summary>Every layer but ignore-raycast: what ray casts see by default.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    /// <summary>The mask of one layer.</summary>
    public static int LayerBit(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;

    /// <summary>The mask of several layers.</summary>
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers)
            m |= LayerBit(l);
        return m;
    }

    /// <summary>Gravity of the running scene, (0, −9.81, 0) unless changed.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current?.Gravity ?? DefaultGravity;
        set
        {
            if (Runtime.Current is { } rt)
                rt.GetOrAddSystem(() => new PhysicsWorld()).Gravity = value;
        }
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        return PhysicsWorld.Current?.Raycast(origin, direction, out hit, maxDistance, layerMask) ?? false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Every collider along the ray, nearest first (one hit per collider).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, list, maxDistance, layerMask);
        return [.. list];
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask);

    /// <summary>Fills <paramref name="results"/> (cleared first) instead of allocating; returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        results.Clear();
        return PhysicsWorld.Current?.RaycastAll(origin, direction, results, maxDistance, layerMask) ?? 0;
    }

    /// <summary>The first collider a sphere of <paramref name="radius"/> meets moving along the ray.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        return PhysicsWorld.Current?.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask) ?? false;
    }

    /// <summary>Every collider touching the sphere (area damage, pick-ups); trigger volumes only with <paramref name="includeTriggers"/>.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false) =>
        PhysicsWorld.Current?.OverlapSphere(center, radius, layerMask, includeTriggers) ?? [];

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers) =>
        OverlapSphere(center, radius, layerMask).Length > 0;

    /// <summary>
    /// Moves colliders whose transforms changed since the last physics step to their new places now, so a
    /// query in the same frame sees them (otherwise the next step does it).
    /// </summary>
    public static void SyncTransforms() => PhysicsWorld.Current?.SyncTransforms();
}
