using Wildstrike.Engine.Audio;

namespace Wildstrike.Content.Players;

/// <summary>
/// The players' voices, synthesized: a swing's whoosh, a bite's snap, a roar and a hurt cry, pitched per
/// animal (the gorilla lower, the rex lowest). Each voice has its own noise seed, so every start makes the
/// same clips without touching the game's random source.
/// </summary>
public sealed class AnimalVoices
{
    public const int SampleRate = 22050;

    AnimalVoices(string animal, float pitch)
    {
        Swing = AudioClip.FromSamples(animal + "Swing", SwingSamples(pitch), SampleRate);
        Bite = AudioClip.FromSamples(animal + "Bite", BiteSamples(pitch), SampleRate);
        Roar = AudioClip.FromSamples(animal + "Roar", RoarSamples(pitch), SampleRate);
        Hurt = AudioClip.FromSamples(animal + "Hurt", HurtSamples(pitch), SampleRate);
    }

    public AudioClip Swing { get; }

    public AudioClip Bite { get; }

    public AudioClip Roar { get; }

    public AudioClip Hurt { get; }

    static readonly Dictionary<string, AnimalVoices> made = [];
    static readonly object Gate = new();

    /// <summary>The voices of <paramref name="animal"/> at <paramref name="pitch"/> (1 a tiger), made once.</summary>
    public static AnimalVoices Of(string animal, float pitch)
    {
        lock (Gate)
        {
            if (!made.TryGetValue(animal, out var v))
                made[animal] = v = new AnimalVoices(animal, pitch);
            return v;
        }
    }

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    static float Envelope(float t, float attack, float length) =>
        t < attack ? t / attack : MathF.Max(0f, 1f - (t - attack) / MathF.Max(length - attack, 1e-4f));

    /// <summary>Band-limited noise sweeping up then down: air cut by a paw.</summary>
    internal static float[] SwingSamples(float pitch)
    {
        float len = 0.26f / MathF.Sqrt(pitch);
        var s = Buffer(len);
        var noise = new Noise(0xA11CEu);
        float low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float u = t / len;
            float f = (300f + 2200f * MathF.Sin(MathF.PI * u)) * pitch;
            float k = 2f * MathF.Sin(MathF.PI * f / SampleRate);
            float x = noise.Next();
            low += k * band;
            band += k * (x - low - 0.6f * band);
            s[i] = band * 0.55f * MathF.Sin(MathF.PI * u);
        }
        return s;
    }

    /// <summary>A sharp click and a short low thump: jaws closing.</summary>
    internal static float[] BiteSamples(float pitch)
    {
        var s = Buffer(0.18f);
        var noise = new Noise(0xB17Eu);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float click = noise.Next() * MathF.Exp(-t * 90f);
            float thump = MathF.Sin(MathF.Tau * 140f * pitch * t) * MathF.Exp(-t * 30f);
            s[i] = 0.5f * click + 0.55f * thump;
        }
        return s;
    }

    /// <summary>A growling roar: a buzzy low tone with a wobble and breath, swelling then dying away.</summary>
    internal static float[] RoarSamples(float pitch)
    {
        float len = 0.9f + 0.3f / pitch;
        var s = Buffer(len);
        var noise = new Noise(0x20A2u);
        float phase = 0;
        float breath = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float u = t / len;
            float f = (120f + 60f * MathF.Sin(MathF.PI * u)) * pitch * (1f + 0.05f * MathF.Sin(MathF.Tau * 23f * t));
            phase += f / SampleRate;
            phase -= MathF.Floor(phase);
            float saw = 2f * phase - 1f;
            breath += 0.2f * (noise.Next() - breath);
            float env = Envelope(t, 0.12f, len) * (0.8f + 0.2f * MathF.Sin(MathF.Tau * 7f * t));
            s[i] = MathF.Tanh(2.2f * (0.7f * saw + 0.6f * breath)) * env * 0.5f;
        }
        return s;
    }

    /// <summary>A short falling yelp.</summary>
    internal static float[] HurtSamples(float pitch)
    {
        var s = Buffer(0.32f);
        var noise = new Noise(0x4021u);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = (520f - 700f * t) * pitch;
            phase += MathF.Max(f, 60f) / SampleRate;
            phase -= MathF.Floor(phase);
            float tone = MathF.Sin(MathF.Tau * phase) + 0.35f * MathF.Sin(2 * MathF.Tau * phase);
            s[i] = (0.55f * tone + 0.12f * noise.Next()) * Envelope(t, 0.015f, 0.32f) * 0.6f;
        }
        return s;
    }

    /// <summary>A small fixed-seed noise source (xorshift), so the voices never draw on the game's random source.</summary>
    struct Noise(uint seed)
    {
        uint state = seed == 0 ? 1u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
