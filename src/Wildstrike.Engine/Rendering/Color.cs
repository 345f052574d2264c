/*
 * Holds a colour as an immutable value, so operators, blending and alpha changes each return a new
 * one. Hex text is parsed into a packed integer and then goes through the byte conversion, which
 * scales to floats; output runs the other way, through one shared rounding helper. Channels are
 * not held to 0–1 on construction or in arithmetic, so brighter values survive until they are
 * turned into bytes or hex.
 */
using System.Globalization;
using System.Numerics;

namespace Wildstrike.Engine.Rendering;

/// <summary>A colour as four floats from 0 to 1 (red, green, blue, alpha); alpha 1 is opaque.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    /// <summary>
    /// Equal to default(Color): the alpha default of 1 applies only when the constructor is called,
    /// so a zeroed colour is transparent.
    /// </summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Red = new(0.9f, 0.2f, 0.18f);
    public static readonly Color Green = new(0.3f, 0.75f, 0.3f);
    public static readonly Color Blue = new(0.2f, 0.45f, 0.9f);
    public static readonly Color Yellow = new(1f, 0.85f, 0.2f);
    public static readonly Color Orange = new(1f, 0.55f, 0.15f);
    public static readonly Color Purple = new(0.6f, 0.35f, 0.8f);
    public static readonly Color Cyan = new(0.25f, 0.8f, 0.9f);
    public static readonly Color Brown = new(0.5f, 0.32f, 0.18f);
    public static readonly Color Grass = new(0.42f, 0.7f, 0.3f);
    public static readonly Color Leaf = new(0.25f, 0.58f, 0.26f);
    public static readonly Color Sand = new(0.9f, 0.8f, 0.55f);
    public static readonly Color Rock = new(0.55f, 0.53f, 0.5f);
    public static readonly Color Water = new(0.25f, 0.55f, 0.85f);
    public static readonly Color Sky = new(0.53f, 0.77f, 0.95f);

    /// <summary>From 0–255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // The length is checked first because TryParse would also accept shorter numbers.
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"'{hex}' is not a colour like #RRGGBB");
        // Six digits carry no alpha, so they move up a byte and get an opaque one: 336699 becomes
        // 336699FF, which splits into 33, 66, 99 and FF.
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Straight interpolation of all four channels; <paramref name="t"/> is clamped to 0–1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Colour is not weighted by alpha: halfway from Clear to White is half-transparent mid
        // grey.
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Multiplies alpha too, unlike scaling by a number.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Scales the colour channels, not alpha: "this colour, darker".</summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    public Vector3 ToVector3() => new(R, G, B);

    /// <summary>
    /// Clamping comes before the cast, which would otherwise wrap: 1.2 gives 306, stored as 255
    /// rather than 50.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public (byte r, byte g, byte b, byte a) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Always writes eight digits, which FromHex accepts; channels come back rounded to the nearest
    /// 1/255.
    /// </summary>
    public override string ToString() => $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}";
}
