using System.Numerics;

namespace Wildstrike.Engine.Rendering;

/// <summary>
/// The look of the whole scene: ambient light, distance fog, the sky gradient and blob shadows. A scene
/// sets these while it is built; <see cref="Reset"/> returns the defaults (a bright clear day).
/// </summary>
public static class RenderSettings
{
    static RenderSettings() => Reset();

    /// <summary>Light from everywhere, so faces turned away from the sun are not black.</summary>
    public static Color AmbientColor { get; set; }

    public static float AmbientIntensity { get; set; }

    public static bool FogEnabled { get; set; }

    public static Color FogColor { get; set; }

    /// <summary>Distance from the camera where fog begins.</summary>
    public static float FogStart { get; set; }

    /// <summary>Distance where everything has faded into the fog colour.</summary>
    public static float FogEnd { get; set; }

    /// <summary>The sky straight up.</summary>
    public static Color SkyTopColor { get; set; }

    /// <summary>The sky at and below the horizon; the fog colour usually matches it.</summary>
    public static Color SkyHorizonColor { get; set; }

    /// <summary>Colour and strength of blob shadows (alpha is the darkness at their centre).</summary>
    public static Color ShadowColor { get; set; }

    /// <summary>Beyond this distance small props are not drawn (0 never culls by distance).</summary>
    public static float SmallPropCullDistance { get; set; }

    /// <summary>A prop whose bounds radius is below this counts as small for <see cref="SmallPropCullDistance"/>.</summary>
    public static float SmallPropRadius { get; set; }

    /// <summary>
    /// Where each level of detail after full detail begins, as the part of the picture's height an object
    /// spans (falling): levels 1 and 2 are coarser, level 3 the simple stand-in.
    /// </summary>
    public static float[] LodScreenSizes { get; set; } = [];

    /// <summary>
    /// The same for meshes outside a <see cref="LodGroup"/> (props, trees, scenery chunks), which change
    /// more from level to level than a character does, so they keep their detail down to a smaller size.
    /// </summary>
    public static float[] PropLodScreenSizes { get; set; } = [];

    /// <summary>Beyond this distance characters (anything in a <see cref="LodGroup"/>) are not drawn (0 never).</summary>
    public static float CharacterCullDistance { get; set; }

    /// <summary>Beyond this distance merged scenery chunks are not drawn (0 never).</summary>
    public static float SceneryCullDistance { get; set; }

    /// <summary>
    /// The ground's height at a world (x, z), when the scene knows it (its terrain function): blob shadows
    /// sit on it. Null puts them at each object's feet.
    /// </summary>
    public static Func<float, float, float>? GroundHeightAt { get; set; }

    public static void Reset()
    {
        AmbientColor = new Color(0.62f, 0.68f, 0.8f);
        AmbientIntensity = 0.7f;
        FogEnabled = true;
        FogColor = new Color(0.75f, 0.86f, 0.95f);
        FogStart = 60f;
        FogEnd = 220f;
        SkyTopColor = new Color(0.3f, 0.55f, 0.9f);
        SkyHorizonColor = new Color(0.75f, 0.86f, 0.95f);
        ShadowColor = new Color(0.05f, 0.07f, 0.12f, 0.45f);
        SmallPropCullDistance = 90f;
        SmallPropRadius = 1.5f;
        // About 10 m, 25 m and 55 m away for a person-sized character under a 60° camera.
        LodScreenSizes = [0.16f, 0.065f, 0.03f];
        PropLodScreenSizes = [0.08f, 0.035f, 0.015f];
        CharacterCullDistance = 140f;
        SceneryCullDistance = 240f;
        GroundHeightAt = null;
    }

    /// <summary>How much of a surface at <paramref name="distance"/> is hidden by fog, 0 to 1.</summary>
    public static float FogAmount(float distance)
    {
        if (!FogEnabled || FogEnd <= FogStart)
            return 0f;
        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }

    /// <summary>The sky's colour looking along <paramref name="direction"/>.</summary>
    public static Color SkyColor(Vector3 direction)
    {
        float up = direction.LengthSquared() > 0 ? Vector3.Normalize(direction).Y : 0f;
        return Color.Lerp(SkyHorizonColor, SkyTopColor, MathF.Sqrt(Math.Clamp(up, 0f, 1f)));
    }
}
