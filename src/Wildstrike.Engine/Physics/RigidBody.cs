using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wildstrike.Engine.Physics;

/// <summary>
/// Makes its object move physically: dynamic (gravity, forces, contacts) or kinematic (moved by its transform
/// or <see cref="MovePosition"/>, pushing dynamic bodies, unmoved by them); switchable at run time. Every
/// collider on the object and its children moves with it. Each physics step reads a kinematic body's pose
/// from its transform and writes a dynamic body's pose back to it; setting a dynamic body's transform
/// teleports it.
/// </summary>
public sealed class RigidBody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    bool freezeRotation;
    bool continuous;
    Vector3 initialVelocity;
    Vector3 initialAngularVelocity;

    // ---- physics-world state, never copied with the component ----
    internal PhysicsWorld? world;
    internal int id;
    internal BodyLink? link;
    internal Vector3 force;
    internal Vector3 torque;
    internal Vector3 pendingVelocity;
    internal Vector3 pendingAngular;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;

    public float Mass
    {
        get => mass;
        set
        {
            if (!Collider.Positive(value))
            {
                Refuse("mass", value);
                return;
            }
            mass = value;
            if (link != null)
                link.MassDirty = true;
            world?.MarkStructureDirty();
        }
    }

    /// <summary>Linear drag: each second the velocity is divided by roughly (1 + drag).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                return;
            drag = value;
            ApplySettings();
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                return;
            angularDrag = value;
            ApplySettings();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            ApplySettings();
        }
    }

    /// <summary>Moved by its transform and <see cref="MovePosition"/> instead of by forces and contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            world?.KinematicChanged(this);
        }
    }

    /// <summary>Keeps the body upright: contacts and torques do not turn it.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            ApplySettings();
        }
    }

    /// <summary>Continuous collision detection for fast bodies (costs more).</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set
        {
            continuous = value;
            ApplySettings();
        }
    }

    /// <summary>Velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get
        {
            world?.EnsureStructure();
            return link != null ? link.Body.Velocity : initialVelocity + pendingVelocity;
        }
        set
        {
            if (!PhysicsLimits.Within(value, PhysicsLimits.MaxSpeed))
            {
                Refuse("velocity", value);
                return;
            }
            if (link != null)
            {
                if (!isKinematic)
                    link.Body.Velocity = value;
            }
            else
                initialVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            world?.EnsureStructure();
            return link != null ? link.Body.AngularVelocity : initialAngularVelocity + pendingAngular;
        }
        set
        {
            if (!PhysicsLimits.Within(value, PhysicsLimits.MaxAngularSpeed))
            {
                Refuse("angular velocity", value);
                return;
            }
            if (link != null)
            {
                if (!isKinematic)
                    link.Body.AngularVelocity = value;
            }
            else
                initialAngularVelocity = value;
        }
    }

    /// <summary>The body's position in the physics world (the transform's until the body exists).</summary>
    public Vector3 Position => link != null ? link.Body.Position : Transform.Position;

    public Quaternion Rotation => link != null ? link.Body.Orientation : Transform.Rotation;

    /// <summary>Asleep: at rest, skipped by the simulation until something touches or pushes it.</summary>
    public bool IsSleeping => link != null && !link.Body.IsActive;

    public void Sleep() => link?.Body.SetActivationState(false);

    public void WakeUp() => link?.Body.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force))
        {
            Refuse("force", force);
            return;
        }
        if (isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                this.force += force;
                break;
            case ForceMode.Acceleration:
                this.force += force * mass;
                break;
            case ForceMode.Impulse:
                AddVelocityNow(force / mass, Vector3.Zero);
                break;
            case ForceMode.VelocityChange:
                AddVelocityNow(force, Vector3.Zero);
                break;
        }
    }

    /// <summary>A force at a world point: it also turns the body about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(position))
        {
            Refuse("force position", position);
            return;
        }
        if (!Finite(force))
        {
            Refuse("force", force);
            return;
        }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>A torque about the world axes; a positive torque about +Y turns forward toward +X.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque))
        {
            Refuse("torque", torque);
            return;
        }
        if (isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                this.torque += torque;
                break;
            case ForceMode.Acceleration:
                // Acceleration ignores mass but not shape: scale by mass so the inertia's distribution stays.
                this.torque += torque * mass;
                break;
            case ForceMode.Impulse:
                AddVelocityNow(Vector3.Zero, AngularChange(torque));
                break;
            case ForceMode.VelocityChange:
                AddVelocityNow(Vector3.Zero, torque);
                break;
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step: a kinematic body travels
    /// there, pushing what is in the way; a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position))
        {
            Refuse("position", position);
            return;
        }
        movePosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            Log.ErrorOnce($"physics:nonfinite:rotation:{name}", $"Refused an unusable rotation {rotation} for the rigid body on '{name}'");
            return;
        }
        moveRotation = Quaternion.Normalize(rotation);
    }

    void AddVelocityNow(Vector3 linear, Vector3 angular)
    {
        world?.EnsureStructure();
        if (link == null)
        {
            pendingVelocity += linear;
            pendingAngular += angular;
            return;
        }
        var body = link.Body;
        if (linear != Vector3.Zero)
            body.Velocity = (Vector3)body.Velocity + linear;
        if (angular != Vector3.Zero)
            body.AngularVelocity = (Vector3)body.AngularVelocity + angular;
    }

    /// <summary>The angular velocity change an angular impulse gives: I⁻¹ in world space times the impulse.</summary>
    internal Vector3 AngularChange(Vector3 angularImpulse)
    {
        if (link == null)
            return angularImpulse / mass;
        var body = link.Body;
        var q = body.Orientation;
        JVector local = JVector.ConjugatedTransform((JVector)angularImpulse, q);
        var inv = body.InverseInertia;
        local = JVector.Transform(local, inv);
        return JVector.Transform(local, q);
    }

    internal void ApplySettings()
    {
        if (link == null)
            return;
        var body = link.Body;
        body.AffectedByGravity = useGravity;
        body.Damping = (DragFactor(drag), DragFactor(angularDrag));
        body.AllowedMotion = freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.EnableCcd = continuous;
        if (!isKinematic)
            body.SetActivationState(true);
    }

    // Jitter damps per step: v *= 1 − factor. Our drag divides by (1 + drag · dt) per fixed step.
    static float DragFactor(float d)
    {
        float dt = Clock.FixedDeltaTime;
        return Math.Clamp(d * dt / (1 + d * dt), 0, 1);
    }

    internal Vector3 TakeInitialVelocity(out Vector3 angular)
    {
        angular = initialAngularVelocity + pendingAngular;
        var v = initialVelocity + pendingVelocity;
        pendingVelocity = pendingAngular = Vector3.Zero;
        return v;
    }

    protected internal override void OnEnable() =>
        SceneObject.Runtime?.GetOrAddSystem(() => new PhysicsWorld()).Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnRemove() => world?.Unregister(this);

    protected internal override void CopyTo(Component copy, ObjectCopier copier)
    {
        base.CopyTo(copy, copier);
        var rb = (RigidBody)copy;
        if (link != null)
        {
            // A copy starts as the original moves now.
            rb.initialVelocity = link.Body.Velocity;
            rb.initialAngularVelocity = link.Body.AngularVelocity;
        }
        rb.world = null;
        rb.id = 0;
        rb.link = null;
        rb.force = rb.torque = rb.pendingVelocity = rb.pendingAngular = Vector3.Zero;
        rb.movePosition = null;
        rb.moveRotation = null;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    void Refuse(string what, object value) =>
        Log.ErrorOnce($"physics:nonfinite:{what}:{name}", $"Refused {what} {value} for the rigid body on '{name}'");
}
