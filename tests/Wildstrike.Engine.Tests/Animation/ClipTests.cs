/*
 * Checks how animation clips turn curves of time into poses and property values, and how those
 * reach the objects they name. Some tests evaluate a clip or curve directly, which needs no frame;
 * others play it through an Animator or LegacyAnimation on the rig and read the parts after
 * stepping. Clips here mostly last 1 s, so seconds and fractions of the clip are the same number.
 */
using System.Numerics;
using Wildstrike.Engine.Animation;

namespace Wildstrike.Engine.Tests.Animation;

public sealed class ClipTests : IDisposable
{
    readonly RigFixture rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>Stands in for an interface widget: a component with settable properties.</summary>
    public sealed class FakeWidget : Component
    {
        public Vector2 AnchoredPosition { get; set; }
        public float Alpha { get; set; } = 1;
    }

    [Fact]
    public void PropertyTracks_AnimateAComponentOfANamedChild()
    {
        // Tracks find their target by name beneath the animated object, so the panel must be a
        // child of the model.
        var panel = new SceneObject("QuestPanel", rig.Model.Transform);
        var widget = panel.AddComponent<FakeWidget>();
        var slide = new AnimationClip("QuestSlide", 1f)
            .Property<FakeWidget>("QuestPanel", "anchoredPosition", (w, v) => w.AnchoredPosition = v,
                t => Vector2.Lerp(new Vector2(-300, 0), Vector2.Zero, t))
            .Property<FakeWidget>("QuestPanel", "alpha", (w, v) => w.Alpha = v, t => t);
        var slideBack = new AnimationClip("QuestSlideR", 1f)
            .Property<FakeWidget>("QuestPanel", "anchoredPosition", (w, v) => w.AnchoredPosition = v,
                t => Vector2.Lerp(Vector2.Zero, new Vector2(-300, 0), t));
        var c = new AnimatorController("Tray");
        // A state may have no clip; while it plays, the widget keeps its own values.
        c.AddState("Idle", null);
        c.AddState("QuestSlide", slide);
        c.AddState("QuestSlideR", slideBack);
        var a = rig.Model.AddComponent<Animator>(x => x.Controller = c);
        rig.Step();
        Assert.Equal(Vector2.Zero, widget.AnchoredPosition);

        a.Play("QuestSlide");
        rig.Host.Advance(0.5f);
        // Halfway from -300 to 0 is -150, and alpha follows the same time to 0.5.
        Assert.Equal(-150, widget.AnchoredPosition.X, 0);
        Assert.Equal(0.5f, widget.Alpha, 1);
        rig.Host.Advance(1f);
        Assert.Equal(0, widget.AnchoredPosition.X, 1);

        // Cross-fading between two slides blends the shared property by weight.
        a.CrossFade("QuestSlideR", 0.5f);
        // 1.5 s outlasts both the half-second fade and the one-second slide, leaving the slide's
        // end value of -300.
        rig.Host.Advance(1.5f);
        Assert.Equal(-300, widget.AnchoredPosition.X, 1);
    }

    [Fact]
    public void SeveralCallsForOnePart_MergeIntoOneChannelAndAddUp()
    {
        var clip = new AnimationClip("jump", 1f)
            .Rotate("body", t => new Vector3(12 * t, 0, 0))
            .Move("body", t => new Vector3(0, 2 * t, 0))
            .Rotate("body", t => new Vector3(8 * t, 0, 0))
            .Scale("body", _ => new Vector3(1, 1.5f, 1));
        Assert.Single(clip.Channels);
        // At 0.5 the two rotations give 6° + 4° = 10° and the move gives 2 × 0.5 = 1.
        var pose = clip.Channels[0].Evaluate(0.5f);
        Assert.Equal(new Vector3(0, 1, 0), pose.Position);
        Assert.Equal(new Vector3(1, 1.5f, 1), pose.Scale);
        // For a turn about X alone, the quaternion holds the sine and cosine of half the angle in
        // X and W, hence the doubled arctangent.
        Assert.Equal(10, 2 * MathF.Atan2(pose.Rotation.X, pose.Rotation.W) * 180 / MathF.PI, 3);
    }

    [Fact]
    public void PositionsAndScalesAreOffsetsFromTheRestPose()
    {
        // The scale is changed before the component is added, so that 2 belongs to the rest pose;
        // the clip's 0.5 then multiplies it to 1.
        rig.Leg.LocalScale = new Vector3(2, 2, 2);
        var clip = new AnimationClip("hop", 1f, WrapMode.ClampForever)
            .Move("leg", _ => new Vector3(0, 0.5f, 0))
            .Scale("leg", _ => new Vector3(1, 0.5f, 1));
        var anim = rig.Model.AddComponent<LegacyAnimation>(a => a.AddClip(clip));
        rig.Step();
        Assert.Equal(new Vector3(0, -0.5f, 0), rig.Leg.LocalPosition);
        Assert.Equal(new Vector3(2, 1, 2), rig.Leg.LocalScale);
        anim.Stop();
        anim.Play("hop");
        // Half weight applies half the offset: from a rest height of -1, the 0.5 move adds 0.25
        // and gives -0.75.
        anim["hop"]!.Weight = 0.5f;
        rig.Step();
        Assert.Equal(-0.75f, rig.Leg.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Loop at exactly 2 lands on the start, not the end. PingPong runs back on its second pass, so
    /// 1.25 gives 0.75, and forward again on its third. Once and ClampForever stop at the ends.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, 2f, 0f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.5f, 0.5f)]
    [InlineData(WrapMode.Once, 1.5f, 1f)]
    [InlineData(WrapMode.ClampForever, -0.5f, 0f)]
    public void WrapTime_FoldsPlaybackTimeIntoTheClip(WrapMode mode, float playback, float expected)
    {
        var clip = new AnimationClip("x", 1, mode);
        Assert.Equal(expected, clip.WrapTime(playback), 4);
    }

    [Fact]
    public void Keys_PassThroughEveryKeyAndHoldOutsideThem()
    {
        var f = Curves.Keys((0.2f, 10f), (0.5f, -20f), (0.9f, 5f));
        Assert.Equal(10, f(0), 4);
        Assert.Equal(10, f(0.2f), 4);
        Assert.Equal(-20, f(0.5f), 4);
        Assert.Equal(5, f(0.9f), 4);
        Assert.Equal(5, f(1), 4);
        // Between two keys the curve must stay within their values, without overshooting either.
        float mid = f(0.35f);
        Assert.InRange(mid, -20f, 10f);
    }

    [Fact]
    public void MissingPart_IsLoggedOnceAndTheOtherPartsStillMove()
    {
        // The rig has no tail: three frames must log it once and still turn the arm.
        var clip = RigFixture.Hold("wag", 1, WrapMode.Loop, ("tail", 30), ("arm", 30));
        rig.Model.AddComponent<LegacyAnimation>(a => a.AddClip(clip));
        rig.Step(3);
        Assert.Equal(30, RigFixture.AngleX(rig.Arm), 2);
        Assert.Equal(1, Log.Count("\"tail\""));
    }
}
