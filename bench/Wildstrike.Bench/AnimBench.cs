using System.Diagnostics;
using System.Numerics;
using Wildstrike.Content.Rigs;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;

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
    const int Warmup = 300;
    const int Frames = 2_000;

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        var (us, bytes, parts) = Measure(BuildSynthetic);
        Console.WriteLine($"{Rigs} rigs x {parts / Rigs} parts:        {us,8:0.0} us/frame, {bytes,6} bytes allocated/frame (steady state)");
        var (us2, bytes2, parts2) = Measure(BuildCharacters);
        Console.WriteLine($"{Rigs} character models ({parts2 / Rigs} joints avg): {us2,8:0.0} us/frame, {bytes2,6} bytes allocated/frame");
    }

    static AnimatorController? synthetic;

    // A chain-and-branch rig like an animal's: a trunk with limbs of three segments.
    static SceneObject BuildSynthetic(int i)
    {
        var root = new SceneObject("rig" + i);
        root.Transform.Position = new Vector3(i % 20 * 3, 0, i / 20 * 3);
        var trunk = new SceneObject("p0", root.Transform).Transform;
        int made = 1;
        var parent = trunk;
        while (made < Parts)
        {
            var t = new SceneObject("p" + made, made % 3 == 1 ? trunk : parent).Transform;
            t.LocalPosition = new Vector3(0, -0.3f, 0);
            parent = t;
            made++;
        }
        synthetic ??= SyntheticController();
        root.AddComponent<Animator>(a => a.Controller = synthetic);
        return root;
    }

    static AnimatorController SyntheticController()
    {
        AnimationClip Gait(string name, float length, float swing)
        {
            var clip = new AnimationClip(name, length, WrapMode.Loop);
            for (int p = 0; p < Parts; p++)
            {
                float phase = p * 0.137f;
                clip.Rotate("p" + p, t => new Vector3(swing * MathF.Sin((t + phase) * MathF.Tau), 0, 0));
            }
            clip.Move("p0", t => new Vector3(0, 0.02f * MathF.Sin(t * 2 * MathF.Tau), 0));
            return clip;
        }
        var attack = new AnimationClip("attack", 0.6f, WrapMode.Once);
        var swingKeys = Curves.Keys((0, 0), (0.3f, -80), (0.6f, 20), (1, 0));
        for (int p = 0; p < Parts; p += 2)
            attack.Rotate("p" + p, t => new Vector3(swingKeys(t), 0, 0));
        var c = new AnimatorController("bench").AddFloat("speed").AddTrigger("attack");
        c.AddState("move", BlendTree.Simple1D("speed", (0, Gait("walk", 1f, 25)), (1, Gait("run", 0.6f, 45))));
        c.AddState("attack", attack);
        c.AddTransition("move", "attack").When("attack").Over(0.15f);
        c.AddTransition("attack", "move").AfterExitTime(0.9f).Over(0.15f);
        return c;
    }

    static SceneObject BuildCharacters(int i)
    {
        var kinds = CharacterModels.All;
        var holder = new SceneObject("c" + i);
        holder.Transform.Position = new Vector3(i % 20 * 4, 0, i / 20 * 4);
        return CharacterModels.Build(kinds[i % kinds.Count], holder.Transform);
    }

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
                if (a.HasParameter("vertical"))
                    a.SetFloat("vertical", s);
                else
                    a.SetFloat("speed", s);
                if ((frame + i * 7) % 240 == 0)
                {
                    if (a.HasParameter("attack"))
                        a.SetTrigger("attack");
                    else
                        a.CrossFade(ClipNames.Attack1, 0.15f);
                }
            }
        }
        for (int i = 0; i < Warmup; i++)
        {
            Drive();
            host.Runtime.Tick(1f / 60f);
        }
        int parts = 0;
        foreach (var a in animators)
            parts += a.BoundPartCount;
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            Drive();
            host.Runtime.Tick(1f / 60f);
        }
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMicroseconds / Frames, (after - before) / Frames, parts);
    }
}
