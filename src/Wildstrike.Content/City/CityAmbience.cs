using Wildstrike.Engine;
using Wildstrike.Engine.Audio;

namespace Wildstrike.Content.City;

/// <summary>The city's ambient loop, synthesized: a low rumble of traffic with distant horns over it.</summary>
public static class CityAmbience
{
    const int Rate = 22050;

    /// <summary>Eight seconds that loop without a click: the rumble's swell fits whole cycles into the loop.</summary>
    public static AudioClip Loop()
    {
        const double seconds = 8;
        int n = (int)(Rate * seconds);
        var s = new float[n];
        // Noise from a fixed linear congruential sequence: the same loop every run.
        uint state = 54321u;
        double low = 0, lower = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            state = state * 1664525u + 1013904223u;
            double white = (state >> 8) / (double)(1 << 24) * 2 - 1;
            low += (white - low) * 0.05;
            lower += (low - lower) * 0.05;
            double swell = 0.7 + 0.3 * Math.Sin(2 * Math.PI * 2 * t / seconds);
            s[i] = (float)(1.6 * lower * swell + 0.15 * low);
        }
        // Horns: two-tone honks at fixed places in the loop.
        double[] honks = [1.3, 1.55, 4.7, 6.4];
        double[] pitch = [440, 440, 370, 520];
        for (int c = 0; c < honks.Length; c++)
        {
            int start = (int)(honks[c] * Rate);
            int len = Rate / 5;
            for (int k = 0; k < len && start + k < n; k++)
            {
                double u = (double)k / len;
                double tk = (double)k / Rate;
                double env = Math.Min(1, u * 20) * Math.Min(1, (1 - u) * 10);
                double tone = Math.Sign(Math.Sin(2 * Math.PI * pitch[c] * tk)) * 0.5 + Math.Sin(2 * Math.PI * pitch[c] * 1.26 * tk) * 0.5;
                s[start + k] += (float)(0.07 * tone * env);
            }
        }
        return AudioClip.FromSamples("city ambience", s, Rate);
    }

    /// <summary>A scene object playing the loop softly, everywhere.</summary>
    public static SceneObject Build()
    {
        var o = new SceneObject("Ambience");
        o.AddComponent<AudioSource>(a =>
        {
            a.Clip = Loop();
            a.Loop = true;
            a.Volume = 0.4f;
            a.PlayOnEnable = true;
        });
        return o;
    }
}
