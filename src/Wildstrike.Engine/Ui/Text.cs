namespace Wildstrike.Engine.Ui;

/// <summary>A text widget. Sizes are reference pixels (scaled with the window like everything else).</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value = "";

    public float FontSize = 24;

    public TextAlign Alignment = TextAlign.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the width; explicit line breaks always break.</summary>
    public bool Wrap = true;
}
