/*
 * Play hands out a new handle per call and keeps the voice behind it in a dictionary, where the
 * other calls look it up. Update has to run regularly: it refills the looping streams and releases
 * voices that have ended. Each clip's sound is loaded at its first one-shot and kept until
 * Dispose, because the aliases play from its samples. Loops do not use that cache; each one owns
 * its stream and the unmanaged memory behind it.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;

namespace Wildstrike.Desktop.Audio;

/// <summary>
/// Plays voices on the sound device. A one-shot is an alias of its clip's sound (so the same clip can sound
/// several times at once); a loop is a music stream over the clip encoded as WAV in memory, which loops
/// without a gap. Open it with <see cref="AudioStartup.Open"/>.
/// </summary>
sealed class RaylibAudioBackend : IAudioBackend
{
    abstract class Voice
    {
        public abstract bool Playing { get; }

        public abstract void Apply(VoiceSettings s);

        public abstract void Update();

        public abstract void Release();
    }

    /// <summary>
    /// Owns only the alias. Releasing it leaves the clip's cached sound loaded for the next Play.
    /// </summary>
    sealed class OneShot(Sound alias) : Voice
    {
        public override bool Playing => Raylib.IsSoundPlaying(alias);

        public override void Apply(VoiceSettings s)
        {
            Raylib.SetSoundVolume(alias, s.Volume);
            Raylib.SetSoundPitch(alias, s.Pitch);
            // A pan of -1 becomes 0, 0 becomes 0.5 and 1 becomes 1; values beyond that range are
            // clamped.
            Raylib.SetSoundPan(alias, ToRaylibPan(s.Pan));
        }

        public override void Update() { }

        public override void Release()
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
    }

    /// <summary>
    /// Owns both the stream and the WAV bytes it reads from, so the two must live and end together.
    /// </summary>
    sealed unsafe class Loop(Music music, byte* memory) : Voice
    {
        public override bool Playing => Raylib.IsMusicStreamPlaying(music);

        public override void Apply(VoiceSettings s)
        {
            Raylib.SetMusicVolume(music, s.Volume);
            Raylib.SetMusicPitch(music, s.Pitch);
            Raylib.SetMusicPan(music, ToRaylibPan(s.Pan));
        }

        /// <summary>
        /// Raylib decodes a music stream piece by piece; without this call its buffers run dry and
        /// the loop falters.
        /// </summary>
        public override void Update() => Raylib.UpdateMusicStream(music);

        public override void Release()
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            // Freed only after the stream is unloaded, since raylib reads from this memory for as
            // long as the stream exists.
            NativeMemory.Free(memory);
        }
    }

    readonly Dictionary<int, Sound> sounds = [];
    readonly Dictionary<int, Voice> voices = [];
    readonly List<int> finished = [];
    int nextHandle;
    bool disposed;

    // raylib pans from 0 (left) to 1 (right) with 0.5 in the middle.
    static float ToRaylibPan(float pan) => Math.Clamp(0.5f + pan * 0.5f, 0f, 1f);

    public int Play(AudioClip clip, VoiceSettings settings)
    {
        // A handle is returned even when nothing sounds (disposed, empty clip, failed load). It
        // has no entry in voices, so Stop ignores it and IsPlaying says false.
        int h = ++nextHandle;
        if (disposed || clip.Frames == 0)
            return h;
        Voice? v = settings.Loop ? OpenLoop(clip) : OpenOneShot(clip);
        if (v == null)
            return h;
        v.Apply(settings);
        voices[h] = v;
        return h;
    }

    unsafe Voice? OpenOneShot(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip.Id, out var sound))
        {
            // The array is pinned only while raylib reads it.
            fixed (float* data = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Frames,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                // The sound keeps its own converted copy of the samples.
                sound = Raylib.LoadSoundFromWave(wave);
            }
            // No frames means the load failed. The failure is not cached, so the next Play tries
            // again, while the key with the clip's id keeps the log from filling up.
            if (sound.FrameCount == 0)
            {
                Log.ErrorOnce($"audio:clip:{clip.Id}", $"Could not load the sound '{clip.Name}'");
                return null;
            }
            sounds[clip.Id] = sound;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.PlaySound(alias);
        return new OneShot(alias);
    }

    unsafe Voice? OpenLoop(AudioClip clip)
    {
        var wav = Wav.Encode(clip);
        // Unmanaged memory, because raylib keeps the pointer after this method returns and the
        // garbage collector could move or free a managed array.
        var memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(memory, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, memory, wav.Length);
        if (music.FrameCount == 0)
        {
            // No Loop exists yet to take ownership, so the memory must be freed here.
            NativeMemory.Free(memory);
            Log.ErrorOnce($"audio:loop:{clip.Id}", $"Could not load the looping sound '{clip.Name}'");
            return null;
        }
        // A looping stream does not run out by itself, so it normally lasts until Stop or Dispose.
        music.Looping = true;
        Raylib.PlayMusicStream(music);
        return new Loop(music, memory);
    }

    public void Stop(int voice)
    {
        // Removing the entry before the release means a second Stop, or a later Update, cannot
        // release the same voice again.
        if (voices.Remove(voice, out var v))
            v.Release();
    }

    public void SetVolume(int voice, float volume) => Change(voice, v => Raylib_Volume(v, volume));

    public void SetPitch(int voice, float pitch) => Change(voice, v => Raylib_Pitch(v, pitch));

    public void SetPan(int voice, float pan) => Change(voice, v => Raylib_Pan(v, pan));

    readonly Dictionary<int, VoiceSettings> settingsOf = [];

    void Change(int voice, Func<VoiceSettings, VoiceSettings> change)
    {
        // A handle that is unknown or already finished returns here, before anything is stored for
        // it.
        if (!voices.TryGetValue(voice, out var v))
            return;
        var s = change(settingsOf.GetValueOrDefault(voice, new VoiceSettings()));
        settingsOf[voice] = s;
        v.Apply(s);
    }

    static VoiceSettings Raylib_Volume(VoiceSettings s, float v) => s with { Volume = v };

    static VoiceSettings Raylib_Pitch(VoiceSettings s, float p) => s with { Pitch = p };

    static VoiceSettings Raylib_Pan(VoiceSettings s, float p) => s with { Pan = p };

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && v.Playing;

    public void Update(float realDeltaSeconds)
    {
        foreach (var (h, v) in voices)
        {
            v.Update();
            // Ended voices are only noted here and removed after the loop, so the dictionary is
            // not changed while it is being enumerated.
            if (!v.Playing)
                finished.Add(h);
        }
        foreach (var h in finished)
        {
            voices.Remove(h, out var v);
            settingsOf.Remove(h);
            v?.Release();
        }
        finished.Clear();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // The order matters: aliases go before the sounds whose samples they share, and the device
        // closes last, once nothing on it is left to unload.
        foreach (var v in voices.Values)
            v.Release();
        voices.Clear();
        foreach (var s in sounds.Values)
            Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
