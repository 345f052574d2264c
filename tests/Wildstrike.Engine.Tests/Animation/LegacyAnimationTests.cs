/*
 * Checks how LegacyAnimation starts, blends, queues and ends clips by reading joint angles off a
 * small rig. Tests run on a fresh RigFixture, since xUnit builds a new instance of the class for
 * each one, and nearly all of them call Add to hang the same four clips on the model. Those clips
 * hold their parts at fixed angles, so the angle read back tells which clip, or what mix of clips,
 * drove a part. Playing flags and times are often checked straight after a call, while angles are
 * read only once the host has run frames.
 */
using Wildstrike.Engine.Animation;

namespace Wildstrike.Engine.Tests.Animation;

public sealed class LegacyAnimationTests : IDisposable
{
    readonly RigFixture rig = new();

    public void Dispose() => rig.Dispose();

    LegacyAnimation Add()
    {
        // The clips go in through the callback, which runs before the component is enabled, so
        // there is already something to play by then. "idle" comes first and is the clip found
        // playing without a Play call.
        var anim = rig.Model.AddComponent<LegacyAnimation>(a =>
        {
            a.AddClip(RigFixture.Hold("idle", 1, WrapMode.Loop, ("arm", 10), ("leg", 5)));
            a.AddClip(RigFixture.Hold("run", 1, WrapMode.Loop, ("arm", 40), ("leg", 50)));
            // The arm hangs below the torso, but AngleX reads local rotation, so the torso's 20
            // does not add to the arm's 90.
            a.AddClip(RigFixture.Hold("swing", 0.5f, WrapMode.Once, ("arm", 90), ("torso", 20), ("leg", -40)));
            // No other clip here keys the body, so a body angle of 30 can come only from "stun".
            a.AddClip(RigFixture.Hold("stun", 1, WrapMode.Loop, ("arm", -60), ("leg", -60), ("body", 30)));
        });
        return anim;
    }

    [Fact]
    public void PlaysTheDefaultClipOnEnable_AndPlayStopsTheSameLayerAtOnce()
    {
        var anim = Add();
        rig.Step();
        Assert.True(anim.IsPlaying("idle"));
        Assert.Equal(10, RigFixture.AngleX(rig.Arm), 2);

        // Both clips are on one layer, so Play must end "idle" within the call; the flags are
        // checked before another frame runs.
        anim.Play("run");
        Assert.True(anim.IsPlaying("run"));
        Assert.False(anim.IsPlaying("idle"));
        rig.Step();
        Assert.Equal(40, RigFixture.AngleX(rig.Arm), 2);
    }

    [Fact]
    public void CrossFade_FadesOverTheFadeLengthThenStopsTheOthers()
    {
        var anim = Add();
        rig.Step();
        anim.CrossFade("run", 0.2f);
        // Halfway through the 0.2 s fade the arm should be near 10 + 0.5 * (40 - 10) = 25 degrees,
        // the middle of the accepted range.
        rig.Host.Advance(0.1f);
        Assert.Equal(0.5f, anim["run"]!.Weight, 1);
        Assert.InRange(RigFixture.AngleX(rig.Arm), 20f, 30f);
        // The total is now 0.25 s, past the fade, so "idle" must be stopped and rewound and "run"
        // must hold the arm alone.
        rig.Host.Advance(0.15f);
        Assert.False(anim.IsPlaying("idle"));
        Assert.Equal(0, anim["idle"]!.Time);
        Assert.Equal(40, RigFixture.AngleX(rig.Arm), 2);
    }

    [Fact]
    public void OnceClip_StopsAtItsEndAndHandsThePoseBack()
    {
        var anim = Add();
        // On its own layer "swing" does not stop "idle", which is then still there to take the arm
        // back at the end.
        anim["swing"]!.Layer = 1;
        rig.Step();
        anim.Play("swing");
        rig.Step();
        Assert.Equal(90, RigFixture.AngleX(rig.Arm), 2);
        // One frame plus 0.5 s is past the clip's length. The arm returns to idle's 10, but "idle"
        // has no torso key, so the torso goes to its rest angle of 0.
        rig.Host.Advance(0.5f);
        Assert.False(anim.IsPlaying("swing"));
        Assert.Equal(10, RigFixture.AngleX(rig.Arm), 2);
        Assert.Equal(0, RigFixture.AngleX(rig.Torso), 2);
    }

    /// <summary>
    /// The expected angle is 90 * weight + 10 * (1 - weight): weight 1 gives 90, and weight 0.5
    /// gives 45 + 5 = 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 50f)]
    public void HigherLayer_OverridesLowerByItsWeight(float weight, float expectedArm)
    {
        var anim = Add();
        var stun = anim["swing"]!;
        stun.Layer = 25;
        stun.WrapMode = WrapMode.ClampForever;
        rig.Step();
        anim.Play("swing");
        // Set after Play, so this is the weight in force when the next frame samples the pose.
        stun.Weight = weight;
        rig.Step();
        // idle (10°) on layer 0 gets what layer 25 leaves.
        Assert.Equal(expectedArm, RigFixture.AngleX(rig.Arm), 1);
        Assert.True(anim.IsPlaying("idle"));
    }

    [Fact]
    public void MixingTransform_RestrictsAClipToAPartAndLeavesTheLegsAlone()
    {
        var anim = Add();
        var swing = anim["swing"]!;
        swing.Layer = 15;
        swing.WrapMode = WrapMode.ClampForever;
        // Without an argument the mask is recursive: it takes in the torso and the arm below it.
        swing.AddMixingTransform(rig.Torso);
        anim.Play("run");
        anim.Play("swing");
        rig.Step();
        Assert.Equal(90, RigFixture.AngleX(rig.Arm), 2);
        Assert.Equal(20, RigFixture.AngleX(rig.Torso), 2);
        // The swing also keys the leg, but the leg is outside the torso: it keeps running.
        Assert.Equal(50, RigFixture.AngleX(rig.Leg), 2);
    }

    [Fact]
    public void MixingTransform_NotRecursiveTakesOnlyThatPart()
    {
        var anim = Add();
        var swing = anim["swing"]!;
        swing.Layer = 15;
        swing.WrapMode = WrapMode.ClampForever;
        // The arm is a child of the torso, yet with recursion off it stays on idle's 10.
        swing.AddMixingTransform(rig.Torso, recursive: false);
        anim.Play("swing");
        rig.Step();
        Assert.Equal(20, RigFixture.AngleX(rig.Torso), 2);
        Assert.Equal(10, RigFixture.AngleX(rig.Arm), 2);
    }

    [Fact]
    public void PlayQueuedNow_PlaysACopyAtOnceWhileTheOriginalKeepsItsState()
    {
        var anim = Add();
        var swing = anim["swing"]!;
        swing.Layer = 16;
        swing.Speed = 2;
        rig.Step();
        // The copy takes over the layer and speed set on "swing" but runs as a state of its own,
        // so "swing" is never enabled.
        var copy = anim.PlayQueued("swing", QueueMode.PlayNow)!;
        Assert.True(copy.IsQueuedCopy);
        Assert.Equal(16, copy.Layer);
        Assert.True(copy.Enabled);
        Assert.False(swing.Enabled);
        rig.Step();
        Assert.Equal(90, RigFixture.AngleX(rig.Arm), 2);
        // One frame of 1/60 s at speed 2 moves the copy on by 2/60 s, while the original stays at
        // 0.
        Assert.Equal(2f / 60f, copy.Time, 3);
        Assert.Equal(0, swing.Time);

        // A second copy replaces the first on the layer; the original is still untouched.
        var second = anim.PlayQueued("swing", QueueMode.PlayNow)!;
        Assert.False(copy.Enabled);
        Assert.True(second.Enabled);
        // At speed 2 the 0.5 s clip ends in 0.25 s and the copy goes away.
        rig.Host.Advance(0.3f);
        Assert.DoesNotContain(anim.States, s => s.IsQueuedCopy);
        Assert.False(swing.Enabled);
        Assert.Equal(10, RigFixture.AngleX(rig.Arm), 2);
    }

    [Fact]
    public void PlayQueuedNow_DoesNotStopTheOriginalWhilePlaying()
    {
        var anim = Add();
        rig.Step(10);
        var idle = anim["idle"]!;
        float t = idle.Time;
        // A queued copy replaces an earlier copy on its layer, but not the original, even when
        // both play the same clip.
        anim.PlayQueued("idle", QueueMode.PlayNow);
        rig.Step();
        Assert.True(idle.Enabled);
        Assert.True(idle.Time > t);
    }

    [Fact]
    public void PlayQueued_CompleteOthersWaitsForTheLayerToFinish()
    {
        var anim = Add();
        // Both clips share layer 3, because the queue waits only for its own layer. The looping
        // "idle" on layer 0 would otherwise hold it up for good.
        anim["swing"]!.Layer = 3;
        anim["stun"]!.Layer = 3;
        rig.Step();
        anim.Play("swing");
        var queued = anim.PlayQueued("stun")!;
        rig.Step();
        Assert.False(queued.Enabled);
        rig.Host.Advance(0.55f);
        Assert.True(queued.Enabled);
        Assert.Equal(30, RigFixture.AngleX(rig.Body), 2);
    }

    [Fact]
    public void Stop_RewindsAndTheRestPoseReturns()
    {
        var anim = Add();
        anim.Play("stun");
        rig.Host.Advance(0.5f);
        Assert.Equal(30, RigFixture.AngleX(rig.Body), 2);
        anim.Stop("stun");
        Assert.Equal(0, anim["stun"]!.Time);
        // "idle" does not key the body, so a body angle of 0 shows the rest pose came back and the
        // 30 was not left behind.
        anim.Play("idle");
        rig.Step();
        Assert.Equal(0, RigFixture.AngleX(rig.Body), 2);
    }

    [Fact]
    public void ClipEvents_FireOncePerPassOfALoopingState()
    {
        // The event sits on the very end of the clip, where the loop wraps. In 1.6 s the end is
        // reached at 0.5, 1.0 and 1.5, which makes three calls to EventRecorder.Step, found by
        // name.
        var clip = new AnimationClip("step", 0.5f, WrapMode.Loop).AddEvent(0.5f, "Step");
        var anim = rig.Model.AddComponent<LegacyAnimation>(a => a.AddClip(clip));
        rig.Host.Advance(1.6f);
        Assert.Equal(3, rig.Events.Calls.Count(c => c == "Step"));
        Assert.True(anim.IsPlaying("step"));
    }

    [Fact]
    public void Copy_KeepsClipsLayersAndMixingTransformsOnTheCopiedParts()
    {
        var anim = Add();
        var swing = anim["swing"]!;
        swing.Layer = 15;
        // The mask refers to a part inside the model, so copying must point it at the copy's own
        // torso; otherwise the copy would be masked by a part it does not own.
        swing.AddMixingTransform(rig.Torso);
        var copy = SceneObject.Instantiate(rig.Model);
        var ca = copy.GetComponent<LegacyAnimation>()!;
        var cs = ca["swing"]!;
        Assert.Equal(15, cs.Layer);
        Assert.Equal(4, ca.ClipCount);
        Assert.Same(copy.Transform.FindDeep("torso"), cs.MixingTransforms.Single().transform);
        Assert.True(ca.IsPlaying("idle"));
    }

    [Fact]
    public void UnknownClip_IsLoggedOnceAndIgnored()
    {
        var anim = Add();
        // Fifteen uses of the unknown name, through five different members, must leave a single
        // log entry and not disturb "idle".
        for (int i = 0; i < 3; i++)
        {
            Assert.False(anim.Play("fly"));
            anim.CrossFade("fly", 0.2f);
            Assert.Null(anim.PlayQueued("fly", QueueMode.PlayNow));
            Assert.Null(anim["fly"]);
            anim.Stop("fly");
        }
        rig.Step();
        Assert.Equal(1, Log.Count("\"fly\""));
        Assert.True(anim.IsPlaying("idle"));
    }
}
