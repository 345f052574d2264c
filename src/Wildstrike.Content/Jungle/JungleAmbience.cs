using Wildstrike.Engine;
using Wildstrike.Engine.Audio;

namespace Wildstrike.Content.Jungle;

/// <summary>The jungle's ambient loop, synthesized: a bed of insect hum and wind with bird calls over it.</summary>
public static class JungleAmbience
{
    const int Rate = 22050;

    /// <summary>Eight seconds that loop without a click: every steady partial fits whole cycles into the loop.</summary>
    public static AudioClip Loop()
    {
        const double seconds = 8;
        int n = (int)(Rate * seconds);
        var s = new float[n];
        // Noise from a fixed linear congruential sequence: the same loop every run.
        uint state = 12345u;
        double wind = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            state = state * 1664525u + 1013904223u;
            double white = (state >> 8) / (double)(1 << 24) * 2 - 1;
            wind += (white - wind) * 0.02;
            double gust = 0.6 + 0.4 * Math.Sin(2 * Math.PI * t / seconds);
            double hum = 0.035 * Math.Sin(2 * Math.PI * 4400 * t) * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 30 * t));
            s[i] = (float)(0.5 * wind * gust + hum * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 2 * t / seconds)));
        }
        // Bird calls: short falling chirps at fixed places in the loop.
        double[] calls = [0.6, 0.78, 2.4, 3.9, 4.05, 4.2, 6.1, 7.0];
        double[] pitch = [2600, 2500, 1900, 3100, 3000, 2900, 2200, 1700];
        for (int c = 0; c < calls.Length; c++)
        {
            int start = (int)(calls[c] * Rate);
            int len = Rate / 9;
            double phase = 0;
            for (int k = 0; k < len && start + k < n; k++)
            {
                double u = (double)k / len;
                phase += 2 * Math.PI * pitch[c] * (1.15 - 0.35 * u) / Rate;
                s[start + k] += (float)(0.22 * Math.Sin(phase) * Math.Sin(Math.PI * u));
            }
        }
        return AudioClip.FromSamples("jungle ambience", s, Rate);
    }

    /// <summary>A scene object playing the loop softly, everywhere.</summary>
    public static SceneObject Build()
    {
        var o = new SceneObject("Ambience");
        o.AddComponent<AudioSource>(a =>
        {
            a.Clip = Loop();
            a.Loop = true;
            a.Volume = 0.45f;
            a.PlayOnEnable = true;
        });
        return o;
    }
}
