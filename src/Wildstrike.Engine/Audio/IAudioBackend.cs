namespace Wildstrike.Engine.Audio;

/// <summary>How one voice plays: gain 0–1 (global volume already applied), pitch (1 normal), pan −1 left to 1 right.</summary>
public readonly record struct VoiceSettings(float Volume = 1f, float Pitch = 1f, float Pan = 0f, bool Loop = false);

/// <summary>
/// What plays sounds: the desktop's audio device, or a silent stand-in that keeps the same bookkeeping.
/// A voice is one playing of a clip, named by a positive handle; a handle that ended (or was never valid)
/// answers "not playing" and ignores changes.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts playing <paramref name="clip"/> at once; returns the voice's handle.</summary>
    int Play(AudioClip clip, VoiceSettings settings);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetPan(int voice, float pan);

    bool IsPlaying(int voice);

    /// <summary>Called once a frame with the real seconds that passed.</summary>
    void Update(float realDeltaSeconds);
}
