using System.Numerics;

namespace Wildstrike.Engine.Audio;

/// <summary>
/// Owns the audio backend and keeps every enabled source's voices in step with its settings, the global
/// volume and the listener, once a frame. Sound runs in real time: a paused game (time scale 0) still
/// finishes the sounds it started.
/// </summary>
public sealed class AudioSystem(IAudioBackend? backend = null) : EngineSystem
{
    public IAudioBackend Backend { get; } = backend ?? new SilentAudioBackend();

    internal HashSet<AudioSource> Sources { get; } = [];

    public AudioListener? Listener { get; internal set; }

    public static AudioSystem Of(Runtime runtime) => runtime.GetOrAddSystem(() => new AudioSystem());

    protected internal override void FrameStarted() => Backend.Update(Clock.UnscaledDeltaTime);

    protected internal override void FrameEnded()
    {
        foreach (var s in Sources)
            s.Refresh(this);
    }

    protected internal override void Shutdown() => Backend.Dispose();

    /// <summary>Volume, pitch and pan a source's voice plays with now.</summary>
    internal VoiceSettings SettingsFor(AudioSource s, float volumeScale)
    {
        float gain = s.Mute ? 0f : Math.Clamp(s.Volume * volumeScale, 0f, 1f) * AudioSettings.GainFor(s.Music);
        float pan = 0f;
        if (s.Spatial && Listener is { } l && l.IsActiveAndEnabled)
        {
            var offset = s.Position - l.Transform.Position;
            float d = offset.Length();
            float min = MathF.Max(s.MinDistance, 0f);
            float max = MathF.Max(s.MaxDistance, min + 1e-3f);
            gain *= d <= min ? 1f : d >= max ? 0f : 1f - (d - min) / (max - min);
            if (d > 1e-4f)
                pan = Math.Clamp(Vector3.Dot(offset / d, l.Transform.Right), -1f, 1f);
        }
        return new VoiceSettings(gain, float.IsFinite(s.Pitch) && s.Pitch > 0 ? s.Pitch : 1f, pan);
    }
}
