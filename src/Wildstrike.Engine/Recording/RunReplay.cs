using Wildstrike.Engine.Input;

namespace Wildstrike.Engine.Recording;

/// <summary>
/// Plays a recording back: the input source that hands the game each recorded frame's input, and the
/// check of each frame's digest against the recorded one, which names the first frame that differs.
/// </summary>
public sealed class RunReplay : IInputSource
{
    readonly RunRecording recording;
    int filled;
    int checkedFrames;

    public RunReplay(RunRecording recording)
    {
        this.recording = recording;
        Screen = (recording.ScreenWidth, recording.ScreenHeight);
    }

    /// <summary>The screen size the next frame was recorded at: the program lays the interface out at it, whatever the window.</summary>
    public (int Width, int Height) Screen { get; private set; }

    public RunRecording Recording => recording;

    /// <summary>The recorded delta of the next frame to play.</summary>
    public float NextDelta => filled < recording.Frames.Count ? recording.Frames[filled].Delta : 0f;

    /// <summary>Before each frame: takes up the screen size the coming frame was recorded at.</summary>
    public void BeginFrame()
    {
        if (filled < recording.Frames.Count && recording.Frames[filled].Screen is { } s)
            Screen = s;
    }

    public bool Finished => filled >= recording.Frames.Count;

    /// <summary>The first frame (1 = the first of the run) whose state differs from the recording; null while all match.</summary>
    public int? FirstDifference { get; private set; }

    public StateDigest? DifferentDigest { get; private set; }

    public int CheckedFrames => checkedFrames;

    public void Fill(InputState state)
    {
        if (filled < recording.Frames.Count)
            state.CopyFrom(recording.Frames[filled].Input);
        else
            state.Clear();
        filled++;
    }

    /// <summary>Compares a frame's digest with the recorded one; listen to <see cref="FrameDigests.Taken"/> with it.</summary>
    public void Check(StateDigest digest)
    {
        int i = checkedFrames++;
        if (i >= recording.Frames.Count || FirstDifference != null)
            return;
        if (digest.Combined != recording.Frames[i].Digest)
        {
            FirstDifference = i + 1;
            DifferentDigest = digest;
        }
    }
}
