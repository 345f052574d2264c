using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The hurt overlay: a soft red darkening round the edges of the screen that fades in while the player
/// reels from a hit, with no hard frame. Its strength follows the flash strength setting. Put it on an
/// image stretched over the screen; <see cref="Texture"/> is the picture it shows.
/// </summary>
public class HurtVignette : Behaviour
{
    /// <summary>How opaque the edges get at full strength.</summary>
    public float strength = 0.7f;

    /// <summary>Seconds to fade in.</summary>
    public float fadeIn = 0.08f;

    Image? image;
    float shown;

    static Sprite? texture;

    /// <summary>
    /// White where the screen is darkened, clear in the middle: an ellipse over the screen whose edge
    /// opacity rises smoothly from about half-way out to the corners.
    /// </summary>
    public static Sprite Texture => texture ??= Sprite.Generate("Hurt vignette", 128, 72, (x, y) =>
        Color.White.WithAlpha(EdgeAlpha((x + 0.5f) / 128f, (y + 0.5f) / 72f)));

    /// <summary>Opacity of the vignette at a point of the screen (0..1 across, 0..1 down).</summary>
    public static float EdgeAlpha(float u, float v)
    {
        float dx = (u - 0.5f) * 2f, dy = (v - 0.5f) * 2f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float t = Math.Clamp((r - 0.7f) / 0.7f, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    protected override void OnEnable()
    {
        shown = 0f;
        image ??= GetComponent<Image>();
        Apply();
    }

    protected override void OnUpdate()
    {
        shown = fadeIn > 0 ? MathF.Min(1f, shown + Clock.UnscaledDeltaTime / fadeIn) : 1f;
        Apply();
    }

    void Apply()
    {
        if (image == null)
            return;
        image.Color = image.Color.WithAlpha(strength * shown * FeelSettings.FlashStrength);
    }
}
