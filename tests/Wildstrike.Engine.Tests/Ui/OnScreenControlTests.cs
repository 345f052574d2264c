/*
 * Drives the virtual buttons and the joystick with scripted touches and reads the result through
 * TouchInput, the way game code does. Build lays out one jump button, one attack button and one
 * stick; each test then queues touches, steps the host and checks the held, down and up states or
 * the axes. The last two tests add a canvas that blocks game input, to see what it silences and
 * what it lets through. Touch positions are window pixels, which equal reference units at the
 * 1280x720 used here.
 */
using System.Numerics;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Engine.Tests.Ui;

/// <summary>The touch-input layer as the game sees it: held, pressed-this-frame and released-this-frame.</summary>
public sealed class OnScreenControlTests : IDisposable
{
    readonly UiFixture f = new();

    public void Dispose() => f.Dispose();

    (VirtualButton jump, VirtualButton attack, VirtualJoystick stick) Build()
    {
        // The tests' touch points follow from this layout on a 1280x720 screen. Jump spans (1160,
        // 600) to (1260, 700) with its centre at (1210, 650), attack has its centre at (1090,
        // 650), and the stick spans (40, 480) to (240, 680) with its centre at (140, 580). Moving
        // a widget here means changing those points too.
        VirtualButton? jump = null, attack = null;
        VirtualJoystick? stick = null;
        f.Host.Build(() =>
        {
            var c = f.Canvas();
            var j = UiFixture.Widget("jump", c.Transform, Vector2.One, new(-20, -20), new(100, 100));
            j.AddComponent<Image>();
            jump = j.AddComponent<VirtualButton>(b =>
            {
                // The button and the axis are named separately; with both set, a touch answers
                // GetButton and also drives GetAxis to 1.
                b.InputName = "Jump";
                b.AxisName = "Jump";
            });
            var a = UiFixture.Widget("attack", c.Transform, Vector2.One, new(-140, -20), new(100, 100));
            a.AddComponent<Image>();
            attack = a.AddComponent<VirtualButton>(b => b.InputName = "A");
            var s = UiFixture.Widget("stick", c.Transform, new(0, 1), new(40, -40), new(200, 200));
            s.AddComponent<Image>();
            var knob = UiFixture.Widget("knob", s.Transform, new(0.5f, 0.5f), Vector2.Zero, new(80, 80));
            // The knob is anchored to the centre of the stick, so its AnchoredPosition is its
            // offset from rest and zero means released.
            stick = s.AddComponent<VirtualJoystick>(v => v.Knob = knob.GetComponent<UiRect>());
        });
        f.Host.Step();
        return (jump!, attack!, stick!);
    }

    [Fact]
    public void AnOnScreenButton_IsHeldWhileTouched_PressedInItsFirstFrame_ReleasedInTheFrameItLifts()
    {
        var (jump, _, _) = Build();
        var at = new Vector2(1280 - 70, 720 - 70);
        var seen = new List<string>();
        // One entry for each frame: held, pressed this frame, released this frame, axis value.
        void Note() => seen.Add($"{TouchInput.GetButton("Jump")},{TouchInput.GetButtonDown("Jump")},{TouchInput.GetButtonUp("Jump")},{TouchInput.GetAxis("Jump")}");

        f.Touch(3, at, TouchPhase.Began);
        Note();
        f.Touch(3, at, TouchPhase.Stationary);
        Note();
        f.Touch(3, at, TouchPhase.Ended);
        Note();
        // A frame without a touch shows that the released state lasts for a single frame.
        f.Host.Step();
        Note();
        Assert.Equal(["True,True,False,1", "True,False,False,1", "False,False,True,0", "False,False,False,0"], seen);
        Assert.False(jump.IsHeld);
    }

    [Fact]
    public void TwoFingers_HoldTwoControlsAtOnce_AndKeysAnswerWithoutCase()
    {
        var (_, attack, stick) = Build();
        // Both touches are queued before one step, because the fixture's Touch helper steps after
        // each finger and would put them in separate frames.
        f.Input.AddTouch(new Touch(0, new(1280 - 190, 720 - 70), Vector2.Zero, TouchPhase.Began));
        // Finger 1 lands on the stick right of its centre (140, 580; radius 100)…
        f.Input.AddTouch(new Touch(1, new(140 + 90, 580), Vector2.Zero, TouchPhase.Began));
        f.Host.Step();
        Assert.True(attack.IsHeld);
        Assert.True(TouchInput.GetKey("A"));
        // The button's input name "A" is found by string in either case and by KeyCode alike.
        Assert.True(TouchInput.GetKeyDown(KeyCode.A));
        Assert.Equal(0.9f, TouchInput.GetAxis("Horizontal"), 4);
        // …and drags past its edge, which holds full deflection.
        f.Input.AddTouch(new Touch(0, new(1280 - 190, 720 - 70), Vector2.Zero, TouchPhase.Stationary));
        f.Input.AddTouch(new Touch(1, new(140 + 300, 580), Vector2.Zero, TouchPhase.Moved));
        f.Host.Step();
        Assert.Equal(1f, TouchInput.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, TouchInput.GetAxis("Vertical"), 4);
        // The finger is 300 from the centre, but the knob stops at the stick's radius of 100, in
        // line with the axis stopping at 1.
        Assert.Equal(new Vector2(100, 0), stick.Knob!.AnchoredPosition);

        // Up and to the left by half: y on screen is down, the axis is up.
        f.Input.AddTouch(new Touch(0, new(1280 - 190, 720 - 70), Vector2.Zero, TouchPhase.Stationary));
        f.Input.AddTouch(new Touch(1, new(140 - 30, 580 - 40), Vector2.Zero, TouchPhase.Moved));
        f.Host.Step();
        // The offset (-30, -40) over the radius of 100 gives -0.3 across and, with y turned over,
        // 0.4 up.
        Assert.Equal(-0.3f, TouchInput.GetAxis("Horizontal"), 4);
        Assert.Equal(0.4f, TouchInput.GetAxis("Vertical"), 4);
        Assert.True(TouchInput.GetKey(KeyCode.A));
        Assert.False(TouchInput.GetKeyDown(KeyCode.A));

        // The stick's finger lifts: the axes fall back, the other finger still holds.
        f.Input.AddTouch(new Touch(0, new(1280 - 190, 720 - 70), Vector2.Zero, TouchPhase.Stationary));
        f.Input.AddTouch(new Touch(1, new(110, 540), Vector2.Zero, TouchPhase.Ended));
        f.Host.Step();
        Assert.Equal(0f, TouchInput.GetAxis("Vertical"));
        Assert.Equal(Vector2.Zero, stick.Knob.AnchoredPosition);
        Assert.True(TouchInput.GetKey("a"));
    }

    [Fact]
    public void ATouchThatBeganOffAControl_NeverHoldsIt_EvenWhenItSlidesOnto()
    {
        var (jump, _, stick) = Build();
        // This point lies on no widget. A control takes a finger only when the touch begins on it,
        // so the moves across jump and the stick that follow change nothing.
        f.Touch(0, new(640, 360), TouchPhase.Began);
        f.Touch(0, new(1280 - 70, 720 - 70), TouchPhase.Moved);
        f.Touch(0, new(140, 580), TouchPhase.Moved);
        Assert.False(jump.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.False(TouchInput.GetButton("Jump"));
    }

    [Fact]
    public void KeyboardAxesAndTheStick_AddUpClamped_AndABlockingCanvasSilencesTheGame()
    {
        Build();
        f.Input.SetAxis("Horizontal", 0.8f);
        f.Input.Hold("Jump");
        f.Touch(1, new(140 + 50, 580), TouchPhase.Began);
        // The keyboard's 0.8 and the stick's 50 / 100 add up to 1.3, which is held to 1.
        Assert.Equal(1f, TouchInput.GetAxis("Horizontal"));

        SceneObject? dialog = null;
        f.Host.Build(() =>
        {
            dialog = new SceneObject("dialog");
            dialog.AddComponent<Canvas>(c =>
            {
                c.SortOrder = 100;
                c.BlocksGameInput = true;
            });
            // The stretched image covers the whole screen above the controls, so the next touch at
            // the jump button lands on it. The blocking flag then has to silence the scripted key
            // and axis, which are still held.
            var dim = UiFixture.Widget("dim", dialog.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            dim.GetComponent<UiRect>()!.Stretch();
            dim.AddComponent<Image>();
        });
        // Lifting the stick's finger leaves the scripted keyboard as the one source of the
        // horizontal axis, so the 0.8 read at the end is its value alone.
        f.Input.AddTouch(new Touch(1, new(190, 580), Vector2.Zero, TouchPhase.Ended));
        f.Host.Step();
        f.Touch(2, new(1280 - 70, 720 - 70), TouchPhase.Began);
        Assert.False(TouchInput.GetButton("Jump"));
        Assert.Equal(0f, TouchInput.GetAxis("Horizontal"));

        dialog!.SetActive(false);
        f.Host.Step();
        // The held key and the axis set at the start were never let go; they are heard again as
        // soon as no active canvas blocks.
        Assert.True(TouchInput.GetButton("Jump"));
        Assert.Equal(0.8f, TouchInput.GetAxis("Horizontal"));
    }

    [Fact]
    public void ABlockingCanvas_LetsThroughOnlyTheKeysItPasses_AndOnlyIfEveryBlockerDoes()
    {
        Build();
        f.Input.Hold("escape");
        f.Input.Hold("a");
        f.Input.SetAxis("Vertical", 1f);
        // Builds an active blocking canvas that passes the named keys. Called without names it
        // passes an empty array, so it lets no key through.
        SceneObject Dialog(string name, params string[] passes)
        {
            SceneObject? d = null;
            f.Host.Build(() =>
            {
                d = new SceneObject(name);
                d.AddComponent<Canvas>(c =>
                {
                    c.SortOrder = 100;
                    c.BlocksGameInput = true;
                    c.PassKeys = passes;
                });
            });
            return d!;
        }

        var pause = Dialog("pause", "escape");
        f.Host.Step();
        Assert.True(TouchInput.GetKey("escape"));
        Assert.False(TouchInput.GetKey("a"));
        // PassKeys frees only the keys it lists; axes stay silent.
        Assert.Equal(0f, TouchInput.GetAxis("Vertical"));

        // A second dialog over it that passes nothing: the back key goes quiet too.
        var video = Dialog("video");
        f.Host.Step();
        Assert.False(TouchInput.GetKey("escape"));

        // Both dialogs have to go, since either one left active would still hold back "a".
        video.SetActive(false);
        pause.SetActive(false);
        f.Host.Step();
        Assert.True(TouchInput.GetKey("escape") && TouchInput.GetKey("a"));
    }
}
