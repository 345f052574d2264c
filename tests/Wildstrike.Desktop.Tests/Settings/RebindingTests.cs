/*
 * Checks the rules for changing key and pad bindings: which inputs are refused, when two actions
 * count as conflicting, and that no action loses its last key. Tests start from the default
 * bindings, change them through Rebinding, and read back the key names or the conflicts. The last
 * test applies random rebindings and then presses the resulting keys and buttons on a fake device,
 * so it checks what reaches the game and not only what the lists say.
 */
using CsCheck;
using Raylib_cs;
using Wildstrike.Desktop.Input;
using Wildstrike.Desktop.Settings;
using Wildstrike.Desktop.Tests.Input;
using Wildstrike.Engine.Input;

namespace Wildstrike.Desktop.Tests.Settings;

public sealed class RebindingTests
{
    /// <summary>
    /// Single throws when a label is missing or used twice, so a renamed target fails here at once.
    /// </summary>
    static BindingTarget Target(string label) => BindingTarget.All.Single(t => t.Label == label);

    [Fact]
    public void TheDefaults_HaveNoConflicts()
    {
        Assert.Empty(Rebinding.Conflicts(InputBindings.Defaults()));
    }

    [Fact]
    public void AKeyAlreadyInUse_IsBound_AndTheConflictIsShownWithBothInputs()
    {
        var b = InputBindings.Defaults();
        Assert.True(Rebinding.BindKey(b, Target("Attack"), KeyboardKey.Space));
        var conflict = Assert.Single(Rebinding.Conflicts(b));
        Assert.Equal("key Space", conflict.Device);
        // Attack was bound last but stands second; the test below likewise expects Next target
        // first although it was bound after Pick target.
        Assert.Equal(["Jump", "Attack"], conflict.Labels);
        // The mouse binding of the attack stays as it was.
        Assert.Equal(["Space"], Rebinding.Keys(b, Target("Attack")));
        Assert.Equal(["Left"], Rebinding.MouseButtons(b, Target("Attack")));
    }

    [Fact]
    public void InputsUsedOnlyWhileChoosingTargets_MayShareWithPlay_ButNotWithEachOther()
    {
        var b = InputBindings.Defaults();
        Rebinding.BindKey(b, Target("Pick target"), KeyboardKey.J);
        Assert.Empty(Rebinding.Conflicts(b));
        Rebinding.BindKey(b, Target("Next target"), KeyboardKey.J);
        Assert.Equal(["Next target", "Pick target"], Assert.Single(Rebinding.Conflicts(b)).Labels);
    }

    [Fact]
    public void RebindingAMovementDirection_ReplacesItsFirstKey_AndKeepsTheArrow()
    {
        var b = InputBindings.Defaults();
        Rebinding.BindKey(b, Target("Move forward"), KeyboardKey.I);
        Assert.Equal(["I", "Up"], Rebinding.Keys(b, Target("Move forward")));
        // Binding the key it already has moves it to the front instead of doubling it.
        Rebinding.BindKey(b, Target("Move forward"), KeyboardKey.Up);
        Assert.Equal(["Up"], Rebinding.Keys(b, Target("Move forward")));
        // A movement direction takes no pad button, and BindPad says so by returning false.
        Assert.False(Rebinding.BindPad(b, Target("Move forward"), GamepadButton.RightFaceDown));
    }

    [Fact]
    public void AKeyTakenFromTheOtherDirection_IsSwapped_SoNeitherIsLeftCancelledOut()
    {
        var b = InputBindings.Defaults();
        Rebinding.BindKey(b, Target("Move forward"), KeyboardKey.Up);
        Assert.Equal(["Up"], Rebinding.Keys(b, Target("Move forward")));
        // Back takes Up, its only key for forward: forward gets the S that back gave up.
        Rebinding.BindKey(b, Target("Move back"), KeyboardKey.Up);
        // If both directions kept Up, one press would push the axis both ways and the result would
        // be 0.
        Assert.Equal(["Up", "Down"], Rebinding.Keys(b, Target("Move back")));
        Assert.Equal(["S"], Rebinding.Keys(b, Target("Move forward")));
    }

    [Theory]
    [InlineData(KeyboardKey.F11)]
    [InlineData(KeyboardKey.F12)]
    [InlineData(KeyboardKey.Null)]
    public void KeysTheWindowKeeps_AreRefused(KeyboardKey key)
    {
        var b = InputBindings.Defaults();
        // A refusal returns false and leaves the old binding in place.
        Assert.False(Rebinding.BindKey(b, Target("Jump"), key));
        Assert.Equal(["Space"], Rebinding.Keys(b, Target("Jump")));
    }

    /// <summary>
    /// Few keys against up to 30 steps make collisions likely. Space and Up are already bound by
    /// default, so even a first step can take a key from another target.
    /// </summary>
    static readonly KeyboardKey[] SomeKeys =
        [KeyboardKey.A, KeyboardKey.W, KeyboardKey.J, KeyboardKey.Space, KeyboardKey.Escape, KeyboardKey.One, KeyboardKey.Up, KeyboardKey.LeftShift, KeyboardKey.G];

    static readonly GamepadButton[] SomePadButtons =
        [GamepadButton.RightFaceDown, GamepadButton.RightFaceLeft, GamepadButton.MiddleRight, GamepadButton.LeftTrigger1, GamepadButton.LeftFaceDown];

    [Fact]
    public void AfterAnyRebinding_EveryInputIsStillReachedByAKeyAndEveryButtonByAPadButton()
    {
        // The bounds of Gen.Int are inclusive, hence Length - 1. Each step draws both a key and a
        // pad button, and the boolean decides which of them is used.
        var step = Gen.Select(Gen.Int[0, BindingTarget.All.Length - 1], Gen.Bool, Gen.Int[0, SomeKeys.Length - 1], Gen.Int[0, SomePadButtons.Length - 1]);
        step.Array[1, 30].Sample(steps =>
        {
            // Every sample starts from fresh defaults, so a failing list of steps can be replayed
            // by itself.
            var b = InputBindings.Defaults();
            foreach (var (target, pad, key, button) in steps)
            {
                if (pad)
                    Rebinding.BindPad(b, BindingTarget.All[target], SomePadButtons[button]);
                else
                    Rebinding.BindKey(b, BindingTarget.All[target], SomeKeys[key]);
            }
            foreach (var t in BindingTarget.All)
            {
                var keys = Rebinding.Keys(b, t);
                if (keys.Count == 0)
                    return false;
                var raw = new FakeRawInput { PadConnected = true };
                // Only the first listed key is pressed, so the name must convert back to a real
                // key and that key alone must reach the target.
                raw.Keys.Add(DeviceNames.Key(keys[0])!.Value);
                if (!Reaches(b, raw, t))
                    return false;
                // Directions have no pad button to check, as BindPad refuses them.
                if (t.IsAxis)
                    continue;
                var padNames = Rebinding.PadButtons(b, t);
                if (padNames.Count == 0)
                    return false;
                var padRaw = new FakeRawInput { PadConnected = true };
                padRaw.PadButtons.Add(DeviceNames.PadButton(padNames[0])!.Value);
                if (!Reaches(b, padRaw, t))
                    return false;
            }
            return true;
        }, iter: 300);
    }

    /// <summary>
    /// Feeds one fake device state through a fresh DesktopInput. For an axis only the sign counts:
    /// a missing or cancelled axis reads 0, which matches neither direction.
    /// </summary>
    static bool Reaches(InputBindings b, FakeRawInput raw, BindingTarget t)
    {
        var state = new InputState();
        new DesktopInput(raw, b).Fill(state);
        return t.IsAxis ? MathF.Sign(state.Axes.GetValueOrDefault(t.Input)) == t.AxisSign : state.Held.Contains(t.Input);
    }
}
