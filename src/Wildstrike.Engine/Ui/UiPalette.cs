using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Ui;

/// <summary>The game's one set of interface colours and text sizes, so every panel reads as the same game.</summary>
public static class UiPalette
{
    /// <summary>Panel backs: dark, a little see-through.</summary>
    public static readonly Color Panel = new(0.07f, 0.09f, 0.13f, 0.72f);

    /// <summary>The thin light edge round panels and controls.</summary>
    public static readonly Color Rim = new(1f, 1f, 1f, 0.4f);

    /// <summary>Round on-screen controls, and the same lit when they are on.</summary>
    public static readonly Color Face = new(0.1f, 0.12f, 0.16f, 0.5f);
    public static readonly Color FaceLit = new(0.95f, 0.72f, 0.2f, 0.85f);

    public static readonly Color Gold = new(1f, 0.8f, 0.25f);
    public static readonly Color Text = new(1f, 1f, 1f, 0.95f);
    public static readonly Color TextDim = new(0.82f, 0.86f, 0.9f, 0.85f);
    public static readonly Color HealthRed = new(0.9f, 0.22f, 0.2f);
    public static readonly Color ManaBlue = new(0.3f, 0.55f, 1f);
    public static readonly Color StaminaGreen = new(0.45f, 0.85f, 0.35f);
    public static readonly Color EnemyOrange = new(0.95f, 0.55f, 0.15f);
    public static readonly Color Track = new(0f, 0f, 0f, 0.45f);

    /// <summary>Reference sizes of text: titles, body, small print (small print stays above the renderer's floor).</summary>
    public const float Title = 30f;
    public const float Body = 22f;
    public const float Small = 18f;
}
