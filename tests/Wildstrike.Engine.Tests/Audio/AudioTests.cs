/*
 * Checks AudioSource and AudioSystem against a backend that times voices without making sound. The
 * tests share one pattern: Source builds a speaker, Play or PlayOneShot starts voices, the host
 * moves time on, and the outcome is read from the source or from the backend's records. The
 * backend is created here and handed to the system, so a test can look up the settings of a voice
 * by its handle. One test drives the backend directly to check how much history it keeps.
 */
using System.Numerics;
using Wildstrike.Engine.Audio;

namespace Wildstrike.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly SilentAudioBackend backend = new();
    readonly AudioSystem audio;

    public AudioTests() => audio = host.Runtime.AddSystem(new AudioSystem(backend));

    public void Dispose()
    {
        host.Dispose();
        // These settings are static, so a mute or a lowered volume left behind would carry over
        // into later tests.
        AudioSettings.Mute = false;
        AudioSettings.Volume = 1f;
    }

    /// <summary>
    /// At 1000 samples a second one sample lasts a millisecond, so 0.5 s becomes 500 samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(seconds * 1000)], 1000);

    AudioSource Source(Action<AudioSource>? configure = null)
    {
        AudioSource? s = null;
        // Inside Build the component is not created until the callback ends, so its fields are set
        // first. The frame that follows lets its start call run before the test plays anything.
        host.Build(() => s = new SceneObject("speaker").AddComponent<AudioSource>(configure ?? (_ => { })));
        host.Step();
        return s!;
    }

    [Fact]
    public void ASilentVoice_PlaysForItsClipsLength_ScaledByPitch_InRealTime()
    {
        var s = Source(a =>
        {
            a.Clip = Clip("beep", 0.5f);
            a.Pitch = 2f;
        });
        // Half a second at pitch 2 lasts 0.25 s: still playing after 0.2 s, over by 0.3 s.
        s.Play();
        Assert.True(s.IsPlaying);
        Clock.TimeScale = 0f; // a pause does not freeze sound
        host.Advance(0.2f);
        Assert.True(s.IsPlaying);
        host.Advance(0.1f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PlayOneShot_AddsASound_WhilePlayRestartsTheSourcesOwnClip()
    {
        var loop = Clip("hum", 0.1f);
        var hit = Clip("hit", 1f);
        var s = Source(a =>
        {
            a.Clip = loop;
            a.Loop = true;
            a.Volume = 0.5f;
        });
        s.Play();
        // The one-shot's scale multiplies the source's volume, 0.5 * 0.5 = 0.25; without a scale
        // the voice gets the plain 0.5.
        s.PlayOneShot(hit, 0.5f);
        s.PlayOneShot(hit);
        Assert.Equal(3, backend.PlayingCount);
        host.Advance(0.5f);
        Assert.Equal(3, backend.PlayingCount); // the loop outlasts its clip
        s.Play();
        Assert.Equal(3, backend.PlayingCount); // the old loop voice stopped, a new one started
        // Started lists voices in the order they began and keeps stopped ones, so "hum" is there
        // twice. Its passes round the loop add no entries.
        Assert.Equal([("hum", 0.5f), ("hit", 0.25f), ("hit", 0.5f), ("hum", 0.5f)], backend.Started.Select(x => (x.Clip.Name, x.Settings.Volume)));
        // The one-shots have now had 1.1 s against a length of 1 s, which leaves only the
        // restarted loop.
        host.Advance(0.6f);
        Assert.Equal(1, backend.PlayingCount);
        // Disabling the source silences its voices within the call, with no frame needed.
        s.Enabled = false;
        Assert.Equal(0, backend.PlayingCount);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void GlobalVolumeAndMute_ReachVoicesAlreadyPlaying()
    {
        var s = Source(a =>
        {
            a.Clip = Clip("hum", 1f);
            a.Loop = true;
            a.Volume = 0.8f;
        });
        s.Play();
        int voice = backend.Started.Count; // handles count up from 1
        AudioSettings.Volume = 0.5f;
        // A running voice picks up the global volume on the next frame: 0.8 * 0.5 = 0.4.
        host.Step();
        Assert.Equal(0.4f, backend.SettingsOf(voice)!.Value.Volume, 5);
        AudioSettings.Mute = true;
        host.Step();
        Assert.Equal(0f, backend.SettingsOf(voice)!.Value.Volume);
        // Mute brings the volume to 0 but does not end the voice.
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void ASpatialSource_FadesWithDistance_AndPansToItsSide()
    {
        host.Build(() => new SceneObject("ears").AddComponent<AudioListener>());
        var s = Source(a =>
        {
            a.Clip = Clip("hum", 1f);
            a.Loop = true;
            a.Spatial = true;
            a.MinDistance = 2;
            a.MaxDistance = 12;
        });
        // The listener is at the origin, so the distance is 7 and the volume (12 - 7) / (12 - 2) =
        // 0.5. Lying wholly along +X gives full pan to that side.
        s.Transform.Position = new Vector3(7, 0, 0);
        s.Play();
        // No frame has run since Play, so the voice must start with its spatial settings already
        // worked out.
        var v = backend.SettingsOf(backend.Started.Count)!.Value;
        Assert.Equal(0.5f, v.Volume, 4);
        Assert.Equal(1f, v.Pan, 4);
        s.Transform.Position = new Vector3(0, 0, 20);
        host.Step();
        Assert.Equal(0f, backend.SettingsOf(backend.Started.Count)!.Value.Volume);
    }

    [Fact]
    public void ALongGamesSilentVoices_AreForgottenPastTheLimit_WhileHandlesCountOn()
    {
        // Three clips in rotation mark each voice's place in the sequence, which later shows which
        // one is the oldest kept.
        var clips = Enumerable.Range(0, 3).Select(i => AudioClip.FromSamples("c" + i, new float[10], 1000)).ToArray();
        for (int i = 0; i < SilentAudioBackend.HistoryLimit; i++)
            backend.Play(clips[i % 3], new VoiceSettings());
        Assert.Equal(SilentAudioBackend.HistoryLimit, backend.Started.Count);
        Assert.Same(clips[0], backend.Started[0].Clip);

        // This voice goes one past the limit, and the older half of the history is dropped.
        // Handles keep counting, so from here Started.Count no longer equals the latest handle.
        int handle = backend.Play(clips[2], new VoiceSettings { Loop = true });

        Assert.Equal(SilentAudioBackend.HistoryLimit + 1, handle);
        Assert.Equal(SilentAudioBackend.HistoryLimit + 1, backend.StartedCount);
        Assert.Equal(SilentAudioBackend.HistoryLimit / 2 + 1, backend.Started.Count);
        Assert.Same(clips[2], backend.Started[^1].Clip);
        // The oldest kept is the first voice of the later half.
        Assert.Same(clips[SilentAudioBackend.HistoryLimit / 2 % 3], backend.Started[0].Clip);
        Assert.True(backend.IsPlaying(handle));
    }

    /// <summary>
    /// Six samples divide evenly by three channels, so the second case is refused for its channel
    /// count and not for a broken frame.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(44100, 3)]
    public void BadClips_AreRefused(int rate, int channels) =>
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromSamples("bad", new float[6], rate, channels));

    [Fact]
    public void ACopiedSource_StartsSilent_AndSharesTheClip()
    {
        var s = Source(a =>
        {
            a.Clip = Clip("hum", 1f);
            a.Loop = true;
        });
        s.Play();
        // The original is playing when it is copied. Had its voices been carried over, the copy
        // would report playing and its Stop would silence the original.
        var copy = SceneObject.Instantiate(s.SceneObject).GetComponent<AudioSource>()!;
        Assert.Same(s.Clip, copy.Clip);
        Assert.False(copy.IsPlaying);
        copy.Stop();
        Assert.True(s.IsPlaying);
    }
}
