using System.Numerics;

namespace Wildstrike.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under a character. It sits at <see cref="GroundHeight"/> when the object
/// knows its ground (a character motor sets it), else on the scene's ground function
/// (<see cref="RenderSettings.GroundHeightAt"/>), else at the object's feet; it fades and shrinks as the
/// object rises above the ground.
/// </summary>
public sealed class BlobShadow : Component
{
    public float Radius = 0.8f;

    /// <summary>Darkness at the centre, times <see cref="RenderSettings.ShadowColor"/>'s alpha.</summary>
    public float Opacity = 1f;

    /// <summary>From the object's origin down to its feet (usually 0 or negative).</summary>
    public float FootOffset;

    /// <summary>The ground's height under the object when it knows it; null looks it up.</summary>
    public float? GroundHeight;

    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight = 6f;

    /// <summary>Where the disc goes and how strong it is now (strength 0 draws nothing).</summary>
    public (Vector3 position, float radius, float strength) Placement()
    {
        var p = Transform.Position;
        float feet = p.Y + FootOffset;
        return Place(p.X, p.Z, feet, GroundHeight, Radius, Opacity, FadeHeight);
    }

    /// <summary>The placement rule, shared with renderers that cast a shadow without this component.</summary>
    public static (Vector3 position, float radius, float strength) Place(float x, float z, float feet, float? ground, float radius, float opacity, float fadeHeight)
    {
        float g = ground ?? RenderSettings.GroundHeightAt?.Invoke(x, z) ?? feet;
        float above = MathF.Max(0f, feet - g);
        float k = fadeHeight > 0 ? Math.Clamp(1f - above / fadeHeight, 0f, 1f) : 1f;
        return (new Vector3(x, g, z), radius * (0.6f + 0.4f * k), opacity * k);
    }

    protected internal override void OnEnable() => RenderWorld.For(this)?.Shadows.Add(this);

    protected internal override void OnDisable() => RenderWorld.For(this)?.Shadows.Remove(this);
}
