/*
 * Checks InputScript, which parses lines of a time, an action and its arguments, then plays them
 * as the input system's Source. The parsing tests look for refusals that name the faulty line. The
 * playing tests set the script as the source, run frames on the HeadlessHost and read the outcome,
 * either from TouchInput or from the script's own device and shot queues. Steps fall due as the
 * host's time passes, so nothing arrives until a frame runs.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Input;

namespace Wildstrike.Engine.Tests.Input;

public sealed class InputScriptTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("soon hold Jump", "line 1")]
    [InlineData("0.5", "line 1")]
    [InlineData("# comment\n1 jump", "line 2: unknown action 'jump'")]
    [InlineData("1 click 10", "line 1: 'click' needs two numbers")]
    [InlineData("1 hold", "line 1: 'hold' needs a name")]
    [InlineData("-1 tap a", "line 1")]
    [InlineData("1 shot", "line 1: 'shot' needs a plain file name")]
    [InlineData("1 shot ../up", "line 1: 'shot' needs a plain file name")]
    [InlineData("1 shot dir/pause", "line 1: 'shot' needs a plain file name")]
    [InlineData("0 tap a\n1 hold Vertical=NaN", "line 2: an axis value must be a number")]
    [InlineData("1 hold Mouse X=Infinity", "line 1: an axis value must be a number")]
    [InlineData("1 hold Vertical=1001", "line 1: an axis value must be a number")]
    [InlineData("1 hold Vertical=many", "line 1: an axis value must be a number")]
    [InlineData("1 pointer NaN 4", "line 1: 'pointer' needs two numbers")]
    [InlineData("1 click 1e30 4", "line 1: 'click' needs two numbers")]
    [InlineData("0 tap a\n\n2 tap attack", "line 3: unknown input 'attack'")]
    [InlineData("1 hold Jmup", "line 1: unknown input 'Jmup'")]
    [InlineData("1 hold Sideways=1", "line 1: unknown input 'Sideways=1'")]
    [InlineData("1 tap Vertical=1", "line 1: unknown input")]
    [InlineData("1 release Fire3", "line 1: unknown input 'Fire3'")]
    [InlineData("1 press G", "line 1: unknown device key or button 'G'")]
    public void BadLines_AreReportedWithTheirNumber(string text, string expected)
    {
        // Parse gets no test for device names here, so even G is refused after press; the next
        // test passes one that knows it.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("1 press NoSuchKey", "line 1: unknown device key or button 'NoSuchKey'")]
    [InlineData("0 press G\n1 down GamepadLeftY=1.5", "line 2: a stick value must be a number from -1 to 1")]
    [InlineData("1 up", "line 1: 'up' needs a device key or button")]
    public void BadDeviceLines_AreReportedWithTheirNumber(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, name => name is "G" or "GamepadLeftY" or "GamepadSouth"));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Names are logical ones, so no device test is needed, and they may hold a space, as Mouse X
    /// does.
    /// </summary>
    [Theory]
    [InlineData("tap A")]
    [InlineData("tap Escape")]
    [InlineData("hold Mouse X=0.5")]
    [InlineData("release Horizontal")]
    [InlineData("tap dodge")]
    [InlineData("tap picktarget")]
    public void EveryLogicalNameIsTaken_KeysOfOneLetterInEitherCase(string line) =>
        Assert.Single(InputScript.Parse("0 " + line).Steps);

    [Fact]
    public void DeviceSteps_AreHeldUntilLetGo_AndPressesAreTakenOnce()
    {
        // The predicate accepts any device name, so this test is about timing and holding alone.
        var script = InputScript.Parse("0 down GamepadSouth\n0 down GamepadLeftY=-1\n0 press G\n0.5 up GamepadSouth\n0.5 up GamepadLeftY", _ => true);
        host.InputSystem.Source = script;
        host.Step();
        Assert.Equal(["GamepadSouth"], script.DevicesDown);
        Assert.Equal(-1f, script.DeviceAxes["GamepadLeftY"]);
        Assert.Equal(["G"], script.TakeDevicePresses());
        // Taking the presses empties them, so a second call in the same frame finds none.
        Assert.Empty(script.TakeDevicePresses());
        // Forty frames of 1/60 s are about 0.67 s, enough to pass both releases at 0.5 s. An axis
        // let go is removed, not left at zero.
        host.Step(40);
        Assert.Empty(script.DevicesDown);
        Assert.Empty(script.DeviceAxes);
    }

    [Fact]
    public void Shots_AreHandedOutOnceEach_InOrder_AtTheirTimes()
    {
        // The lines are out of time order on purpose: playback goes by time, and lines with equal
        // times keep the order they were written in.
        var script = InputScript.Parse("1.0 shot late\n0.5 shot early\n0.5 shot second");
        host.InputSystem.Source = script;
        // The clock stands at about 0.45 s, then 0.55 s, then 1.05 s, so each check falls clearly
        // to one side of a shot's time.
        host.Advance(0.45f);
        Assert.Null(script.TakeShot());
        host.Advance(0.1f);
        Assert.Equal("early", script.TakeShot());
        Assert.Equal("second", script.TakeShot());
        Assert.Null(script.TakeShot());
        host.Advance(0.5f);
        Assert.Equal("late", script.TakeShot());
        Assert.Null(script.TakeShot());
    }

    [Fact]
    public void AxisValuesAndPointsAtTheirLimits_AreTaken()
    {
        // The limits themselves are allowed: -1000 passes here, while 1001 is refused among the
        // bad lines.
        var script = InputScript.Parse("0 hold Vertical=-1000\n0 pointer 100000 -100000\n0 hold Jump");
        Assert.Equal(3, script.Steps.Count);
    }

    [Fact]
    public void Steps_ArriveAtTheirTimes()
    {
        var script = InputScript.Parse("""
            # walk forward, jump once, attack once, then click the centre
            0.20 hold Vertical=1
            0.50 tap Jump
            0.50 hold A
            1.00 release A
            1.00 release Vertical
            1.50 click 640 360
            """);
        host.InputSystem.Source = script;
        var seen = new List<string>();
        // 120 frames make about two seconds, which leaves time for the click at 1.50 to begin and
        // end.
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            if (TouchInput.GetButtonDown("Jump"))
                seen.Add($"jump@{Clock.UnscaledTime:0.00}");
            // The script says A and the query says a: one-letter keys match in either case.
            if (TouchInput.GetKeyDown("a"))
                seen.Add($"a-down@{Clock.UnscaledTime:0.00}");
            if (TouchInput.GetKeyUp("a"))
                seen.Add($"a-up@{Clock.UnscaledTime:0.00}");
            foreach (var t in TouchInput.Touches)
                seen.Add($"touch {t.Phase} {t.Position.X:0},{t.Position.Y:0}");
            // Samples the axis at about 0.6 s, between the hold at 0.20 and the release at 1.00.
            // The window is narrower than a frame, so it picks out one frame.
            if (Math.Abs(Clock.UnscaledTime - 0.6f) < 0.005f)
                Assert.Equal(1f, TouchInput.GetAxis("Vertical"));
        }
        Assert.Equal(0f, TouchInput.GetAxis("Vertical"));
        // One entry for each event shows that down and up are reported in a single frame, though A
        // stays held for half a second.
        Assert.Equal(["jump@0.50", "a-down@0.50", "a-up@1.00", "touch Began 640,360", "touch Ended 640,360"], seen);
        Assert.True(script.Finished);
    }
}
