using System.Diagnostics;

namespace Wildstrike.Bench;

/// <summary>Times a frame function once it is warm: microseconds and bytes allocated on this thread per frame.</summary>
public static class SteadyState
{
    public static (double us, long bytes) Time(Action frame, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++)
            frame();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            frame();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMicroseconds / frames, (after - before) / frames);
    }
}
