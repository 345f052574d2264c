/*
 * Times 200 animated rigs per frame in three ways, then finds the character model with the most
 * vertices. The parameterless Measure runs synthetic rigs under the engine's animator, a raw loop,
 * the game's character models and the vertex count, in that order; Run prints the record it
 * returns, and its Figures set the numbers against goals. Both animator runs go through one driver
 * that takes a build function. The raw loop shares the rig builder and curve functions but repeats
 * the driver's speed and attack formulas, so a change to either must be made in both or the
 * comparison no longer holds.
 */
using System.Numerics;
using Wildstrike.Content.Rigs;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Bench;

/// <summary>
/// Animation cost per frame: 200 rigs of 30 animated parts each, blending a walk and a run by speed with a
/// cross-fade into an attack now and then; then 200 of the game's own character models under their
/// standard controllers, the same way.
/// </summary>
public sealed class AnimBench : IBenchMode
{
    public string Name => "anim";

    public string Description => "frame cost of 200 animated rigs (30 parts each) and of 200 character models";

    const int Rigs = 200;
    const int Parts = 30;
    /// <summary>
    /// Longer than the 240 frames between two attacks of a rig, so each rig has started at least
    /// one attack before the warm-up ends.
    /// </summary>
    const int Warmup = 300;
    const int Frames = 2_000;

    /// <summary>Microseconds and bytes allocated per frame, of the rigs, of the raw loop doing their work, and of the character models.</summary>
    public sealed record Result(double RigUs, long RigBytes, int RigParts, double RawUs, long RawBytes, double ModelUs, long ModelBytes, int ModelParts,
        string LargestModel, int LargestModelVertices)
    {
        /// <summary>
        /// Only the synthetic rigs have the raw loop as a reference. Part counts are totals over
        /// the rigs, so the division gives parts per rig, rounded down: 5,150 joints would show as
        /// 25.
        /// </summary>
        public IEnumerable<Figure> Figures() =>
        [
            new($"animation frame: {Rigs} rigs of {RigParts / Rigs} parts", "µs", RigUs, RawUs, new Goal(Limit: 1000, Strict: true, LimitText: "< 1 ms")),
            new("animation: allocated per frame", "B", RigBytes, RawBytes, new Goal(Limit: 0)),
            new($"animation frame: {Rigs} character models ({ModelParts / Rigs} joints on average)", "µs", ModelUs, null, Goal.None),
            new($"largest character model at full detail ({LargestModel})", "vertices", LargestModelVertices, null, new Goal(Limit: 1500)),
        ];
    }

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        var r = Measure();
        Console.WriteLine($"{Rigs} rigs x {r.RigParts / Rigs} parts:        {r.RigUs,8:0.0} us/frame, {r.RigBytes,6} bytes allocated/frame (steady state)");
        Console.WriteLine($"raw loop, the same curves:  {r.RawUs,8:0.0} us/frame, {r.RawBytes,6} bytes allocated/frame");
        Console.WriteLine($"{Rigs} character models ({r.ModelParts / Rigs} joints avg): {r.ModelUs,8:0.0} us/frame, {r.ModelBytes,6} bytes allocated/frame");
        Console.WriteLine($"largest model at full detail: {r.LargestModel}, {r.LargestModelVertices} vertices");
    }

    public static Result Measure()
    {
        // Set here as well as in Run, since Measure is public and can be called on its own.
        Log.ConsoleEnabled = false;
        var (us, bytes, parts) = Measure(BuildSynthetic);
        var (rawUs, rawBytes) = MeasureRaw();
        var (us2, bytes2, parts2) = Measure(BuildCharacters);
        var (largest, vertices) = LargestModel();
        return new Result(us, bytes, parts, rawUs, rawBytes, us2, bytes2, parts2, largest.ToString(), vertices);
    }

    // Every kind's model at full detail, by the vertices its renderers draw.
    static (CharacterKind kind, int vertices) LargestModel()
    {
        using var host = new HeadlessHost(seed: 1, rethrow: false);
        var sizes = new List<(CharacterKind, int)>();
        host.Build(() =>
        {
            foreach (var kind in CharacterModels.All)
            {
                var model = CharacterModels.Build(kind, new SceneObject("holder").Transform);
                // A renderer without a mesh, or a mesh without level 0, counts as 0 vertices
                // instead of stopping the run.
                sizes.Add((kind, model.GetComponentsInChildren<MeshRenderer>().Sum(r => r.Mesh?.ForLevel(0)?.VertexCount ?? 0)));
            }
        });
        // On a tie the kind that comes first in CharacterModels.All wins; an empty list would
        // throw, as there is no largest element to return.
        return sizes.MaxBy(s => s.Item2);
    }

    /// <summary>
    /// One controller for the 200 rigs, made by the first BuildSynthetic call and kept for later
    /// runs in the same process.
    /// </summary>
    static AnimatorController? synthetic;

    static SceneObject BuildSynthetic(int i)
    {
        var root = BuildRig(i);
        synthetic ??= SyntheticController();
        root.AddComponent<Animator>(a => a.Controller = synthetic);
        return root;
    }

    // A chain-and-branch rig like an animal's: a trunk with limbs of three segments.
    static SceneObject BuildRig(int i)
    {
        var root = new SceneObject("rig" + i);
        // A grid of 20 rigs to a row, 3 units apart: rig 45 is in column 5 of row 2, at (15, 0,
        // 6).
        root.Transform.Position = new Vector3(i % 20 * 3, 0, i / 20 * 3);
        var trunk = new SceneObject("p0", root.Transform).Transform;
        // The trunk p0 is already the first of the 30 parts, so counting starts at 1.
        int made = 1;
        var parent = trunk;
        while (made < Parts)
        {
            // Each third part starts a new limb on the trunk and the others hang from the part
            // before: p1 on p0, p2 on p1, p3 on p2, then p4 on p0 again. With 30 parts that makes
            // nine limbs of three, and a last one of two, p28 and p29. The names matter, as the
            // clips and the raw loop address parts by them.
            var t = new SceneObject("p" + made, made % 3 == 1 ? trunk : parent).Transform;
            t.LocalPosition = new Vector3(0, -0.3f, 0);
            parent = t;
            made++;
        }
        return root;
    }

    // The rigs' clips, shared by the animator's controller and the raw loop: a walk and a run of every part
    // with a bob of the trunk, and an attack swinging every other part, all in normalised time.
    const float WalkLength = 1f, RunLength = 0.6f, AttackLength = 0.6f, WalkSwing = 25, RunSwing = 45;
    /// <summary>
    /// Pairs of normalised time and x angle: the swing reaches -80 at 0.3 of the attack, 20 at 0.6,
    /// and returns to 0 at the end.
    /// </summary>
    static readonly Func<float, float> SwingKeys = Curves.Keys((0, 0), (0.3f, -80), (0.6f, 20), (1, 0));

    static Func<float, Vector3> GaitCurve(int part, float swing)
    {
        // Shifts each part by 0.137 of a cycle from the one before, so the parts do not move in
        // unison. The returned function captures the phase and is created once at setup, so
        // calling it in a frame allocates nothing.
        float phase = part * 0.137f;
        return t => new Vector3(swing * MathF.Sin((t + phase) * MathF.Tau), 0, 0);
    }

    /// <summary>
    /// Two bobs for each cycle of the gait, with the first peak of 0.02 at t = 0.125; the value at
    /// t = 1 meets that at t = 0, so the loop has no jump.
    /// </summary>
    static Vector3 Bob(float t) => new(0, 0.02f * MathF.Sin(t * 2 * MathF.Tau), 0);

    static Vector3 AttackCurve(float t) => new(SwingKeys(t), 0, 0);

    static AnimatorController SyntheticController()
    {
        AnimationClip Gait(string name, float length, float swing)
        {
            var clip = new AnimationClip(name, length, WrapMode.Loop);
            for (int p = 0; p < Parts; p++)
                clip.Rotate("p" + p, GaitCurve(p, swing));
            clip.Move("p0", Bob);
            return clip;
        }
        var attack = new AnimationClip("attack", AttackLength, WrapMode.Once);
        // Even parts only, 15 of the 30; the raw loop's p % 2 == 0 test must pick the same ones.
        for (int p = 0; p < Parts; p += 2)
            attack.Rotate("p" + p, AttackCurve);
        var c = new AnimatorController("bench").AddFloat("speed").AddTrigger("attack");
        c.AddState("move", BlendTree.Simple1D("speed", (0, Gait("walk", WalkLength, WalkSwing)), (1, Gait("run", RunLength, RunSwing))));
        c.AddState("attack", attack);
        c.AddTransition("move", "attack").When("attack").Over(0.15f);
        // The attack leaves at 0.9 of its 0.6 s, that is at 0.54 s, and fades for 0.15 s. The raw
        // loop's exit and fade constants repeat these numbers.
        c.AddTransition("attack", "move").AfterExitTime(0.9f).Over(0.15f);
        return c;
    }

    /// <summary>
    /// The rigs' work written as a plain loop: the same hierarchies and clip curves, the walk and run blended by
    /// speed, the attack faded in and out by hand, the turns written to the transforms. The floor of what the
    /// animator adds (state machine, binding, pose mixing).
    /// </summary>
    static (double us, long bytes) MeasureRaw()
    {
        using var host = new HeadlessHost(seed: 1, rethrow: false);
        var parts = new Transform[Rigs][];
        var rest = new Quaternion[Rigs][];
        host.Build(() =>
        {
            for (int i = 0; i < Rigs; i++)
            {
                var root = BuildRig(i);
                // Looked up once before timing, so the search by name is not part of the frame
                // cost.
                parts[i] = [.. Enumerable.Range(0, Parts).Select(p => root.Transform.FindDeep("p" + p)!)];
                rest[i] = [.. parts[i].Select(t => t.LocalRotation)];
            }
        });
        var walk = Enumerable.Range(0, Parts).Select(p => GaitCurve(p, WalkSwing)).ToArray();
        var run = Enumerable.Range(0, Parts).Select(p => GaitCurve(p, RunSwing)).ToArray();
        // The trunk's rest positions are read before any frame has moved them, since the bob is
        // added to them each time.
        var bobRest = parts.Select(p => p[0].LocalPosition).ToArray();
        var phase = new float[Rigs];
        // Minus infinity makes the time since the attack infinite, which gives an attack weight of
        // 0 until the rig's first attack.
        var attackAt = Enumerable.Repeat(float.NegativeInfinity, Rigs).ToArray();
        const float fade = 0.15f, exit = 0.9f * AttackLength, dt = 1f / 60f;
        int frame = 0;
        float now = 0;
        void Frame()
        {
            frame++;
            now += dt;
            for (int i = 0; i < Rigs; i++)
            {
                // Speed wanders between 0 (walk) and 1 (run), offset by rig; the same formula as
                // in Drive.
                float s = 0.5f + 0.5f * MathF.Sin(frame * 0.01f + i);
                // Each rig attacks every 240 frames, 4 s of game time, and i * 7 spreads the
                // starts: rig 1 first attacks in frame 233, rig 0 in frame 240.
                if ((frame + i * 7) % 240 == 0)
                    attackAt[i] = now;
                // Walk and run share one normalised phase, advanced by the blended cycle length:
                // at s = 0.5 a cycle takes 0.8 s, so a frame adds about 0.021.
                phase[i] += dt / (WalkLength + (RunLength - WalkLength) * s);
                float t = phase[i] - MathF.Floor(phase[i]);
                float since = now - attackAt[i];
                // The attack's weight rises over 0.15 s, stays at 1 until 0.54 s and is back to 0
                // at 0.69 s; at 0.075 s and at 0.615 s it is 0.5.
                float a = since < exit ? MathF.Min(1, since / fade) : MathF.Max(0, 1 - (since - exit) / fade);
                // The clamp holds the last pose of the attack while it fades out past its 0.6 s
                // length.
                float at = Math.Clamp(since / AttackLength, 0, 1);
                var ps = parts[i];
                var rs = rest[i];
                for (int p = 0; p < Parts; p++)
                {
                    var w = PartPose.EulerRotation(walk[p](t));
                    var r = PartPose.EulerRotation(run[p](t));
                    // Blended component by component, which leaves q shorter than unit length; it
                    // is normalised once, after the attack has been mixed in.
                    var q = new Quaternion(w.X * (1 - s) + r.X * s, w.Y * (1 - s) + r.Y * s, w.Z * (1 - s) + r.Z * s, w.W * (1 - s) + r.W * s);
                    if (a > 0 && p % 2 == 0)
                    {
                        var k = PartPose.EulerRotation(AttackCurve(at));
                        q = new Quaternion(q.X * (1 - a) + k.X * a, q.Y * (1 - a) + k.Y * a, q.Z * (1 - a) + k.Z * a, q.W * (1 - a) + k.W * a);
                    }
                    // System.Numerics applies the right-hand rotation first, so the clip's turn
                    // happens within the part's rest orientation.
                    ps[p].LocalRotation = rs[p] * Quaternion.Normalize(q);
                }
                // Set from the rest position, not added to the current one, or the bob would drift
                // from frame to frame.
                ps[0].LocalPosition = bobRest[i] + Bob(t);
            }
        }
        return SteadyState.Time(Frame, Warmup, Frames);
    }

    static SceneObject BuildCharacters(int i)
    {
        var kinds = CharacterModels.All;
        var holder = new SceneObject("c" + i);
        holder.Transform.Position = new Vector3(i % 20 * 4, 0, i / 20 * 4);
        // Takes the kinds in rotation, so the 200 models are spread almost evenly over them. The
        // model is returned, not its holder, because Measure looks for the Animator on the
        // returned object itself.
        return CharacterModels.Build(kinds[i % kinds.Count], holder.Transform);
    }

    /// <summary>
    /// Builds the rigs with the given function, then times Drive and an engine tick together, so
    /// the cost of setting parameters is part of the result.
    /// </summary>
    static (double us, long bytes, int parts) Measure(Func<int, SceneObject> build)
    {
        using var host = new HeadlessHost(seed: 1, rethrow: false);
        var animators = new Animator[Rigs];
        host.Build(() =>
        {
            for (int i = 0; i < Rigs; i++)
                animators[i] = build(i).GetComponent<Animator>()!;
        });
        int frame = 0;
        // Gameplay's share: speeds that wander between walk and run, an attack every few seconds per rig.
        void Drive()
        {
            frame++;
            for (int i = 0; i < Rigs; i++)
            {
                var a = animators[i];
                float s = 0.5f + 0.5f * MathF.Sin(frame * 0.01f + i);
                // Controllers name their speed parameter differently; those without "vertical" are
                // driven through "speed", as the synthetic one is.
                if (a.HasParameter("vertical"))
                    a.SetFloat("vertical", s);
                else
                    a.SetFloat("speed", s);
                if ((frame + i * 7) % 240 == 0)
                {
                    // A controller without an attack trigger is faded straight into the attack
                    // clip, over the same 0.15 s as the synthetic transition.
                    if (a.HasParameter("attack"))
                        a.SetTrigger("attack");
                    else
                        a.CrossFade(ClipNames.Attack1, 0.15f);
                }
            }
        }
        var (us, bytes) = SteadyState.Time(() =>
        {
            // Before the tick, so the animators see this frame's speed and triggers in the same
            // frame.
            Drive();
            host.Runtime.Tick(1f / 60f);
        }, Warmup, Frames);
        int parts = 0;
        foreach (var a in animators)
            parts += a.BoundPartCount;
        return (us, bytes, parts);
    }
}
