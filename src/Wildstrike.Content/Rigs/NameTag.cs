using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Rigs;

/// <summary>A name floating above a character, drawn over the 3D view by the immediate-mode pass.</summary>
public sealed class NameTag : Component
{
    static readonly GuiStyle Style = new()
    {
        FontSize = 18,
        TextColor = Color.White,
        Alignment = TextAlign.MiddleCenter,
    };

    public string Text = "";

    /// <summary>Height above the object's origin, in metres.</summary>
    public float Height = 2;

    /// <summary>Where the label goes in the world now.</summary>
    public Vector3 Anchor => Transform.Position + new Vector3(0, Height, 0);

    protected override void OnGui()
    {
        var cam = Camera.Main;
        if (cam == null || Text.Length == 0)
            return;
        var p = cam.WorldToScreenPoint(Anchor);
        if (p.Z <= 0)
            return;
        // Screen pixels to the interface's reference space, where labels are laid out.
        var at = UiScaler.ToReference(new Vector2(p.X, p.Y), new Vector2(Screen.Width, Screen.Height));
        Gui.Label(new Rect(at.X - 80, at.Y - 12, 160, 24), Text, Style);
    }
}
