/*
 * Each frame Draw hands the window size to the UiSystem, takes its scale, runs the layout, then
 * paints the draw list and after it the queued immediate-mode commands. Layout values stay in
 * reference units until a helper converts them with the shared scale field, so the helpers depend
 * on Draw having set it. Sprite pixels become textures the first time they are drawn and are kept
 * by sprite id until Dispose, while render-target textures are asked for anew through a callback.
 * All of it needs raylib's window open.
 */
using System.Numerics;
using Raylib_cs;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using EngineColor = Wildstrike.Engine.Rendering.Color;
using EngineImage = Wildstrike.Engine.Ui.Image;
using RayColor = Raylib_cs.Color;

namespace Wildstrike.Desktop.Ui;

/// <summary>
/// Draws the interface over the world: every canvas in order, then the immediate-mode commands, all in
/// reference units scaled to the window by <see cref="UiScaler"/> (the mapping the pointer is tested with).
/// </summary>
sealed class UiRenderer : IDisposable
{
    readonly UiFont font;
    /// <summary>
    /// Version is the sprite version last sent to the GPU; a differing one makes TextureOf upload
    /// the pixels again.
    /// </summary>
    readonly Dictionary<int, (Texture2D Texture, int Version)> textures = [];

    /// <summary>
    /// The font is borrowed: Dispose leaves it loaded for its owner to release.
    /// </summary>
    public UiRenderer(UiFont font) => this.font = font;

    /// <summary>The texture a camera renders a render target into; the scene renderer provides it.</summary>
    public Func<RenderTarget, Texture2D?>? RenderTargetTexture { get; set; }

    float scale;

    /// <summary>Lays the interface out for the window and draws it; call between the world and the end of the frame.</summary>
    public void Draw(Runtime runtime, Vector2 windowSize)
    {
        var ui = runtime.GetSystem<UiSystem>();
        if (ui == null)
            return;
        // The size goes in before the scale is read and the layout run, so both are asked for with
        // this frame's window.
        ui.ScreenSize = windowSize;
        scale = ui.Scale;
        ui.Layout();
        foreach (var r in ui.DrawList)
        {
            if (r.IsRemoved || !r.SceneObject.ActiveInHierarchy)
                continue;
            foreach (var c in r.SceneObject.Components)
            {
                if (!c.Enabled)
                    continue;
                switch (c)
                {
                    case EngineImage img:
                        DrawImage(img, r);
                        break;
                    case Text text:
                        DrawText(text.Value, r.CanvasRect, text.FontSize * r.WorldScale.Y, text.Alignment, text.Wrap, text.DrawColor);
                        break;
                    // Adds the caret alone; the field's characters are drawn by the Text case when
                    // the walk reaches that component.
                    case InputField field when field.IsFocused && field.TextComponent is { } shown:
                        DrawCaret(field, shown);
                        break;
                }
            }
        }
        foreach (var cmd in ui.GuiCommands)
            DrawCommand(cmd);
        // Commands last one frame; left in the list, they would be drawn again on the next.
        ui.ClearGuiCommands();
    }

    static RayColor ToRay(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RayColor(r, g, b, a);
    }

    Rectangle ToWindow(Rect r) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    void DrawImage(EngineImage img, UiRect r)
    {
        var color = img.DrawColor;
        if (color.A <= 0.001f)
            return;
        var full = r.CanvasRect;
        float radius = img.CornerRadius * r.WorldScale.Y;
        if (img.FillMethod == FillMethod.Radial)
        {
            // Counts as a circle when the corner radius reaches half the shorter side: a 100 by
            // 100 image with radius 50 passes, with radius 40 it does not. The 0.01 absorbs float
            // rounding.
            DrawPie(full, img.FillAmount, img.FillClockwise, color, round: radius * 2 >= MathF.Min(full.Width, full.Height) - 0.01f);
            return;
        }
        var part = img.FilledPart(full);
        if (part.Width <= 0 || part.Height <= 0)
            return;
        if (img.Sprite is { } sprite && TextureOf(sprite) is { } tex)
        {
            // The shown part of the sprite matches the shown part of the rectangle.
            var u0 = (part.X - full.X) / full.Width;
            var v0 = (part.Y - full.Y) / full.Height;
            // A bar 200 wide with its left 50 shown takes a quarter of a 64-pixel-wide texture,
            // columns 0 to 16, so filling uncovers the picture instead of squeezing it.
            var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, part.Width / full.Width * tex.Width, part.Height / full.Height * tex.Height);
            // Render textures are stored bottom row first. For height 100, a source at Y 0 with
            // height 25 becomes Y 75 with height -25, and the negative height tells raylib to flip
            // it.
            if (sprite.Target != null)
                src = src with { Y = tex.Height - src.Y - src.Height, Height = -src.Height };
            Raylib.DrawTexturePro(tex, src, ToWindow(part), Vector2.Zero, 0, ToRay(color));
        }
        else
            FillRect(part, radius, color);
        // The outline follows the full rectangle, not the filled part, so a half-full bar keeps
        // its whole frame.
        if (img.OutlineWidth > 0)
        {
            var w = ToWindow(full);
            float thick = img.OutlineWidth * r.WorldScale.Y * scale;
            var outline = ToRay(img.OutlineColor.WithAlpha(img.OutlineColor.A * r.WorldAlpha));
            if (radius > 0)
                Raylib.DrawRectangleRoundedLinesEx(w, Roundness(w, radius * scale), 12, thick, outline);
            else
                Raylib.DrawRectangleLinesEx(w, thick, outline);
        }
    }

    /// <summary>
    /// Converts a radius to raylib's roundness, a fraction of half the shorter side: radius 10 on
    /// 100 by 40 gives 20 / 40 = 0.5. An empty rectangle gives 0 rather than dividing by zero.
    /// </summary>
    static float Roundness(Rectangle r, float radiusPixels)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : Math.Clamp(2 * radiusPixels / shorter, 0f, 1f);
    }

    void FillRect(Rect r, float radius, EngineColor color)
    {
        var w = ToWindow(r);
        if (radius > 0)
            Raylib.DrawRectangleRounded(w, Roundness(w, radius * scale), 12, ToRay(color));
        else
            Raylib.DrawRectangleRec(w, ToRay(color));
    }

    /// <summary>
    /// A pie from twelve o'clock: over the whole rectangle, cut to it (a square shows a square sweep), or a
    /// round one in the middle when the image is a circle.
    /// </summary>
    void DrawPie(Rect r, float amount, bool clockwise, EngineColor color, bool round)
    {
        if (amount <= 0)
            return;
        var w = ToWindow(r);
        var centre = new Vector2(w.X + w.Width / 2, w.Y + w.Height / 2);
        // Screen y points down, so growing angles turn clockwise; -90° is twelve o'clock.
        float sweep = 360f * amount;
        // The sector is passed with rising angles either way. For a quarter, clockwise runs from
        // -90 to 0 and anticlockwise from -180 to -90, so both touch twelve o'clock.
        float start = clockwise ? -90f : -90f - sweep;
        if (round)
        {
            float radius = MathF.Min(w.Width, w.Height) / 2;
            // One segment for every 6 degrees, at least 8: a quarter gets 15, a full circle 60.
            Raylib.DrawCircleSector(centre, radius, start, start + sweep, Math.Max(8, (int)(sweep / 6)), ToRay(color));
            return;
        }
        if (amount >= 1)
        {
            Raylib.DrawRectangleRec(w, ToRay(color));
            return;
        }
        // Half the diagonal plus a pixel, so the sector reaches past the corners before the
        // scissor cuts it: 60 by 80 gives 51.
        float reach = MathF.Sqrt(w.Width * w.Width + w.Height * w.Height) / 2 + 1;
        // Shapes still waiting in raylib's batch must be drawn before the scissor starts, or they
        // would be clipped to this rectangle too.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode((int)MathF.Floor(w.X), (int)MathF.Floor(w.Y), (int)MathF.Ceiling(w.Width), (int)MathF.Ceiling(w.Height));
        Raylib.DrawCircleSector(centre, reach, start, start + sweep, Math.Max(8, (int)(sweep / 6)), ToRay(color));
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Measuring and drawing must share this spacing, or wrapping and alignment would drift from
    /// what is shown.
    /// </summary>
    float Spacing(float size) => size * 0.02f;

    float Measure(string s, float size) => s.Length == 0 ? 0 : Raylib.MeasureTextEx(font.Font, s, size, Spacing(size)).X;

    void DrawText(string text, Rect rect, float size, TextAlign align, bool wrap, EngineColor color)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0.001f || size <= 0)
            return;
        var w = ToWindow(rect);
        // The player's text size; a line that no longer fits its box wraps or runs past it, never shrinks.
        float px = TextLayout.PixelSize(size * Comfort.TextScale, scale);
        // Measures at the final pixel size, since lines are wrapped and placed in window pixels,
        // not reference units.
        Func<string, float> measure = s => Measure(s, px);
        var lines = TextLayout.Lines(text, w.Width, wrap, measure);
        var at = TextLayout.Place(lines, new Rect(w.X, w.Y, w.Width, w.Height), px, align, measure);
        var ray = ToRay(color);
        // Empty lines draw nothing but keep their slot in the placed block. Positions are rounded
        // to whole pixels.
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Length > 0)
                Raylib.DrawTextEx(font.Font, lines[i], new Vector2(MathF.Round(at[i].X), MathF.Round(at[i].Y)), px, Spacing(px), ray);
    }

    void DrawCaret(InputField field, Text shown)
    {
        // Blinks twice a second, in real time.
        if ((int)(Clock.UnscaledTime * 2) % 2 == 1)
            return;
        var r = shown.Rect;
        if (r == null)
            return;
        var w = ToWindow(r.CanvasRect);
        float px = TextLayout.PixelSize(shown.FontSize * r.WorldScale.Y, scale);
        // A caret index past the end of the value counts as the end, so the slice cannot overrun.
        var before = field.Value[..Math.Min(field.Caret, field.Value.Length)];
        var line = field.Value;
        // The value is measured as one line. In a box 200 wide, with text 80 wide, an alignment
        // factor of 0.5 and 30 before the caret, it stands 60 + 30 = 90 from the left.
        float x = w.X + (w.Width - Measure(line, px)) * shown.Alignment.Horizontal() + Measure(before, px);
        float y = w.Y + (w.Height - px) * shown.Alignment.Vertical();
        Raylib.DrawRectangleRec(new Rectangle(x, y, MathF.Max(1, px / 14), px), ToRay(shown.DrawColor));
    }

    void DrawCommand(in GuiCommand cmd)
    {
        switch (cmd.Kind)
        {
            case GuiCommandKind.Box:
                FillRect(cmd.Rect, cmd.CornerRadius, cmd.Color);
                break;
            // Without a texture the command draws nothing, whereas DrawImage falls back to a plain
            // fill.
            case GuiCommandKind.Texture when cmd.Sprite is { } sprite && TextureOf(sprite) is { } tex:
                var src = new Rectangle(0, 0, tex.Width, sprite.Target != null ? -tex.Height : tex.Height);
                Raylib.DrawTexturePro(tex, src, ToWindow(cmd.Rect), Vector2.Zero, 0, ToRay(cmd.Color));
                break;
            case GuiCommandKind.Label when cmd.Text is { } text:
                var style = cmd.Style ?? GuiStyle.Default;
                if (style.Background.A > 0)
                    FillRect(cmd.Rect, 0, style.Background);
                DrawText(text, cmd.Rect, style.FontSize, style.Alignment, style.Wrap, style.TextColor);
                break;
        }
    }

    /// <summary>
    /// Null means there is nothing to sample: no callback or no texture for a render target, or a
    /// sprite without pixels.
    /// </summary>
    Texture2D? TextureOf(Sprite sprite)
    {
        if (sprite.Target is { } target)
            return RenderTargetTexture?.Invoke(target);
        if (sprite.Pixels is not { } pixels)
            return null;
        if (textures.TryGetValue(sprite.Id, out var known))
        {
            if (known.Version != sprite.Version)
            {
                // Overwrites the texture in place at its existing size, so a sprite's pixel array
                // must keep the dimensions of its first upload.
                Raylib.UpdateTexture(known.Texture, pixels);
                textures[sprite.Id] = (known.Texture, sprite.Version);
            }
            return known.Texture;
        }
        var tex = Upload(sprite.Width, sprite.Height, pixels);
        textures[sprite.Id] = (tex, sprite.Version);
        return tex;
    }

    /// <summary>
    /// Expects four bytes per pixel, width * height * 4 in all. The array is pinned only while
    /// raylib copies it to the GPU, and the image is not unloaded because its memory belongs to the
    /// managed array.
    /// </summary>
    static unsafe Texture2D Upload(int width, int height, byte[] rgba)
    {
        fixed (byte* p = rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    /// <summary>
    /// Must run while the window is still open. Clearing the cache keeps a second call from
    /// unloading the same textures twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var (tex, _) in textures.Values)
            Raylib.UnloadTexture(tex);
        textures.Clear();
    }
}
