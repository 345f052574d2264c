namespace Wildstrike.Engine.Recording;

/// <summary>
/// Takes the <see cref="StateDigest"/> at the end of every frame for whoever listens (the digest file,
/// the recorder, a replay checking itself). Add it after the other systems so their end-of-frame work is in.
/// </summary>
public sealed class FrameDigests : EngineSystem
{
    public event Action<StateDigest>? Taken;

    public StateDigest? Last { get; private set; }

    protected internal override void FrameEnded()
    {
        if (Taken == null)
            return;
        var d = StateDigest.Of(Runtime);
        Last = d;
        Taken(d);
    }
}
