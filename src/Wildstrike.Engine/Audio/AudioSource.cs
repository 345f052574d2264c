using System.Numerics;

namespace Wildstrike.Engine.Audio;

/// <summary>
/// Plays clips from a scene object. <see cref="Play"/> (re)starts the source's own clip from its beginning;
/// <see cref="PlayOneShot"/> adds a sound without touching what already plays. Disabling or removing the
/// source stops everything it plays. A spatial source fades with distance from the listener and pans to
/// its side; a flat one plays at its volume wherever it is.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    public float Volume = 1f;

    public float Pitch = 1f;

    public bool Loop;

    /// <summary>Starts the clip when the source is enabled (including when its scene is built).</summary>
    public bool PlayOnEnable;

    public bool Mute;

    /// <summary>Music follows the music volume; everything else the effects volume.</summary>
    public bool Music;

    public bool Spatial;

    /// <summary>Full volume up to this distance from the listener.</summary>
    public float MinDistance = 2f;

    /// <summary>Silent from this distance on, fading linearly from <see cref="MinDistance"/>.</summary>
    public float MaxDistance = 40f;

    int voice;
    readonly List<(int Voice, float Scale)> oneShots = [];

    /// <summary>Whether the source's clip or any of its one-shots is still sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            var backend = Backend;
            if (backend == null)
                return false;
            if (voice != 0 && backend.IsPlaying(voice))
                return true;
            foreach (var s in oneShots)
                if (backend.IsPlaying(s.Voice))
                    return true;
            return false;
        }
    }

    IAudioBackend? Backend => SceneObject.Runtime?.GetSystem<AudioSystem>()?.Backend;

    public void Play()
    {
        if (!IsActiveAndEnabled)
            return;
        var audio = AudioSystem.Of(SceneObject.Runtime!);
        if (voice != 0)
            audio.Backend.Stop(voice);
        voice = 0;
        if (Clip == null)
            return;
        voice = audio.Backend.Play(Clip, audio.SettingsFor(this, 1f) with { Loop = Loop });
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> × the source's volume, over whatever plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled)
            return;
        var audio = AudioSystem.Of(SceneObject.Runtime!);
        int v = audio.Backend.Play(clip, audio.SettingsFor(this, volumeScale) with { Loop = false });
        oneShots.Add((v, volumeScale));
    }

    public void Stop()
    {
        var backend = Backend;
        if (backend == null)
            return;
        if (voice != 0)
            backend.Stop(voice);
        voice = 0;
        foreach (var s in oneShots)
            backend.Stop(s.Voice);
        oneShots.Clear();
    }

    /// <summary>Drops finished voices and passes volume, pitch and position changes on; once a frame.</summary>
    internal void Refresh(AudioSystem audio)
    {
        var backend = audio.Backend;
        if (voice != 0)
        {
            if (!backend.IsPlaying(voice))
                voice = 0;
            else
                Apply(backend, voice, audio.SettingsFor(this, 1f));
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var (v, scale) = oneShots[i];
            if (!backend.IsPlaying(v))
                oneShots.RemoveAt(i);
            else
            {
                var s = audio.SettingsFor(this, scale);
                backend.SetVolume(v, s.Volume);
                backend.SetPan(v, s.Pan);
            }
        }
    }

    static void Apply(IAudioBackend backend, int v, VoiceSettings s)
    {
        backend.SetVolume(v, s.Volume);
        backend.SetPitch(v, s.Pitch);
        backend.SetPan(v, s.Pan);
    }

    internal Vector3 Position => Transform.Position;

    protected internal override void OnEnable()
    {
        AudioSystem.Of(SceneObject.Runtime!).Sources.Add(this);
        if (PlayOnEnable)
            Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        SceneObject.Runtime?.GetSystem<AudioSystem>()?.Sources.Remove(this);
    }

    protected internal override void OnRemove() => Stop();

    protected internal override void CopyTo(Component copy, ObjectCopier copier)
    {
        base.CopyTo(copy, copier);
        // A copy starts silent: voices belong to the original.
        var c = (AudioSource)copy;
        c.voice = 0;
        c.oneShots.Clear();
    }
}
