/*
 * Measures what the engine adds to a frame when the work itself is next to nothing. Measure times
 * the engine first, with Spinner behaviours counting and Waiter sequences resuming, then a
 * hand-written loop over RawSpinner and RawWaiter objects that do the same. Both sides get the
 * same counts, frame step and wait time, so their ratio is the engine's overhead; a change to one
 * side's classes needs the same change on the other.
 */
using System.Collections;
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

    /// <summary>
    /// 5 s of game time at 60 frames a second, in which each 0.05 s wait has run out many times.
    /// </summary>
    const int Warmup = 300;
    const int Frames = 2_000;

    /// <summary>Microseconds and bytes allocated per steady-state frame, of the engine and of the raw loop.</summary>
    public sealed record Result(int Behaviours, int Sequences, double EngineUs, long EngineBytes, double RawUs, long RawBytes)
    {
        /// <summary>
        /// The engine may take up to twice the raw loop's time, and its goal for allocation is 0
        /// bytes per frame.
        /// </summary>
        public IEnumerable<Figure> Figures() =>
        [
            new($"engine core frame: {Behaviours:#,0} behaviours, {Sequences:#,0} waiting sequences", "µs", EngineUs, RawUs, new Goal(MaxRatio: 2)),
            new("engine core: allocated per frame", "B", EngineBytes, RawBytes, new Goal(Limit: 0)),
        ];
    }

    sealed class Spinner : Behaviour
    {
        public int Count;

        /// <summary>
        /// A bare increment, so the time measured is nearly all the cost of reaching the method.
        /// </summary>
        protected internal override void OnUpdate() => Count++;
    }

    sealed class Waiter : Behaviour
    {
        // One wait object per sequence, reused on every resume, so a resume allocates nothing.
        readonly WaitSeconds wait = new(0.05f);
        public int Resumes;

        public IEnumerator Loop()
        {
            // Never ends, so the number of waiting sequences stays the same for the whole
            // measurement.
            while (true)
            {
                Resumes++;
                yield return wait;
            }
        }
    }

    /// <summary>
    /// The raw loop calls through an abstract method so that it makes a virtual call per object, as
    /// the overridden OnUpdate does.
    /// </summary>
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
        var r = Measure(args.Contains("sequences") ? 0 : 10_000, args.Contains("behaviours") ? 0 : 5_000);
        Console.WriteLine($"engine core: {r.EngineUs,8:0.0} us/frame, {r.EngineBytes,6} bytes allocated/frame (steady state)");
        Console.WriteLine($"raw loop:    {r.RawUs,8:0.0} us/frame, {r.RawBytes,6} bytes allocated/frame");
        Console.WriteLine($"ratio:       {r.EngineUs / r.RawUs:0.00}x");
    }

    public static Result Measure(int behaviours = 10_000, int sequences = 5_000)
    {
        var (engineUs, engineBytes) = MeasureEngine(behaviours, sequences);
        var (rawUs, rawBytes) = MeasureRaw(behaviours, sequences);
        return new Result(behaviours, sequences, engineUs, engineBytes, rawUs, rawBytes);
    }

    static (double us, long bytes) MeasureEngine(int behaviours, int sequences)
    {
        using var host = new HeadlessHost(seed: 1, rethrow: false);
        // One object per behaviour, so the engine has 10,000 scene objects to handle by default,
        // not one with many components.
        for (int i = 0; i < behaviours; i++)
            new SceneObject("spinner").AddComponent<Spinner>();
        for (int i = 0; i < sequences; i++)
        {
            var w = new SceneObject("waiter").AddComponent<Waiter>();
            w.StartSequence(w.Loop());
        }
        return SteadyState.Time(() => host.Runtime.Tick(1f / 60f), Warmup, Frames);
    }

    static (double us, long bytes) MeasureRaw(int behaviours, int sequences)
    {
        var objs = new RawBase[behaviours];
        for (int i = 0; i < behaviours; i++)
            objs[i] = new RawSpinner();
        var its = new IEnumerator[sequences];
        // Starts at 0 for each sequence, so the first frame resumes all of them and they then fall
        // due together, on every third frame.
        var due = new double[sequences];
        double now = 0;
        // Calling Loop only creates the iterator; its body first runs at the first MoveNext,
        // inside Frame.
        for (int i = 0; i < sequences; i++)
            its[i] = new RawWaiter().Loop();
        void Frame()
        {
            now += 1 / 60.0;
            for (int i = 0; i < objs.Length; i++)
                objs[i].Step();
            for (int i = 0; i < its.Length; i++)
            {
                // The small tolerance absorbs rounding. Three steps of 1/60 s make 0.05 s, but
                // 0.05f is slightly more than that, so without it a wait would last four frames
                // instead of three.
                if (now + 1e-6 < due[i])
                    continue;
                var it = its[i];
                // The result is ignored because the iterator never finishes; Current then holds
                // the wait object just yielded.
                it.MoveNext();
                due[i] = now + ((WaitSeconds)it.Current).Seconds;
            }
        }
        return SteadyState.Time(Frame, Warmup, Frames);
    }

    // The same iterator shape as the engine's waiter: a reused wait object per sequence.
    sealed class RawWaiter
    {
        /// <summary>
        /// Reused on each resume, so that the raw loop does not allocate in a frame either.
        /// </summary>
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
}
