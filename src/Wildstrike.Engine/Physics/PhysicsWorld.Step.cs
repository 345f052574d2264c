/*
 * Runs the fixed physics step and turns contacts into handler calls. FixedStep carries transform
 * changes into the Jitter bodies, steps the solver, writes the results back, then updates contact
 * bookkeeping and calls handlers last. Solver callbacks and the broad-phase filter only append to
 * lists under contactGate, and those lists are drained after the step. A link's Version holds the
 * transform version last synced, which tells outside moves from the step's own writes. Pairs are
 * keyed by collider ids, which fix the order of new contacts and show whether a collider changed
 * before its event went out.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wildstrike.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // A kinematic body asked to jump further than this in one step is placed, not driven.
    const float TeleportDistance = 10f;

    readonly ContactFilter contactFilter;
    /// <summary>
    /// Guards triggerCandidates and collisionRecords while the solver may be running on several
    /// threads. Once Jitter.Step has returned they are read without it.
    /// </summary>
    readonly object contactGate = new();
    readonly List<(Collider a, Collider b)> triggerCandidates = [];
    /// <summary>
    /// Pairs already examined in the current UpdateTriggers, since two colliders with several
    /// shapes can be reported many times in one step.
    /// </summary>
    readonly HashSet<long> candidateSeen = [];
    /// <summary>
    /// Pairs that overlap now, kept from step to step. An entry means the enter event has been
    /// queued and the exit has not.
    /// </summary>
    readonly Dictionary<long, TriggerPair> triggerPairs = [];
    /// <summary>
    /// Keys to remove are gathered here first, so a dictionary is not changed while it is being
    /// enumerated. Each user clears it before filling it.
    /// </summary>
    readonly List<long> scratchKeys = [];
    readonly List<CollisionRecord> collisionRecords = [];
    readonly List<CollisionRecord> scratchRecords = [];
    readonly List<(long, int)> orderedRecords = [];
    /// <summary>
    /// Open solver contacts per collider pair. Only the change from none to one raises an event, so
    /// many touching shapes make a single collision.
    /// </summary>
    readonly Dictionary<long, int> touchCounts = [];
    /// <summary>
    /// Filled with collisions, then trigger enters, then exits, and emptied by Dispatch once all
    /// bookkeeping is finished.
    /// </summary>
    readonly List<ContactEvent> events = [];
    readonly List<IDynamicTreeProxy> scratchProxies = [];

    sealed class TriggerPair(Collider a, Collider b)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        /// <summary>
        /// True until the first pass of UpdateTriggers over the pair, which comes in the same step
        /// that created it; the overlap was tested moments before and need not be tested twice.
        /// </summary>
        public bool Fresh = true;
    }

    /// <summary>
    /// Copies the contact and both velocities inside the solver callback, because the velocities go
    /// on changing during the step.
    /// </summary>
    readonly record struct CollisionRecord(bool Begin, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB);

    enum EventKind
    {
        TriggerEnter,
        TriggerExit,
        Collision,
    }

    /// <summary>
    /// IdA and IdB are the ids at queueing time. Dispatch compares them with the current ids to
    /// notice a collider that an earlier handler removed.
    /// </summary>
    readonly record struct ContactEvent(EventKind Kind, long Key, Collider A, Collider B, int IdA, int IdB, Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB);

    /// <summary>
    /// The smaller id goes into the high half, so (7, 3) and (3, 7) give the same key. The uint
    /// cast stops sign extension from overwriting the high half. For non-negative ids, sorting keys
    /// sorts by the smaller id, then the larger.
    /// </summary>
    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Keeps trigger shapes out of the solver and remembers the pairs that may overlap.</summary>
    sealed class ContactFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        /// <summary>
        /// True passes the pair on to the solver, false drops it. Trigger pairs are therefore never
        /// pushed apart; they are only noted for UpdateTriggers, which does the exact test.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
                return true;
            var a = sa.Owner;
            var b = sb.Owner;
            if (!a.builtTrigger && !b.builtTrigger)
                return true;
            // Two colliders that never move cannot start or stop touching.
            if (a.link is { Moving: true } || b.link is { Moving: true })
            {
                // The filter can be called from several solver threads at once.
                lock (w.contactGate)
                    w.triggerCandidates.Add((a, b));
            }
            return false;
        }
    }

    // ---- the fixed step ----

    protected internal override void FixedStep(float dt)
    {
        if (disposed)
            return;
        EnsureStructure();
        SyncStatics();
        SyncFollowers(dt);
        SyncControllers();
        SyncRigids(dt);
        // The sync methods may have marked colliders with MarkPending, so the structure is brought
        // up to date again before the solver reads it.
        EnsureStructure();

        // Reproducible runs stay on one thread, because thread timing could change the order of
        // the solver's work. A count equal to the threshold still runs single-threaded.
        bool mt = AllowMultithreading && !Runtime.Options.Reproducible && Jitter.RigidBodies.ActiveCount > MultithreadThreshold;
        LastStepMultithreaded = mt;
        Jitter.Step(dt, mt);

        // The order matters: transforms are written first so handlers see the new places, the two
        // contact passes queue events, and Dispatch comes last because handlers may move or remove
        // colliders.
        AfterStep();
        CountCollisions();
        UpdateTriggers();
        DepenetrateControllers();
        Dispatch();
    }

    /// <summary>Moves every collider whose transform changed to where it now is, without stepping (for queries right after a move).</summary>
    public void SyncTransforms()
    {
        EnsureStructure();
        SyncStatics();
        foreach (var link in followers)
        {
            if (link.Transform.Version == link.Version)
                continue;
            PlaceOwnBody(link.Single!, link, teleport: true);
        }
        SyncControllers();
        foreach (var link in rigids)
        {
            var t = link.Transform;
            if (t.Version == link.Version)
                continue;
            // Placed without a drive, since no time passes here. The stored version then matches,
            // so the next step sees no move: a kinematic body shifted before this call gets no
            // velocity from that shift and pushes nothing on the way.
            link.Body.Position = t.Position;
            link.Body.Orientation = t.Rotation;
            link.Version = t.Version;
        }
        EnsureStructure();
    }

    /// <summary>
    /// A new parent or scale cannot be expressed by moving the body, so callers mark the collider
    /// for a rebuild instead. Absolute scales are compared, so mirroring from 1 to -1 does not
    /// count as a change.
    /// </summary>
    bool Reshaped(Collider c) =>
        c.Transform.Parent != c.builtParent || Collider.Abs(c.Transform.LossyScale) != c.builtScale;

    void SyncStatics()
    {
        for (int i = 0; i < statics.Count; i++)
        {
            var link = statics[i];
            if (link.Transform.Version == link.Version)
                continue;
            var c = link.Single!;
            // A baked mesh is rebuilt where it now is (terrain seldom moves).
            if (c.baked || Reshaped(c))
            {
                MarkPending(c);
                continue;
            }
            PlaceOwnBody(c, link, teleport: true);
        }
    }

    /// <summary>
    /// A follower whose transform moved is driven there by velocity, so it pushes what it meets,
    /// rather than being placed as statics and controllers are.
    /// </summary>
    void SyncFollowers(float dt)
    {
        for (int i = 0; i < followers.Count; i++)
        {
            var link = followers[i];
            var t = link.Transform;
            if (t.Version == link.Version)
            {
                // The transform has come to rest; without this the body would coast on with the
                // velocity of its last drive.
                if (link.Driving)
                    StopDrive(link);
                continue;
            }
            var c = link.Single!;
            if (Reshaped(c))
            {
                MarkPending(c);
                continue;
            }
            var rot = t.Rotation;
            // The body sits at the collider's offset, which turns with the transform: an offset of
            // (1, 0, 0) under a quarter turn about Y lands at (0, 0, -1).
            Drive(link, t.Position + Vector3.Transform(c.bodyOffset, rot), rot * c.bodyAxis, dt);
            link.Version = t.Version;
        }
    }

    void SyncControllers()
    {
        for (int i = 0; i < controllers.Count; i++)
        {
            var link = controllers[i];
            if (link.Transform.Version == link.Version)
                continue;
            var c = link.Controller!;
            if (Reshaped(c))
            {
                MarkPending(c);
                continue;
            }
            // Teleported by its transform: follow, and get out of whatever it was put into.
            PlaceOwnBody(c, link, teleport: true);
            // Acted on after the solver has stepped, so the push-out works against the new places
            // of the other bodies.
            c.needsDepenetration = true;
        }
    }

    /// <summary>
    /// Prepares each rigid body for the solver: colliders that no longer fit are marked for
    /// rebuild, kinematic bodies get a drive, and dynamic bodies take over their new pose and the
    /// force and torque gathered for this step.
    /// </summary>
    void SyncRigids(float dt)
    {
        for (int i = 0; i < rigids.Count; i++)
        {
            var link = rigids[i];
            var rb = link.Rigid!;
            var body = link.Body;
            var t = link.Transform;
            // AfterStep stores the version after its own write, so a difference here means
            // something else moved the transform.
            bool moved = t.Version != link.Version;
            if (moved && Collider.Abs(t.LossyScale) != link.Scale)
            {
                link.Scale = Collider.Abs(t.LossyScale);
                foreach (var c in link.Colliders)
                    MarkPending(c);
            }
            // Colliders on children of the body may be animated relative to it.
            foreach (var c in link.Colliders)
            {
                var ct = c.Transform;
                if (ct == t || ct.Version == c.builtVersion)
                    continue;
                Relative(ct, t, out var p, out var q);
                // A child's version can change merely because the body carried it along, so the
                // pose relative to the body decides. The limits are a shift of 1e-5 units (squared
                // here) and a turn of about 0.16 degrees; the dot product is taken absolute
                // because q and -q are the same rotation. If nothing changed, only the version is
                // refreshed.
                if (Vector3.DistanceSquared(p, c.relPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(q, c.relRotation)) < 1 - 1e-6f || Reshaped(c))
                    MarkPending(c);
                else
                    c.builtVersion = ct.Version;
            }

            if (rb.IsKinematic)
            {
                bool go = moved || rb.movePosition != null || rb.moveRotation != null;
                if (!go)
                {
                    if (link.Driving)
                        StopDrive(link);
                    continue;
                }
                // A requested position wins over the transform, and each half falls back on its
                // own: with only moveRotation set and the transform untouched, the body turns in
                // place.
                var pos = rb.movePosition ?? (moved ? t.Position : (Vector3)body.Position);
                var rot = rb.moveRotation ?? (moved ? t.Rotation : (Quaternion)body.Orientation);
                // The requests stay set on purpose: for a driven body, AfterStep reads them to
                // know that the transform must follow, and clears them then.
                Drive(link, pos, rot, dt);
                if (moved)
                    link.Version = t.Version;
                continue;
            }

            if (moved)
            {
                body.Position = t.Position;
                body.Orientation = t.Rotation;
                link.Version = t.Version;
            }
            // Applied after the transform, so a request overrides a transform change made before
            // the same step. The body is put there directly and gains no velocity from it.
            if (rb.movePosition is { } mp)
            {
                body.Position = mp;
                rb.movePosition = null;
            }
            if (rb.moveRotation is { } mr)
            {
                body.Orientation = mr;
                rb.moveRotation = null;
            }
            // Δv = F · dt / m: 10 N on a mass of 2 over 0.02 s adds 0.1 units per second. Cleared
            // afterwards, so a lasting force has to be added again for each step.
            if (rb.force != Vector3.Zero)
            {
                body.Velocity = (Vector3)body.Velocity + rb.force * (dt / rb.Mass);
                rb.force = Vector3.Zero;
            }
            if (rb.torque != Vector3.Zero)
            {
                body.AngularVelocity = (Vector3)body.AngularVelocity + rb.AngularChange(rb.torque * dt);
                rb.torque = Vector3.Zero;
            }
        }
    }

    /// <summary>Gives a kinematic body the velocity that carries it to the target within this step, so it pushes what it meets.</summary>
    static void Drive(BodyLink link, Vector3 pos, Quaternion rot, float dt)
    {
        var body = link.Body;
        Vector3 cur = body.Position;
        var d = pos - cur;
        // Beyond 10 units, or without a positive dt, dividing would give a huge or infinite speed
        // that flings whatever is in the way. The body is set down at rest instead, and Driving
        // stays false so Snap is not needed.
        if (d.LengthSquared() > TeleportDistance * TeleportDistance || dt <= 0)
        {
            body.Position = pos;
            body.Orientation = rot;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            link.Driving = false;
            return;
        }
        body.Velocity = d / dt;
        // The rotation still to go, from the body's orientation to the target.
        var q = rot * Quaternion.Conjugate(body.Orientation);
        // q and -q are the same rotation, and a non-negative W takes the short way round: W = -0.5
        // would mean 240 degrees, its negation 120 the other way.
        if (q.W < 0)
            q = Quaternion.Negate(q);
        // Rounding can leave W just above 1, for which Acos returns NaN.
        float angle = 2 * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(0, 1 - q.W * q.W));
        // s is the sine of half the angle and so the length of the vector part; dividing by it
        // gives the unit axis. For a tiny turn the axis is undefined, and no spin is given.
        body.AngularVelocity = angle > 1e-6f && s > 1e-7f ? new Vector3(q.X, q.Y, q.Z) / s * (angle / dt) : JVector.Zero;
        link.Driving = true;
        link.DrivePosition = pos;
        link.DriveRotation = Quaternion.Normalize(rot);
    }

    static void StopDrive(BodyLink link)
    {
        link.Driving = false;
        link.Body.Velocity = JVector.Zero;
        link.Body.AngularVelocity = JVector.Zero;
    }

    /// <summary>Lands driven bodies exactly on their targets; writes dynamic bodies (and moved kinematic ones) back to their transforms.</summary>
    void AfterStep()
    {
        // Only the body needs correcting here, as a follower's transform is where the target came
        // from.
        for (int i = 0; i < followers.Count; i++)
            if (followers[i].Driving)
                Snap(followers[i]);
        for (int i = 0; i < rigids.Count; i++)
        {
            var link = rigids[i];
            var rb = link.Rigid!;
            var t = link.Transform;
            if (rb.IsKinematic)
            {
                if (!link.Driving)
                    continue;
                Snap(link);
                // Only a requested move leaves the transform behind. If the transform itself was
                // moved, it already stands at the target.
                if (rb.movePosition != null || rb.moveRotation != null)
                {
                    rb.movePosition = null;
                    rb.moveRotation = null;
                    t.SetPositionAndRotation(link.DrivePosition, link.DriveRotation);
                    // Read after the write; otherwise the next step would take this write for an
                    // outside move.
                    link.Version = t.Version;
                }
                continue;
            }
            var body = link.Body;
            // A sleeping body has not moved, and skipping it leaves its transform's version alone.
            if (!body.IsActive)
                continue;
            t.SetPositionAndRotation(body.Position, body.Orientation);
            link.Version = t.Version;
        }
    }

    /// <summary>
    /// Moving by velocity over a step lands slightly off through rounding, and the error would add
    /// up. Bodies within 1e-4 units (squared here) or a very small angle are left untouched.
    /// </summary>
    static void Snap(BodyLink link)
    {
        var body = link.Body;
        if (Vector3.DistanceSquared(body.Position, link.DrivePosition) > 1e-8f)
            body.Position = link.DrivePosition;
        if (MathF.Abs(Quaternion.Dot(body.Orientation, link.DriveRotation)) < 1 - 1e-7f)
            body.Orientation = link.DriveRotation;
    }

    void DepenetrateControllers()
    {
        for (int i = 0; i < controllers.Count; i++)
        {
            var cc = controllers[i].Controller!;
            if (cc.needsDepenetration)
                cc.PushOut();
        }
    }

    // ---- collisions ----

    void OnBeginCollide(BodyLink self, Arbiter arbiter) => RecordCollision(self, arbiter, begin: true);

    void OnEndCollide(BodyLink self, Arbiter arbiter) => RecordCollision(self, arbiter, begin: false);

    void RecordCollision(BodyLink self, Arbiter arbiter, bool begin)
    {
        // Both bodies of a pair may raise the event: the first body's link records it when it is ours.
        if (arbiter.Body1 != self.Body && arbiter.Body1.Tag is BodyLink { Kind: BodyKind.Rigid })
            return;
        if (arbiter.Body1.Tag is not BodyLink l1 || arbiter.Body2.Tag is not BodyLink l2)
            return;
        // Contacts with a controller are not reported as collisions; IControllerHitHandler is the
        // interface for those.
        if (l1.Kind == BodyKind.Controller || l2.Kind == BodyKind.Controller)
            return;
        ref var d = ref arbiter.Handle.Data;
        // A body can carry several colliders, and the arbiter's two shape keys tell which one
        // touched. Each side tries its own key first and the other one second, so the lookup still
        // works if the keys are not in the order of the bodies.
        var a = Owner(l1, d.Key.Key1, d.Key.Key2);
        var b = Owner(l2, d.Key.Key2, d.Key.Key1);
        // Most bodies have nobody listening: then there is nothing to count or call.
        if (a == null || b == null || !(Listens(a) || Listens(b)))
            return;
        // Stand in when there is no contact to read, as for the end of a collision, whose point
        // and normal are not used.
        Vector3 point = arbiter.Body1.Position, normal = Vector3.UnitY;
        if (begin)
        {
            // The low four bits tell which contact slots are in use, and the lowest used slot is
            // taken: a mask of 0b0100 skips slots 0 and 1 and picks Contact2.
            uint mask = d.UsageMask;
            ref var ct = ref d.Contact0;
            if ((mask & 1) == 0)
            {
                if ((mask & 2) != 0)
                    ct = ref d.Contact1;
                else if ((mask & 4) != 0)
                    ct = ref d.Contact2;
                else if ((mask & 8) != 0)
                    ct = ref d.Contact3;
            }
            if ((mask & 15) != 0)
            {
                // The contact is stored relative to the first body's position, so that position is
                // added to get world space.
                point = (Vector3)arbiter.Body1.Position + ct.RelativePosition1;
                normal = ct.Normal;
            }
        }
        var rec = new CollisionRecord(begin, a, b, point, normal, arbiter.Body1.Velocity, arbiter.Body2.Velocity);
        lock (contactGate)
            collisionRecords.Add(rec);
    }

    static Collider? Owner(BodyLink link, ulong key, ulong otherKey) => link.FindCollider(key) ?? link.FindCollider(otherKey);

    /// <summary>Whether a collision of this collider would reach a handler: on its object or its rigid body's.</summary>
    static bool Listens(Collider c)
    {
        if (HasCollisionHandler(c.SceneObject))
            return true;
        var body = c.link?.Rigid?.SceneObject;
        return body != null && body != c.SceneObject && HasCollisionHandler(body);
    }

    /// <summary>
    /// Does not ask whether the handler is enabled; CallCollisionOn checks that when the call goes
    /// out.
    /// </summary>
    static bool HasCollisionHandler(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICollisionHandler)
                return true;
        return false;
    }

    void CountCollisions()
    {
        // Like the trigger pairs: in collider-id order (keeping each pair's own begin/end order), not the solver's.
        if (collisionRecords.Count > 1)
        {
            orderedRecords.Clear();
            // The index breaks ties between records of one pair. The sort is not stable, so
            // without it an end could move ahead of its begin.
            for (int i = 0; i < collisionRecords.Count; i++)
                orderedRecords.Add((Key(collisionRecords[i].A.id, collisionRecords[i].B.id), i));
            orderedRecords.Sort();
            scratchRecords.Clear();
            foreach (var (_, i) in orderedRecords)
                scratchRecords.Add(collisionRecords[i]);
            collisionRecords.Clear();
            collisionRecords.AddRange(scratchRecords);
        }
        for (int i = 0; i < collisionRecords.Count; i++)
        {
            var r = collisionRecords[i];
            if (r.A.id == 0 || r.B.id == 0)
                continue;
            long key = Key(r.A.id, r.B.id);
            // A missing key leaves n at 0, which covers an end whose begin was not recorded, for
            // instance because no handler was listening then.
            touchCounts.TryGetValue(key, out int n);
            if (r.Begin)
            {
                // Two shapes of one pair touching count 1, then 2, and raise one event. Their ends
                // count back to 1 and then drop the entry, so a later touch raises a new event.
                touchCounts[key] = n + 1;
                if (n == 0)
                    events.Add(new ContactEvent(EventKind.Collision, key, r.A, r.B, r.A.id, r.B.id, r.Point, r.Normal, r.VelocityA, r.VelocityB));
            }
            else if (n <= 1)
                touchCounts.Remove(key);
            else
                touchCounts[key] = n - 1;
        }
        collisionRecords.Clear();
    }

    void ForgetCollisions(Collider c)
    {
        if (touchCounts.Count == 0)
            return;
        scratchKeys.Clear();
        // The two halves of a key are the ids, so the casts recover them. This must run while the
        // collider still has the id its contacts were counted under.
        foreach (var key in touchCounts.Keys)
            if ((int)(key >> 32) == c.id || (int)key == c.id)
                scratchKeys.Add(key);
        foreach (var key in scratchKeys)
            touchCounts.Remove(key);
    }

    /// <summary>Ends every contact of a collider that leaves the world, without telling anyone.</summary>
    void ForgetContacts(Collider c)
    {
        // Dropping a trigger pair also silences an enter still waiting in events, because
        // StillTouching looks the pair up.
        ForgetCollisions(c);
        if (triggerPairs.Count == 0)
            return;
        scratchKeys.Clear();
        foreach (var (key, pair) in triggerPairs)
            if (pair.A == c || pair.B == c)
                scratchKeys.Add(key);
        foreach (var key in scratchKeys)
            triggerPairs.Remove(key);
    }

    // ---- triggers ----

    void UpdateTriggers()
    {
        // The broad phase reports pairs in an order of its own; enter calls go out in the order of our
        // collider ids, so the same run makes the same calls in the same order in every process.
        if (triggerCandidates.Count > 1)
            triggerCandidates.Sort(CandidateOrder);
        for (int i = 0; i < triggerCandidates.Count; i++)
        {
            var (a, b) = triggerCandidates[i];
            if (a.id == 0 || b.id == 0)
                continue;
            long key = Key(a.id, b.id);
            // One test per collider pair is enough, since Overlap covers all of their shapes.
            // Pairs already inside are left to the second loop.
            if (!candidateSeen.Add(key) || triggerPairs.ContainsKey(key))
                continue;
            if (Overlap(a, b))
            {
                triggerPairs.Add(key, new TriggerPair(a, b));
                events.Add(new ContactEvent(EventKind.TriggerEnter, key, a, b, a.id, b.id, default, default, default, default));
            }
        }
        triggerCandidates.Clear();
        candidateSeen.Clear();
        if (triggerPairs.Count == 0)
            return;

        // Pairs already inside are tested again every step: a sleeping pair may not reach the filter.
        scratchKeys.Clear();
        foreach (var (key, pair) in triggerPairs)
        {
            if (pair.Fresh)
            {
                pair.Fresh = false;
                continue;
            }
            // A pair also ends when neither collider is built as a trigger any more, even if they
            // still overlap.
            if (!(pair.A.builtTrigger || pair.B.builtTrigger) || !Overlap(pair.A, pair.B))
                scratchKeys.Add(key);
        }
        foreach (var key in scratchKeys)
        {
            var pair = triggerPairs[key];
            // The pair is gone before its event goes out, which is why Dispatch checks exits with
            // StillHere and not with StillTouching.
            triggerPairs.Remove(key);
            events.Add(new ContactEvent(EventKind.TriggerExit, key, pair.A, pair.B, pair.A.id, pair.B.id, default, default, default, default));
        }
    }

    /// <summary>
    /// (a, b) and (b, a) share a key, so the first collider's id breaks the tie. Which side becomes
    /// A, and so hears the enter first, then does not hang on the order of the reports.
    /// </summary>
    static readonly Comparison<(Collider a, Collider b)> CandidateOrder = (x, y) =>
    {
        int c = Key(x.a.id, x.b.id).CompareTo(Key(y.a.id, y.b.id));
        return c != 0 ? c : x.a.id.CompareTo(y.a.id);
    };

    /// <summary>Whether any shape of one collider overlaps any shape of the other.</summary>
    bool Overlap(Collider a, Collider b)
    {
        var sa = a.shapes;
        var sb = b.shapes;
        if (sa == null || sb == null || sa.Count == 0 || sb.Count == 0)
            return false;
        // Puts the collider with fewer shapes in the outer loop, so a mesh's many triangles end up
        // in sb. b is swapped along because the owner test below must name the collider that sb
        // belongs to.
        if (sa.Count > sb.Count)
            (sa, sb, b) = (sb, sa, a);
        foreach (var x in sa)
        {
            // For a handful of shapes, testing each directly costs less than a tree query.
            if (sb.Count <= 4)
            {
                foreach (var y in sb)
                    if (ShapesOverlap(x, y))
                        return true;
                continue;
            }
            // A mesh: only the triangles near the other shape.
            scratchProxies.Clear();
            var box = x.WorldBoundingBox;
            Jitter.DynamicTree.Query(scratchProxies, box);
            // The tree returns shapes of other colliders near the box as well, so only those owned
            // by b are tested.
            foreach (var p in scratchProxies)
                if (p is IColliderShape cs && cs.Owner == b && ShapesOverlap(x, (RigidBodyShape)p))
                    return true;
        }
        return false;
    }

    static bool ShapesOverlap(RigidBodyShape x, RigidBodyShape y)
    {
        // Separate boxes rule out contact cheaply, before the costly exact test.
        if (JBoundingBox.Disjoint(x.WorldBoundingBox, y.WorldBoundingBox))
            return false;
        var bx = x.RigidBody;
        var by = y.RigidBody;
        return NarrowPhase.Overlap(x, y, bx.Orientation, by.Orientation, bx.Position, by.Position);
    }

    /// <summary>Colliders currently inside a trigger volume with <paramref name="c"/> (either side may be the trigger).</summary>
    public IReadOnlyList<Collider> TriggerContacts(Collider c)
    {
        // A fresh list on each call, so callers may keep or walk it while the pairs change.
        var list = new List<Collider>();
        foreach (var pair in triggerPairs.Values)
        {
            if (pair.A == c)
                list.Add(pair.B);
            else if (pair.B == c)
                list.Add(pair.A);
        }
        return list;
    }

    // ---- calling the handlers ----

    void Dispatch()
    {
        // The first handler called may remove either collider or end the pair, so the condition is
        // tested again before the other side is told.
        for (int i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            switch (ev.Kind)
            {
                case EventKind.TriggerEnter:
                    if (!StillTouching(ev))
                        break;
                    CallTrigger(ev.A, ev.B, enter: true);
                    if (StillTouching(ev))
                        CallTrigger(ev.B, ev.A, enter: true);
                    break;
                case EventKind.TriggerExit:
                    if (!StillHere(ev))
                        break;
                    CallTrigger(ev.A, ev.B, enter: false);
                    if (StillHere(ev))
                        CallTrigger(ev.B, ev.A, enter: false);
                    break;
                case EventKind.Collision:
                    if (!StillHere(ev))
                        break;
                    // Each side gets the contact as seen from itself: colliders swapped, normal
                    // and relative velocity negated. If A falls at (0, -5, 0) onto a resting B,
                    // the first call carries (0, 5, 0) and the second (0, -5, 0).
                    CallCollision(new Collision(ev.B, ev.A, ev.Point, ev.Normal, ev.VelocityB - ev.VelocityA));
                    if (StillHere(ev))
                        CallCollision(new Collision(ev.A, ev.B, ev.Point, -ev.Normal, ev.VelocityA - ev.VelocityB));
                    break;
            }
        }
        events.Clear();
    }

    static bool StillHere(in ContactEvent ev) => ev.A.id == ev.IdA && ev.B.id == ev.IdB;

    bool StillTouching(in ContactEvent ev) => StillHere(ev) && triggerPairs.ContainsKey(ev.Key);

    void CallTrigger(Collider self, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        // Looked up before any handler runs, as a handler may detach the collider from its body.
        // When both are the same object it is told only once.
        var bodyObj = self.AttachedRigidBody?.SceneObject;
        CallTriggerOn(obj, other, enter);
        if (bodyObj != null && bodyObj != obj)
            CallTriggerOn(bodyObj, other, enter);
    }

    void CallTriggerOn(SceneObject obj, Collider other, bool enter)
    {
        var comps = obj.Components;
        // The count is read anew each round, because a handler may add or remove components on
        // this object.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ITriggerHandler h || !c.IsActiveAndEnabled)
                continue;
            // The handler and collider travel as a state tuple to static lambdas, so no closure is
            // allocated per call.
            if (enter)
                Runtime.Guard(c, (h, other), static s => s.h.OnTriggerEnter(s.other));
            else
                Runtime.Guard(c, (h, other), static s => s.h.OnTriggerExit(s.other));
        }
    }

    /// <summary>Calls the receiving collider's object (and its rigid body's object) with a collision seen from it.</summary>
    void CallCollision(Collision collision)
    {
        // As with triggers, a collider on a child of a rigid body tells its own object first and
        // then the body's.
        var self = collision.ThisCollider;
        var obj = self.SceneObject;
        var bodyObj = self.AttachedRigidBody?.SceneObject;
        CallCollisionOn(obj, collision);
        if (bodyObj != null && bodyObj != obj)
            CallCollisionOn(bodyObj, collision);
    }

    void CallCollisionOn(SceneObject obj, Collision collision)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is ICollisionHandler h && c.IsActiveAndEnabled)
                Runtime.Guard(c, (h, collision), static s => s.h.OnCollisionEnter(s.collision));
        }
    }
}
