namespace Wildstrike.Engine.Ui;

/// <summary>How much of an image shows for its fill amount.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>A bar growing from the left (or, with the origin 1, from the right).</summary>
    Horizontal,

    /// <summary>A bar growing from the bottom (or, with the origin 1, from the top).</summary>
    Vertical,

    /// <summary>A pie growing clockwise from twelve o'clock (counter-clockwise when not clockwise).</summary>
    Radial,
}
