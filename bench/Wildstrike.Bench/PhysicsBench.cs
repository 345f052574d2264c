/*
 * Times a physics scene built on the engine's layer and the same scene written straight against
 * Jitter2, then compares ray casts in the same way. Run prints what Measure returns; Measure calls
 * RunPair for both threading modes, and RunPair steps an OursRun and a RawRun twice each, which
 * file milliseconds by step number in Phases. The smaller figure per step is kept, and a phase's
 * steps are averaged into a StepResult. Both sides take start positions, headings and trigger
 * paths from shared functions of index and time, so a change to one side's scene must be made to
 * the other. BenchWalker and BenchTrigger count in static fields, so two OursRuns must not
 * overlap.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Wildstrike.Engine.Physics.RigidBody;

namespace Wildstrike.Bench;

/// <summary>
/// The physics layer's cost against raw Jitter2 doing the same work in the same run: a fixed step of 500
/// dynamic boxes on a terrain mesh with 50 walking character controllers and 20 moving triggers, and
/// 10,000 ray casts against 2,000 static boxes.
/// </summary>
public sealed class PhysicsBench : IBenchMode
{
    public string Name => "physics";

    public string Description => "fixed step (500 boxes, 50 controllers, 20 triggers) and 10,000 rays, against raw Jitter2";

    const int Boxes = 500;
    const int Controllers = 50;
    const int Triggers = 20;
    const int RayBoxes = 2_000;
    const int Rays = 10_000;
    /// <summary>
    /// 64 cells of 2 units make a square 128 units wide, and two triangles a cell make 8,192
    /// triangles.
    /// </summary>
    const int TerrainCells = 64;
    const float CellSize = 2f;
    /// <summary>
    /// Fifty steps a second, so step 600 is 12 s into the run. The raw run steps by this length and
    /// our side ticks a frame of it.
    /// </summary>
    const float Dt = 0.02f;
    // Phases of the step run, in fixed steps: boxes tumble for the first seconds, then settle and sleep.
    const int TumbleFrom = 25, TumbleTo = 125, SettledFrom = 600, SettledTo = 900;

    /// <summary>
    /// Two crossed waves between -1.5 and 1.5, low enough that the boxes and walkers, which start
    /// at a height of 4 or more, begin clear of the ground.
    /// </summary>
    static float TerrainHeight(int x, int z) => MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.25f) * 1.5f;

    /// <summary>
    /// Shifts the terrain so that it is centred on the origin and runs from -64 to 64; the walkers
    /// also use it to tell how near the edge they are.
    /// </summary>
    static float Half => TerrainCells * CellSize / 2;

    /// <summary>
    /// Lays boxes out in rows of 25, each row 1.5 higher and 2.5 further along z than the last. Box
    /// 30 is sixth in the second row: x = 5 * 2.5 - 30 = -17.5, y = 5.5, z = -22.5. The 500 boxes
    /// fill exactly 20 rows; more would wrap back to the first z, higher up.
    /// </summary>
    static Vector3 BoxStart(int k) => new((k % 25) * 2.5f - 30, 4 + (k / 25) * 1.5f, ((k / 25) % 20) * 2.5f - 25);

    /// <summary>
    /// A grid of ten by five, 8 units apart. These are foot positions; both sides put the capsule's
    /// centre 1 above them.
    /// </summary>
    static Vector3 ControllerStart(int k) => new((k % 10) * 8 - 40, 4, (k / 10) * 8 + 10);

    /// <summary>
    /// A trigger's place is a pure function of index and time, so both sides fly the same path
    /// without sharing state. The circles centre on (0, 2.5, -10) with radii of 12 to 28, and one
    /// lap takes 2π / 0.8, about 7.9 s.
    /// </summary>
    static Vector3 TriggerAt(int k, float time)
    {
        float a = time * 0.8f + k * (MathF.PI * 2 / Triggers);
        float r = 12 + (k % 5) * 4;
        return new Vector3(MathF.Cos(a) * r, 2.5f, MathF.Sin(a) * r - 10);
    }

    // The walk of controller k at a time: a heading that turns every two seconds.
    static Vector3 Heading(int k, float time)
    {
        // The cast cuts time to whole two-second legs, so the heading holds still within a leg: at
        // 3 s walker 1 is on leg 1, with yaw 2.399 + 1.7 = 4.099. The result is a velocity of 3
        // units a second.
        int leg = (int)(time / 2);
        float yaw = (k * 2.399f + leg * 1.7f) % (MathF.PI * 2);
        return new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * 3f;
    }

    /// <summary>One threading mode's step: ours, raw Jitter2, and the share of each spent moving the 50 controllers.</summary>
    public sealed record StepPair(bool Multithreaded, StepResult Ours, StepResult Raw, double TumbleMoves, double SettledMoves, double RawTumbleWalks, double RawSettledWalks);

    /// <summary>Both threading modes' steps and the ray casts (µs a ray), ours against raw Jitter2.</summary>
    public sealed record Result(StepPair Single, StepPair Multi, double OurRayUs, double RawRayUs, int HitsOurs, int HitsRaw)
    {
        /// <summary>
        /// Yields two step figures per threading mode and one for rays. After a quick measurement
        /// the settled figures are NaN on both sides, because that phase was not run.
        /// </summary>
        public IEnumerable<Figure> Figures()
        {
            // A sixth of a 60 fps frame for the whole scene's step, and within 1.2× of raw Jitter2.
            var goal = new Goal(MaxRatio: 1.2, Limit: 2.5);
            foreach (var (p, label) in new[] { (Single, "one thread"), (Multi, "multithreaded") })
            {
                yield return new($"physics fixed step, {Boxes} boxes tumbling, {label}", "ms", p.Ours.Tumble, p.Raw.Tumble, goal);
                yield return new($"physics fixed step, settled, {label}", "ms", p.Ours.Settled, p.Raw.Settled, goal);
            }
            yield return new($"physics ray cast against {RayBoxes:#,0} static boxes", "µs", OurRayUs, RawRayUs, new Goal(MaxRatio: 1.2));
        }
    }

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        Console.WriteLine($"physics bench: {Boxes} boxes on a {TerrainCells * TerrainCells * 2}-triangle terrain, {Controllers} controllers, {Triggers} moving triggers");
        // The exact word "quick" anywhere in the arguments ends the runs after the tumbling phase;
        // the settled columns and their ratios then print as NaN.
        var r = Measure(args.Contains("quick"));
        foreach (var (mt, ours, raw, moveTumble, moveSettled, walkTumble, walkSettled) in new[] { r.Single, r.Multi })
        {
            string label = mt ? "multithreaded allowed" : "single-threaded";
            Console.WriteLine($"fixed step, {label}:");
            Console.WriteLine($"  tumbling (steps {TumbleFrom}-{TumbleTo}): ours {ours.Tumble:F3} ms, raw Jitter2 {raw.Tumble:F3} ms, ratio {ours.Tumble / raw.Tumble:F2}  (inside Jitter's step: ours {ours.TumbleJitter:F3} ms, raw {raw.TumbleJitter:F3} ms)");
            Console.WriteLine($"  settled  (steps {SettledFrom}-{SettledTo}): ours {ours.Settled:F3} ms, raw Jitter2 {raw.Settled:F3} ms, ratio {ours.Settled / raw.Settled:F2}  (inside Jitter's step: ours {ours.SettledJitter:F3} ms, raw {raw.SettledJitter:F3} ms)");
            Console.WriteLine($"  50 controller moves: ours tumbling {moveTumble:F3} ms, settled {moveSettled:F3} ms; raw tumbling {walkTumble:F3} ms, settled {walkSettled:F3} ms");
            Console.WriteLine($"  bodies awake at the end: ours {ours.Awake}, raw {raw.Awake}; trigger calls ours {ours.TriggerCalls}, raw overlaps begun {raw.TriggerCalls}");
        }
        Console.WriteLine($"ray casts ({Rays} against {RayBoxes} static boxes): ours {r.OurRayUs:F3} µs, raw Jitter2 {r.RawRayUs:F3} µs, ratio {r.OurRayUs / r.RawRayUs:F2}; hits {r.HitsOurs} / {r.HitsRaw}");
    }

    /// <summary>
    /// Both threading modes after a short warm-up of each side; <paramref name="quick"/> leaves out the settled
    /// phase. Each mode runs ours, raw, raw, ours and keeps, step by step, the quicker of each side's two runs,
    /// so neither side gains from going second (warmer compiled code in Jitter) or loses to a spike of load.
    /// </summary>
    public static Result Measure(bool quick = false)
    {
        Log.ConsoleEnabled = false;
        // The result is thrown away: this run is there to get both sides' code compiled before
        // anything is kept.
        RunPair(false, quick: true);
        var pairs = new List<StepPair>();
        // The order matters, as the list is read by position below: first single-threaded, then
        // multithreaded.
        foreach (bool mt in new[] { false, true })
            pairs.Add(RunPair(mt, quick));
        var (ourRay, rawRay, hitsOurs, hitsRaw) = RayRun();
        return new Result(pairs[0], pairs[1], ourRay, rawRay, hitsOurs, hitsRaw);
    }

    /// <summary>A figure for each step of the tumbling and settled phases.</summary>
    sealed class Phases
    {
        /// <summary>
        /// Indexed by step number and sized for the longest run. Steps a shorter run doesn't reach
        /// stay 0.
        /// </summary>
        readonly double[] values = new double[SettledTo];

        /// <summary>
        /// Adds to the slot, so two calls for one step would sum. Steps past the end are ignored.
        /// </summary>
        public void Add(int step, double value)
        {
            if (step < values.Length)
                values[step] += value;
        }

        /// <summary>Step by step the smaller of two runs' figures: a spike of load on the shared machine in one run is dropped.</summary>
        public static Phases Min(Phases a, Phases b)
        {
            // Both runs must have covered the same steps: a step that one of them skipped holds 0
            // there and would win as the smaller.
            var m = new Phases();
            for (int i = 0; i < m.values.Length; i++)
                m.values[i] = Math.Min(a.values[i], b.values[i]);
            return m;
        }

        /// <summary>
        /// Averages from inclusive to exclusive, so 25 to 125 covers 100 steps. The two must
        /// differ, or the division is by zero.
        /// </summary>
        double Mean(int from, int to)
        {
            double sum = 0;
            for (int i = from; i < to; i++)
                sum += values[i];
            return sum / (to - from);
        }

        /// <summary>
        /// A quick run gives NaN for the settled phase, since its slots are still 0 and their mean
        /// would read as a step that cost nothing.
        /// </summary>
        public (double tumble, double settled) Mean(bool quick) =>
            (Mean(TumbleFrom, TumbleTo), quick ? double.NaN : Mean(SettledFrom, SettledTo));
    }

    /// <summary>One run's figures, step by step: its whole step, Jitter's share, and the controller moves.</summary>
    sealed record RunFigures(Phases Total, Phases Jitter, Phases Moves, int Awake, int TriggerCalls)
    {
        /// <summary>
        /// Total, Jitter's share and the moves are reduced separately, so for one step they can
        /// come from different runs. The awake and trigger counts are not timings and are taken
        /// from the first run.
        /// </summary>
        public static RunFigures Min(RunFigures a, RunFigures b) =>
            new(Phases.Min(a.Total, b.Total), Phases.Min(a.Jitter, b.Jitter), Phases.Min(a.Moves, b.Moves), a.Awake, a.TriggerCalls);

        public StepResult Result(bool quick)
        {
            var (t, s) = Total.Mean(quick);
            var (tj, sj) = Jitter.Mean(quick);
            return new StepResult(t, s, tj, sj, Awake, TriggerCalls);
        }
    }

    static StepPair RunPair(bool mt, bool quick)
    {
        // The number of steps to run, which is also the exclusive end of the last phase to be
        // averaged.
        int end = quick ? TumbleTo : SettledTo;
        var o1 = RunOurs(mt, end);
        var r1 = RunRaw(mt, end);
        var r2 = RunRaw(mt, end);
        var o2 = RunOurs(mt, end);
        var ours = RunFigures.Min(o1, o2);
        var raw = RunFigures.Min(r1, r2);
        var moves = ours.Moves.Mean(quick);
        var walks = raw.Moves.Mean(quick);
        return new StepPair(mt, ours.Result(quick), raw.Result(quick), moves.tumble, moves.settled, walks.tumble, walks.settled);
    }

    static RunFigures RunOurs(bool mt, int end)
    {
        // A fresh scene per run, so nothing carries over from the last one. The figures are
        // gathered before the host is disposed on the way out.
        using var run = new OursRun(mt);
        for (int step = 0; step < end; step++)
            run.Step(step);
        return run.Figures();
    }

    static RunFigures RunRaw(bool mt, int end)
    {
        using var run = new RawRun(mt);
        for (int step = 0; step < end; step++)
            run.Step(step);
        return run.Figures();
    }

    /// <summary>
    /// Mean milliseconds per step for the two phases; the Jitter figures are the part of those
    /// spent inside its own step. TriggerCalls counts enters and exits on our side but only
    /// overlaps begun on the raw side, so the two are not expected to match.
    /// </summary>
    public readonly record struct StepResult(double Tumble, double Settled, double TumbleJitter, double SettledJitter, int Awake, int TriggerCalls);

    // ---- our layer ----

    sealed class BenchWalker : Behaviour
    {
        public int Index;
        public CharacterController Controller = null!;
        float fall;

        protected internal override void OnUpdate()
        {
            float dt = Clock.DeltaTime;
            // On the ground a small downward speed is kept, so that the next move still presses
            // against the floor. In the air gravity adds up: the first step of 0.02 s from rest
            // gives -0.196.
            fall = Controller.isGrounded ? -1f : fall - 9.81f * dt;
            var pos = Transform.Position;
            // Past 56 units from the middle on either axis this heading is replaced below by one
            // toward the centre. One coordinate is then large, so the vector that gets normalized
            // can't be zero.
            var h = Heading(Index, Clock.Time);
            // Turn back toward the middle near the terrain's edge.
            if (MathF.Abs(pos.X) > Half - 8 || MathF.Abs(pos.Z) > Half - 8)
                h = Vector3.Normalize(-new Vector3(pos.X, 0, pos.Z)) * 3f;
            // Only the Move call is inside the timer; working out the heading and fall speed is
            // left out.
            long t0 = Stopwatch.GetTimestamp();
            Controller.Move(new Vector3(h.X, fall, h.Z) * dt);
            MoveTicks += Stopwatch.GetTimestamp() - t0;
        }

        /// <summary>
        /// The sum over all walkers in a frame, in Stopwatch ticks. OursRun.Step zeroes it before
        /// the tick and reads it after.
        /// </summary>
        public static long MoveTicks;
    }

    sealed class BenchTrigger : Behaviour, ITriggerHandler
    {
        public int Index;
        /// <summary>
        /// Shared by the twenty triggers and set back to zero when an OursRun is built.
        /// </summary>
        public static int Calls;

        /// <summary>
        /// Aims one fixed step ahead of the clock, as the raw run does when it sets trigger
        /// velocities from time + Dt.
        /// </summary>
        protected internal override void OnFixedStep() => GetComponent<RigidBody>()!.MovePosition(TriggerAt(Index, Clock.Time + Clock.FixedDeltaTime));

        public void OnTriggerEnter(Collider other) => Calls++;

        public void OnTriggerExit(Collider other) => Calls++;
    }

    /// <summary>
    /// Both sides build their ground from this mesh, so they collide with the same surface. It
    /// starts at a corner, and each side then moves it by -Half to centre it.
    /// </summary>
    static CollisionMesh TerrainMesh() => CollisionMesh.Heightfield(TerrainCells, TerrainCells, CellSize, TerrainHeight);

    sealed class OursRun : IDisposable
    {
        readonly HeadlessHost host = new(seed: 7) { FrameDelta = Dt };
        readonly PhysicsWorld world;
        readonly Stopwatch sw = new();
        readonly Phases total = new(), jitter = new();
        public readonly Phases Moves = new();

        public OursRun(bool mt)
        {
            BenchTrigger.Calls = 0;
            host.Build(() =>
            {
                var terrain = new SceneObject("Terrain");
                terrain.Transform.Position = new Vector3(-Half, 0, -Half);
                terrain.AddComponent<MeshCollider>(m => m.Mesh = TerrainMesh());
                for (int k = 0; k < Boxes; k++)
                {
                    var b = new SceneObject("Box" + k);
                    b.Transform.Position = BoxStart(k);
                    b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * 0.1f);
                    b.AddComponent<BoxCollider>();
                    b.AddComponent<RigidBody>();
                }
                for (int k = 0; k < Controllers; k++)
                {
                    var c = new SceneObject("Walker" + k);
                    c.Transform.Position = ControllerStart(k);
                    // The object stands at the walker's feet, so the capsule's centre is lifted by
                    // 1. The controller is handed to the walker here, before its first update.
                    var cc = c.AddComponent<CharacterController>(x => x.Center = new Vector3(0, 1, 0));
                    c.AddComponent<BenchWalker>(w => { w.Index = k; w.Controller = cc; });
                }
                for (int k = 0; k < Triggers; k++)
                {
                    var t = new SceneObject("Trigger" + k);
                    t.Transform.Position = TriggerAt(k, 0);
                    t.AddComponent<SphereCollider>(s => { s.Radius = 1; s.IsTrigger = true; });
                    // Kinematic, so that its path comes from MovePosition and not from gravity or
                    // contacts.
                    t.AddComponent<RigidBody>(r => r.IsKinematic = true);
                    t.AddComponent<BenchTrigger>(x => x.Index = k);
                }
            });
            // Read after the scene has been built, and needed from here on: a missing world would
            // throw at the next line. The threading mode is set before the first timed step.
            world = PhysicsWorld.Current!;
            world.AllowMultithreading = mt;
        }

        public void Step(int step)
        {
            BenchWalker.MoveTicks = 0;
            sw.Restart();
            host.Runtime.Tick(Dt);
            sw.Stop();
            double j = 0;
            // Jitter reports its step as separate timings; their sum is its share of the frame.
            foreach (var t in world.Jitter.DebugTimings)
                j += t;
            // The stopwatch spans the whole tick, so this includes the walkers' updates and the
            // triggers' callbacks as well as the physics step.
            total.Add(step, sw.Elapsed.TotalMilliseconds);
            jitter.Add(step, j);
            // Ticks to milliseconds: at a frequency of 10 million a second, 5,000 ticks make 0.5
            // ms.
            Moves.Add(step, BenchWalker.MoveTicks * 1000.0 / Stopwatch.Frequency);
        }

        public RunFigures Figures() => new(total, jitter, Moves, world.ActiveBodyCount, BenchTrigger.Calls);

        public void Dispose() => host.Dispose();
    }

    // ---- raw Jitter2 doing the same ----

    sealed class RawTriggerFilter(HashSet<RigidBodyShape> triggers, List<(RigidBodyShape, RigidBodyShape)> candidates) : IBroadPhaseFilter
    {
        /// <summary>
        /// Returning false keeps a pair out of contact solving. Pairs with a trigger are noted and
        /// refused, so triggers push nothing, and RawRun.Step tests them for real overlap
        /// afterwards.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            // The casts hold because this world is given nothing but rigid body shapes.
            var sa = (RigidBodyShape)a;
            var sb = (RigidBodyShape)b;
            bool ta = triggers.Contains(sa), tb = triggers.Contains(sb);
            if (!ta && !tb)
                return true;
            // With multithreading allowed the filter may be called from several threads, and a
            // List can't take adds at the same time. The trigger set needs no lock, as it is
            // filled before the first step and only read from then on.
            lock (candidates)
                candidates.Add((sa, sb));
            return false;
        }
    }

    sealed class RawRun : IDisposable
    {
        /// <summary>
        /// The gap a walker keeps to surfaces, so that its next sweep doesn't start in contact with
        /// them.
        /// </summary>
        const float Skin = 0.08f;
        readonly bool mt;
        readonly World world;
        readonly HashSet<RigidBodyShape> triggerShapes = [];
        readonly List<(RigidBodyShape, RigidBodyShape)> candidates = [];
        readonly JBody[] boxes = new JBody[Boxes];
        readonly JBody[] walkers = new JBody[Controllers];
        readonly Vector3[] feet = new Vector3[Controllers];
        readonly bool[] grounded = new bool[Controllers];
        readonly float[] fall = new float[Controllers];
        readonly JBody[] triggers = new JBody[Triggers];
        readonly Vector3[] positions = new Vector3[Boxes];
        readonly Quaternion[] rotations = new Quaternion[Boxes];
        /// <summary>
        /// Overlaps in progress, kept from step to step. The set below it holds the pairs already
        /// looked at in the current step, and the list after that the overlaps about to end.
        /// </summary>
        readonly HashSet<(RigidBodyShape, RigidBodyShape)> inside = [];
        readonly HashSet<(RigidBodyShape, RigidBodyShape)> seen = [];
        readonly List<(RigidBodyShape, RigidBodyShape)> exits = [];
        readonly DynamicTree.SweepCastFilterPre pre;
        /// <summary>
        /// Drops a hit that has both zero distance and a zero normal, since it says nothing about
        /// which way the surface faces. Sweep also uses a zero normal to mean that nothing was hit.
        /// </summary>
        readonly DynamicTree.SweepCastFilterPost post = r => r.Lambda > 0 || r.Normal.LengthSquared() > 0;
        readonly Stopwatch sw = new();
        readonly Phases total = new(), jitter = new();
        public readonly Phases Walks = new();
        /// <summary>
        /// The walker being swept. The pre filter reads this field when it is called, so one
        /// delegate serves all walkers, but it must be set before Walk.
        /// </summary>
        JBody? self;
        int begun;

        public RawRun(bool mt)
        {
            this.mt = mt;
            // A sweep would otherwise hit the walker's own capsule at once, or be stopped by a
            // trigger, which should block nothing.
            pre = p => p is RigidBodyShape s && s.RigidBody != self && !triggerShapes.Contains(s);
            // The same repeatable contact order our world always solves in, so the ratio is the layer's own cost.
            world = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
            world.BroadPhaseFilter = new RawTriggerFilter(triggerShapes, candidates);

            // Terrain in world space on a body at the origin, as our static mesh collider builds it.
            var mesh = TerrainMesh();
            var verts = mesh.Vertices.Select(v => v + new Vector3(-Half, 0, -Half)).ToArray();
            // Our meshes wind as drawn meshes do; Jitter's solid side wants each triangle as (a, c, b).
            var idx = mesh.Indices.ToArray();
            for (int i = 0; i < idx.Length; i += 3)
                (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
            var tm = TriangleMesh.Create<Vector3>(verts, idx, ignoreDegenerated: true);
            var terrain = world.CreateRigidBody();
            terrain.MotionType = MotionType.Static;
            // The body is static and has no use for mass, so Preserve leaves its mass and inertia
            // as they are.
            terrain.AddShapes(TriangleShape.CreateAllShapes(tm), MassInertiaUpdateMode.Preserve);
            terrain.Friction = 0.6f;

            // Boxes with our rigid body's defaults: friction 0.6, no linear drag, angular drag 0.05.
            float angular = 0.05f * Dt / (1 + 0.05f * Dt);
            for (int k = 0; k < Boxes; k++)
            {
                var b = world.CreateRigidBody();
                b.Position = BoxStart(k);
                b.Orientation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * 0.1f);
                b.AddShape(new BoxShape(1));
                b.SetMassInertia(1);
                b.Friction = 0.6f;
                // The value is 0.05 * 0.02 / (1 + 0.05 * 0.02), about 0.000999, so that one minus
                // it equals 1 / (1 + drag * Dt).
                b.Damping = (0, angular);
                boxes[k] = b;
            }
            for (int k = 0; k < Controllers; k++)
            {
                var c = world.CreateRigidBody();
                // Radius 0.5 and a length of 1 make the capsule 2 tall, which is why its centre is
                // the feet plus 1.
                c.AddShape(new CapsuleShape(0.5f, 1f), MassInertiaUpdateMode.Preserve);
                c.MotionType = MotionType.Kinematic;
                feet[k] = ControllerStart(k);
                c.Position = feet[k] + Vector3.UnitY;
                walkers[k] = c;
            }
            for (int k = 0; k < Triggers; k++)
            {
                var t = world.CreateRigidBody();
                var sphere = new SphereShape(1);
                t.AddShape(sphere, MassInertiaUpdateMode.Preserve);
                t.MotionType = MotionType.Kinematic;
                t.Position = TriggerAt(k, 0);
                // Triggers are known by their shape, not their body, because shapes are what the
                // two filters are given.
                triggerShapes.Add(sphere);
                triggers[k] = t;
            }
        }

        // One sweep keeping the skin, as our controller does; the normal faces the capsule.
        Vector3 Sweep(Vector3 centre, Vector3 dir, float dist, out Vector3 normal)
        {
            // Stays zero when nothing is in the way; Walk relies on that to tell a hit from a free
            // path.
            normal = Vector3.Zero;
            var q = JQuaternion.Identity;
            // Looks one skin further than the move, so that a surface just beyond the target still
            // shortens it. The direction must have length 1, as distances along it are compared
            // with dist.
            if (!world.DynamicTree.SweepCastCapsule(0.5f, 0.5f, q, centre, dir, dist + Skin, pre, post, out _, out _, out _, out var n, out var lambda))
                return centre + dir * dist;
            normal = -(Vector3)JVector.NormalizeSafe(n);
            // How squarely the move meets the surface: 1 head-on, 0.5 at 60 degrees off. The floor
            // of 0.2 limits the backing off at grazing angles to 0.08 / 0.2 = 0.4.
            float facing = MathF.Max(-Vector3.Dot(dir, normal), 0.2f);
            // Stops where the gap, measured square to the surface, equals the skin. Head-on with a
            // hit at 0.10 the walker moves 0.02; with a hit at 0.05 the clamp gives 0, so it is
            // not pushed back.
            return centre + dir * Math.Clamp(lambda - Skin / facing, 0, dist);
        }

        // Along, then down; when blocked on the ground, again with a step up first.
        Vector3 Walk(Vector3 centre, Vector3 side, float fallBy, bool step, out bool blocked, out bool landed)
        {
            var p = centre;
            float up = 0;
            if (step)
            {
                p = Sweep(p, Vector3.UnitY, 0.3f, out _);
                // The height really gained, which is less than 0.3 under a low ceiling. The
                // downward sweep adds it back on, so that a step up with nothing to stand on
                // leaves no extra height.
                up = p.Y - centre.Y;
            }
            p = Sweep(p, Vector3.Normalize(side), side.Length(), out var wall);
            // A normal with y of 0.707 or more is a slope of 45 degrees or gentler and doesn't
            // count as blocking; anything steeper does.
            blocked = wall != Vector3.Zero && wall.Y < 0.707f;
            p = Sweep(p, -Vector3.UnitY, up + fallBy, out var floor);
            landed = floor != Vector3.Zero;
            return p;
        }

        public void Step(int step)
        {
            float time = step * Dt;
            sw.Restart();
            // Controllers: along, then down, stepping up when blocked (the shape of our move).
            for (int k = 0; k < Controllers; k++)
            {
                // Must come before Walk, whose sweeps leave out this body.
                self = walkers[k];
                var centre = feet[k] + Vector3.UnitY;
                var h = Heading(k, time);
                if (MathF.Abs(centre.X) > Half - 8 || MathF.Abs(centre.Z) > Half - 8)
                    h = Vector3.Normalize(-new Vector3(centre.X, 0, centre.Z)) * 3f;
                // Uses the ground state left by the previous step, since this step's isn't known
                // until Walk returns.
                fall[k] = grounded[k] ? -1f : fall[k] - 9.81f * Dt;
                var side = h * Dt;
                var landed = Walk(centre, side, -fall[k] * Dt, false, out bool blocked, out bool onGround);
                // The second try starts again from the same centre and replaces the first result.
                // Walkers in the air don't get it, so they can't climb a wall while falling.
                if (blocked && grounded[k])
                    landed = Walk(centre, side, -fall[k] * Dt, true, out _, out onGround);
                grounded[k] = onGround;
                feet[k] = landed - Vector3.UnitY;
                walkers[k].Position = landed;
            }
            // Read without stopping the clock, which runs on for the step's total. Unlike our
            // side's figure, it includes working out headings and fall speeds.
            Walks.Add(step, sw.Elapsed.TotalMilliseconds);
            // Triggers fly on.
            for (int k = 0; k < Triggers; k++)
                triggers[k].Velocity = (TriggerAt(k, time + Dt) - (Vector3)triggers[k].Position) / Dt;

            // The triggers were just given the velocity that covers the way to their next place in
            // one Dt. It is worked out from where the body really is, so errors don't build up.
            // This call also fills the candidates list through the filter.
            world.Step(Dt, mt);
            double j = 0;
            foreach (var t in world.DebugTimings)
                j += t;

            for (int k = 0; k < Boxes; k++)
            {
                var b = boxes[k];
                // A sleeping box hasn't moved, so its copied pose still holds; in the settled
                // phase this skips much of the copying.
                if (!b.IsActive)
                    continue;
                positions[k] = b.Position;
                rotations[k] = b.Orientation;
            }
            seen.Clear();
            foreach (var pair in candidates)
            {
                // A pair may be reported more than once in a step, and one that is already inside
                // has been counted before.
                if (!seen.Add(pair) || inside.Contains(pair))
                    continue;
                var (a, b) = pair;
                // The broad phase reports pairs that are merely near each other, so the shapes
                // themselves are tested, at their poses after the step.
                if (NarrowPhase.Overlap(a, b, a.RigidBody.Orientation, b.RigidBody.Orientation, a.RigidBody.Position, b.RigidBody.Position))
                {
                    inside.Add(pair);
                    begun++;
                }
            }
            candidates.Clear();
            exits.Clear();
            // Tests all open overlaps and not just this step's candidates, since a pair that has
            // moved well apart is no longer reported. Those that ended are gathered first and
            // removed once the walk over the set is done.
            foreach (var (a, b) in inside)
                if (!NarrowPhase.Overlap(a, b, a.RigidBody.Orientation, b.RigidBody.Orientation, a.RigidBody.Position, b.RigidBody.Position))
                    exits.Add((a, b));
            foreach (var e in exits)
                inside.Remove(e);
            sw.Stop();
            total.Add(step, sw.Elapsed.TotalMilliseconds);
            jitter.Add(step, j);
        }

        /// <summary>
        /// The last number counts overlaps that began; their ends are not added.
        /// </summary>
        public RunFigures Figures() => new(total, jitter, Walks, world.RigidBodies.ActiveCount, begun);

        public void Dispose() => world.Dispose();
    }

    // ---- ray casts ----

    static (double ours, double raw, int hitsOurs, int hitsRaw) RayRun()
    {
        // The fixed seed gives the same boxes and rays on every run. The draws come in sequence,
        // so adding or moving one changes all values after it.
        var random = new Random(11);
        var boxes = new (Vector3 pos, Vector3 size, Quaternion rot)[RayBoxes];
        for (int i = 0; i < RayBoxes; i++)
        {
            var pos = new Vector3(random.NextSingle() * 200 - 100, random.NextSingle() * 10, random.NextSingle() * 200 - 100);
            var size = new Vector3(0.5f + random.NextSingle() * 3, 0.5f + random.NextSingle() * 3, 0.5f + random.NextSingle() * 3);
            boxes[i] = (pos, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 6.28f));
        }
        var origins = new Vector3[Rays];
        var dirs = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(random.NextSingle() * 200 - 100, 2 + random.NextSingle() * 10, random.NextSingle() * 200 - 100);
            var d = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            // A vector shorter than 0.01 is swapped for a fixed direction, because normalizing one
            // of zero length gives NaN.
            dirs[i] = d.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(d);
        }
        // Twenty passes over 10,000 rays make 200,000 timed casts a side, enough to measure a cost
        // of around a microsecond or less.
        const int Repeats = 20;

        // Ours.
        double ours;
        int hitsOurs = 0;
        using (var host = new HeadlessHost(seed: 3))
        {
            host.Build(() =>
            {
                for (int i = 0; i < RayBoxes; i++)
                {
                    var o = new SceneObject("Box" + i);
                    o.Transform.Position = boxes[i].pos;
                    o.Transform.Rotation = boxes[i].rot;
                    o.AddComponent<BoxCollider>(b => b.Size = boxes[i].size);
                }
            });
            // Both worlds take five steps before any ray is cast, here and on the raw side.
            host.Step(5);
            // One untimed pass, so that compiling the code and first touching the data don't land
            // in the figure; the raw side does the same.
            for (int i = 0; i < Rays; i++)
                Wildstrike.Engine.Physics.Physics.Raycast(origins[i], dirs[i], out _);
            var sw = Stopwatch.StartNew();
            for (int r = 0; r < Repeats; r++)
                for (int i = 0; i < Rays; i++)
                    if (Wildstrike.Engine.Physics.Physics.Raycast(origins[i], dirs[i], out _))
                        hitsOurs++;
            sw.Stop();
            // Milliseconds to microseconds a ray: 100 ms over 200,000 casts is 0.5 µs.
            ours = sw.Elapsed.TotalMilliseconds * 1000 / (Rays * Repeats);
        }

        // Raw.
        var world = new World();
        for (int i = 0; i < RayBoxes; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(boxes[i].size), MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Static;
            b.Position = boxes[i].pos;
            b.Orientation = boxes[i].rot;
        }
        for (int s = 0; s < 5; s++)
            world.Step(Dt, false);
        var tree = world.DynamicTree;
        int hitsRaw = 0;
        // The two nulls mean no filters, so the raw figure is the bare tree query.
        for (int i = 0; i < Rays; i++)
            tree.RayCast(origins[i], dirs[i], null, null, out _, out _, out _);
        var sw2 = Stopwatch.StartNew();
        for (int r = 0; r < Repeats; r++)
            for (int i = 0; i < Rays; i++)
                if (tree.RayCast(origins[i], dirs[i], null, null, out _, out _, out _))
                    hitsRaw++;
        sw2.Stop();
        world.Dispose();
        double raw = sw2.Elapsed.TotalMilliseconds * 1000 / (Rays * Repeats);
        // Nothing moves between passes, so dividing by the repeats gives the hits of one pass.
        // Printed side by side, the two counts show whether both sides found the same things.
        return (ours, raw, hitsOurs / Repeats, hitsRaw / Repeats);
    }
}
