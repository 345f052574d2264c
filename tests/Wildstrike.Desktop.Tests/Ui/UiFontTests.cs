/*
 * Checks two ways of getting the interface font, one prepared ahead of its load and one loaded
 * straight from a path, against a font that raylib makes itself from the same file at size 64. The
 * three are compared code point by code point, in metrics and in atlas rectangle, so a shifted
 * glyph fails even when the totals agree. The class joins the render window collection because
 * raylib needs an open window's graphics context to create textures.
 */
using Raylib_cs;
using Wildstrike.Desktop.Tests.Rendering;
using Wildstrike.Desktop.Ui;

namespace Wildstrike.Desktop.Tests.Ui;

/// <summary>
/// The interface font rasterised and mipmapped off the main thread must be the font raylib's own loader
/// makes from the same file: same glyphs, same places in the atlas, and mipmaps so small text stays smooth.
/// </summary>
[Collection(RenderWindowCollection.Name)]
public sealed class UiFontTests(RenderWindow window)
{
    const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void TheFontRasterisedAhead_MatchesRaylibsOwnLoad_AndIsMipmapped()
    {
        Assert.NotNull(window);
        Assert.True(File.Exists(DejaVu), "the tests expect fonts-dejavu-core");
        var codepoints = UiFont.CodePoints();
        var reference = Raylib.LoadFontEx(DejaVu, 64, codepoints, codepoints.Length);
        // Prepare has to come before the Load without a path, which is the load under test for the
        // font made ahead.
        UiFont.Prepare();
        using var ahead = UiFont.Load();
        using var direct = UiFont.Load(DejaVu);
        try
        {
            foreach (var font in new[] { ahead.Font, direct.Font })
            {
                Assert.Equal(DejaVu, ahead.Source);
                Assert.Equal(reference.GlyphCount, font.GlyphCount);
                Assert.Equal(reference.BaseSize, font.BaseSize);
                Assert.Equal(reference.GlyphPadding, font.GlyphPadding);
                Assert.Equal((reference.Texture.Width, reference.Texture.Height), (font.Texture.Width, font.Texture.Height));
                Assert.True(font.Texture.Mipmaps > 1, $"{font.Texture.Mipmaps} mipmap levels");
                foreach (int c in codepoints)
                {
                    var (want, got) = (Raylib.GetGlyphInfo(reference, c), Raylib.GetGlyphInfo(font, c));
                    Assert.Equal((want.Value, want.OffsetX, want.OffsetY, want.AdvanceX), (got.Value, got.OffsetX, got.OffsetY, got.AdvanceX));
                    Assert.Equal(Raylib.GetGlyphAtlasRec(reference, c), Raylib.GetGlyphAtlasRec(font, c));
                }
                // Drawing size 18 against a base size of 64 brings the scaling, advances and
                // spacing into one comparison.
                Assert.Equal(Raylib.MeasureTextEx(reference, "Defend the wild.", 18, 1), Raylib.MeasureTextEx(font, "Defend the wild.", 18, 1));
            }
        }
        finally
        {
            Raylib.UnloadFont(reference);
        }
    }
}
