namespace Wildstrike.Engine;

/// <summary>
/// Game time. A frame's real delta is clamped to <see cref="MaxDeltaTime"/> so a stall cannot tunnel
/// objects, then scaled by <see cref="TimeScale"/>. Fixed steps of <see cref="FixedDeltaTime"/> run as many
/// times as the scaled time needs; at time scale 0 none run, while frames still do.
/// </summary>
public static class Clock
{
    const int MaxFixedStepsPerFrame = 8;

    static float timeScale = 1f;
    static float deltaTime;
    static float unscaledDeltaTime;
    static double time;
    static double fixedTime;
    static double unscaledTime;
    static double accumulator;

    public static float FixedDeltaTime { get; set; } = 0.02f;

    public static float MaxDeltaTime { get; set; } = 0.1f;

    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                Log.InfoOnce("clock:timescale", $"Refused time scale {value}");
                return;
            }
            timeScale = value;
        }
    }

    /// <summary>The scaled frame delta; inside a fixed step, the fixed delta.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;

    public static float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Game time at the start of this frame (inside a fixed step, the time of that step).</summary>
    public static float Time => (float)(InFixedStep ? fixedTime : time);

    public static double TimeAsDouble => InFixedStep ? fixedTime : time;

    public static float FixedTime => (float)fixedTime;

    public static float UnscaledTime => (float)unscaledTime;

    public static int FrameCount { get; private set; }

    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        timeScale = 1f;
        deltaTime = 0;
        unscaledDeltaTime = 0;
        time = 0;
        fixedTime = 0;
        unscaledTime = 0;
        accumulator = 0;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
        MaxDeltaTime = 0.1f;
        InFixedStep = false;
    }

    internal static void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0)
            realDelta = 0;
        unscaledDeltaTime = Math.Min(realDelta, MaxDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        accumulator += deltaTime;
        FrameCount++;
    }

    /// <summary>Takes one fixed step out of the accumulated time, if there is one to take.</summary>
    internal static bool TakeFixedStep(ref int taken)
    {
        // A hair of tolerance so 0.1 s of frames at 0.02 s gives exactly five steps despite rounding.
        if (accumulator + 1e-7 < FixedDeltaTime)
            return false;
        if (taken >= MaxFixedStepsPerFrame)
        {
            accumulator = 0;
            return false;
        }
        accumulator -= FixedDeltaTime;
        fixedTime += FixedDeltaTime;
        taken++;
        return true;
    }
}
