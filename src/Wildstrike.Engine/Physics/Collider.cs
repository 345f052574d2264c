using System.Numerics;
using Jitter2.Collision.Shapes;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Physics;

/// <summary>
/// A collision volume on a scene object. Without a rigid body (or character controller) above it the
/// collider is static: moving its transform teleports it at the next physics step. A trigger volume
/// (<see cref="IsTrigger"/>) takes part in overlaps only: it reports enter and exit to the behaviours of
/// both objects (<see cref="ITriggerHandler"/>), blocks nothing and is ignored by ray casts.
/// <para>
/// Colliders join the physics world when enabled and leave it, quietly ending their contacts, when disabled,
/// deactivated or removed. The object's layer and tag are the collider's.
/// </para>
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    float friction = 0.6f;
    float bounciness;

    // ---- physics-world state, never copied with the component ----
    internal PhysicsWorld? world;
    internal int id;
    internal bool pending;
    internal BodyLink? link;
    internal List<RigidBodyShape>? shapes;
    internal bool builtTrigger;
    // A static mesh built in world space, its body at the origin.
    internal bool baked;
    internal Vector3 builtScale;
    internal Transform? builtParent;
    internal int builtVersion;
    // Placement of the shape relative to its own body (static, follower, controller bodies).
    internal Vector3 bodyOffset;
    internal Quaternion bodyAxis = Quaternion.Identity;
    // Placement relative to the rigid body that carries it (compound bodies).
    internal Vector3 relPosition;
    internal Quaternion relRotation = Quaternion.Identity;

    /// <summary>Overlap only: reports enter and exit, blocks nothing, invisible to ray casts.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Sliding friction, 0 (ice) and up; a body takes the value of its first collider.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                return;
            friction = value;
            ShapeChanged();
        }
    }

    /// <summary>Restitution from 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!float.IsFinite(value))
                return;
            bounciness = Math.Clamp(value, 0, 1);
            ShapeChanged();
        }
    }

    /// <summary>The rigid body that carries this collider (on this object or a parent), if any.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            if (link != null)
                return link.Rigid;
            // Not built yet: answer from the hierarchy.
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.SceneObject.GetComponent<RigidBody>();
                if (rb != null && rb.Enabled)
                    return rb;
            }
            return null;
        }
    }

    /// <summary>Whether the collider is in the physics world with a valid shape.</summary>
    public bool IsInWorld => link != null;

    /// <summary>The world-space box around the collider (empty at the object's position when not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            world?.EnsureStructure();
            if (shapes == null || shapes.Count == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, b);
            }
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>Describes the primitive shape in the collider's own space, scaled; false with a message if it is unusable.</summary>
    internal abstract bool Describe(Vector3 scale, out ShapeSpec shapeDesc, out string? error);

    internal virtual bool IsMesh => false;

    /// <summary>Configuration changed: rebuild the shape before the next step or query.</summary>
    protected void ShapeChanged()
    {
        if (world != null && id != 0)
            world.MarkPending(this);
    }

    protected internal override void OnEnable() =>
        SceneObject.Runtime?.GetOrAddSystem(() => new PhysicsWorld()).Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnRemove() => world?.Unregister(this);

    protected internal override void CopyTo(Component copy, ObjectCopier copier)
    {
        base.CopyTo(copy, copier);
        ((Collider)copy).ResetWorldState();
    }

    internal virtual void ResetWorldState()
    {
        world = null;
        id = 0;
        pending = false;
        link = null;
        shapes = null;
        builtTrigger = false;
        builtParent = null;
        baked = false;
    }

    internal static bool Positive(float v) => float.IsFinite(v) && v > 0;

    internal static bool Positive(Vector3 v) => Positive(v.X) && Positive(v.Y) && Positive(v.Z);

    internal string SizeError(string what)
    {
        var scale = Transform.LossyScale;
        var scaled = scale == Vector3.One ? "" : $" (object scale {scale})";
        return $"{GetType().Name} on '{name}' has an unusable {what}{scaled}: every dimension must be finite and above zero; the collider takes no part in physics";
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A primitive in the collider's space: dimensions (box size; sphere radius in X; capsule radius in X and cylinder length in Y), centre and axis.</summary>
internal readonly record struct ShapeSpec(ShapeKind Kind, Vector3 Dims, Vector3 Centre, Quaternion Axis);
