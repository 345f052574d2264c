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

    /// <summary>Space raylib leaves around each glyph in the atlas, as its own TrueType loader does.</summary>
    const int GlyphPadding = 4;

    static Task<Rasterised?>? prepared;

    /// <summary>
    /// Starts rasterising the usual font on a worker thread, so the glyphs are ready by the time the window
    /// is: the rasterising needs no window, only the texture upload in <see cref="Load"/> does.
    /// </summary>
    public static void Prepare() => prepared ??= Task.Run(() => Rasterise(Candidates));

    /// <summary>Loads the first font found (needs the window); logs which one, or the fallback.</summary>
    public static UiFont Load(string? preferred = null)
    {
        Rasterised? glyphs;
        if (preferred == null && prepared is { } early)
        {
            prepared = null;
            glyphs = early.Result;
            StartupTrace.Mark("font rasterised");
        }
        else
            glyphs = Rasterise(preferred != null ? Candidates.Prepend(preferred) : Candidates);
        if (glyphs?.Upload() is { } font)
        {
            Log.Info($"Interface font {glyphs.Path}");
            return new UiFont(font, owned: true, glyphs.Path);
        }
        Log.Info("No TrueType font found (install fonts-dejavu-core); using the built-in font");
        return new UiFont(Raylib.GetFontDefault(), owned: false, "built-in");
    }

    /// <summary>The glyphs of the first readable font among <paramref name="paths"/>, laid out in an atlas image; null when none is.</summary>
    static unsafe Rasterised? Rasterise(IEnumerable<string> paths)
    {
        var codepoints = CodePoints();
        foreach (var path in paths)
        {
            byte[] data;
            try
            {
                if (!File.Exists(path))
                    continue;
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
                glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
                continue;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
            // Each glyph keeps its own picture cut from the atlas, as raylib's loader leaves it.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            // Mipmapped here too: the software GL of a machine without a GPU takes a tenth of a second over it.
            Raylib.ImageMipmaps(ref atlas);
            return new Rasterised(path, glyphs, recs, codepoints.Length, atlas);
        }
        return null;
    }

    /// <summary>A font's glyphs and atlas in memory, not yet a texture.</summary>
    sealed unsafe class Rasterised(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        public string Path => path;

        /// <summary>The font with its atlas and the atlas's mipmaps on the GPU (needs the window); null when the upload failed.</summary>
        public Font? Upload()
        {
            var texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            if (texture.Id == 0)
            {
                Raylib.UnloadFontData(glyphs, count);
                Raylib.MemFree(recs);
                return null;
            }
            StartupTrace.Mark("font uploaded");
            var font = new Font { BaseSize = BaseSize, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return font;
        }
    }

    public void Dispose()
    {
        if (owned)
            Raylib.UnloadFont(Font);
    }
}
