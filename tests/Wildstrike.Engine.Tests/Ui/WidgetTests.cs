/*
 * Exercises the widgets a player works with: buttons, input fields, filled images and the
 * immediate-mode pass. The tests place widgets through the shared fixture, feed scripted pointer,
 * touch and typed input, and step the host so that the UI system turns it into clicks, states and
 * text. Handlers write to a local list, which shows how often and in what order they ran. A click
 * needs at least two frames, one for the press and one for the release.
 */
using System.Numerics;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Engine.Tests.Ui;

public sealed class WidgetTests : IDisposable
{
    readonly UiFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a 100x40 button on its own canvas and steps once, so it is laid out and can be hit
    /// when this returns. Each click adds "&lt;name&gt; clicked" to the log.
    /// </summary>
    Button MakeButton(List<string> log, Vector2 position, string name = "b")
    {
        Button? button = null;
        f.Host.Build(() =>
        {
            var c = f.Canvas();
            button = UiFixture.Button(name, c.Transform, Vector2.Zero, position, new(100, 40)).button;
            button.OnClick.Add(() => log.Add($"{name} clicked"));
        });
        f.Host.Step();
        return button!;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void PressAndReleaseOverAButton_ClicksIt_OnceInTheReleaseFrame(float w, float h)
    {
        f.Ui.ScreenSize = new(w, h);
        var log = new List<string>();
        var b = MakeButton(log, new(100, 100));
        // The middle of the button, which spans 100 to 200 by 100 to 140. In the 1920x1080 case
        // the scale is 1.5, so the touch goes to window pixel (225, 180).
        var at = f.ToWindow(new(150, 120));

        f.Touch(0, at, TouchPhase.Began);
        Assert.Empty(log);
        Assert.Equal(ButtonState.Pressed, b.State);
        Assert.True(f.Ui.PointerOverUi);
        Assert.True(f.Ui.PressBeganOverUi);
        f.Touch(0, at, TouchPhase.Ended);
        Assert.Equal(["b clicked"], log);
        // An idle frame after the release must neither click again nor keep the press flag set.
        f.Host.Step();
        Assert.Equal(["b clicked"], log);
        Assert.False(f.Ui.PressBeganOverUi);
    }

    [Fact]
    public void ReleasingElsewhere_OrPressingElsewhere_DoesNotClick_AndADisabledButtonNeverClicks()
    {
        var log = new List<string>();
        var b = MakeButton(log, new(100, 100));
        var on = new Vector2(150, 120);
        var off = new Vector2(600, 600);

        f.Touch(0, on, TouchPhase.Began);
        // First half: the press starts on the button and ends off it. The state drops back to
        // Normal as soon as the finger leaves, before it lifts.
        f.Touch(0, off, TouchPhase.Moved);
        Assert.Equal(ButtonState.Normal, b.State);
        f.Touch(0, off, TouchPhase.Ended);
        // Second half: the press starts on empty space and ends on the button, which must not
        // count as a click either.
        f.Touch(0, off, TouchPhase.Began);
        Assert.False(f.Ui.PressBeganOverUi);
        f.Touch(0, on, TouchPhase.Ended);
        Assert.Empty(log);

        b.Interactable = false;
        f.ClickAt(on);
        Assert.Empty(log);
        Assert.Equal(ButtonState.Disabled, b.State);
        // The button shows its state by copying the tint of the matching look to its target image.
        Assert.Equal(ButtonLook.Disabled.Tint, b.Target!.Tint);
        Assert.False(b.Click());
        // A disabled button still stops the pointer from reaching the game.
        Assert.True(f.Ui.IsOverWidget(on));

        b.Interactable = true;
        // Click() runs the handlers without any pointer and tells whether it did; while the button
        // was disabled it returned false and left the log empty.
        Assert.True(b.Click());
        Assert.Equal(["b clicked"], log);
    }

    [Fact]
    public void TheClickGoesToTheButtonOnTop_AndALabelOnAButtonPassesTheClickToIt()
    {
        var log = new List<string>();
        f.Host.Build(() =>
        {
            var c = f.Canvas();
            var under = UiFixture.Button("under", c.Transform, Vector2.Zero, new(0, 0), new(200, 200)).button;
            under.OnClick.Add(() => log.Add("under"));
            var over = UiFixture.Button("over", c.Transform, Vector2.Zero, new(50, 50), new(100, 100));
            over.button.OnClick.Add(() => log.Add("over"));
            // The label fills the whole upper button and is made to catch the pointer, so at (60,
            // 60) it is hit first and the click has to travel up to its parent. The point (10, 10)
            // is covered by the lower button alone.
            var label = UiFixture.Widget("label", over.obj.Transform, Vector2.Zero, Vector2.Zero, new(100, 100));
            label.AddComponent<Text>(t =>
            {
                t.Value = "Go";
                t.RaycastTarget = true;
            });
        });
        f.Host.Step();
        f.ClickAt(new(60, 60));
        f.ClickAt(new(10, 10));
        Assert.Equal(["over", "under"], log);
    }

    [Fact]
    public void HoverFollowsThePointerWithoutATouch()
    {
        var b = MakeButton([], new(100, 100));
        // Moving the pointer with no touch queued is enough for the hover state, which follows in
        // the next step.
        f.Input.Pointer = new(150, 120);
        f.Host.Step();
        Assert.Equal(ButtonState.Hover, b.State);
        Assert.Equal(ButtonLook.Hover.Tint, b.Target!.Tint);
        f.Input.Pointer = new(10, 10);
        f.Host.Step();
        Assert.Equal(ButtonState.Normal, b.State);
    }

    [Fact]
    public void AHandlerThatThrows_IsLogged_AndTheOthersStillRun()
    {
        // Rethrowing is switched off so that the exception ends up in the log, where the last
        // check looks for it.
        f.Host.Runtime.Options.RethrowExceptions = false;
        var log = new List<string>();
        var b = MakeButton(log, new(100, 100));
        // The failing handler goes first in the list; placed last, it could not show that the
        // later ones still run.
        b.OnClick.Insert(0, () => throw new InvalidOperationException("boom"));
        f.ClickAt(new(150, 120));
        Assert.Equal(["b clicked"], log);
        Assert.True(Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void ACopiedButton_CallsItsOwnCopyOfAHandlerInTheSameTree()
    {
        var template = SceneObject.Template("panel");
        template.AddComponent<Canvas>();
        var (obj, button) = UiFixture.Button("b", template.Transform, Vector2.Zero, new(100, 100), new(100, 40));
        var counter = obj.AddComponent<Core.Holder>();
        // The handler is bound to the holder inside the template. Instantiating has to point the
        // copy's handler at the copy's own holder, or the click would be counted on the template.
        button.OnClick.Add(counter.OnClick);

        var copy = SceneObject.Instantiate(template);
        f.Host.Step();
        f.ClickAt(new(150, 120));
        Assert.Equal(1, copy.Transform.FindDeep("b")!.SceneObject.GetComponent<Core.Holder>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
    }

    [Fact]
    public void AnInputField_TakesTypedText_UpToItsLimit_WithBackspace_AndReportsTheEndOfTheEdit()
    {
        InputField? field = null;
        var ended = new List<string>();
        f.Host.Build(() =>
        {
            var c = f.Canvas();
            var o = UiFixture.Widget("field", c.Transform, Vector2.Zero, new(100, 100), new(300, 40));
            o.AddComponent<Image>();
            var text = UiFixture.Widget("text", o.Transform, Vector2.Zero, Vector2.Zero, new(300, 40)).AddComponent<Text>();
            field = o.AddComponent<InputField>(i =>
            {
                i.CharacterLimit = 5;
                i.TextComponent = text;
            });
            field.OnEndEdit.Add(ended.Add);
        });
        f.Host.Step();
        // The field is not focused yet, so this text is dropped and not kept for later.
        f.Input.Type("ignored");
        f.Host.Step();
        Assert.Equal("", field!.Value);

        f.ClickAt(new(110, 110));
        Assert.True(field.IsFocused);
        // Eleven characters are typed against a limit of five; the first five stay and the rest
        // are lost.
        f.Input.Type("Hello world");
        f.Input.Hold("a");
        f.Host.Step();
        Assert.Equal("Hello", field.Value);
        Assert.Equal("Hello", field.TextComponent!.Value);
        // While typing, the keys do not reach the game.
        Assert.False(TouchInput.GetKey("a"));

        // Two backspaces turn "Hello" into "Hel", and "p!" then fills it up to the limit of five
        // again.
        f.Input.Type("\b\bp!");
        f.Host.Step();
        Assert.Equal("Help!", field.Value);
        Assert.Empty(ended);
        // The line break ends the edit and is not added to the value that gets reported.
        f.Input.Type("\n");
        f.Host.Step();
        Assert.Equal(["Help!"], ended);
        Assert.False(field.IsFocused);
        // The key has been held since the first typing; it reaches the game again once the field
        // loses focus.
        Assert.True(TouchInput.GetKey("a"));

        // A click elsewhere also ends an edit.
        f.ClickAt(new(110, 110));
        f.ClickAt(new(900, 600));
        // The second edit changed nothing, yet its end is reported with the current value.
        Assert.Equal(["Help!", "Help!"], ended);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0, 0, 25, 40)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75, 0, 25, 40)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0, 20, 100, 20)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0, 0, 100, 20)]
    [InlineData(FillMethod.Horizontal, 0, 7f, 0, 0, 100, 40)]
    [InlineData(FillMethod.Radial, 0, 0.3f, 0, 0, 100, 40)]
    public void Fills_ShowTheirShareFromTheirOrigin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var img = new SceneObject("bar").AddComponent<Image>(i =>
        {
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = amount;
        });
        // The full bar is 100x40. A quarter filled horizontally is 25 wide, at x 0 from origin 0
        // and at x 75 from origin 1. Vertically, origin 0 is the bottom, so half starts at y 20.
        // An amount of 7 counts as full, and a radial fill returns the whole rect whatever its
        // amount.
        Assert.Equal(new Rect(x, y, w, h), img.FilledPart(new Rect(0, 0, 100, 40)));
    }

    [Fact]
    public void TheImmediateModePass_QueuesItsCallsForThisFrameOnly()
    {
        var sprite = Sprite.Generate("bar", 2, 1, (x, _) => x == 0 ? Color.Red : Color.Green);
        var style = new GuiStyle { FontSize = 19 };
        f.Host.Build(() => new SceneObject("panel").AddComponent<GuiDrawer>(d =>
        {
            d.Sprite = sprite;
            d.Style = style;
        }));
        f.Host.Step();
        var cmds = f.Ui.GuiCommands;
        Assert.Equal([GuiCommandKind.Texture, GuiCommandKind.Label, GuiCommandKind.Box], cmds.Select(c => c.Kind));
        Assert.Equal(new Rect(152, 48, 80, 19), cmds[0].Rect);
        Assert.Same(sprite, cmds[0].Sprite);
        Assert.Equal("50/100", cmds[1].Text);
        Assert.Same(style, cmds[1].Style);
        Assert.Equal(new byte[] { 230, 51, 46, 255, 76, 191, 76, 255 }, sprite.Pixels);
        f.Host.Step();
        // OnGui runs again in the second step, so a queue that was not emptied in between would
        // hold six commands.
        Assert.Equal(3, f.Ui.GuiCommands.Count);
    }

    sealed class GuiDrawer : Behaviour
    {
        public Sprite? Sprite;
        public GuiStyle? Style;

        protected internal override void OnGui()
        {
            Gui.DrawTexture(new Rect(152, 48, 80, 19), Sprite);
            Gui.Label(new Rect(152, 48, 160, 19), "50/100", Style);
            // A null sprite queues nothing, which is why these four calls leave three commands.
            Gui.DrawTexture(new Rect(0, 0, 1, 1), null);
            Gui.Box(new Rect(0, 0, 10, 10), Color.Black, cornerRadius: 3);
        }
    }
}
