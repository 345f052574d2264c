/*
 * Checks that help text names the keys as they are bound, and that the on-screen controls hide
 * while keys or a pad are in use. Each test builds its objects in a headless host with a UiSystem,
 * changes the input side, steps the host and reads the components. InputPrompts is static, so
 * Dispose resets it as well as the host.
 */
using System.Numerics;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Engine.Tests.Ui;

public sealed class KeyNamesOnScreenTests : IDisposable
{
    readonly HeadlessHost host = new();

    public KeyNamesOnScreenTests() => host.Runtime.AddSystem(new UiSystem());

    public void Dispose()
    {
        InputPrompts.Reset();
        host.Dispose();
    }

    [Fact]
    public void AHelpText_NamesTheKeysAsBound_AndFollowsARebinding()
    {
        var keys = new Dictionary<string, string> { ["a"] = "J", ["Jump"] = "Space" };
        // A name missing from the map is described as empty, and the text then shows the name
        // itself in capitals, as {dodge} becomes DODGE. A brace that never closes stays as typed.
        InputPrompts.Describe = name => keys.GetValueOrDefault(name, "");
        var o = new SceneObject("Help");
        var text = o.AddComponent<Text>();
        o.AddComponent<KeyPromptText>(k => k.Template = "{a} attack  {Jump} jump  {dodge} roll  {unclosed");
        host.Step();
        Assert.Equal("J attack  Space jump  DODGE roll  {unclosed", text.Value);

        // Changing the binding alone leaves the text as it was; it is rebuilt only in a step after
        // Changed() has been called.
        keys["a"] = "G";
        host.Step();
        Assert.Equal("J attack  Space jump  DODGE roll  {unclosed", text.Value);
        InputPrompts.Changed();
        host.Step();
        Assert.Equal("G attack  Space jump  DODGE roll  {unclosed", text.Value);
    }

    [Fact]
    public void OnScreenControls_StepAsideForKeysOrAPad_AndComeBackOnATouch()
    {
        var controls = OnScreenControls.Build();
        var canvas = controls.GetComponent<Canvas>()!;
        var ui = host.Runtime.GetSystem<UiSystem>()!;
        var input = new KeysThenTouch();
        host.InputSystem.Source = input;
        host.Step();
        Assert.True(canvas.Enabled);
        input.Keys = true;
        host.Step();
        Assert.False(canvas.Enabled);
        // Hidden, the controls take no touch from the next layout on: the attack button is not there to press.
        ui.Layout();
        Assert.Null(ui.HitTest(new Vector2(1280 - 50 - 75, 720 - 50 - 75)));
        input.Keys = false;
        host.Step();
        Assert.True(canvas.Enabled);
        ui.Layout();
        Assert.NotNull(ui.HitTest(new Vector2(1280 - 50 - 75, 720 - 50 - 75)));
    }

    sealed class KeysThenTouch : IInputSource
    {
        public bool Keys;

        public void Fill(InputState state)
        {
            state.Clear();
            state.KeysOrPadInUse = Keys;
        }
    }
}
