/*
 * Paints the menu's sprites pixel by pixel, with no image files. A property's first read calls
 * Paint, which runs a painter method for every pixel and keeps the finished sprite in a static
 * field. Painters describe shapes as signed distances in pixels, negative inside, and hand them to
 * Canvas.Shape in back-to-front order, so moving a call changes what covers what. Distances
 * combine by arithmetic: the larger of two keeps only their overlap, and the absolute value less a
 * half-width turns an outline into a band.
 */
using System.Numerics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Menu;

/// <summary>
/// The front end's pictures, painted in code from soft-edged shapes: the three animals' portraits, the
/// two maps, the sound, coin, lock and gift icons, and the game's emblem. Each is made once, on first use.
/// </summary>
public static class MenuPictures
{
    static Sprite? tiger, gorilla, rex, jungle, city, soundOn, soundOff, coin, padlock, gift, emblem;

    /// <summary>Portraits by character number: 0 Tiger, 1 Gorilla, 2 Rex.</summary>
    public static Sprite[] Portraits() => [Tiger, Gorilla, Rex];

    public static Sprite Tiger => tiger ??= Paint("TigerPortrait", 128, 128, TigerFace);
    public static Sprite Gorilla => gorilla ??= Paint("GorillaPortrait", 128, 128, GorillaFace);
    public static Sprite Rex => rex ??= Paint("RexPortrait", 128, 128, RexFace);
    public static Sprite Jungle => jungle ??= Paint("JungleMap", 240, 140, JungleScene);
    public static Sprite City => city ??= Paint("CityMap", 240, 140, CityScene);
    public static Sprite SoundOn => soundOn ??= Paint("SoundOn", 64, 64, (p, c) => Speaker(p, c, on: true));
    public static Sprite SoundOff => soundOff ??= Paint("SoundOff", 64, 64, (p, c) => Speaker(p, c, on: false));
    public static Sprite Coin => coin ??= Paint("Coin", 64, 64, CoinIcon);
    public static Sprite Padlock => padlock ??= Paint("Padlock", 64, 64, PadlockIcon);
    public static Sprite Gift => gift ??= Paint("Gift", 64, 64, GiftIcon);
    public static Sprite Emblem => emblem ??= Paint("Emblem", 128, 128, EmblemIcon);

    // ---- painting ----

    /// <summary>Layers painted one over the other at a point (in pixels, y down).</summary>
    sealed class Canvas
    {
        public Vector2 P;
        /// <summary>
        /// The colour built up so far at this pixel, with plain alpha: the channels are not
        /// multiplied by it.
        /// </summary>
        public Color C = Color.Clear;

        /// <summary>Lays <paramref name="color"/> where the signed distance <paramref name="d"/> (pixels) is below zero, softly at the edge.</summary>
        public void Shape(float d, Color color)
        {
            // Coverage falls from 1 to 0 over the one pixel around the edge: d = -0.5 gives 1, d =
            // 0 gives 0.5 and d = 0.5 gives 0. The colour's own alpha then scales it.
            float k = Math.Clamp(0.5f - d, 0f, 1f) * color.A;
            if (k <= 0)
                return;
            float a = k + C.A * (1 - k);
            if (a <= 0)
                return;
            // Blends over what is there and divides by the new alpha to keep the channels plain. A
            // half-covered edge on an empty pixel thus keeps its full colour at alpha 0.5 and gets
            // no dark fringe.
            C = new Color(
                (color.R * k + C.R * C.A * (1 - k)) / a,
                (color.G * k + C.G * C.A * (1 - k)) / a,
                (color.B * k + C.B * C.A * (1 - k)) / a,
                a);
        }
    }

    /// <summary>
    /// The painter must leave its result in the canvas's C. The canvas is shared, so pixels have to
    /// be painted one after another.
    /// </summary>
    static Sprite Paint(string name, int w, int h, Action<Vector2, Canvas> paint)
    {
        // One canvas for every pixel: a picture has tens of thousands of them.
        var c = new Canvas();
        return Sprite.Generate(name, w, h, (x, y) =>
        {
            // Samples the middle of the pixel, so pixel 0 is measured at 0.5.
            c.P = new Vector2(x + 0.5f, y + 0.5f);
            // Without this reset the previous pixel's colour would show through wherever the
            // shapes leave gaps or soft edges.
            c.C = Color.Clear;
            paint(c.P, c);
            return c.C;
        });
    }

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// An approximation, exact only along the shorter radius. With radii 40 and 36, a point 4
    /// pixels beyond the long end gives 0.1 * 36 = 3.6, so edges there are a little softer. Both
    /// radii must be above zero.
    /// </summary>
    static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        float len = q.Length();
        return (len - 1f) * MathF.Min(r.X, r.Y);
    }

    /// <summary>
    /// The half size includes the rounding, because round is added here and taken off again at the
    /// end: half width 30 with round 4 still ends 30 pixels from the centre. Keep round no larger
    /// than the smaller half size.
    /// </summary>
    static float Box(Vector2 p, Vector2 c, Vector2 half, float round = 0)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return new Vector2(MathF.Max(q.X, 0), MathF.Max(q.Y, 0)).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - round;
    }

    /// <summary>
    /// The corners must not coincide, since each edge's length is a divisor. Past a corner the
    /// result is less than the true distance, which keeps the points sharp.
    /// </summary>
    static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Positive outside: the largest of the three edge distances (edges wound either way).
        float s = Cross(b - a, c - a) < 0 ? -1 : 1;
        float d1 = s * -Cross(b - a, p - a) / (b - a).Length();
        float d2 = s * -Cross(c - b, p - b) / (c - b).Length();
        float d3 = s * -Cross(a - c, p - c) / (a - c).Length();
        return MathF.Max(d1, MathF.Max(d2, d3));
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// A line with round ends: r is half its thickness, and it reaches r beyond both a and b. The
    /// two points must differ, or the division below is zero by zero.
    /// </summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // How far along the line the nearest point lies, held to 0..1 so that points past an end
        // are measured from that end.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The round ground of a 128-pixel portrait. It has to be painted before the face, which may
    /// then overlap the rim.
    /// </summary>
    static void Backdrop(Vector2 p, Canvas c, Color inner, Color outer)
    {
        float d = Circle(p, V(64, 64), 62);
        // The shading is centred 20 pixels above the disc's middle, so the light seems to come
        // from above; the outer colour is reached 80 pixels away, near the bottom edge.
        c.Shape(d, Color.Lerp(inner, outer, Math.Clamp(Vector2.Distance(p, V(64, 44)) / 80f, 0, 1)));
        // A gold ring 5 pixels wide, from radius 57.5 to 62.5, which also covers the disc's soft
        // edge.
        c.Shape(MathF.Abs(d + 2) - 2.5f, MenuLook.Gold);
    }

    static void TigerFace(Vector2 p, Canvas c)
    {
        var orange = Color.FromHex("#F28A2E");
        var dark = Color.FromHex("#2A1A12");
        var white = Color.FromHex("#FFF3E2");
        Backdrop(p, c, Color.FromHex("#2F7A4A"), Color.FromHex("#123322"));
        c.Shape(Circle(p, V(34, 36), 15), orange);
        c.Shape(Circle(p, V(94, 36), 15), orange);
        c.Shape(Circle(p, V(34, 38), 8), Color.FromHex("#F7C9A8"));
        c.Shape(Circle(p, V(94, 38), 8), Color.FromHex("#F7C9A8"));
        // Comes after the ears, so the head hides their inner parts.
        c.Shape(Ellipse(p, V(64, 70), V(40, 36)), orange);
        // Stripes on the brow and cheeks.
        c.Shape(Segment(p, V(64, 36), V(64, 50), 3.2f), dark);
        c.Shape(Segment(p, V(52, 38), V(56, 50), 2.6f), dark);
        c.Shape(Segment(p, V(76, 38), V(72, 50), 2.6f), dark);
        c.Shape(Segment(p, V(26, 66), V(40, 70), 2.6f), dark);
        c.Shape(Segment(p, V(27, 78), V(40, 78), 2.6f), dark);
        c.Shape(Segment(p, V(102, 66), V(88, 70), 2.6f), dark);
        c.Shape(Segment(p, V(101, 78), V(88, 78), 2.6f), dark);
        c.Shape(Ellipse(p, V(64, 88), V(22, 15)), white);
        c.Shape(Ellipse(p, V(50, 62), V(7, 6)), Color.FromHex("#F6E27A"));
        c.Shape(Ellipse(p, V(78, 62), V(7, 6)), Color.FromHex("#F6E27A"));
        c.Shape(Ellipse(p, V(50, 62), V(2.4f, 5)), dark);
        c.Shape(Ellipse(p, V(78, 62), V(2.4f, 5)), dark);
        c.Shape(Triangle(p, V(57, 78), V(71, 78), V(64, 86)), Color.FromHex("#D9566B"));
        c.Shape(Segment(p, V(64, 86), V(64, 93), 1.4f), dark);
    }

    static void GorillaFace(Vector2 p, Canvas c)
    {
        var fur = Color.FromHex("#3A3D45");
        var skin = Color.FromHex("#8C7768");
        var dark = Color.FromHex("#1A1B20");
        Backdrop(p, c, Color.FromHex("#4D6B8A"), Color.FromHex("#1B2838"));
        c.Shape(Circle(p, V(26, 64), 11), fur);
        c.Shape(Circle(p, V(102, 64), 11), fur);
        c.Shape(Ellipse(p, V(64, 60), V(40, 44)), fur);
        c.Shape(Ellipse(p, V(64, 30), V(26, 16)), Color.FromHex("#2D3036"));
        c.Shape(Ellipse(p, V(64, 74), V(30, 28)), skin);
        c.Shape(Box(p, V(64, 54), V(30, 5), 4), Color.FromHex("#5F5148"));
        c.Shape(Circle(p, V(52, 62), 4.5f), dark);
        c.Shape(Circle(p, V(76, 62), 4.5f), dark);
        // Both glints sit one pixel right of and above their pupil's centre, so the eyes seem lit
        // from the same side.
        c.Shape(Circle(p, V(53, 61), 1.4f), Color.White);
        c.Shape(Circle(p, V(77, 61), 1.4f), Color.White);
        c.Shape(Ellipse(p, V(64, 84), V(20, 14)), Color.FromHex("#7A665A"));
        c.Shape(Ellipse(p, V(57, 80), V(4, 3)), dark);
        c.Shape(Ellipse(p, V(71, 80), V(4, 3)), dark);
        c.Shape(Segment(p, V(54, 93), V(74, 93), 1.8f), dark);
    }

    static void RexFace(Vector2 p, Canvas c)
    {
        var green = Color.FromHex("#5FA64A");
        var belly = Color.FromHex("#C9D98A");
        var dark = Color.FromHex("#17301A");
        Backdrop(p, c, Color.FromHex("#8A5A2E"), Color.FromHex("#3A2412"));
        // A side-on head, jaws open toward the right.
        c.Shape(Box(p, V(60, 56), V(40, 20), 16), green);
        c.Shape(Box(p, V(62, 84), V(34, 10), 8), green);
        c.Shape(Box(p, V(62, 84), V(30, 5), 4), belly);
        // The neck reaches past the gold rim at the lower left and covers it there.
        c.Shape(Box(p, V(34, 96), V(16, 24), 10), green);
        for (int i = 0; i < 5; i++)
        {
            float x = 52 + i * 9;
            c.Shape(Triangle(p, V(x, 72), V(x + 6, 72), V(x + 3, 79)), Color.White);
            // Lower teeth point up and are shifted 2 pixels to fall between the upper ones. Their
            // corners wind the other way (cross product -36 against 42 above), which Triangle
            // evens out with its sign.
            c.Shape(Triangle(p, V(x + 2, 79), V(x + 8, 79), V(x + 5, 73)), Color.White);
        }
        c.Shape(Circle(p, V(54, 48), 7), Color.FromHex("#F2D43D"));
        c.Shape(Ellipse(p, V(54, 48), V(2.4f, 6)), dark);
        c.Shape(Segment(p, V(44, 38), V(62, 40), 2.6f), dark);
        c.Shape(Circle(p, V(92, 50), 2.4f), dark);
        c.Shape(Segment(p, V(30, 62), V(40, 58), 2f), Color.FromHex("#4A8A3A"));
        c.Shape(Segment(p, V(28, 70), V(40, 66), 2f), Color.FromHex("#4A8A3A"));
    }

    static void JungleScene(Vector2 p, Canvas c)
    {
        c.Shape(Box(p, V(120, 70), V(120, 70), 18), Color.Lerp(Color.FromHex("#9FD8F0"), Color.FromHex("#E8F5C8"), p.Y / 140f));
        c.Shape(Circle(p, V(186, 34), 16), Color.FromHex("#FFE58A"));
        c.Shape(Circle(p, V(60, 120), 70) + 0, Color.FromHex("#3F8A3A"));
        c.Shape(Circle(p, V(170, 130), 80), Color.FromHex("#2F7434"));
        // A waterfall down the hill and a few palm crowns.
        c.Shape(Box(p, V(128, 98), V(8, 40)), Color.FromHex("#8FD0F2"));
        foreach (var (x, y, s) in new[] { (34f, 64f, 1f), (82f, 56f, 0.8f), (206f, 70f, 1.1f) })
        {
            c.Shape(Segment(p, V(x, y + 10 * s), V(x + 3, y + 60 * s), 3.5f * s), Color.FromHex("#7A5230"));
            // Skips this palm's leaves for pixels that cannot touch them; the trunk is already
            // painted. Leaves reach about 29 * s sideways (14 + 15) and 13 * s up or down (8 + 5),
            // so larger leaves need a larger box here or they are cut off.
            if (MathF.Abs(p.X - x) > 32 * s || MathF.Abs(p.Y - y - 8 * s) > 16 * s)
                continue;
            for (int i = 0; i < 5; i++)
            {
                // Five leaves fan from about 171 to 365 degrees. With y down, that range is the
                // upper half of the crown.
                float a = MathF.PI * (0.95f + i * 0.27f);
                c.Shape(Ellipse(p, V(x + MathF.Cos(a) * 14 * s, y + 8 * s + MathF.Sin(a) * 8 * s), V(15 * s, 5 * s)), Color.FromHex("#56B24C"));
            }
        }
        // Painted after the waterfall and the trunks to hide their lower ends.
        c.Shape(Box(p, V(120, 132), V(120, 8)), Color.FromHex("#24602A"));
        RoundMask(p, c, 240, 140);
    }

    static void CityScene(Vector2 p, Canvas c)
    {
        c.Shape(Box(p, V(120, 70), V(120, 70), 18), Color.Lerp(Color.FromHex("#F6B38A"), Color.FromHex("#6E7FC8"), 1 - p.Y / 140f));
        c.Shape(Circle(p, V(54, 40), 14), Color.FromHex("#FFE9B0"));
        float[] heights = [64, 92, 54, 104, 76, 60, 88];
        for (int i = 0; i < heights.Length; i++)
        {
            // Centres are 34 pixels apart and walls 30 wide, leaving 4 pixels of sky between
            // neighbours.
            float x = 18 + i * 34, hgt = heights[i];
            var wall = i % 2 == 0 ? Color.FromHex("#3C4A6E") : Color.FromHex("#4D5E86");
            c.Shape(Box(p, V(x, 140 - hgt / 2), V(15, hgt / 2)), wall);
            // Windows only where this building stands; most pixels skip them.
            if (MathF.Abs(p.X - x) > 12 || p.Y < 140 - hgt)
                continue;
            // Rows stop before the foot of the wall: a height of 64 gives four rows, as 3 * 14 +
            // 10 = 52 is below 58 and the next, 66, is not.
            for (int row = 0; row * 14 + 10 < hgt - 6; row++)
                for (int col = -1; col <= 1; col += 2)
                    c.Shape(Box(p, V(x + col * 6, 140 - hgt + 12 + row * 14), V(3, 3.5f)), (row + i + col) % 3 == 0 ? Color.FromHex("#2A3350") : Color.FromHex("#FFD978"));
        }
        c.Shape(Box(p, V(120, 134), V(120, 6)), Color.FromHex("#2B2F3A"));
        RoundMask(p, c, 240, 140);
    }

    // Cuts the corners round, like the cards the pictures sit on.
    static void RoundMask(Vector2 p, Canvas c, float w, float h)
    {
        // Must run last, as hills, ground and walls are painted square into the corners. The
        // radius 18 matches the sky's box. Border pixels away from the corners have d = -0.5 and
        // keep their full alpha.
        float d = Box(p, V(w / 2, h / 2), V(w / 2, h / 2), 18);
        float k = Math.Clamp(0.5f - d, 0f, 1f);
        c.C = c.C.WithAlpha(c.C.A * k);
    }

    static void Speaker(Vector2 p, Canvas c, bool on)
    {
        var ink = MenuLook.Cream;
        c.Shape(Box(p, V(18, 32), V(7, 9), 2), ink);
        c.Shape(Triangle(p, V(20, 32), V(36, 14), V(36, 50)), ink);
        if (on)
        {
            foreach (float r in new[] { 10f, 18f })
            {
                float d = MathF.Abs(Circle(p, V(34, 32), r)) - 2.6f;
                // Cuts the ring down to a sound wave: only what lies right of x = 36 and within
                // 0.8 * r of the middle height stays, which is 8 pixels for the small wave and
                // 14.4 for the large one.
                float arc = MathF.Max(d, 36 - p.X);
                arc = MathF.Max(arc, MathF.Abs(p.Y - 32) - r * 0.8f);
                c.Shape(arc, ink);
            }
        }
        else
        {
            c.Shape(Segment(p, V(42, 22), V(56, 42), 3), MenuLook.Berry);
            c.Shape(Segment(p, V(56, 22), V(42, 42), 3), MenuLook.Berry);
        }
    }

    static void CoinIcon(Vector2 p, Canvas c)
    {
        c.Shape(Circle(p, V(32, 33), 28), Color.FromHex("#B97A12"));
        // Smaller and 2 pixels higher than the dark disc, so 3 pixels of that show at the bottom
        // as the coin's thickness and none at the top.
        c.Shape(Circle(p, V(32, 31), 27), MenuLook.Gold);
        c.Shape(MathF.Abs(Circle(p, V(32, 31), 20)) - 1.6f, Color.FromHex("#D99A1E"));
        c.Shape(Box(p, V(32, 31), V(4, 12), 2), Color.FromHex("#D99A1E"));
        c.Shape(Circle(p, V(22, 20), 5), new Color(1, 1, 1, 0.6f));
    }

    static void PadlockIcon(Vector2 p, Canvas c)
    {
        var metal = Color.FromHex("#E9E4D4");
        // Keeps the ring only above y = 30. The two legs below continue it at x = 32 - 13 and 32 +
        // 13 with the same half-width of 4, and the body covers their ends.
        c.Shape(MathF.Max(MathF.Abs(Circle(p, V(32, 26), 13)) - 4, p.Y - 30), metal);
        c.Shape(Segment(p, V(19, 26), V(19, 34), 4), metal);
        c.Shape(Segment(p, V(45, 26), V(45, 34), 4), metal);
        c.Shape(Box(p, V(32, 44), V(20, 15), 5), metal);
        c.Shape(Circle(p, V(32, 41), 4.5f), MenuLook.Ink);
        c.Shape(Box(p, V(32, 48), V(2, 6)), MenuLook.Ink);
    }

    static void GiftIcon(Vector2 p, Canvas c)
    {
        c.Shape(Box(p, V(32, 42), V(20, 16), 3), MenuLook.Berry);
        c.Shape(Box(p, V(32, 24), V(24, 6), 3), Color.FromHex("#E0566B"));
        c.Shape(Box(p, V(32, 40), V(4, 18)), MenuLook.Gold);
        c.Shape(Box(p, V(32, 24), V(24, 2.5f)), MenuLook.Gold);
        // The bow's loops are bands around ellipses. Ellipse scales by the shorter radius, so each
        // band is wider at the sides (3.75 either way) than at top and bottom (2.5), and the loops
        // overlap in the middle.
        c.Shape(MathF.Abs(Ellipse(p, V(24, 12), V(9, 6))) - 2.5f, MenuLook.Gold);
        c.Shape(MathF.Abs(Ellipse(p, V(40, 12), V(9, 6))) - 2.5f, MenuLook.Gold);
    }

    static void EmblemIcon(Vector2 p, Canvas c)
    {
        c.Shape(Circle(p, V(64, 64), 60), MenuLook.Ember);
        // Leaves 8 pixels of the ember disc showing as a rim.
        c.Shape(Circle(p, V(64, 64), 52), Color.FromHex("#1B4A30"));
        // A paw: the pad and four toes, slashed by three claw marks.
        c.Shape(Ellipse(p, V(64, 78), V(22, 18)), MenuLook.Gold);
        c.Shape(Ellipse(p, V(38, 54), V(8, 10)), MenuLook.Gold);
        c.Shape(Ellipse(p, V(54, 40), V(8, 11)), MenuLook.Gold);
        c.Shape(Ellipse(p, V(74, 40), V(8, 11)), MenuLook.Gold);
        c.Shape(Ellipse(p, V(90, 54), V(8, 10)), MenuLook.Gold);
        // Three parallel slashes 18 pixels apart, each leaning 28 pixels to the right as it rises;
        // painted last so they cross the paw.
        for (int i = 0; i < 3; i++)
            c.Shape(Segment(p, V(34 + i * 18, 104), V(62 + i * 18, 28), 2.6f), MenuLook.Berry);
    }
}
