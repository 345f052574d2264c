namespace Wildstrike.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time: a voice lasts its clip's length divided by its pitch (for ever when
/// looping), advanced by <see cref="Update"/>, so "is playing" answers as with a device. Tests read
/// <see cref="Started"/> to see what would have been heard. It also stands in for the device in muted
/// and device-less games, which play for hours: only the latest voices are remembered.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    sealed class Voice(AudioClip clip, VoiceSettings settings)
    {
        public readonly AudioClip Clip = clip;
        public VoiceSettings Settings = settings;
        public double Position;
    }

    readonly Dictionary<int, Voice> voices = [];
    readonly List<int> ended = [];
    readonly List<(AudioClip Clip, VoiceSettings Settings)> started = [];
    int nextHandle;

    /// <summary>Most voices <see cref="Started"/> remembers; past it the older half is forgotten.</summary>
    public const int HistoryLimit = 4096;

    /// <summary>The voices started, in order, with the settings they started with: all of them up to <see cref="HistoryLimit"/>, then the latest.</summary>
    public IReadOnlyList<(AudioClip Clip, VoiceSettings Settings)> Started => started;

    /// <summary>Every voice ever started; the handle of the latest.</summary>
    public int StartedCount => nextHandle;

    public int PlayingCount => voices.Count;

    public int Play(AudioClip clip, VoiceSettings settings)
    {
        int h = ++nextHandle;
        // Each entry holds its clip and the clip its samples: kept without end, a long game's every sound would stay.
        if (started.Count == HistoryLimit)
            started.RemoveRange(0, HistoryLimit / 2);
        started.Add((clip, settings));
        if (clip.Frames > 0 || settings.Loop)
            voices[h] = new Voice(clip, settings);
        return h;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
            v.Settings = v.Settings with { Volume = volume };
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
            v.Settings = v.Settings with { Pitch = pitch };
    }

    public void SetPan(int voice, float pan)
    {
        if (voices.TryGetValue(voice, out var v))
            v.Settings = v.Settings with { Pan = pan };
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    /// <summary>The settings a voice plays with now, or null when it is not playing.</summary>
    public VoiceSettings? SettingsOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Settings : null;

    public void Update(float realDeltaSeconds)
    {
        foreach (var (h, v) in voices)
        {
            v.Position += realDeltaSeconds * Math.Max(v.Settings.Pitch, 0f);
            if (!v.Settings.Loop && v.Position >= v.Clip.Length)
                ended.Add(h);
        }
        foreach (var h in ended)
            voices.Remove(h);
        ended.Clear();
    }

    public void Dispose() => voices.Clear();
}
