namespace Wildstrike.Engine.Rendering;

public enum LightType
{
    /// <summary>The sun: parallel light shining along the light object's forward direction.</summary>
    Directional,
}

/// <summary>A light: the sun of the scene, shining along its object's forward axis. The first enabled one is used.</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;

    public Color Color = new(1f, 0.96f, 0.88f);

    public float Intensity = 0.7f;

    /// <summary>The way the light travels (from the sun toward the ground).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <summary>The current scene's sun, or null.</summary>
    public static Light? Sun => RenderWorld.Current?.Sun;

    protected internal override void OnEnable() => RenderWorld.For(this)?.Lights.Add(this);

    protected internal override void OnDisable() => RenderWorld.For(this)?.Lights.Remove(this);
}
