using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Game.Kit;

/// <summary>
/// Breaks scene objects into fragments: every visible mesh of the object is cut into
/// <see cref="fragmentCount"/> pieces that fly apart from its middle, tumble, lie for
/// <see cref="lifetime"/> seconds, fade over <see cref="fadeTime"/> and are removed. The object itself is
/// left hidden and no longer solid (its own removal, if any, is its owner's business).
/// <para>
/// The pieces are debris of their own: they fly under gravity and bounce to rest on the ground below the
/// broken object (found once per fracture), touching nothing else, so a street of broken props costs next to
/// nothing. With <see cref="usePhysics"/> they are rigid bodies instead, which knock into the world and each
/// other, at a physics body apiece.
/// </para>
/// <para>
/// Pieces are made by splitting the triangles until there are enough, spreading seed points over them
/// (each next seed the triangle furthest from those chosen) and giving every triangle to its nearest seed;
/// the pieces keep the object's colours and are drawn from both sides, so their open cuts do not vanish.
/// The spread uses no randomness, so a fracture never changes how a run plays out beyond its own pieces.
/// </para>
/// <para>
/// The pieces are sized to the object: a crate a metre across breaks into <see cref="fragmentCount"/>
/// pieces, a larger one into more (by its face area, up to <see cref="maxFragments"/>), a small one into
/// fewer; a small object's pieces fly slower, and none is thrown higher than <see cref="maxRise"/> times the
/// object's height above its top, so debris stays down in the scene instead of flying up at the camera.
/// </para>
/// <para>One shared instance per scene (<see cref="Instance"/>), made on first use.</para>
/// </summary>
public class MeshFracture : Behaviour
{
    /// <summary>Pieces of an object one metre across.</summary>
    public int fragmentCount = 16;

    public int minFragments = 4;
    public int maxFragments = 32;

    /// <summary>Objects this size (metres) and larger throw their pieces at the full speeds below.</summary>
    public float fullSpeedSize = 1.6f;

    /// <summary>Highest a piece is thrown above the object's top, in object heights.</summary>
    public float maxRise = 1.1f;

    /// <summary>Speed the pieces leave the middle with.</summary>
    public float explosionSpeed = 5f;

    /// <summary>Extra upward speed, so pieces arc instead of skidding.</summary>
    public float upwardSpeed = 3f;

    /// <summary>Turn rate of the pieces, degrees per second.</summary>
    public float spin = 400f;

    /// <summary>Seconds the pieces stay before they start to fade.</summary>
    public float lifetime = 3f;

    public float fadeTime = 1f;

    public float fragmentMass = 0.4f;

    /// <summary>Meshes with more triangles than this are cut as they are, without further splitting.</summary>
    public int maxTriangles = 1500;

    /// <summary>Pieces as rigid bodies that collide with everything, instead of light debris.</summary>
    public bool usePhysics;

    /// <summary>Of a light piece's speed into the ground, what it keeps as it bounces back up.</summary>
    public float bounce = 0.35f;

    /// <summary>Of its speed along the ground and its spin, what a light piece keeps at each bounce.</summary>
    public float friction = 0.55f;

    sealed class Piece
    {
        public required Material Material;
        public required List<SceneObject> Objects;
        public required float Born;
    }

    /// <summary>A light piece in flight: how it moves, and the ground it lands on.</summary>
    sealed class Debris
    {
        public required Transform Transform;
        public Vector3 Velocity;
        public Vector3 Axis;
        public float Spin;
        public float Floor;
        public float Half;
        public bool Resting;
    }

    readonly List<Piece> pieces = [];
    readonly List<Debris> flying = [];

    /// <summary>
    /// Working room kept from one fracture to the next: a crate breaking builds thousands of vertices, and
    /// growing fresh lists for each piece made several times the garbage of the pieces themselves. One per
    /// thread, so it outlives a scene and its first crate, and games run side by side do not share it.
    /// </summary>
    sealed class Scratch
    {
        public readonly MeshBuilder Builder = new();
        public List<Tri> Triangles = [];
        public List<Tri> Halves = [];
        public readonly List<List<Tri>> Groups = [];
        public readonly List<Vector3> Centroids = [];
        public readonly List<float> Nearest = [];
        public readonly List<Vector3> Seeds = [];
    }

    [ThreadStatic]
    static Scratch? scratch;

    // Room for a crate-sized break (its split triangles, and one piece's mesh) made before play starts.
    const int ReservedTriangles = 1024;
    const int ReservedPieceVertices = 1024;

    /// <summary>
    /// Makes this thread's working room for breaking things, as a level with breakable props loads, so the
    /// first crate to break in play does not grow it.
    /// </summary>
    public static void Reserve()
    {
        if (scratch != null)
            return;
        scratch = new Scratch();
        scratch.Builder.Reserve(ReservedPieceVertices);
        scratch.Triangles.EnsureCapacity(ReservedTriangles);
        scratch.Halves.EnsureCapacity(ReservedTriangles);
        scratch.Centroids.EnsureCapacity(ReservedTriangles);
        scratch.Nearest.EnsureCapacity(ReservedTriangles);
    }
    static MeshFracture? instance;

    /// <summary>The scene's shared instance, made on first use.</summary>
    public static MeshFracture Instance
    {
        get
        {
            if (!instance.IsAlive() || instance!.SceneObject.Runtime != Runtime.Current || !instance.SceneObject.IsLive)
                instance = new SceneObject("MeshFracture").AddComponent<MeshFracture>();
            return instance;
        }
    }

    protected override void OnCreate() => instance = this;

    /// <summary>Fragments still flying or lying, over every fracture that has not faded yet.</summary>
    public int LiveFragments => pieces.Sum(p => p.Objects.Count(o => o.IsAlive()));

    /// <summary>Breaks <paramref name="obj"/> into flying fragments and hides it; returns the fragments made.</summary>
    public IReadOnlyList<SceneObject> Fracture(SceneObject? obj)
    {
        if (!obj.IsAlive() || !obj!.IsLive)
            return [];
        var w = scratch ??= new Scratch();
        var triangles = w.Triangles;
        triangles.Clear();
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>())
            if (r.IsActiveAndEnabled)
                Collect(r, triangles);
        Hide(obj);
        if (triangles.Count == 0)
            return [];

        var bounds = BoundsOf(triangles);
        int want = PiecesFor(bounds.Size);
        float speedScale = SpeedScale(bounds.Size);
        float riseCap = RiseSpeedCap(bounds.Size);
        for (int round = 0; round < 6 && triangles.Count < want * 12 && triangles.Count < maxTriangles; round++)
        {
            Split(triangles, w.Halves);
            (triangles, w.Halves) = (w.Halves, triangles);
        }

        var centre = Vector3.Zero;
        foreach (var t in triangles)
            centre += t.Centroid;
        centre /= triangles.Count;

        w.Triangles = triangles;
        int groupCount = Cluster(w, triangles, want);
        var material = new Material(Color.White) { Name = obj.Name + " fragments", DoubleSided = true };
        var made = new List<SceneObject>(groupCount);
        float floor = usePhysics ? 0f : FloorBelow(obj, triangles);
        for (int g = 0; g < groupCount; g++)
        {
            if (w.Groups[g].Count > 0)
                made.Add(MakeFragment(w.Builder, obj.Name, g, w.Groups[g], centre, material, floor, speedScale, riseCap));
        }
        pieces.Add(new Piece { Material = material, Objects = made, Born = Clock.Time });
        triangles.Clear();
        w.Halves.Clear();
        for (int g = 0; g < groupCount; g++)
            w.Groups[g].Clear();
        return made;
    }

    protected override void OnUpdate()
    {
        Fly(Clock.DeltaTime);
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var p = pieces[i];
            float age = Clock.Time - p.Born;
            if (age < lifetime)
                continue;
            float fade = fadeTime > 0 ? 1f - (age - lifetime) / fadeTime : 0f;
            if (fade <= 0f)
            {
                foreach (var o in p.Objects)
                    Destroy(o);
                pieces.RemoveAt(i);
                continue;
            }
            p.Material.Transparent = true;
            p.Material.Color = Color.White.WithAlpha(fade);
        }
    }

    /// <summary>Moves the light pieces: gravity, spin, and bounces on their ground until they rest.</summary>
    void Fly(float dt)
    {
        if (dt <= 0)
            return;
        float g = Physics.Gravity.Y;
        for (int i = flying.Count - 1; i >= 0; i--)
        {
            var d = flying[i];
            if (!d.Transform.IsAlive())
            {
                flying.RemoveAt(i);
                continue;
            }
            if (d.Resting)
                continue;
            d.Velocity.Y += g * dt;
            var p = d.Transform.Position + d.Velocity * dt;
            // A piece of the bottom starts at the ground on its way up: it only lands coming down.
            if (p.Y - d.Half < d.Floor)
            {
                p.Y = d.Floor + d.Half;
                if (d.Velocity.Y <= 0)
                    Land(d);
            }
            d.Transform.Position = p;
            if (d.Spin != 0)
                d.Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(d.Axis, d.Spin * dt) * d.Transform.Rotation);
        }
    }

    void Land(Debris d)
    {
        if (-d.Velocity.Y > 1.2f)
        {
            d.Velocity = new Vector3(d.Velocity.X * friction, -d.Velocity.Y * bounce, d.Velocity.Z * friction);
            d.Spin *= friction;
            return;
        }
        d.Velocity = Vector3.Zero;
        d.Spin = 0;
        d.Resting = true;
    }

    /// <summary>The ground under a broken object: the scene's ground height where it has one, else the first solid thing below its lowest point.</summary>
    static float FloorBelow(SceneObject obj, List<Tri> tris)
    {
        float low = float.MaxValue;
        var mid = Vector3.Zero;
        foreach (var t in tris)
        {
            low = MathF.Min(low, MathF.Min(t.A.Y, MathF.Min(t.B.Y, t.C.Y)));
            mid += t.Centroid;
        }
        mid /= tris.Count;
        if (RenderSettings.GroundHeightAt is { } height)
            return height(mid.X, mid.Z);
        // The object's own colliders are already off; look from just above its foot.
        var from = new Vector3(mid.X, low + 0.25f, mid.Z);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, 50f, Physics.DefaultRaycastLayers) ? hit.Point.Y : low;
    }

    readonly record struct Tri(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal, Color Color)
    {
        public Vector3 Centroid => (A + B + C) / 3f;
    }

    static void Collect(MeshRenderer r, List<Tri> into)
    {
        var mesh = r.Mesh;
        if (mesh == null || mesh.TriangleCount == 0)
            return;
        var m = r.Transform.LocalToWorld;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var colors = mesh.Colors;
        var baseColor = r.EffectiveColor;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int ia = idx[i], ib = idx[i + 1], ic = idx[i + 2];
            if (ia >= v.Length || ib >= v.Length || ic >= v.Length)
                continue;
            var a = Vector3.Transform(v[ia], m);
            var b = Vector3.Transform(v[ib], m);
            var c = Vector3.Transform(v[ic], m);
            var n = Mesh.FaceNormal(a, b, c);
            if (!float.IsFinite(n.X) || n.LengthSquared() < 1e-12f)
                continue;
            var color = colors != null && ia < colors.Length ? colors[ia] * baseColor : baseColor;
            into.Add(new Tri(a, b, c, n, color.WithAlpha(1f)));
        }
    }

    /// <summary>Halves every triangle across its longest edge, into <paramref name="result"/>.</summary>
    static void Split(List<Tri> tris, List<Tri> result)
    {
        result.Clear();
        result.EnsureCapacity(tris.Count * 2);
        foreach (var t in tris)
        {
            float ab = Vector3.DistanceSquared(t.A, t.B), bc = Vector3.DistanceSquared(t.B, t.C), ca = Vector3.DistanceSquared(t.C, t.A);
            if (ab >= bc && ab >= ca)
            {
                var m = (t.A + t.B) * 0.5f;
                result.Add(t with { B = m });
                result.Add(t with { A = m });
            }
            else if (bc >= ca)
            {
                var m = (t.B + t.C) * 0.5f;
                result.Add(t with { C = m });
                result.Add(t with { B = m });
            }
            else
            {
                var m = (t.C + t.A) * 0.5f;
                result.Add(t with { A = m });
                result.Add(t with { C = m });
            }
        }
    }

    /// <summary>
    /// Spreads <paramref name="k"/> seeds by furthest-point sampling and hands each triangle to its nearest:
    /// the first groups of the scratch's are filled, and how many is returned.
    /// </summary>
    static int Cluster(Scratch w, List<Tri> tris, int k)
    {
        var centroids = w.Centroids;
        var nearest = w.Nearest;
        var seeds = w.Seeds;
        var groups = w.Groups;
        k = Math.Min(k, tris.Count);
        centroids.Clear();
        nearest.Clear();
        foreach (var t in tris)
        {
            centroids.Add(t.Centroid);
            nearest.Add(float.MaxValue);
        }
        seeds.Clear();
        int next = 0;
        for (int s = 0; s < k; s++)
        {
            var seed = centroids[next];
            seeds.Add(seed);
            float far = -1f;
            for (int i = 0; i < centroids.Count; i++)
            {
                nearest[i] = MathF.Min(nearest[i], Vector3.DistanceSquared(centroids[i], seed));
                if (nearest[i] > far)
                {
                    far = nearest[i];
                    next = i;
                }
            }
        }
        while (groups.Count < seeds.Count)
            groups.Add([]);
        for (int s = 0; s < seeds.Count; s++)
            groups[s].Clear();
        for (int i = 0; i < tris.Count; i++)
        {
            int best = 0;
            float bestD = float.MaxValue;
            for (int s = 0; s < seeds.Count; s++)
            {
                float d = Vector3.DistanceSquared(centroids[i], seeds[s]);
                if (d < bestD)
                {
                    bestD = d;
                    best = s;
                }
            }
            groups[best].Add(tris[i]);
        }
        return seeds.Count;
    }

    /// <summary>How many pieces an object of <paramref name="size"/> (its box, metres) breaks into.</summary>
    public int PiecesFor(Vector3 size)
    {
        float across = Across(size);
        int n = (int)MathF.Round(fragmentCount * across * across);
        return Math.Clamp(n, Math.Max(1, minFragments), Math.Max(minFragments, maxFragments));
    }

    /// <summary>Share of the full throwing speeds an object of <paramref name="size"/> gives its pieces.</summary>
    public float SpeedScale(Vector3 size) => fullSpeedSize <= 0 ? 1f : Math.Clamp(Across(size) / fullSpeedSize, 0.35f, 1f);

    /// <summary>The upward speed that takes a piece <see cref="maxRise"/> object heights up, under gravity.</summary>
    public float RiseSpeedCap(Vector3 size) => MathF.Sqrt(2f * MathF.Abs(Physics.Gravity.Y) * MathF.Max(maxRise * size.Y, 0.05f));

    /// <summary>The object's size as one length: the cube root of its box's volume, so a plank is not taken for a wall.</summary>
    static float Across(Vector3 size) => MathF.Cbrt(MathF.Max(size.X, 0.01f) * MathF.Max(size.Y, 0.01f) * MathF.Max(size.Z, 0.01f));

    static Bounds BoundsOf(List<Tri> tris)
    {
        var min = tris[0].A;
        var max = min;
        foreach (var t in tris)
        {
            min = Vector3.Min(min, Vector3.Min(t.A, Vector3.Min(t.B, t.C)));
            max = Vector3.Max(max, Vector3.Max(t.A, Vector3.Max(t.B, t.C)));
        }
        return Bounds.FromMinMax(min, max);
    }

    SceneObject MakeFragment(MeshBuilder builder, string name, int index, List<Tri> tris, Vector3 centre, Material material, float floor, float speedScale, float riseCap)
    {
        var mid = Vector3.Zero;
        foreach (var t in tris)
            mid += t.Centroid;
        mid /= tris.Count;

        // Each piece is a chunk, not a shell: its patch of surface closed off by faces running in to a
        // point toward the object's middle, so it has body from every side as it tumbles.
        var apex = mid + (centre - mid) * 0.6f - mid;
        builder.Clear();
        var min = apex;
        var max = apex;
        foreach (var t in tris)
        {
            Vector3 a = t.A - mid, b = t.B - mid, c = t.C - mid;
            builder.AddFlatTriangle(a, b, c, t.Normal, t.Color);
            var inner = t.Color * 0.8f;
            builder.AddFlatTriangle(a, b, apex, (a + b) * 0.5f - apex, inner.WithAlpha(1f));
            builder.AddFlatTriangle(b, c, apex, (b + c) * 0.5f - apex, inner.WithAlpha(1f));
            builder.AddFlatTriangle(c, a, apex, (c + a) * 0.5f - apex, inner.WithAlpha(1f));
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
        }
        string pieceName = $"{name} fragment {index}";
        var mesh = builder.ToMesh(pieceName);

        // Pieces are on the ignore-raycast layer: cameras and aiming look through the debris.
        var o = new SceneObject(pieceName) { Layer = SceneObject.IgnoreRaycastLayer };
        o.Transform.Position = mid;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
        // Out from the middle along the ground and up, so pieces from the bottom skid away too instead of
        // pressing into the floor. A fixed, index-based variation of speed and spin stands in for randomness.
        var away = mid - centre;
        var flat = new Vector3(away.X, 0, away.Z);
        if (flat.LengthSquared() < 1e-4f)
        {
            float a = index * 2.39996f;
            flat = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }
        flat = Vector3.Normalize(flat);
        float vary = 0.75f + 0.5f * Fraction(index * 0.618034f);
        float up = MathF.Min((upwardSpeed + MathF.Max(away.Y, 0) * explosionSpeed) * speedScale, riseCap);
        var velocity = flat * explosionSpeed * speedScale * vary + new Vector3(0, up, 0);
        var axis = Vector3.Normalize(new Vector3(Fraction(index * 0.37f) - 0.5f, 0.35f, Fraction(index * 0.73f + 0.2f) - 0.5f));
        if (usePhysics)
        {
            o.AddComponent<RigidBody>(b =>
            {
                b.Mass = fragmentMass;
                b.Velocity = velocity;
                b.AngularVelocity = axis * (spin * MathF.PI / 180f) * vary;
            });
            var size = Vector3.Max(max - min, new Vector3(0.06f));
            o.AddComponent<BoxCollider>(c =>
            {
                c.Center = (min + max) * 0.5f;
                c.Size = size;
            });
        }
        else
        {
            // Lands on its middle: half its smallest extent keeps it on the ground whichever way it lies.
            var extent = max - min;
            float half = MathF.Max(0.03f, MathF.Min(extent.X, MathF.Min(extent.Y, extent.Z)) * 0.5f);
            flying.Add(new Debris
            {
                Transform = o.Transform,
                Velocity = velocity,
                Axis = axis,
                Spin = spin * MathF.PI / 180f * vary,
                Floor = floor,
                Half = half,
            });
        }
        // Removed even if this instance goes first.
        Destroy(o, lifetime + fadeTime + 0.5f);
        return o;
    }

    static float Fraction(float x) => x - MathF.Floor(x);

    static void Hide(SceneObject obj)
    {
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>())
            r.Enabled = false;
        foreach (var s in obj.GetComponentsInChildren<BlobShadow>())
            s.Enabled = false;
        foreach (var c in obj.GetComponentsInChildren<Collider>())
            if (!c.IsTrigger)
                c.Enabled = false;
        var body = obj.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }
    }
}
