/*
 * Proves that a recorded run can be played again with the same outcome, and that a departure from
 * it is noticed. Start builds one fixed scene with one fixed seed. Record plays scripted input
 * through it and parses the text the recorder wrote, while Replay builds the scene afresh and
 * takes input and frame times from the recording. FrameDigests raises Taken with a digest of the
 * state, which the tests collect and which the replay checks against the recorded one. Pusher
 * makes the outcome depend on input, physics and random numbers at once.
 */
using System.Numerics;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Recording;
using Wildstrike.Engine.Tests.Physics;

namespace Wildstrike.Engine.Tests.Recording;

/// <summary>Pushes a ball with the input and rolls the dice on Jump: input, physics and the random source all count.</summary>
public sealed class Pusher : Behaviour, IStateDigestSource
{
    public int Score;

    protected internal override void OnFixedStep()
    {
        var body = GetComponent<RigidBody>()!;
        body.AddForce(new Vector3(TouchInput.GetAxis("Horizontal") * 20f, 0, 0));
    }

    protected internal override void OnUpdate()
    {
        if (TouchInput.GetButtonDown("Jump"))
            Score += Rng.Range(1, 100);
    }

    /// <summary>
    /// Puts the score into the digest, so a missed or different roll shows up in its Status part
    /// even if the ball has not moved.
    /// </summary>
    public void AddToDigest(ref StateHasher hasher) => hasher.Add(Score);
}

public sealed class ReplayTests
{
    const int Frames = 150;

    static HeadlessHost Start(out FrameDigests digests)
    {
        var host = new HeadlessHost(seed: 11);
        host.Build(() =>
        {
            Scenery.Ground();
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(0, 0.5f, 0);
            ball.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            ball.AddComponent<RigidBody>();
            ball.AddComponent<Pusher>();
        });
        digests = host.Runtime.AddSystem(new FrameDigests());
        return host;
    }

    /// <summary>Holds right from frame 10 to 70 and taps Jump on frames 30 and 90.</summary>
    static void Play(HeadlessHost host)
    {
        // Counts from 1, whereas lists of frames and digests count from 0: frame 30 is index 29.
        // That is why the tests compare indexes 28 and 30 to look at either side of it.
        for (int f = 1; f <= Frames; f++)
        {
            if (f == 10)
                host.Input.SetAxis("Horizontal", 1);
            if (f == 70)
                host.Input.ClearAxes();
            if (f is 30 or 90)
                host.Input.Tap("Jump");
            host.Step();
        }
    }

    static RunRecording Record(out List<StateDigest> seen)
    {
        using var host = Start(out var digests);
        var list = new List<StateDigest>();
        digests.Taken += list.Add;
        var header = new RunRecording { GameVersion = "test", Seed = 11, Scene = "Test", ScreenWidth = 1280, ScreenHeight = 720 };
        var text = new StringWriter();
        // The recorder is disposed before the text is read, because a recording without its 'end'
        // line is refused as cut short.
        using (new RunRecorder(text, header, host.InputSystem, digests))
            Play(host);
        seen = list;
        return RunRecording.Parse(text.ToString());
    }

    static RunReplay Replay(RunRecording recording, out List<StateDigest> seen)
    {
        using var host = Start(out var digests);
        var replay = new RunReplay(recording);
        // The source is set before the first tick, so the replay feeds the run from frame 1 on.
        host.InputSystem.Source = replay;
        var list = new List<StateDigest>();
        digests.Taken += list.Add;
        digests.Taken += replay.Check;
        while (!replay.Finished)
            host.Runtime.Tick(replay.NextDelta);
        seen = list;
        return replay;
    }

    [Fact]
    public void AReplay_PlaysTheRecordedRunAgain_FrameForFrame()
    {
        var recording = Record(out var recorded);

        var replay = Replay(recording, out var replayed);

        Assert.Equal(Frames, recording.Frames.Count);
        Assert.Null(replay.FirstDifference);
        Assert.Equal(Frames, replay.CheckedFrames);
        Assert.Equal(recorded, replayed);
        // The run did something worth replaying: the ball rolled and both rolls of the dice counted.
        Assert.NotEqual(recorded[5].Poses, recorded[^1].Poses);
        Assert.NotEqual(recorded[28].Status, recorded[30].Status);
        Assert.NotEqual(recorded[88].Random, recorded[90].Random);
    }

    [Fact]
    public void AReplay_WhoseInputWasChanged_NamesTheFrameWhereItParts()
    {
        var recording = Record(out _);
        // Frame 90's Jump tap goes missing: the dice are not rolled, so that very frame differs.
        recording.Frames[89].Input.Held.Remove("Jump");

        var replay = Replay(recording, out _);

        // The digest recorded for frame 90 still includes the roll, so it is what the replayed
        // frame is measured against.
        Assert.Equal(90, replay.FirstDifference);
    }

    [Fact]
    public void TheDigest_SeesOneBitOfOnePosition_AndTheRandomSource()
    {
        using var host = Start(out _);
        host.Step(5);
        var ball = SceneObject.Find("Ball")!;
        var before = StateDigest.Of(host.Runtime);

        var p = ball.Transform.Position;
        // Adding 1 to the bits gives the next float further from zero. Near 0.5 that is a change
        // of about 0.00000006, far below what a rounded digest would notice.
        ball.Transform.Position = new Vector3(p.X, BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(p.Y) + 1), p.Z);
        var moved = StateDigest.Of(host.Runtime);
        // No step runs between the digests, so this draw is the one difference between moved and
        // drawn.
        Rng.NextUInt();
        var drawn = StateDigest.Of(host.Runtime);

        Assert.NotEqual(before.Poses, moved.Poses);
        Assert.Equal(before.Random, moved.Random);
        Assert.NotEqual(moved.Random, drawn.Random);
        Assert.Equal(moved.Poses, drawn.Poses);
        Assert.Equal(before.Status, drawn.Status);
        Assert.NotEqual(before.Combined, moved.Combined);
    }
}
