using System.Numerics;
using Raylib_cs;
using Wildstrike.Engine;

namespace Wildstrike.Desktop;

/// <summary>
/// A sunlit field with a few crates under a slowly circling camera: what the window shows while no scene
/// renderer is plugged in, so a run still produces a picture worth looking at.
/// </summary>
sealed class PlaceholderScene : ISceneRenderer
{
    static readonly Color Sky = new(135, 196, 235, 255);
    static readonly Color GrassLight = new(118, 178, 82, 255);
    static readonly Color GrassDark = new(98, 158, 70, 255);
    static readonly Vector3 ToSun = Vector3.Normalize(new Vector3(0.4f, 0.85f, 0.55f));
    const float Ambient = 0.45f;

    /// <summary>
    /// Each centre height is half the box's height, so the crates stand on the ground at y = 0.
    /// </summary>
    static readonly (Vector3 centre, Vector3 size, Color colour)[] Crates =
    [
        (new(0f, 1f, 0f), new(2f, 2f, 2f), new(214, 84, 60, 255)),
        (new(3.5f, 0.75f, 1.5f), new(1.5f, 1.5f, 1.5f), new(236, 178, 64, 255)),
        (new(-3f, 1.5f, 2.5f), new(1.2f, 3f, 1.2f), new(84, 132, 214, 255)),
        (new(-1.5f, 0.5f, -3.5f), new(3f, 1f, 1f), new(158, 106, 200, 255)),
        (new(4f, 0.6f, -3f), new(1.2f, 1.2f, 1.2f), new(240, 240, 232, 255)),
    ];

    public void Draw(Runtime runtime)
    {
        Raylib.ClearBackground(Sky);
        // One full circle takes 2π / 0.15, about 42 units of clock time.
        float angle = Clock.Time * 0.15f;
        var camera = new Camera3D
        {
            Position = new Vector3(MathF.Sin(angle) * 14f, 7f, MathF.Cos(angle) * 14f),
            Target = new Vector3(0f, 0.8f, 0f),
            Up = Vector3.UnitY,
            FovY = 50f,
            Projection = CameraProjection.Perspective,
        };

        Raylib.BeginMode3D(camera);
        // DrawLitBox winds some faces inward (+X and -X share the same u and v), so culling would
        // drop visible sides.
        Rlgl.DisableBackfaceCulling();
        DrawGround();
        foreach (var (centre, size, colour) in Crates)
        {
            DrawBlobShadow(centre, size);
            DrawLitBox(centre, size, colour);
        }
        // The batch is drawn later; flush it while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();

        Raylib.DrawText(GameWindow.Title, 24, 20, 40, Color.White);
        Raylib.DrawText(runtime.ActiveScene ?? "no scene loaded", 26, 64, 20, new Color(255, 255, 255, 200));
    }

    static void DrawGround()
    {
        const int half = 12;
        const float tile = 2f;
        // The ground's normal is straight up, so one value serves every tile: 0.45 + 0.55 × 0.78,
        // about 0.88.
        float light = Ambient + (1f - Ambient) * Vector3.Dot(Vector3.UnitY, ToSun);
        for (int x = -half; x < half; x++)
        {
            for (int z = -half; z < half; z++)
            {
                var colour = ((x + z) & 1) == 0 ? GrassLight : GrassDark;
                var centre = new Vector3((x + 0.5f) * tile, 0f, (z + 0.5f) * tile);
                Raylib.DrawPlane(centre, new Vector2(tile, tile), Shade(colour, light));
            }
        }
    }

    static void DrawBlobShadow(Vector3 centre, Vector3 size)
    {
        // For a crate 2 wide this gives 1.5, just past its corners at 1.41, so a rim shows. The
        // disc floats at 0.01 to avoid flickering against the ground.
        float radius = MathF.Max(size.X, size.Z) * 0.75f;
        Raylib.DrawCylinder(new Vector3(centre.X, 0.01f, centre.Z), radius, radius, 0.01f, 24, new Color(0, 0, 0, 70));
    }

    // Flat shading by hand: each face takes the sun's light on its normal, so the placeholder needs no shader.
    static void DrawLitBox(Vector3 c, Vector3 size, Color colour)
    {
        var h = size / 2f;
        ReadOnlySpan<(Vector3 n, Vector3 u, Vector3 v)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            // Faces turned from the sun clamp to zero and keep Ambient alone, 0.45.
            float light = Ambient + (1f - Ambient) * MathF.Max(0f, Vector3.Dot(n, ToSun));
            var shaded = Shade(colour, light);
            var centre = c + n * h;
            var du = u * h;
            var dv = v * h;
            var a = centre - du - dv;
            var b = centre + du - dv;
            var d = centre - du + dv;
            var e = centre + du + dv;
            Raylib.DrawTriangle3D(a, b, e, shaded);
            Raylib.DrawTriangle3D(a, e, d, shaded);
        }
        // 0.35 is below Ambient, so edges stay darker than even an unlit face.
        Raylib.DrawCubeWiresV(c, size, Shade(colour, 0.35f));
    }

    /// <summary>
    /// Clamps before the byte cast so a channel cannot wrap; alpha passes through unscaled.
    /// </summary>
    static Color Shade(Color c, float light) =>
        new((byte)Math.Clamp(c.R * light, 0, 255), (byte)Math.Clamp(c.G * light, 0, 255), (byte)Math.Clamp(c.B * light, 0, 255), c.A);
}
