/*
 * Checks sequences, which are iterators a behaviour runs across frames, and calls invoked by name
 * after a delay. A test hands an iterator to Runner.Run, moves the host on, and compares what the
 * iterator logged or whether the returned Sequence is done. Waits are measured on the game clock,
 * so time scale and the 1/60 s frame decide on which frame a sequence goes on. The later tests
 * cover what ends a sequence or a repeating call early.
 */
using System.Collections;
using Wildstrike.Engine;

namespace Wildstrike.Engine.Tests.Core;

public sealed class SequenceTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static IEnumerator Steps(List<string> log, float seconds)
    {
        log.Add("begin");
        yield return Wait.Seconds(seconds);
        log.Add($"after {Clock.Time:0.000}");
    }

    [Fact]
    public void StartRunsToFirstWaitInsideTheCall()
    {
        var log = new List<string>();
        var r = new SceneObject("r").AddComponent<Runner>();
        // Run takes the iterator to its first yield before it returns, so "begin" is logged
        // without a frame.
        r.Run(Steps(log, 1f));
        Assert.Equal(["begin"], log);
    }

    /// <summary>
    /// The frame count is seconds / timeScale * 60: 1 s at half speed takes 120 frames, and 0.5 s
    /// at full speed takes 30.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0f, 60)]
    [InlineData(0.5f, 1.0f, 120)]
    [InlineData(1f, 0.5f, 30)]
    public void WaitSeconds_RunsInGameTime(float timeScale, float seconds, int expectedFrames)
    {
        var log = new List<string>();
        var r = new SceneObject("r").AddComponent<Runner>();
        Clock.TimeScale = timeScale;
        var seq = r.Run(Steps(log, seconds));
        int frames = 0;
        // The cap makes a sequence that never ends fail on the frame count and not hang the run.
        while (!seq.IsDone && frames < 1000)
        {
            host.Step();
            frames++;
        }
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void WaitSeconds_StandsStillAtTimeScaleZero_WhileFramesStillRun()
    {
        var log = new List<string>();
        var r = new SceneObject("r").AddComponent<Runner>();
        var updates = new List<string>();
        r.SceneObject.AddComponent<Probe>(p => p.Journal = updates);
        Clock.TimeScale = 0;
        var seq = r.Run(Steps(log, 0.1f));
        // Five seconds of frames pass with the game clock standing still: updates go on, but no
        // fixed step comes due and the 0.1 s wait gets no shorter.
        host.Advance(5f);
        Assert.False(seq.IsDone);
        Assert.Contains("p.update", updates);
        Assert.DoesNotContain("p.fixed", updates);
        Clock.TimeScale = 1;
        host.Advance(0.2f);
        Assert.True(seq.IsDone);
    }

    [Fact]
    public void ShortWait_LastsOneFrame_AndNullWaitsExactlyOneFrame()
    {
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add($"a{Clock.FrameCount}");
            // Far shorter than a frame, yet it cannot end before the next one. Started in frame 1,
            // the body goes on in frame 2, and the null wait takes it to frame 3.
            yield return Wait.Seconds(0.001f);
            log.Add($"b{Clock.FrameCount}");
            yield return null;
            log.Add($"c{Clock.FrameCount}");
        }
        host.Step();
        new SceneObject("r").AddComponent<Runner>().Run(Body());
        host.Step(3);
        Assert.Equal(["a1", "b2", "c3"], log);
    }

    [Fact]
    public void NestedSequence_RunsToItsEndFirst()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner1");
            yield return null;
            log.Add("inner2");
        }
        IEnumerator Outer()
        {
            log.Add("outer1");
            // A yielded iterator starts at once, so "inner1" is logged within Run. The outer one
            // goes on in the same frame the inner one ends, at no cost of an extra frame.
            yield return Inner();
            log.Add("outer2");
        }
        new SceneObject("r").AddComponent<Runner>().Run(Outer());
        Assert.Equal(["outer1", "inner1"], log);
        host.Step();
        Assert.Equal(["outer1", "inner1", "inner2", "outer2"], log);
    }

    [Fact]
    public void Deactivation_StopsSequences_ButDisablingTheComponentDoesNot()
    {
        var log = new List<string>();
        IEnumerator Ticker()
        {
            while (true)
            {
                log.Add("tick");
                yield return null;
            }
        }
        var obj = new SceneObject("r");
        var r = obj.AddComponent<Runner>();
        var seq = r.Run(Ticker());
        r.Enabled = false;
        host.Step(2);
        // One tick comes from Run and two from the frames, although the component is disabled.
        Assert.Equal(3, log.Count);
        Assert.False(seq.IsDone);

        // Deactivating the object ends the sequence for good; activating it again does not resume
        // it, so the count stays at 3.
        obj.SetActive(false);
        Assert.True(seq.IsDone);
        host.Step(2);
        obj.SetActive(true);
        host.Step(2);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Removal_StopsSequences()
    {
        int ticks = 0;
        IEnumerator Ticker()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var obj = new SceneObject("r");
        var seq = obj.AddComponent<Runner>().Run(Ticker());
        SceneObject.Destroy(obj);
        host.Step(3);
        Assert.True(seq.IsDone);
        // The first tick comes inside Run and the second in the frame at whose end the object
        // goes; the other two frames add none.
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void RepeatingCall_FiresOnTheGameClock_UntilCancelled()
    {
        var recv = new SceneObject("spawner").AddComponent<Receiver>();
        // The first call is due at 0.5 s and then one each second, so 2.6 s covers 0.5, 1.5 and
        // 2.5.
        recv.InvokeRepeating("Spawn", 0.5f, 1f);
        host.Advance(2.6f);
        Assert.Equal(["spawn@0.50", "spawn@1.50", "spawn@2.50"], recv.Got);
        Assert.True(recv.IsInvoking("Spawn"));
        recv.CancelInvoke("Spawn");
        // Two more seconds would have covered the calls due at 3.5 and 4.5, so an unchanged count
        // proves the cancel.
        host.Advance(2f);
        Assert.Equal(3, recv.Got.Count);
        Assert.False(recv.IsInvoking("Spawn"));
    }

    [Fact]
    public void DelayedCall_FiresOnce()
    {
        var recv = new SceneObject("x").AddComponent<Receiver>();
        recv.InvokeLater("Ping", 0.25f);
        // Four times the delay, so a call that repeated by mistake would show up.
        host.Advance(1f);
        Assert.Equal(["ping"], recv.Got);
    }
}
