using System.Collections;
using System.Diagnostics;
using Wildstrike.Engine;

namespace Wildstrike.Bench;

/// <summary>
/// The engine core's frame cost: 10,000 behaviours with a per-frame step and 5,000 sequences waiting in
/// game time, against a raw loop making the same calls.
/// </summary>
public sealed class CoreBench : IBenchMode
{
    public string Name => "core";

    public string Description => "frame cost of 10,000 per-frame behaviours and 5,000 waiting sequences";

    static int Behaviours = 10_000;
    static int Sequences = 5_000;
    const int Warmup = 300;
    const int Frames = 2_000;

    sealed class Spinner : Behaviour
    {
        public int Count;

        protected internal override void OnUpdate() => Count++;
    }

    sealed class Waiter : Behaviour
    {
        // One wait object per sequence, reused on every resume, so a resume allocates nothing.
        readonly WaitSeconds wait = new(0.05f);
        public int Resumes;

        public IEnumerator Loop()
        {
            while (true)
            {
                Resumes++;
                yield return wait;
            }
        }
    }

    abstract class RawBase
    {
        public abstract void Step();
    }

    sealed class RawSpinner : RawBase
    {
        public int Count;

        public override void Step() => Count++;
    }

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        // "behaviours" or "sequences" measures one half alone.
        if (args.Contains("behaviours"))
            Sequences = 0;
        if (args.Contains("sequences"))
            Behaviours = 0;
        var (engineUs, engineBytes) = MeasureEngine();
        var (rawUs, rawBytes) = MeasureRaw();
        Console.WriteLine($"engine core: {engineUs,8:0.0} us/frame, {engineBytes,6} bytes allocated/frame (steady state)");
        Console.WriteLine($"raw loop:    {rawUs,8:0.0} us/frame, {rawBytes,6} bytes allocated/frame");
        Console.WriteLine($"ratio:       {engineUs / rawUs:0.00}x");
    }

    static (double us, long bytes) MeasureEngine()
    {
        using var host = new HeadlessHost(seed: 1, rethrow: false);
        for (int i = 0; i < Behaviours; i++)
            new SceneObject("spinner").AddComponent<Spinner>();
        for (int i = 0; i < Sequences; i++)
        {
            var w = new SceneObject("waiter").AddComponent<Waiter>();
            w.StartSequence(w.Loop());
        }
        host.Step(Warmup);
        return Time(() => host.Runtime.Tick(1f / 60f));
    }

    static (double us, long bytes) MeasureRaw()
    {
        var objs = new RawBase[Behaviours];
        for (int i = 0; i < Behaviours; i++)
            objs[i] = new RawSpinner();
        var its = new IEnumerator[Sequences];
        var due = new double[Sequences];
        double now = 0;
        for (int i = 0; i < Sequences; i++)
            its[i] = new RawWaiter().Loop();
        void Frame()
        {
            now += 1 / 60.0;
            for (int i = 0; i < objs.Length; i++)
                objs[i].Step();
            for (int i = 0; i < its.Length; i++)
            {
                if (now + 1e-6 < due[i])
                    continue;
                var it = its[i];
                it.MoveNext();
                due[i] = now + ((WaitSeconds)it.Current).Seconds;
            }
        }
        for (int i = 0; i < Warmup; i++)
            Frame();
        return Time(Frame);
    }

    // The same iterator shape as the engine's waiter: a reused wait object per sequence.
    sealed class RawWaiter
    {
        readonly WaitSeconds wait = new(0.05f);
        public int Resumes;

        public IEnumerator Loop()
        {
            while (true)
            {
                Resumes++;
                yield return wait;
            }
        }
    }

    static (double us, long bytes) Time(Action frame)
    {
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
            frame();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMicroseconds / Frames, (after - before) / Frames);
    }
}
