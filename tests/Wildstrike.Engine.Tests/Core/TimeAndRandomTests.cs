/*
 * Checks the engine's frame clock and its seeded random numbers. The clock test runs one frame,
 * sets Clock.TimeScale and the host's FrameDelta, runs a second frame, and counts the fixed steps
 * a Probe component wrote to its journal. The random tests go through the static Rng, so each
 * starts by seeding it.
 */
using Wildstrike.Engine;

namespace Wildstrike.Engine.Tests.Core;

public sealed class TimeAndRandomTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(0.5f, 0.1f, 3)]
    [InlineData(0f, 0.1f, 0)]
    [InlineData(1f, 5f, 5)]
    // The first frame leaves 1/60 s in the step accumulator, so 0.05 s more makes three steps.
    public void FixedSteps_FollowScaledTime_AndAStallIsClamped(float scale, float realDelta, int expectedSteps)
    {
        var journal = new List<string>();
        new SceneObject("f").AddComponent<Probe>(p => p.Journal = journal);
        host.Step();
        // Drops what the first frame wrote, so only the second frame's fixed steps are counted.
        journal.Clear();
        Clock.TimeScale = scale;
        host.FrameDelta = realDelta;
        host.Step();
        Assert.Equal(expectedSteps, journal.Count(j => j == "p.fixed"));
        // The clamp comes before the scale: a 5 s stall counts as 0.1 s and gives the same five
        // steps as a 0.1 s frame.
        Assert.Equal(MathF.Min(realDelta, 0.1f) * scale, Clock.DeltaTime, 5);
        Assert.Equal(MathF.Min(realDelta, 0.1f), Clock.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void IntegerRange_ExcludesUpperBound_FloatRangeIncludesBothEnds()
    {
        Rng.Seed(7);
        var ints = new HashSet<int>();
        float lo = 1, hi = 0;
        for (int i = 0; i < 20000; i++)
        {
            ints.Add(Rng.Range(75, 80));
            var v = Rng.Value;
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        Assert.Equal([75, 76, 77, 78, 79], ints.Order());
        Assert.InRange(lo, 0f, 0.001f);
        Assert.InRange(hi, 0.999f, 1f);
        // An empty range gives its lower bound instead of throwing.
        Assert.Equal(3, Rng.Range(3, 3));
    }

    [Fact]
    public void SameSeed_GivesTheSameStream()
    {
        Rng.Seed(42);
        var a = Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 1000)).ToArray();
        Rng.Seed(42);
        var b = Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 1000)).ToArray();
        Rng.Seed(43);
        var c = Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }
}
