using System.Numerics;

namespace Wildstrike.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along walls, stands on terrain and walkable
/// slopes, climbs ledges up to <see cref="StepOffset"/>, never passes through static or dynamic colliders
/// and keeps <see cref="SkinWidth"/> away from them. Each move reports the parts that touched
/// (<see cref="CollisionFlags"/>) and calls <see cref="IControllerHitHandler"/> on the object for every
/// collider it ran into. Rigid bodies collide with the capsule; it does not push them. Other colliders on
/// the object and its children move with it and are ignored by its moves. Setting the transform's position
/// teleports it; a controller placed inside a collider pushes itself out.
/// </summary>
public sealed class CharacterController : Collider
{
    const int MaxSlides = 4;

    Vector3 center;
    float height = 2f;
    float radius = 0.5f;
    float slopeLimit = 45f;
    float stepOffset = 0.3f;
    float skinWidth = 0.08f;
    float minMoveDistance = 0.001f;

    // ---- run-time state, never copied ----
    CollisionFlags flags;
    Vector3 velocity;
    float fallSpeed;
    internal bool needsDepenetration;
    readonly List<PhysicsWorld.SweepHit> hits = [];
    readonly List<PhysicsWorld.SweepHit> attempt = [];

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Total height, caps included (at least two radii).</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>The steepest slope, in degrees from level, the controller walks up and stands on.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set => slopeLimit = float.IsFinite(value) ? Math.Clamp(value, 0, 90) : slopeLimit;
    }

    /// <summary>The highest ledge it steps onto while walking on the ground.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = float.IsFinite(value) ? MathF.Max(0, value) : stepOffset;
    }

    /// <summary>The gap kept between the capsule and what it stands on or walks against.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = float.IsFinite(value) ? Math.Clamp(value, 0.001f, 1f) : skinWidth;
    }

    /// <summary>Moves shorter than this are ignored.</summary>
    public float MinMoveDistance
    {
        get => minMoveDistance;
        set => minMoveDistance = float.IsFinite(value) ? MathF.Max(0, value) : minMoveDistance;
    }

    /// <summary>The parts of the capsule that touched something during the last move.</summary>
    public CollisionFlags CollisionFlags => flags;

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool isGrounded => (flags & CollisionFlags.Below) != 0;

    /// <summary>How fast the last move actually went (its displacement over the frame's time).</summary>
    public Vector3 Velocity => velocity;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, this frame): up first, then along the ground,
    /// then down, sliding over whatever is in the way. Returns which parts touched.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!PhysicsLimits.Within(motion, PhysicsLimits.MaxMove))
        {
            Log.ErrorOnce($"physics:nonfinite:motion:{name}", $"Refused a non-finite or huge move {motion} for the character controller on '{name}'");
            return flags;
        }
        if (!IsActiveAndEnabled || world == null)
            return CollisionFlags.None;
        world.EnsureStructure();
        if (link == null)
            return CollisionFlags.None;

        var t = Transform;
        var start = t.Position;
        var offset = Vector3.Transform(bodyOffset, t.Rotation);
        var origin = start + offset;
        var centre = origin;
        Dimensions(out float r, out float half);
        if (needsDepenetration)
        {
            needsDepenetration = false;
            centre = world.Depenetrate(this, centre, r, half);
        }

        CollisionFlags result = CollisionFlags.None;
        hits.Clear();
        if (motion.LengthSquared() >= minMoveDistance * minMoveDistance)
        {
            bool wasGrounded = isGrounded;
            var end = Simulate(centre, motion, false, r, half, out result, out _, out bool blocked);
            // Blocked while walking on the ground: try again stepping up; a step onto something too
            // high or too steep is no step, and the plain walk stands.
            if (blocked && wasGrounded && stepOffset > 0)
            {
                var plain = end;
                var plainFlags = result;
                hits.AddRange(attempt);
                var stepped = Simulate(centre, motion, true, r, half, out var steppedFlags, out bool badStep, out _);
                if (!badStep && HorizontalDistance(stepped, centre) > HorizontalDistance(plain, centre) + 1e-5f)
                {
                    end = stepped;
                    result = steppedFlags;
                    hits.Clear();
                }
                else
                {
                    end = plain;
                    result = plainFlags;
                    attempt.Clear();
                }
            }
            hits.AddRange(attempt);
            centre = end;
        }

        flags = result;
        var moved = centre - origin;
        if (moved != Vector3.Zero)
            t.Position = start + moved;
        float dt = Clock.DeltaTime;
        velocity = dt > 0 ? moved / dt : Vector3.Zero;
        var body = link.Body;
        if (moved != Vector3.Zero || Vector3.DistanceSquared(body.Position, centre) > 1e-10f)
            body.Position = centre;
        link.Version = t.Version;

        if (hits.Count > 0)
            ReportHits(motion);
        return flags;
    }

    /// <summary>Walks at <paramref name="speed"/> (units per second; its height is ignored) with gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!float.IsFinite(speed.X) || !float.IsFinite(speed.Y) || !float.IsFinite(speed.Z))
        {
            Log.ErrorOnce($"physics:nonfinite:motion:{name}", $"Refused a non-finite move {speed} for the character controller on '{name}'");
            return isGrounded;
        }
        float dt = Clock.DeltaTime;
        var g = world?.Gravity.Y ?? -9.81f;
        if (isGrounded)
            fallSpeed = 0;
        fallSpeed += g * dt;
        Move(new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt));
        if (isGrounded)
            fallSpeed = 0;
        return isGrounded;
    }

    void Dimensions(out float r, out float half)
    {
        var s = builtScale;
        r = radius * MathF.Max(s.X, s.Z);
        half = MathF.Max(0, height * s.Y * 0.5f - r);
    }

    static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>One attempt at a move from <paramref name="centre"/>; fills <see cref="attempt"/> with what it touched.</summary>
    Vector3 Simulate(Vector3 centre, Vector3 motion, bool step, float r, float half, out CollisionFlags result, out bool badStep, out bool blocked)
    {
        attempt.Clear();
        result = CollisionFlags.None;
        badStep = false;
        blocked = false;
        float minUp = MathF.Cos(slopeLimit * MathF.PI / 180f) - 1e-4f;
        var p = centre;

        // Up: the move's own rise, then the climb for a step (which reports nothing).
        if (motion.Y > 0)
            p = Slide(p, new Vector3(0, motion.Y, 0), Phase.Up, r, half, minUp, ref result, out _, out _);
        float climbed = 0;
        float feet = p.Y - half - r;
        if (step)
        {
            var before = p.Y;
            p = Advance(p, Vector3.UnitY, stepOffset, r, half, out _);
            climbed = p.Y - before;
        }

        // Along the ground.
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        if (horizontal.LengthSquared() > 1e-12f)
            p = Slide(p, horizontal, Phase.Side, r, half, minUp, ref result, out _, out blocked);

        // Down: the move's own fall plus the climb.
        float down = MathF.Max(0, -motion.Y) + climbed;
        if (down > 0)
        {
            p = Slide(p, new Vector3(0, -down, 0), Phase.Down, r, half, minUp, ref result, out var landing, out _);
            // A step lands on walkable ground no higher than the step offset, or it is no step.
            if (step && landing.Collider != null && (landing.Point.Y > feet + stepOffset + 1e-3f || !Walkable(landing, minUp)))
                badStep = true;
        }
        return p;
    }

    /// <summary>
    /// Whether a touched surface can be stood on. A capsule resting on the edge of a ledge meets it at a
    /// slant; a short ray just inside the edge tells a walkable top from a steep face.
    /// </summary>
    bool Walkable(in PhysicsWorld.SweepHit hit, float minUp)
    {
        if (hit.Normal.Y >= minUp)
            return true;
        var inward = new Vector3(-hit.Normal.X, 0, -hit.Normal.Z);
        if (inward.LengthSquared() < 1e-10f)
            return false;
        inward = Vector3.Normalize(inward);
        var origin = hit.Point + inward * 0.02f + new Vector3(0, 0.05f, 0);
        return world!.RaycastCollider(hit.Collider, origin, -Vector3.UnitY, 0.1f, out var n) && n.Y >= minUp;
    }

    enum Phase
    {
        Up,
        Side,
        Down,
    }

    /// <summary>
    /// Goes as far as it can along <paramref name="dir"/> up to <paramref name="distance"/>, keeping the skin
    /// between the capsule and what stops it (<paramref name="hit"/>, or none).
    /// </summary>
    Vector3 Advance(Vector3 p, Vector3 dir, float distance, float r, float half, out PhysicsWorld.SweepHit hit)
    {
        if (!world!.SweepController(this, p, r, half, dir, distance + skinWidth, out hit))
            return p + dir * distance;
        // Back off so the gap to the surface, measured along its normal, is the skin.
        float facing = MathF.Max(-Vector3.Dot(dir, hit.Normal), 0.2f);
        float safe = Math.Clamp(hit.Distance - skinWidth / facing, 0, distance);
        if (safe >= distance)
        {
            hit = default;
            return p + dir * distance;
        }
        return p + dir * safe;
    }

    Vector3 Slide(Vector3 p, Vector3 motion, Phase phase, float r, float half, float minUp, ref CollisionFlags result, out PhysicsWorld.SweepHit last, out bool blocked)
    {
        last = default;
        blocked = false;
        var original = motion;
        var remaining = motion;
        for (int i = 0; i < MaxSlides; i++)
        {
            float len = remaining.Length();
            if (len < 1e-6f)
                break;
            var dir = remaining / len;
            var before = p;
            p = Advance(p, dir, len, r, half, out var hit);
            if (hit.Collider == null)
                break;
            last = hit;
            var n = hit.Normal;
            // Only a landing asks whether a slanted touch is really the edge of something to stand on.
            bool walkable = phase == Phase.Down ? Walkable(hit, minUp) : phase == Phase.Side && n.Y >= minUp;
            Note(hit, phase switch
            {
                Phase.Up => CollisionFlags.Above,
                Phase.Down => CollisionFlags.Below,
                _ => walkable ? CollisionFlags.Below : CollisionFlags.Sides,
            }, ref result);
            float travelled = Vector3.Distance(before, p);
            remaining = dir * MathF.Max(0, len - travelled);
            switch (phase)
            {
                case Phase.Up:
                    // A ceiling ends the rise; a sloped one lets it slide along.
                    remaining -= Vector3.Dot(remaining, n) * n;
                    remaining.X = remaining.Z = 0;
                    break;
                case Phase.Side:
                    if (walkable)
                        remaining -= Vector3.Dot(remaining, n) * n;
                    else
                    {
                        blocked = true;
                        // Too steep to climb (or a ledge's edge): treat it as a wall, never as a ramp.
                        var wall = new Vector3(n.X, 0, n.Z);
                        if (wall.LengthSquared() < 1e-8f)
                        {
                            remaining = Vector3.Zero;
                            break;
                        }
                        wall = Vector3.Normalize(wall);
                        remaining -= Vector3.Dot(remaining, wall) * wall;
                        remaining.Y = 0;
                    }
                    break;
                case Phase.Down:
                    if (walkable)
                    {
                        // Walking up a slope closes the gap under the capsule a little each frame (the
                        // move along does not reach the slope): give back the skin, never more than it.
                        float facing = MathF.Max(-Vector3.Dot(dir, n), 0.2f);
                        float lift = skinWidth / facing - (hit.Distance - travelled);
                        if (lift > 1e-4f)
                            p.Y += MathF.Min(lift, skinWidth);
                        remaining = Vector3.Zero;
                        break;
                    }
                    // Slide down a steep face, never up it.
                    remaining -= Vector3.Dot(remaining, n) * n;
                    if (remaining.Y > 0)
                        remaining.Y = 0;
                    break;
            }
            // Do not turn back against the move (corners would make it shake).
            if (Vector3.Dot(remaining, original) <= 0)
                break;
        }
        return p;
    }

    void Note(in PhysicsWorld.SweepHit hit, CollisionFlags part, ref CollisionFlags result)
    {
        result |= part;
        foreach (var h in attempt)
            if (h.Collider == hit.Collider)
                return;
        attempt.Add(hit);
    }

    void ReportHits(Vector3 motion)
    {
        var rt = SceneObject.Runtime;
        var comps = SceneObject.Components;
        bool anyone = false;
        for (int i = 0; i < comps.Count && !anyone; i++)
            anyone = comps[i] is IControllerHitHandler && comps[i].IsActiveAndEnabled;
        if (rt == null || !anyone)
            return;
        float len = motion.Length();
        var dir = len > 1e-12f ? motion / len : Vector3.Zero;
        // Copied first: a handler may move this controller again. A rented copy: this runs on every move
        // that touches something.
        int count = hits.Count;
        var list = System.Buffers.ArrayPool<PhysicsWorld.SweepHit>.Shared.Rent(count);
        hits.CopyTo(list);
        try
        {
            for (int k = 0; k < count; k++)
            {
                var h = list[k];
                if (h.Collider.IsRemoved)
                    continue;
                var info = new ControllerColliderHit(this, h.Collider, h.Point, h.Normal, dir, len);
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (c is IControllerHitHandler handler && c.IsActiveAndEnabled)
                        rt.Guard(c, (handler, info), static s => s.handler.OnControllerColliderHit(s.info));
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<PhysicsWorld.SweepHit>.Shared.Return(list, clearArray: true);
        }
    }

    /// <summary>Pushes the controller out of anything it was put inside (after enabling or a teleport).</summary>
    internal void PushOut()
    {
        needsDepenetration = false;
        if (world == null || link == null)
            return;
        var t = Transform;
        var offset = Vector3.Transform(bodyOffset, t.Rotation);
        var origin = t.Position + offset;
        Dimensions(out float r, out float half);
        var centre = world.Depenetrate(this, origin, r, half);
        if (centre != origin)
            t.Position = centre - offset;
        link.Body.Position = centre;
        link.Version = t.Version;
    }

    /// <summary>The world made the capsule: it may have been placed inside something.</summary>
    internal void Built() => needsDepenetration = true;

    internal override bool Describe(Vector3 scale, out ShapeSpec shapeDesc, out string? error)
    {
        float r = radius * MathF.Max(scale.X, scale.Z);
        float h = height * scale.Y;
        shapeDesc = new ShapeSpec(ShapeKind.Capsule, new Vector3(r, MathF.Max(0, h - 2 * r), 0), center * scale, Quaternion.Identity);
        error = Positive(radius) && Positive(height) && Positive(r) && Positive(h) && float.IsFinite(center.X + center.Y + center.Z) ? null : SizeError($"radius {radius} or height {height}");
        return error == null;
    }

    internal override void ResetWorldState()
    {
        base.ResetWorldState();
        flags = CollisionFlags.None;
        velocity = Vector3.Zero;
        fallSpeed = 0;
        needsDepenetration = false;
    }
}
