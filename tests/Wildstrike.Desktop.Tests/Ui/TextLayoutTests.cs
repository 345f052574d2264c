using Wildstrike.Desktop.Ui;
using Wildstrike.Engine.Ui;
using System.Numerics;

namespace Wildstrike.Desktop.Tests.Ui;

public sealed class TextLayoutTests
{
    public static TheoryData<float, float, float, float> Windows => new()
    {
        // Reference size, window, window pixels: it scales with the window...
        { 18f, 1280f, 720f, 18f },
        { 18f, 1920f, 1080f, 27f },
        { 30f, 800f, 600f, 18.75f },
        // ...but small print in a small window stops at the floor, exactly where it would cross it...
        { 18f, 800f, 600f, TextLayout.MinPixels },
        { TextLayout.MinPixels / 0.625f, 800f, 600f, TextLayout.MinPixels },
        { 17f, 640f, 360f, TextLayout.MinPixels },
        // ...and text meant smaller than the floor is never blown up past its own size.
        { 10f, 800f, 600f, 10f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TextScalesWithTheWindow_ButNotBelowAReadableFloor(float reference, float width, float height, float pixels) =>
        Assert.Equal(pixels, TextLayout.PixelSize(reference, UiScaler.ScaleFor(new Vector2(width, height))), 3);
}
