using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wildstrike.Engine.Physics;

/// <summary>
/// The physics of the running game, on Jitter2. Made on demand when the first collider, rigid body or
/// character controller is enabled. Each fixed step it reads moved static colliders and kinematic bodies
/// from their transforms, steps the simulation (two substeps of 0.01 s), writes dynamic bodies back to their
/// transforms, then works out trigger overlaps and calls the contact handlers of the objects involved.
/// <para>
/// The simulation runs on one thread so recorded runs replay exactly. <see cref="AllowMultithreading"/> lets
/// a big scene (more than <see cref="MultithreadThreshold"/> bodies awake) use Jitter's worker threads,
/// except in a run marked <see cref="RuntimeOptions.Reproducible"/> (recorded, replayed or digested).
/// Contacts are solved in Jitter's repeatable order: with its default, faster order the same run came out
/// differently in two processes.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    readonly List<BodyLink> statics = [];
    readonly List<BodyLink> followers = [];
    readonly List<BodyLink> rigids = [];
    readonly List<BodyLink> controllers = [];
    readonly List<Collider> pendingColliders = [];
    readonly List<RigidBody> pendingBodies = [];
    bool structureDirty;
    int nextId = 1;
    int triggerColliders;
    bool disposed;

    public PhysicsWorld()
    {
        Jitter = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        contactFilter = new ContactFilter(this);
        rayPre = RayPre;
        rayPost = RayPost;
        rayOnlyPre = RayOnlyPre;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
    }

    /// <summary>The physics world of the current runtime, or null before anything physical was enabled.</summary>
    public static PhysicsWorld? Current => Runtime.Current?.GetSystem<PhysicsWorld>();

    internal World Jitter { get; }

    /// <summary>Allow Jitter's worker threads for scenes with many bodies awake. Off by default: results then depend on thread timing.</summary>
    public bool AllowMultithreading { get; set; }

    /// <summary>Bodies awake above which a multithreaded step pays off (when allowed).</summary>
    public int MultithreadThreshold { get; set; } = 300;

    public Vector3 Gravity
    {
        get => Jitter.Gravity;
        set
        {
            if (!PhysicsLimits.Within(value, PhysicsLimits.MaxGravity))
            {
                Log.ErrorOnce("physics:nonfinite:gravity", $"Refused gravity {value}");
                return;
            }
            Jitter.Gravity = value;
        }
    }

    /// <summary>Bodies in the simulation (static ones included).</summary>
    public int BodyCount => statics.Count + followers.Count + rigids.Count + controllers.Count;

    /// <summary>Bodies awake at the moment.</summary>
    public int ActiveBodyCount => Jitter.RigidBodies.ActiveCount;

    /// <summary>Whether the last step ran on Jitter's worker threads.</summary>
    public bool LastStepMultithreaded { get; private set; }

    protected internal override void Shutdown()
    {
        if (disposed)
            return;
        disposed = true;
        Jitter.Dispose();
    }

    // ---- registration (component lifecycle) ----

    internal void Register(Collider c)
    {
        if (c.id != 0 || disposed)
            return;
        c.world = this;
        c.id = nextId++;
        MarkPending(c);
        if (c is CharacterController)
            RehomeBelow(c.Transform, c);
    }

    internal void Unregister(Collider c)
    {
        if (c.id == 0)
            return;
        Detach(c);
        ForgetContacts(c);
        c.id = 0;
        c.pending = false;
        if (c is CharacterController)
            RehomeBelow(c.Transform, c);
    }

    internal void Register(RigidBody rb)
    {
        if (rb.id != 0 || disposed)
            return;
        rb.world = this;
        rb.id = nextId++;
        pendingBodies.Add(rb);
        structureDirty = true;
        RehomeBelow(rb.Transform, null);
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.id == 0)
            return;
        rb.id = 0;
        if (rb.link is { } link)
        {
            foreach (var c in link.Colliders.ToArray())
            {
                Detach(c);
                MarkPending(c);
            }
            RemoveLink(link);
            Jitter.Remove(link.Body);
            rb.link = null;
        }
        RehomeBelow(rb.Transform, null);
    }

    internal void MarkPending(Collider c)
    {
        if (!c.pending)
        {
            c.pending = true;
            pendingColliders.Add(c);
        }
        structureDirty = true;
    }

    internal void MarkStructureDirty() => structureDirty = true;

    internal void KinematicChanged(RigidBody rb)
    {
        if (rb.link is not { } link)
            return;
        var body = link.Body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        link.Version = link.Transform.Version;
        link.MassDirty = true;
        rb.ApplySettings();
        // Mesh colliders may ride a kinematic body only: look at them again.
        foreach (var c in link.Colliders)
            if (c.IsMesh)
                MarkPending(c);
        structureDirty = true;
    }

    /// <summary>Colliders below <paramref name="t"/> may now belong to another body: rebuild them.</summary>
    void RehomeBelow(Transform t, Collider? except)
    {
        foreach (var c in t.SceneObject.GetComponentsInChildren<Collider>())
            if (c.id != 0 && c != except)
                MarkPending(c);
    }

    // ---- building Jitter bodies and shapes ----

    /// <summary>Creates, rebuilds and re-homes whatever changed since the last step or query.</summary>
    internal void EnsureStructure()
    {
        if (!structureDirty)
            return;
        structureDirty = false;
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            if (rb.id != 0 && rb.link == null)
                CreateRigidLink(rb);
        }
        pendingBodies.Clear();
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            if (c.id != 0 && c.pending)
                Build(c);
        }
        pendingColliders.Clear();
        foreach (var link in rigids)
            if (link.MassDirty)
                UpdateMass(link);
    }

    void CreateRigidLink(RigidBody rb)
    {
        var t = rb.Transform;
        var body = Jitter.CreateRigidBody();
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        var link = new BodyLink(body, BodyKind.Rigid, t) { Rigid = rb, Version = t.Version, MassDirty = true };
        body.Tag = link;
        rb.link = link;
        AddLink(link);
        rb.ApplySettings();
        var v = rb.TakeInitialVelocity(out var w);
        if (!rb.IsKinematic)
        {
            body.Velocity = v;
            body.AngularVelocity = w;
        }
        body.BeginCollide += a => OnBeginCollide(link, a);
        body.EndCollide += a => OnEndCollide(link, a);
    }

    void Build(Collider c)
    {
        c.pending = false;
        Detach(c);
        var t = c.Transform;
        var scale = Collider.Abs(t.LossyScale);
        c.builtScale = scale;
        c.builtParent = t.Parent;
        var kind = ResolveOwner(c, out var rb);
        if (kind == BodyKind.Rigid)
            Relative(c.Transform, rb!.Transform, out c.relPosition, out c.relRotation);

        var shapes = new List<RigidBodyShape>();
        if (c is MeshCollider mc)
        {
            if (!MeshShapes(mc, kind, rb, scale, shapes))
                return;
        }
        else
        {
            if (!c.Describe(scale, out var shapeDesc, out var error))
            {
                Log.Error(error!);
                return;
            }
            if (c is CharacterController)
                shapeDesc = shapeDesc with { Axis = Quaternion.Identity };
            if (kind == BodyKind.Rigid)
            {
                var offset = c.relPosition + Vector3.Transform(shapeDesc.Centre, c.relRotation);
                var rot = c.relRotation * shapeDesc.Axis;
                var prim = Primitive(c, shapeDesc);
                bool plain = offset.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 1 - 1e-7f;
                shapes.Add(plain ? prim : new ColliderOffsetShape(c, prim, offset, JMatrix.CreateFromQuaternion(rot)));
            }
            else
            {
                c.bodyOffset = shapeDesc.Centre;
                c.bodyAxis = shapeDesc.Axis;
                shapes.Add(Primitive(c, shapeDesc));
            }
        }

        BodyLink link;
        if (kind == BodyKind.Rigid)
        {
            link = rb!.link!;
            link.Body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            if (link.Colliders.Count == 0)
            {
                link.Body.Friction = c.Friction;
                link.Body.Restitution = c.Bounciness;
            }
            link.Colliders.Add(c);
            link.MassDirty = true;
            structureDirty = true;
        }
        else
        {
            var body = Jitter.CreateRigidBody();
            body.MotionType = kind == BodyKind.Static ? MotionType.Static : MotionType.Kinematic;
            link = new BodyLink(body, kind, t) { Single = c, Scale = scale };
            if (c is CharacterController cc)
                link.Controller = cc;
            body.Tag = link;
            // Placed before its shapes go in: moving a body afterwards re-inserts every shape into the
            // broad phase one by one, and a terrain's tree comes out much worse.
            c.baked = c is MeshCollider && kind == BodyKind.Static;
            PlaceOwnBody(c, link, teleport: true);
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            body.Friction = c.Friction;
            body.Restitution = c.Bounciness;
            AddLink(link);
        }
        c.link = link;
        c.shapes = shapes;
        c.builtVersion = t.Version;
        c.builtTrigger = c.IsTrigger && c is not CharacterController;
        if (c.builtTrigger)
        {
            triggerColliders++;
            UpdateFilter();
        }
        if (c is CharacterController ctrl)
            ctrl.Built();
    }

    bool MeshShapes(MeshCollider mc, BodyKind kind, RigidBody? rb, Vector3 scale, List<RigidBodyShape> into)
    {
        if (mc.Mesh is not { } mesh)
        {
            Log.Error($"MeshCollider on '{mc.name}' has no mesh; it takes no part in physics");
            return false;
        }
        if (kind == BodyKind.Rigid && !rb!.IsKinematic)
        {
            Log.Error($"MeshCollider on '{mc.name}' cannot move with the dynamic rigid body on '{rb.name}' (make the body kinematic); it takes no part in physics");
            return false;
        }
        // A static mesh is baked into world space on a body at the origin: Jitter's contacts with triangles
        // of a body placed elsewhere cost noticeably more, and terrain does not move.
        mc.baked = kind == BodyKind.Static;
        Matrix4x4? placement = kind switch
        {
            BodyKind.Rigid => Matrix4x4.CreateFromQuaternion(mc.relRotation) * Matrix4x4.CreateTranslation(mc.relPosition),
            BodyKind.Static => Matrix4x4.CreateFromQuaternion(mc.Transform.Rotation) * Matrix4x4.CreateTranslation(mc.Transform.Position),
            _ => null,
        };
        var tm = mesh.Build(scale, placement, out var error);
        if (tm == null)
        {
            Log.Error($"MeshCollider on '{mc.name}' has an unusable mesh '{mesh.Name}' ({error}); it takes no part in physics");
            return false;
        }
        int n = tm.Indices.Length;
        for (int i = 0; i < n; i++)
            into.Add(new ColliderTriangleShape(mc, tm, i));
        mc.bodyOffset = Vector3.Zero;
        mc.bodyAxis = Quaternion.Identity;
        return true;
    }

    static RigidBodyShape Primitive(Collider c, in ShapeSpec s) => s.Kind switch
    {
        ShapeKind.Box => new ColliderBoxShape(c, s.Dims),
        ShapeKind.Sphere => new ColliderSphereShape(c, s.Dims.X),
        _ => new ColliderCapsuleShape(c, s.Dims.X, s.Dims.Y),
    };

    /// <summary>Which body a collider belongs to: its own controller, the nearest rigid body above it, a controller above it (follower), or none (static).</summary>
    static BodyKind ResolveOwner(Collider c, out RigidBody? rb)
    {
        rb = null;
        if (c is CharacterController)
            return BodyKind.Controller;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RigidBody r && r.id != 0)
                {
                    rb = r;
                    return BodyKind.Rigid;
                }
            }
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CharacterController cc && cc.id != 0 && cc != c)
                    return BodyKind.Follower;
        }
        return BodyKind.Static;
    }

    /// <summary>The pose of <paramref name="child"/> in the unscaled frame of <paramref name="parent"/>.</summary>
    static void Relative(Transform child, Transform parent, out Vector3 position, out Quaternion rotation)
    {
        if (child == parent)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var inv = Quaternion.Inverse(parent.Rotation);
        position = Vector3.Transform(child.Position - parent.Position, inv);
        rotation = Quaternion.Normalize(inv * child.Rotation);
    }

    /// <summary>Puts a static, follower or controller body where its collider's transform says.</summary>
    static void PlaceOwnBody(Collider c, BodyLink link, bool teleport)
    {
        var t = link.Transform;
        if (c.baked)
        {
            _ = t.Position;
            link.Version = t.Version;
            return;
        }
        var rot = t.Rotation;
        var pos = t.Position + Vector3.Transform(c.bodyOffset, rot);
        var body = link.Body;
        if (teleport)
        {
            body.Position = pos;
            body.Orientation = link.Kind == BodyKind.Controller ? Quaternion.Identity : rot * c.bodyAxis;
        }
        link.Version = t.Version;
    }

    void Detach(Collider c)
    {
        var link = c.link;
        if (link == null)
            return;
        if (c.builtTrigger)
        {
            triggerColliders--;
            UpdateFilter();
        }
        ForgetCollisions(c);
        if (link.Kind == BodyKind.Rigid)
        {
            link.Body.RemoveShapes(c.shapes!, MassInertiaUpdateMode.Preserve);
            link.Colliders.Remove(c);
            link.MassDirty = true;
            structureDirty = true;
        }
        else
        {
            RemoveLink(link);
            Jitter.Remove(link.Body);
        }
        c.link = null;
        c.shapes = null;
        c.builtTrigger = false;
    }

    void UpdateMass(BodyLink link)
    {
        link.MassDirty = false;
        var rb = link.Rigid!;
        var body = link.Body;
        if (rb.IsKinematic)
            return;
        var sum = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        float volume = 0;
        foreach (var c in link.Colliders)
        {
            if (c.builtTrigger || c.IsMesh)
                continue;
            foreach (var s in c.shapes!)
            {
                s.CalculateMassInertia(out var inertia, out _, out var m);
                sum += inertia;
                volume += m;
            }
        }
        // Triggers carry no mass; a body of triggers only gets a unit-sphere-like inertia.
        if (volume > 1e-9f)
            body.SetMassInertia(sum * (rb.Mass / volume), rb.Mass);
        else
            body.SetMassInertia(JSymmetricMatrix.Identity * (rb.Mass * 0.4f), rb.Mass);
    }

    List<BodyLink> ListFor(BodyKind kind) => kind switch
    {
        BodyKind.Static => statics,
        BodyKind.Follower => followers,
        BodyKind.Rigid => rigids,
        _ => controllers,
    };

    void AddLink(BodyLink link)
    {
        var list = ListFor(link.Kind);
        link.ListIndex = list.Count;
        list.Add(link);
    }

    void RemoveLink(BodyLink link)
    {
        var list = ListFor(link.Kind);
        int i = link.ListIndex;
        if (i < 0 || i >= list.Count || list[i] != link)
            return;
        int last = list.Count - 1;
        list[i] = list[last];
        list[i].ListIndex = i;
        list.RemoveAt(last);
        link.ListIndex = -1;
    }

    void UpdateFilter() => Jitter.BroadPhaseFilter = triggerColliders > 0 ? contactFilter : null;
}
