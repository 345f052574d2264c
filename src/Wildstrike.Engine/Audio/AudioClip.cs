/*
 * Holds one sound's interleaved samples with their rate and channel count, and lets them in only
 * through FromSamples, whose checks keep Frames and Length from dividing by zero.
 */
namespace Wildstrike.Engine.Audio;

/// <summary>
/// A sound in memory: PCM samples as floats from −1 to 1, interleaved by channel. Copies of an object share
/// their clips.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    static int nextId;

    AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        // Incremented atomically, so clips made on different threads still get distinct ids; the
        // first is 1.
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public int Id { get; }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Seconds at normal pitch.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>
    /// Keeps the given array without copying it, so later writes to it change the clip. An empty
    /// array passes and gives a clip of length 0.
    /// </summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}' needs a positive sample rate, not {sampleRate}");
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}' must be mono or stereo, not {channels} channels");
        // Five stereo samples, for example, would leave a last frame with only one channel.
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}' has {samples.Length} samples, not a whole number of {channels}-channel frames", nameof(samples));
        return new AudioClip(name, samples, sampleRate, channels);
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
