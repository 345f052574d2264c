/*
 * Plays input scripts on a headless host and checks what the game sees once the bindings have been
 * applied. Play installs a parsed script as the host's input source; each test then steps the host
 * and reads the held inputs, axes or key state. Play has to come before the first step, or that
 * step runs without the script.
 */
using Wildstrike.Desktop.Input;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;

namespace Wildstrike.Desktop.Tests.Input;

/// <summary>The gamepad as an input script plays it, through the player's bindings like the real pad.</summary>
public sealed class ScriptedPadTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    InputScript Play(string text, InputBindings? bindings = null)
    {
        var script = InputScript.Parse(text, DeviceNames.IsDevice);
        // The script feeds the game twice: directly, and as raw devices read by a DesktopInput,
        // which is where the bindings apply.
        host.InputSystem.Source = new CombinedInput(script, new DesktopInput(new ScriptedRawInput(script), bindings ?? InputBindings.Defaults()));
        return script;
    }

    [Theory]
    [InlineData("GamepadSouth", "Jump picktarget")]
    [InlineData("GamepadEast", "dodge")]
    [InlineData("GamepadWest", "a")]
    [InlineData("GamepadNorth", "Fire2")]
    [InlineData("GamepadLeftShoulder", "1")]
    [InlineData("GamepadRightShoulder", "2")]
    [InlineData("GamepadDpadRight", "3")]
    [InlineData("GamepadLeftTrigger", "r")]
    [InlineData("GamepadRightTrigger", "super")]
    [InlineData("GamepadStart", "escape")]
    [InlineData("GamepadBack", "m")]
    [InlineData("GamepadGuide", "")]
    public void EachPadButton_HeldByTheScript_HoldsItsInputs_UntilLetGo(string button, string inputs)
    {
        Play($"0 down {button}\n0.5 up {button}");
        host.Step();
        // Both sides are sorted, so order does not matter. GamepadGuide's empty string splits to
        // no entries, so nothing may be held.
        Assert.Equal(inputs.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), host.InputSystem.Current.Held.Order());
        Assert.True(TouchInput.KeysOrPadInUse);
        // At 1/60 s a step, 41 steps reach about 0.68 s, past the release at 0.5 s.
        host.Step(40);
        Assert.Empty(host.InputSystem.Current.Held);
    }

    [Theory]
    [InlineData("GamepadLeftY=-1", "Vertical", 1f)] // the stick's y points down; forward is up
    [InlineData("GamepadLeftX=0.5", "Horizontal", 0.5f)]
    [InlineData("GamepadRightX=-1", "Mouse X", -1f)]
    [InlineData("GamepadLeftX=0.19", "Horizontal", 0f)] // inside the dead zone
    public void TheSticks_MoveAndLook(string push, string axis, float expected)
    {
        Play($"0 down {push}");
        host.Step();
        Assert.Equal(expected, TouchInput.GetAxis(axis), 4);
    }

    [Fact]
    public void AKeyPressedByTheScript_IsOnePressThroughTheBindings_AndARebindingIsHeard()
    {
        var bindings = InputBindings.Defaults();
        // Replaces the attack's whole key list before Play hands the bindings over.
        bindings.Buttons[InputNames.Attack].Keys = ["G"];
        Play("0 press G\n0 press J", bindings);
        host.Step();
        Assert.True(TouchInput.GetKeyDown("a"));
        // A scripted press lasts one step, so the second step must find the input released.
        host.Step();
        Assert.False(TouchInput.GetKey("a"));
    }
}
