using Raylib_cs;
using Wildstrike.Engine;

namespace Wildstrike.Desktop.Ui;

/// <summary>
/// The interface's typeface: a TrueType sans-serif found on the system (DejaVu Sans, from the
/// fonts-dejavu-core package on Debian, or a similar one), rasterised once, large, with the Latin letters,
/// digits and punctuation the game writes; raylib's small built-in font when none is found.
/// </summary>
sealed class UiFont : IDisposable
{
    /// <summary>Rasterised at this many pixels and scaled (with mipmaps) to the size asked for.</summary>
    const int BaseSize = 64;

    static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    readonly bool owned;

    UiFont(Font font, bool owned, string source)
    {
        Font = font;
        this.owned = owned;
        Source = source;
    }

    public Font Font { get; }

    /// <summary>The file the font came from, or "built-in".</summary>
    public string Source { get; }

    /// <summary>Printable ASCII, Latin-1 and the typographic marks a text might use.</summary>
    internal static int[] CodePoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 384; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6]);
        return [.. list];
    }

    /// <summary>Loads the first font found (needs the window); logs which one, or the fallback.</summary>
    public static UiFont Load(string? preferred = null)
    {
        var paths = preferred != null ? Candidates.Prepend(preferred) : Candidates;
        foreach (var path in paths)
        {
            if (!File.Exists(path))
                continue;
            var codepoints = CodePoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
                continue;
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            Log.Info($"Interface font {path}");
            return new UiFont(font, owned: true, path);
        }
        Log.Info("No TrueType font found (install fonts-dejavu-core); using the built-in font");
        return new UiFont(Raylib.GetFontDefault(), owned: false, "built-in");
    }

    public void Dispose()
    {
        if (owned)
            Raylib.UnloadFont(Font);
    }
}
