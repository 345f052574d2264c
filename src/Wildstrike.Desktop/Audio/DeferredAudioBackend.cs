using Wildstrike.Engine.Audio;

namespace Wildstrike.Desktop.Audio;

/// <summary>
/// Opens the sound device after the first frame is on screen (or at the first sound, if one comes
/// sooner), so opening it does not hold up the window's first picture.
/// </summary>
sealed class DeferredAudioBackend(Func<IAudioBackend> open) : IAudioBackend
{
    IAudioBackend? inner;
    int updates;

    public bool IsOpen => inner != null;

    IAudioBackend Inner => inner ??= open();

    public int Play(AudioClip clip, VoiceSettings settings) => Inner.Play(clip, settings);

    public void Stop(int voice) => inner?.Stop(voice);

    public void SetVolume(int voice, float volume) => inner?.SetVolume(voice, volume);

    public void SetPitch(int voice, float pitch) => inner?.SetPitch(voice, pitch);

    public void SetPan(int voice, float pan) => inner?.SetPan(voice, pan);

    public bool IsPlaying(int voice) => inner?.IsPlaying(voice) ?? false;

    public void Update(float realDeltaSeconds)
    {
        // The first update comes before the first frame is drawn; the second after it.
        if (inner == null && ++updates < 2)
            return;
        Inner.Update(realDeltaSeconds);
    }

    public void Dispose() => inner?.Dispose();
}
