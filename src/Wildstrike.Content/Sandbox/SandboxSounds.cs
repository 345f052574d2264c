using Wildstrike.Engine.Audio;

namespace Wildstrike.Content.Sandbox;

/// <summary>The sandbox's sounds, made from sine waves.</summary>
public static class SandboxSounds
{
    const int Rate = 22050;

    /// <summary>A soft two-note hum that loops without a click: whole cycles of every partial in two seconds.</summary>
    public static AudioClip Hum()
    {
        int n = Rate * 2;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double swell = 0.6 + 0.4 * Math.Sin(Math.PI * t); // one swell per loop
            s[i] = (float)(swell * (0.18 * Math.Sin(2 * Math.PI * 110 * t) + 0.1 * Math.Sin(2 * Math.PI * 165 * t) + 0.05 * Math.Sin(2 * Math.PI * 220.5 * t)));
        }
        return AudioClip.FromSamples("sandbox hum", s, Rate);
    }

    /// <summary>A short rising blip for a click.</summary>
    public static AudioClip Blip()
    {
        int n = Rate / 10;
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double k = (double)i / n;
            phase += 2 * Math.PI * (660 + 440 * k) / Rate;
            s[i] = (float)(0.4 * Math.Sin(phase) * (1 - k) * Math.Min(1, i / 60.0));
        }
        return AudioClip.FromSamples("sandbox blip", s, Rate);
    }
}
