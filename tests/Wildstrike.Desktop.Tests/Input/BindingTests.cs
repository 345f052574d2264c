/*
 * Checks how raw keyboard, mouse and pad readings become the logical buttons, axes, touches and
 * text of one frame, and how a settings file changes that mapping. Tests set up the fake devices,
 * build a DesktopInput from default or loaded bindings, and call Poll once for each frame. One
 * InputState is refilled by each poll, so results must be read before the next one. Tests on
 * settings write a file into a temporary directory, load it, and read the log for complaints.
 */
using System.Numerics;
using Raylib_cs;
using Wildstrike.Desktop.Input;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Desktop.Tests.Input;

public sealed class BindingTests : IDisposable
{
    /// <summary>
    /// Keys, buttons and axes set here stay down until the test clears them, while queued keys and
    /// characters are used up by a poll.
    /// </summary>
    readonly FakeRawInput raw = new();
    readonly TempDirectory dir = new();
    readonly InputState state = new();

    /// <summary>
    /// Several tests look for a logged complaint, so lines from earlier tests must be gone.
    /// </summary>
    public BindingTests() => Log.ClearRecent();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Each call counts as one frame: touch phases and typed text depend on how often it is called.
    /// The returned object is the shared state field, not a copy.
    /// </summary>
    InputState Poll(DesktopInput input)
    {
        input.Fill(state);
        return state;
    }

    [Theory]
    [InlineData("key", "Space", "Jump")]
    [InlineData("key", "J", "a")]
    [InlineData("key", "K", "Fire2")]
    [InlineData("key", "2", "2")]
    [InlineData("key", "R", "r")]
    [InlineData("key", "P", "p")]
    [InlineData("key", "M", "m")]
    [InlineData("key", "Escape", "escape")]
    [InlineData("key", "F", "super")]
    [InlineData("key", "LeftCtrl", "Fire1")]
    [InlineData("key", "LeftShift", "dodge")]
    [InlineData("key", "Tab", "nexttarget")]
    [InlineData("key", "E", "picktarget")]
    [InlineData("mouse", "Left", "a")]
    // The pad by position: south jumps and confirms a pick, east dodges, west attacks, north casts, the
    // shoulders and the d-pad hold the slots, the triggers run and strike, start pauses.
    [InlineData("pad", "GamepadSouth", "Jump", "picktarget")]
    [InlineData("pad", "GamepadWest", "a")]
    [InlineData("pad", "GamepadNorth", "Fire2")]
    [InlineData("pad", "GamepadEast", "dodge")]
    [InlineData("pad", "GamepadLeftShoulder", "1")]
    [InlineData("pad", "GamepadRightShoulder", "2")]
    [InlineData("pad", "GamepadDpadLeft", "1")]
    [InlineData("pad", "GamepadDpadUp", "2")]
    [InlineData("pad", "GamepadDpadRight", "3")]
    [InlineData("pad", "GamepadDpadDown", "nexttarget")]
    [InlineData("pad", "GamepadLeftTrigger", "r")]
    [InlineData("pad", "GamepadRightTrigger", "super")]
    [InlineData("pad", "GamepadStart", "escape")]
    [InlineData("pad", "GamepadBack", "m")]
    [InlineData("pad", "GamepadLeftStick", "p")]
    [InlineData("pad", "GamepadRightStick", "Fire1")]
    public void EachDefaultBinding_ReachesItsLogicalInputs_AndNothingElse(string device, string name, params string[] logical)
    {
        var input = new DesktopInput(raw, InputBindings.Defaults());
        // Connected for the key and mouse rows too, so an idle pad must add nothing to them.
        raw.PadConnected = true;
        switch (device)
        {
            // An unknown device name gives null and throws here, so a misspelt row cannot pass
            // unnoticed.
            case "key": raw.Keys.Add(DeviceNames.Key(name)!.Value); break;
            case "mouse": raw.MouseButtons.Add(DeviceNames.Mouse(name)!.Value); break;
            default: raw.PadButtons.Add(DeviceNames.PadButton(name)!.Value); break;
        }
        // The whole set is compared, which catches extra inputs as well as missing ones. Both
        // sides are sorted because the order of held buttons does not matter: GamepadSouth must
        // give exactly Jump and picktarget.
        Assert.Equal(logical.Order(), Poll(input).Held.Order());
    }

    [Fact]
    public void EveryLogicalButton_HasADefaultKeyAndPadButton()
    {
        var defaults = InputBindings.Defaults();
        // Driven by the list of logical names, so a button added there without default bindings
        // fails here.
        Assert.All(InputNames.Buttons, name =>
        {
            Assert.NotEmpty(defaults.Buttons[name].Keys);
            Assert.NotEmpty(defaults.Buttons[name].Gamepad);
        });
    }

    /// <summary>
    /// Case is ignored, and a digit stands for its key: "1" reads the same as "One".
    /// </summary>
    [Theory]
    [InlineData("LeftControl", KeyboardKey.LeftControl)]
    [InlineData("leftctrl", KeyboardKey.LeftControl)]
    [InlineData("One", KeyboardKey.One)]
    [InlineData("1", KeyboardKey.One)]
    [InlineData("Enter", KeyboardKey.Enter)]
    public void KeysRead_ByTheirReadableNames_AndByTheNamesOlderFilesUsed(string name, KeyboardKey key) =>
        Assert.Equal(key, DeviceNames.Key(name));

    /// <summary>
    /// Reads the name and writes it back: RightFaceDown goes in and GamepadSouth comes out, so old
    /// names are accepted but new ones are written.
    /// </summary>
    [Theory]
    [InlineData("RightFaceDown", "GamepadSouth")]
    [InlineData("MiddleRight", "GamepadStart")]
    [InlineData("GamepadEast", "GamepadEast")]
    public void PadButtonsOfOlderFiles_ReadAsTheSameButton_AndAreWrittenByPosition(string name, string written) =>
        Assert.Equal(written, DeviceNames.Of(DeviceNames.PadButton(name)!.Value));

    /// <summary>
    /// Plain enum parsing would accept "32" as a number and "Null" as a member, so both must be
    /// turned away on purpose.
    /// </summary>
    [Theory]
    [InlineData("NoSuchKey")]
    [InlineData("0x20")]
    [InlineData("32")]
    [InlineData("Null")]
    public void NamesThatAreNoKey_DoNotRead(string name) => Assert.Null(DeviceNames.Key(name));

    [Fact]
    public void AKeyTappedBetweenTwoFrames_IsOnePress()
    {
        var input = new DesktopInput(raw, InputBindings.Defaults());
        // Goes through a host rather than Poll, because the down and up edges are worked out
        // between the engine's steps.
        using var host = new HeadlessHost();
        host.InputSystem.Source = input;
        // Down and up again before the frame: only the queue of pressed keys saw it.
        raw.KeyQueue.Enqueue((int)KeyboardKey.J);
        host.Step();
        Assert.True(TouchInput.GetKeyDown("a"));
        host.Step();
        // The queue is empty by now and the key was never seen down, so the tap ends here with an
        // up edge.
        Assert.False(TouchInput.GetKeyDown("a"));
        Assert.False(TouchInput.GetKey("a"));
        Assert.True(TouchInput.GetKeyUp("a"));
        // Held across frames, the press is still one.
        raw.KeyQueue.Enqueue((int)KeyboardKey.J);
        // The press is now reported twice, by the queue and as a key that is down. The two must
        // merge into one down edge, with none on the following step.
        raw.Keys.Add(KeyboardKey.J);
        host.Step();
        Assert.True(TouchInput.GetKeyDown("a"));
        host.Step();
        Assert.True(TouchInput.GetKey("a"));
        Assert.False(TouchInput.GetKeyDown("a"));
    }

    [Theory]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    public void InvertY_TurnsTheMouseAndTheRightStickTheOtherWay(bool invert, float expected)
    {
        var bindings = InputBindings.Defaults();
        bindings.InvertLookY = invert;
        // With 0.1, a movement of 10 gives exactly 1, so the expected value shows only the sign.
        bindings.MouseSensitivity = 0.1f;
        var input = new DesktopInput(raw, bindings);
        raw.MouseButtons.Add(MouseButton.Right);
        raw.MouseDelta = new Vector2(0, 10);
        Assert.Equal(expected, Poll(input).Axes[InputNames.MouseY], 4);
        // With the right button up, the mouse movement still set above no longer counts, and the
        // reading comes from the stick alone: 0.5 times the expected sign.
        raw.MouseButtons.Clear();
        raw.PadConnected = true;
        raw.PadAxes[GamepadAxis.RightY] = 0.5f;
        Assert.Equal(expected * 0.5f, Poll(input).Axes[InputNames.MouseY], 4);
    }

    [Fact]
    public void TheKeyboardOrPad_PutsTheOnScreenControlsAside_UntilTheNextClick()
    {
        var input = new DesktopInput(raw, InputBindings.Defaults());
        Assert.False(Poll(input).KeysOrPadInUse);
        raw.KeyQueue.Enqueue((int)KeyboardKey.W);
        Assert.True(Poll(input).KeysOrPadInUse);
        // Nothing new was pressed since the last poll, so the flag has to persist until a click
        // clears it.
        Assert.True(Poll(input).KeysOrPadInUse);
        raw.MouseButtons.Add(MouseButton.Left);
        Assert.False(Poll(input).KeysOrPadInUse);
        raw.MouseButtons.Clear();
        raw.PadConnected = true;
        raw.PadAxes[GamepadAxis.LeftX] = 0.19f; // inside the dead zone: not played
        Assert.False(Poll(input).KeysOrPadInUse);
        // The dead zone ends at 0.2 and the boundary itself counts as use, where 0.19 did not.
        raw.PadAxes[GamepadAxis.LeftX] = 0.2f;
        Assert.True(Poll(input).KeysOrPadInUse);
    }

    /// <summary>
    /// Opposite keys cancel: Up gives 1, S gives −1, and the sum is 0. W with the stick pushed up
    /// gives 1 + 0.6 = 1.6, which is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "W" }, 0f, 0f, 1f)]
    [InlineData(new[] { "Up", "S" }, 0f, 0f, 0f)]
    [InlineData(new[] { "A", "Down" }, 0f, -1f, -1f)]
    [InlineData(new string[0], -0.6f, 0f, 0.6f)] // the stick's y points down; "Vertical" points up
    [InlineData(new string[0], -0.1f, 0f, 0f)] // inside the dead zone
    [InlineData(new[] { "W" }, -0.6f, 0f, 1f)] // keys and stick add up, clamped
    [InlineData(new string[0], -0.2f, 0f, 0.2f)] // exactly at the dead zone: read
    public void MovementAxes_ComeFromKeysAndTheLeftStick(string[] keys, float stickY, float horizontal, float vertical)
    {
        var input = new DesktopInput(raw, InputBindings.Defaults());
        raw.PadConnected = true;
        foreach (var k in keys)
            raw.Keys.Add(DeviceNames.Key(k)!.Value);
        raw.PadAxes[GamepadAxis.LeftY] = stickY;
        var s = Poll(input);
        // An axis at rest may be missing from the dictionary, and a missing one counts as 0.
        Assert.Equal(horizontal, s.Axes.GetValueOrDefault("Horizontal"), 4);
        Assert.Equal(vertical, s.Axes.GetValueOrDefault("Vertical"), 4);
    }

    [Fact]
    public void LookAxes_FollowTheMouseOnlyWhileTheRightButtonIsHeld_AndTheRightStick()
    {
        var input = new DesktopInput(raw, InputBindings.Defaults());
        raw.MouseDelta = new(20, 10);
        // Without the right button the axis is left out altogether, not reported as 0.
        Assert.False(Poll(input).Axes.ContainsKey("Mouse X"));
        raw.MouseButtons.Add(MouseButton.Right);
        var s = Poll(input);
        // The default sensitivity is 0.1, so 20 across gives 2, and 10 down gives 1 with its sign
        // turned.
        Assert.Equal(2f, s.Axes["Mouse X"], 4);
        Assert.Equal(-1f, s.Axes["Mouse Y"], 4); // moving down looks down
        // The right button only enables looking; by default it presses no logical button.
        Assert.Empty(s.Held);

        raw.MouseButtons.Clear();
        raw.PadConnected = true;
        raw.PadAxes[GamepadAxis.RightX] = -0.5f;
        // The mouse delta is still 20, but with the button up only the stick is read.
        Assert.Equal(-0.5f, Poll(input).Axes["Mouse X"], 4);
    }

    [Fact]
    public void TheLeftButtonIsTouchZero_AndAPressThatBeganOnAWidgetNeverAttacks()
    {
        var overWidget = new Rect(0, 0, 100, 100);
        // The test's only widget covers the corner up to 100 by 100, so (50, 50) is on it and
        // (300, 300) is not.
        var input = new DesktopInput(raw, InputBindings.Defaults())
        {
            IsOverWidget = p => p.X < overWidget.Width && p.Y < overWidget.Height,
        };
        raw.MousePosition = new(50, 50);
        raw.MouseButtons.Add(MouseButton.Left);
        var s = Poll(input);
        Assert.Equal(new Touch(0, new(50, 50), Vector2.Zero, TouchPhase.Began), Assert.Single(s.Touches));
        Assert.DoesNotContain("a", s.Held);
        // Dragged off the widget, the press still belongs to it.
        raw.MousePosition = new(300, 300);
        // Whether a press may attack is settled when it begins. Deciding again at each position
        // would start an attack as soon as the drag left the widget.
        s = Poll(input);
        Assert.Equal(TouchPhase.Moved, Assert.Single(s.Touches).Phase);
        Assert.DoesNotContain("a", s.Held);
        raw.MouseButtons.Clear();
        // The release needs a poll of its own: it yields the Ended phase, and the next press is
        // then judged afresh at (300, 300).
        Assert.Equal(TouchPhase.Ended, Assert.Single(Poll(input).Touches).Phase);

        // A press on the open screen attacks for as long as it is held.
        raw.MouseButtons.Add(MouseButton.Left);
        Assert.Contains("a", Poll(input).Held);
        Assert.Contains("a", Poll(input).Held);
        // The second poll without movement makes the touch Stationary. Reading the field avoids a
        // third poll.
        Assert.Equal(TouchPhase.Stationary, Assert.Single(state.Touches).Phase);
        raw.MouseButtons.Clear();
        Assert.Empty(Poll(input).Held);
    }

    [Fact]
    public void TypedCharacters_BackspaceAndEnter_BecomeTheFramesTypedText()
    {
        var input = new DesktopInput(raw, InputBindings.Defaults());
        foreach (var c in "hé")
            raw.Chars.Enqueue(c);
        // Backspace and Enter come as key presses, not as characters, and are added after the
        // typed characters as \b and \n.
        raw.Pressed.Add(KeyboardKey.Backspace);
        raw.Pressed.Add(KeyboardKey.Enter);
        Assert.Equal("hé\b\n", Poll(input).TypedText);
        // Text belongs to one frame; a second poll must not repeat it.
        Assert.Equal("", Poll(input).TypedText);
    }

    [Fact]
    public void TheSettingsFile_RebindsWhatItNames_KeepsTheRestDefault_AndSavingKeepsOtherSections()
    {
        var file = dir.File("config/settings.json");
        // The config folder does not exist yet in the temporary directory, and writing the file
        // would fail without it.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """
            { "volume": 0.5,
              "bindings": { "buttons": { "Jump": { "keys": ["Enter", "NoSuchKey"] } }, "mouseSensitivity": 0.5 } }
            """);
        var bindings = InputBindings.Load(file);
        var input = new DesktopInput(raw, bindings);
        raw.Keys.Add(KeyboardKey.Space);
        // A key list in the file replaces the default list instead of adding to it, so Space no
        // longer jumps.
        Assert.Empty(Poll(input).Held);
        raw.Keys.Add(KeyboardKey.Enter);
        raw.Keys.Add(KeyboardKey.J);
        // The unknown name is skipped without losing Enter beside it, and J still attacks because
        // the file does not mention that button.
        Assert.Equal(["Jump", "a"], Poll(input).Held.Order());
        Assert.Equal(0.5f, bindings.MouseSensitivity);
        Assert.True(Log.Contains("Unknown key 'NoSuchKey'"));

        bindings.Buttons["Fire2"] = new ButtonBinding { Keys = ["L"] };
        bindings.Save(file);
        // The volume setting is not part of the bindings, so saving has to merge into the existing
        // file rather than write a new one.
        Assert.Contains("\"volume\": 0.5", File.ReadAllText(file));
        Assert.Equal(["L"], InputBindings.Load(file).Buttons["Fire2"].Keys);
        // The name that could not be read is still written back, so saving does not drop what the
        // player typed.
        Assert.Equal(["Enter", "NoSuchKey"], InputBindings.Load(file).Buttons["Jump"].Keys);
    }

    /// <summary>
    /// One text is valid JSON with the wrong shape, the other is not JSON at all; both must end in
    /// the defaults and a logged error.
    /// </summary>
    [Theory]
    [InlineData("{ \"bindings\": { \"buttons\": [1, 2] } }")]
    [InlineData("not json")]
    public void ADamagedSettingsFile_LeavesTheDefaults(string text)
    {
        var file = dir.File("settings.json");
        File.WriteAllText(file, text);
        var bindings = InputBindings.Load(file);
        Assert.Equal(["Space"], bindings.Buttons["Jump"].Keys);
        Assert.True(Log.Contains("damaged", LogLevel.Error));
    }
    /// <summary>
    /// Each row names one key to press and the one input it must give, or null for none. A null
    /// button entry or a key list of the wrong type keeps the default, but a null key list inside
    /// an entry leaves that button without keys. Where a name occurs twice the later one wins: Jump
    /// on Enter and then on Q leaves only Q. The same holds for a repeated bindings section.
    /// </summary>
    [Theory]
    [InlineData("""{ "bindings": { "buttons": { "Jump": null, "Fire2": { "keys": ["Q"] } } } }""", "Space", "Jump")]
    [InlineData("""{ "bindings": { "buttons": { "Jump": null, "Fire2": { "keys": ["Q"] } } } }""", "Q", "Fire2")]
    [InlineData("""{ "bindings": { "buttons": { "Jump": { "keys": null, "gamepad": ["RightFaceDown"] } } } }""", "Space", null)]
    [InlineData("""{ "bindings": { "buttons": { "Jump": { "keys": ["Enter", null] } } } }""", "Enter", "Jump")]
    [InlineData("""{ "bindings": { "buttons": { "Jump": { "keys": ["Enter"] }, "Jump": { "keys": ["Q"] } } } }""", "Q", "Jump")]
    [InlineData("""{ "bindings": { "buttons": { "Jump": { "keys": ["Enter"] }, "Jump": { "keys": ["Q"] } } } }""", "Enter", null)]
    [InlineData("""{ "bindings": { "buttons": { "Jump": { "keys": ["Q"] } } }, "bindings": { "buttons": { "Fire2": { "keys": ["Q"] } } } }""", "Q", "Fire2")]
    [InlineData("""{ "bindings": { "buttons": { "Jump": { "keys": 7 } } } }""", "Space", "Jump")]
    [InlineData("""{ "bindings": { "axes": { "Horizontal": null, "Vertical": { "positive": null, "negative": ["S"] } } } }""", "D", "+Horizontal")]
    [InlineData("""{ "bindings": { "axes": { "Horizontal": null, "Vertical": { "positive": null, "negative": ["S"] } } } }""", "W", null)]
    public void AHandEditedSettingsFile_NeverStopsTheGame_AndEachEntryThatDoesNotReadKeepsItsDefault(string text, string key, string? logical)
    {
        var file = dir.File("settings.json");
        File.WriteAllText(file, text);

        var input = new DesktopInput(raw, InputBindings.Load(file));
        raw.Keys.Add(Enum.Parse<KeyboardKey>(key));
        var polled = Poll(input);

        // Reduces the frame to one word: the held button, or else the moving axis with its sign,
        // such as "+Horizontal". SingleOrDefault throws when there are two, so a key that triggers
        // more than one button also fails.
        string? seen = polled.Held.SingleOrDefault() ?? polled.Axes.Where(a => a.Value != 0).Select(a => (a.Value > 0 ? "+" : "-") + a.Key).SingleOrDefault();
        Assert.Equal(logical, seen);
        // Loading must leave the player's file as it was, mistakes included.
        Assert.Equal(text, File.ReadAllText(file));
    }

    /// <summary>
    /// The accepted range is 0 to 10 with both ends included. 1e39 is beyond what a float can hold,
    /// while 1e30 fits but is out of range; either way the default 0.1 stays.
    /// </summary>
    [Theory]
    [InlineData("1e39", 0.1f, true)]
    [InlineData("1e30", 0.1f, true)]
    [InlineData("\"NaN\"", 0.1f, true)]
    [InlineData("\"Infinity\"", 0.1f, true)]
    [InlineData("-0.5", 0.1f, true)]
    [InlineData("10.5", 0.1f, true)]
    [InlineData("10", 10f, false)]
    [InlineData("0", 0f, false)]
    [InlineData("0.25", 0.25f, false)]
    public void AMouseSensitivityOutsideItsRange_KeepsTheDefault_AndLookingStaysANumber(string value, float expected, bool refused)
    {
        var file = dir.File("settings.json");
        // With two dollar signs only doubled braces insert a value, so single braces remain JSON.
        // The quotes in the NaN and Infinity rows are part of the value, which makes them JSON
        // strings.
        File.WriteAllText(file, $$"""{ "bindings": { "mouseSensitivity": {{value}}, "stickLookSpeed": {{value}} } }""");

        var bindings = InputBindings.Load(file);
        var input = new DesktopInput(raw, bindings);
        raw.MouseButtons.Add(MouseButton.Right);
        // A huge movement makes overflow show: at the highest accepted sensitivity it gives 1e6 ×
        // 10 = 1e7, still finite, whereas an infinite sensitivity would not.
        raw.MouseDelta = new Vector2(1e6f, 0);

        Assert.Equal(expected, bindings.MouseSensitivity);
        Assert.True(float.IsFinite(Poll(input).Axes.GetValueOrDefault(InputNames.MouseX)));
        // Checked in both directions: a refused value must be reported by its setting name, and an
        // accepted one must not be.
        Assert.Equal(refused, Log.Contains("The setting mouseSensitivity", LogLevel.Error));
    }
}
