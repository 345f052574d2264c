using Wildstrike.Engine.Input;

namespace Wildstrike.Engine.Recording;

/// <summary>
/// Writes a run as it plays: the header at once, then each frame's delta, logical input and digest as the
/// frame ends, and the closing count and checksum when disposed. Lines are flushed as they go, so a crash
/// leaves a file that says how far it got (and is refused for replay, having no end).
/// </summary>
public sealed class RunRecorder : IDisposable
{
    readonly TextWriter writer;
    readonly InputSystem input;
    readonly FrameDigests digests;
    readonly InputState frameInput = new();
    StateHasher checksum;
    int frames;
    (int, int) screen;
    (int, int)? screenChange;
    bool closed;

    public RunRecorder(TextWriter writer, RunRecording header, InputSystem input, FrameDigests digests)
    {
        this.writer = writer;
        this.input = input;
        this.digests = digests;
        screen = (header.ScreenWidth, header.ScreenHeight);
        foreach (var line in header.HeaderLines())
            Write(line);
        writer.Flush();
        input.Polled += OnPolled;
        digests.Taken += OnFrameEnded;
    }

    public int Frames => frames;

    void OnPolled(InputState state)
    {
        frameInput.CopyFrom(state);
        // The program sets the screen size before each frame; a resized window is part of what the game saw.
        var now = (Rendering.Screen.Width, Rendering.Screen.Height);
        screenChange = now != screen ? now : null;
        screen = now;
    }

    void OnFrameEnded(StateDigest digest)
    {
        var frame = new RecordedFrame { Delta = Clock.UnscaledDeltaTime, Digest = digest.Combined, Screen = screenChange };
        screenChange = null;
        frame.Input.CopyFrom(frameInput);
        frameInput.Clear();
        Write(frame.ToLine());
        frames++;
        if (frames % 60 == 0)
            writer.Flush();
    }

    void Write(string line)
    {
        RunRecording.AddLine(ref checksum, line);
        writer.Write(line);
        writer.Write('\n');
    }

    public void Dispose()
    {
        if (closed)
            return;
        closed = true;
        input.Polled -= OnPolled;
        digests.Taken -= OnFrameEnded;
        writer.Write(RunRecording.EndLine(frames, checksum.Value));
        writer.Write('\n');
        writer.Flush();
    }
}
