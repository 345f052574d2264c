using Wildstrike.Engine.Audio;

namespace Wildstrike.Game.Services;

/// <summary>
/// The impact sounds, synthesized: decaying partials for the body of the hit and shaped noise for its
/// texture. Each sound has its own fixed noise seed, so the clips are the same on every start and making
/// them never touches the game's random source.
/// </summary>
public static class ImpactSounds
{
    public const int SampleRate = 22050;

    static AudioClip? wood, metal, grass, tree, building, car;

    /// <summary>A dry knock on wood: benches, chairs, tables.</summary>
    public static AudioClip Wood => wood ??= Clip("Wood", WoodSamples());

    /// <summary>A ringing clank: bins, signs, crates, street lights.</summary>
    public static AudioClip Metal => metal ??= Clip("Metal", MetalSamples());

    /// <summary>A soft rustle: bushes and flower beds.</summary>
    public static AudioClip Grass => grass ??= Clip("Grass", GrassSamples());

    /// <summary>A trunk's thud with cracking twigs.</summary>
    public static AudioClip Tree => tree ??= Clip("Tree", TreeSamples());

    /// <summary>A deep boom with rumbling debris.</summary>
    public static AudioClip BuildingHit => building ??= Clip("BuildingHit", BuildingSamples());

    /// <summary>A crunch of sheet metal.</summary>
    public static AudioClip CarHit => car ??= Clip("CarHit", CarSamples());

    /// <summary>Gives the manager every synthesized clip it has no clip for yet.</summary>
    public static void Assign(SoundManager manager)
    {
        manager.WoodSound ??= Wood;
        manager.MetalSound ??= Metal;
        manager.GrassSound ??= Grass;
        manager.TreeSound ??= Tree;
        manager.BuildingHitSound ??= BuildingHit;
        manager.CarHitSound ??= CarHit;
    }

    static AudioClip Clip(string name, float[] samples) => AudioClip.FromSamples(name, samples, SampleRate);

    internal static float[] WoodSamples()
    {
        var s = Buffer(0.22f);
        var noise = new Noise(0x1234u);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float body = 0.6f * MathF.Sin(Tau * 210f * t) * MathF.Exp(-t * 28f)
                       + 0.3f * MathF.Sin(Tau * 470f * t) * MathF.Exp(-t * 40f);
            lp += 0.35f * (noise.Next() - lp);
            s[i] = body + 0.5f * lp * MathF.Exp(-t * 60f);
        }
        return Finish(s);
    }

    internal static float[] MetalSamples()
    {
        var s = Buffer(0.6f);
        var noise = new Noise(0x2345u);
        ReadOnlySpan<float> partials = [523f, 1241f, 1877f, 2713f, 3490f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float ring = 0;
            for (int p = 0; p < partials.Length; p++)
                ring += MathF.Sin(Tau * partials[p] * t) * MathF.Exp(-t * (6f + 3f * p)) / (1 + p);
            s[i] = 0.7f * ring + 0.4f * noise.Next() * MathF.Exp(-t * 90f);
        }
        return Finish(s);
    }

    internal static float[] GrassSamples()
    {
        var s = Buffer(0.35f);
        var noise = new Noise(0x3456u);
        float hp = 0, prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            // High-passed noise sounds like leaves; a quick swell and a slower fade shape the rustle.
            hp = 0.8f * (hp + n - prev);
            prev = n;
            float env = MathF.Min(1f, t / 0.03f) * MathF.Exp(-t * 9f);
            s[i] = hp * env * (0.7f + 0.3f * MathF.Sin(Tau * 23f * t));
        }
        return Finish(s);
    }

    internal static float[] TreeSamples()
    {
        var s = Buffer(0.5f);
        var noise = new Noise(0x4567u);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float thud = MathF.Sin(Tau * (95f - 30f * t) * t) * MathF.Exp(-t * 12f);
            lp += 0.2f * (noise.Next() - lp);
            float crackle = noise.Next() > 0.93f ? noise.Next() * MathF.Exp(-t * 6f) : 0;
            s[i] = 0.8f * thud + 0.4f * lp * MathF.Exp(-t * 10f) + 0.5f * crackle;
        }
        return Finish(s);
    }

    internal static float[] BuildingSamples()
    {
        var s = Buffer(0.9f);
        var noise = new Noise(0x5678u);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float boom = MathF.Sin(Tau * (70f - 25f * t) * t) * MathF.Exp(-t * 5f);
            lp += 0.05f * (noise.Next() - lp);
            s[i] = boom + 2.5f * lp * MathF.Exp(-t * 3.5f);
        }
        return Finish(s);
    }

    internal static float[] CarSamples()
    {
        var s = Buffer(0.55f);
        var noise = new Noise(0x6789u);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            lp += 0.5f * (noise.Next() - lp);
            float crunch = lp * MathF.Exp(-t * 9f) * (0.6f + 0.4f * MathF.Sin(Tau * 37f * t));
            float panel = (MathF.Sin(Tau * 340f * t) + 0.5f * MathF.Sin(Tau * 910f * t)) * MathF.Exp(-t * 14f);
            s[i] = 0.8f * crunch + 0.5f * panel;
        }
        return Finish(s);
    }

    const float Tau = MathF.PI * 2f;

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    // Peak at 0.9 and a 5 ms fade-out so no clip clicks at its end.
    static float[] Finish(float[] s)
    {
        float peak = 0;
        foreach (var v in s)
            peak = MathF.Max(peak, MathF.Abs(v));
        float gain = peak > 0 ? 0.9f / peak : 0;
        int fade = Math.Min(s.Length, SampleRate / 200);
        for (int i = 0; i < s.Length; i++)
        {
            float f = i >= s.Length - fade ? (s.Length - 1 - i) / (float)fade : 1f;
            s[i] *= gain * f;
        }
        return s;
    }

    // xorshift32: cheap, deterministic white noise in [-1, 1).
    struct Noise(uint seed)
    {
        uint state = seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / (1 << 24)) - 1f;
        }
    }
}
