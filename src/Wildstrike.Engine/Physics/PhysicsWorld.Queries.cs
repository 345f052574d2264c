/*
 * Answers ray, sphere and overlap queries against the Jitter2 tree, and gives character
 * controllers their capsule sweep and push-out. Each query writes its mask, and where needed its
 * trigger flag and sweep owner, into shared fields; filter callbacks read them back while the tree
 * is walked. Queries therefore cannot be nested or run side by side, and a field left over from
 * one would steer the next. Tree proxies count only when they are IColliderShape, whose Owner is
 * the collider handed to the caller.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wildstrike.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Filters are made once; the query in progress is described by these fields (queries run on the main thread).
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.RayCastFilterPre rayOnlyPre;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    int queryMask;
    bool queryTriggers;
    /// <summary>
    /// Set only while a controller sweep or push-out runs. RaycastAll relies on finding null here,
    /// since it calls Accepts without setting the field.
    /// </summary>
    CharacterController? sweepOwner;
    /// <summary>
    /// Reused by several queries, each of which clears it first, so its content lasts only until
    /// the next one.
    /// </summary>
    readonly List<IDynamicTreeProxy> queryProxies = [];

    /// <summary>
    /// Looks at the trigger flag and the layer alone, so queryTriggers and sweepOwner have no
    /// effect on Raycast. With mask 0b1000 and layer 3, the shift leaves 1 and the shape passes.
    /// </summary>
    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s)
            return false;
        var c = s.Owner;
        return !c.builtTrigger && ((queryMask >> c.SceneObject.Layer) & 1) != 0;
    }

    Collider? rayOnly;

    bool RayOnlyPre(IDynamicTreeProxy proxy) => proxy is IColliderShape s && s.Owner == rayOnly;

    /// <summary>A ray against one collider only.</summary>
    internal bool RaycastCollider(Collider target, Vector3 origin, Vector3 dir, float maxDistance, out Vector3 normal)
    {
        // Neither scales dir nor calls EnsureStructure: the caller passes a unit direction if
        // maxDistance is meant in world units. Mask and trigger flag are not consulted, and normal
        // stays zero on a miss.
        normal = default;
        rayOnly = target;
        bool found = Jitter.DynamicTree.RayCast(origin, dir, maxDistance, rayOnlyPre, rayPost, out _, out var n, out _);
        rayOnly = null;
        if (found)
            normal = n;
        return found;
    }

    // A ray that starts inside a collider does not hit it.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0;

    /// <summary>
    /// The shared test of sweeps, overlaps and RaycastAll; queryMask, queryTriggers and sweepOwner
    /// must be set for the query in hand before the tree is walked.
    /// </summary>
    bool Accepts(Collider c)
    {
        if (c.builtTrigger && !queryTriggers)
            return false;
        if (((queryMask >> c.SceneObject.Layer) & 1) == 0)
            return false;
        if (sweepOwner != null)
        {
            if (c == sweepOwner)
                return false;
            // A controller ignores colliders on its own object and below it.
            if (c.link is { Kind: BodyKind.Follower } && c.Transform.IsChildOf(sweepOwner.Transform))
                return false;
        }
        return true;
    }

    bool SweepPre(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accepts(s.Owner);

    /// <summary>
    /// Returning false drops this result only, so a collider further along can still be found. A
    /// zero lambda with a real normal is kept as a touching hit.
    /// </summary>
    bool SweepPost(DynamicTree.SweepCastResult result)
    {
        // Already overlapping at the start: not a hit along the way. Controllers push themselves out of these.
        if (result.Lambda <= 0 && result.Normal.LengthSquared() == 0)
        {
            // The sweep itself moves nothing; DepenetrateControllers reads this flag after the
            // next solver step and calls PushOut.
            if (sweepOwner != null)
                sweepOwner.needsDepenetration = true;
            return false;
        }
        return true;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool RefuseQuery(string query, Vector3 origin, Vector3 direction)
    {
        if (Finite(origin) && Finite(direction))
            return false;
        // The key holds the query's name, so ray casts, sphere casts and overlaps are logged
        // independently of each other.
        Log.ErrorOnce($"physics:nonfinite:{query}", $"Refused {query} from {origin} along {direction}: not finite");
        return true;
    }

    /// <summary>The nearest collider along a ray; triggers and colliders the ray starts in are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // lengths; "maxDistance <= 0" would let NaN through.
        if (RefuseQuery("ray cast", origin, direction) || !(maxDistance > 0))
            return false;
        float len = direction.Length();
        // Dividing by a zero or nearly zero length would turn the direction into NaN or noise.
        if (len < 1e-12f)
            return false;
        EnsureStructure();
        // With a unit direction lambda is a distance in world units. A direction of (0, 0, 5) and
        // a maxDistance of 2 reaches 2 units, not 10.
        var dir = direction / len;
        queryMask = layerMask;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? Jitter.DynamicTree.RayCast(origin, dir, rayPre, rayPost, out var proxy, out var normal, out var lambda)
            : Jitter.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape s)
            return false;
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, s.Owner);
        return true;
    }

    /// <summary>Every collider along a ray (the nearest point of each), nearest first.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask)
    {
        results.Clear();
        if (RefuseQuery("ray cast", origin, direction) || !(maxDistance > 0))
            return 0;
        float len = direction.Length();
        if (len < 1e-12f)
            return 0;
        EnsureStructure();
        var dir = direction / len;
        queryMask = layerMask;
        // Accepts reads this flag too, so a value left by another query must not leak in.
        queryTriggers = false;
        queryProxies.Clear();
        JVector o = origin, d = dir;
        // Yields shapes whose boxes the ray crosses, in no useful order and with no length limit,
        // so the exact cast and the distance check follow for each.
        Jitter.DynamicTree.Query(queryProxies, o, d);
        foreach (var p in queryProxies)
        {
            if (p is not IColliderShape s || !Accepts(s.Owner) || p is not RigidBodyShape shape)
                continue;
            // A zero normal means the ray began inside the shape, which does not count as a hit.
            if (!shape.RayCast(o, d, out var normal, out var lambda) || lambda > maxDistance || normal.LengthSquared() == 0)
                continue;
            // A collider may own several shapes, such as the triangles of a mesh, but gets one
            // entry: hits at 7 and then 4 leave a single hit at 4.
            int existing = -1;
            for (int i = 0; i < results.Count && existing < 0; i++)
                if (results[i].Collider == s.Owner)
                    existing = i;
            var h = new RaycastHit(origin + dir * lambda, normal, lambda, s.Owner);
            if (existing < 0)
                results.Add(h);
            else if (results[existing].Distance > lambda)
                results[existing] = h;
        }
        // The sort is not stable, so colliders at equal distance come in no fixed order.
        results.Sort((x, y) => x.Distance.CompareTo(y.Distance));
        return results.Count;
    }

    /// <summary>The nearest collider a sphere moving along a ray touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (RefuseQuery("sphere cast", origin, direction) || !Collider.Positive(radius) || !(maxDistance > 0))
            return false;
        float len = direction.Length();
        if (len < 1e-12f)
            return false;
        EnsureStructure();
        var dir = direction / len;
        queryMask = layerMask;
        queryTriggers = false;
        sweepOwner = null;
        JVector o = origin, d = dir;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!Jitter.DynamicTree.SweepCastSphere(radius, o, d, max, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            || proxy is not IColliderShape s)
            return false;
        // Negated so the normal faces the moving sphere. The distance is how far the centre
        // travelled, not how far away the point is: a sphere of radius 1 starting 5 units from a
        // wall and moving straight at it reports 4.
        hit = new RaycastHit(pointB, -(Vector3)JVector.NormalizeSafe(normal), lambda, s.Owner);
        return true;
    }

    /// <summary>Every collider touching a sphere; triggers only when asked for.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, bool includeTriggers)
    {
        // An overlap has no direction; zero passes the finite test, so only the centre is judged.
        if (RefuseQuery("sphere overlap", center, Vector3.Zero) || !Collider.Positive(radius))
            return [];
        EnsureStructure();
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        sweepOwner = null;
        queryProxies.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        Jitter.DynamicTree.Query(queryProxies, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector c = center;
        var found = new List<Collider>();
        foreach (var p in queryProxies)
        {
            // Once a collider is found its remaining shapes are skipped, which keeps the result
            // free of duplicates and saves exact tests.
            if (p is not IColliderShape s || !Accepts(s.Owner) || found.Contains(s.Owner) || p is not RigidBodyShape shape)
                continue;
            var body = shape.RigidBody;
            // The box query also returns shapes near the box's corners. With radius 1, a point at
            // (0.9, 0.9, 0) from the centre is inside the box but about 1.27 away, so the exact
            // test decides.
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, c, body.Position))
                found.Add(s.Owner);
        }
        queryTriggers = false;
        return [.. found];
    }

    // ---- character controller support ----

    internal readonly record struct SweepHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);

    /// <summary>Sweeps a controller's upright capsule; the normal faces the controller.</summary>
    internal bool SweepController(CharacterController cc, Vector3 centre, float radius, float halfLength, Vector3 dir, float distance, out SweepHit hit)
    {
        // Controllers are stopped on every layer but pass through triggers. Input is not checked
        // here, and dir must have unit length for Distance to be in world units.
        hit = default;
        queryMask = ~0;
        queryTriggers = false;
        sweepOwner = cc;
        JVector p = centre, d = dir;
        var q = JQuaternion.Identity;
        bool found = Jitter.DynamicTree.SweepCastCapsule(radius, halfLength, q, p, d, distance, sweepPre, sweepPost,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        // Left set, it would make a later RaycastAll skip this controller.
        sweepOwner = null;
        if (!found || proxy is not IColliderShape s)
            return false;
        hit = new SweepHit(s.Owner, pointB, -(Vector3)JVector.NormalizeSafe(normal), lambda);
        return true;
    }

    /// <summary>
    /// Moves an upright capsule out of the solid colliders it overlaps (at most a few passes) and returns the
    /// new centre. Terrain triangles push it out through their solid side, never down through the ground.
    /// </summary>
    internal Vector3 Depenetrate(CharacterController cc, Vector3 centre, float radius, float halfLength)
    {
        var cap = SupportPrimitives.CreateCapsule(radius, halfLength);
        // Half extents of the upright capsule plus a small margin: radius 0.5 and halfLength 0.5
        // give (0.51, 1.01, 0.51).
        var ext = new Vector3(radius, radius + halfLength, radius) + new Vector3(0.01f);
        // Each pass applies only the largest push and then tests again from the new place, since
        // adding up the pushes of neighbouring shapes would throw the capsule too far. The limit
        // bounds the cost, so a tight spot can still leave some overlap.
        for (int pass = 0; pass < 4; pass++)
        {
            queryProxies.Clear();
            Jitter.DynamicTree.Query(queryProxies, new JBoundingBox(centre - ext, centre + ext));
            queryMask = ~0;
            queryTriggers = false;
            sweepOwner = cc;
            Vector3 best = Vector3.Zero;
            float bestLen = 0;
            JVector c = centre;
            foreach (var proxy in queryProxies)
            {
                if (proxy is not IColliderShape s || !Accepts(s.Owner) || proxy is not RigidBodyShape shape)
                    continue;
                var body = shape.RigidBody;
                // Depths up to 1e-4 count as mere touching. Pushes end 1e-3 clear of the surface,
                // so a freed capsule is not pushed again for rounding.
                if (!NarrowPhase.Collision(cap, shape, JQuaternion.Identity, body.Orientation, c, body.Position,
                        out _, out _, out var n, out var pen) || pen <= 1e-4f)
                    continue;
                Vector3 push;
                if (shape is TriangleShape tri)
                {
                    // The push direction comes from the order of the vertices, not from the
                    // contact normal, which may point through the thin surface to the wrong side.
                    tri.GetWorldVertices(out var a, out var b, out var v3);
                    Vector3 fa = a;
                    var nrm = Vector3.Cross((Vector3)b - fa, (Vector3)v3 - fa);
                    // A triangle with practically no area has no usable normal.
                    if (nrm.LengthSquared() < 1e-12f)
                        continue;
                    nrm = Vector3.Normalize(nrm);
                    // The capsule's deepest point below the triangle's plane.
                    var low = centre - nrm * radius - new Vector3(0, halfLength * MathF.Sign(nrm.Y), 0);
                    // Negative when the point is behind the plane. For flat ground at y = 0,
                    // radius 0.5, halfLength 0.5 and a centre at y = 0.9, the low point is at -0.1
                    // and the push is 0.101 upwards.
                    float depth = Vector3.Dot(low - fa, nrm);
                    if (depth >= 0)
                        continue;
                    push = nrm * (-depth + 1e-3f);
                }
                else
                    push = -(Vector3)JVector.NormalizeSafe(n) * (pen + 1e-3f);
                float l = push.LengthSquared();
                if (l > bestLen)
                {
                    bestLen = l;
                    best = push;
                }
            }
            sweepOwner = null;
            // Nothing pushed in this pass, so the capsule is free.
            if (bestLen == 0)
                break;
            centre += best;
        }
        return centre;
    }
}
