using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Tests.Kit;

public sealed class DamagePopupTests : IDisposable
{
    readonly KitScene scene = new();

    public DamagePopupTests() => KitScene.MainCamera(new Vector3(0, 1, -10), new Vector3(0, 1, 0));

    public void Dispose() => scene.Dispose();

    static SceneObject Template(Action<DamagePopup>? configure = null)
    {
        var t = SceneObject.Template("Popup");
        t.AddComponent<DamagePopup>(p => configure?.Invoke(p));
        return t;
    }

    static GuiCommand[] Labels(string text) =>
        UiSystem.Current!.GuiCommands.Where(c => c.Kind == GuiCommandKind.Label && c.Text == text).ToArray();

    public static TheoryData<string, Color> Texts => new()
    {
        { "15", Color.White },
        { "Guard", Color.White },
        { "+50", new Color(0, 1, 0, 1) },
        { "Level Up +1", new Color(1f, 235f / 255f, 4f / 255f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ShowsItsTextInItsColour_OverThePointWhereItFloats(string text, Color color)
    {
        var popup = DamagePopup.On(SceneObject.Instantiate(Template(), new Vector3(0, 1, 0), Quaternion.Identity))!;
        popup.SetText(text);
        popup.SetColor(color);
        scene.Step();
        // A shadow under the text, then the text itself in its colour, at the middle of the screen where the camera looks.
        var drawn = Labels(text);
        Assert.Equal(2, drawn.Length);
        Assert.Equal(color, drawn[1].Color);
        Assert.Equal(0, drawn[0].Color.R);
        Assert.InRange(drawn[1].Rect.Center.X, 600, 680);
        Assert.InRange(drawn[1].Rect.Center.Y, 330, 370);
        Assert.Equal(text, popup.text);
        Assert.Equal(color, popup.textColor);
    }

    [Fact]
    public void Rises_FadesAtTheEnd_AndRemovesItselfAfterItsLifetime()
    {
        var popup = DamagePopup.On(SceneObject.Instantiate(Template(p => { p.lifetime = 1f; p.riseSpeed = 1f; p.fadeTime = 0.4f; }), new Vector3(0, 1, 0), Quaternion.Identity))!;
        popup.SetText("27");
        scene.Step();
        float y0 = popup.Transform.Position.Y;
        float screenY0 = Labels("27")[1].Rect.Center.Y;
        Assert.Equal(1f, Labels("27")[1].Color.A, 3);

        scene.Advance(0.5f);
        Assert.InRange(popup.Transform.Position.Y - y0, 0.45f, 0.55f);
        Assert.True(Labels("27")[1].Rect.Center.Y < screenY0 - 5, "it rises on screen");
        Assert.Equal(1f, Labels("27")[1].Color.A, 3);

        scene.Advance(0.3f);
        float alpha = Labels("27")[1].Color.A;
        Assert.InRange(alpha, 0.2f, 0.8f);

        scene.Advance(0.3f);
        Assert.True(popup.IsRemoved);
        Assert.Empty(Labels("27"));
    }

    [Fact]
    public void BehindTheCamera_NothingIsDrawn()
    {
        var popup = DamagePopup.On(SceneObject.Instantiate(Template(), new Vector3(0, 1, -20), Quaternion.Identity))!;
        popup.SetText("9");
        scene.Step();
        Assert.Empty(Labels("9"));
    }

    [Fact]
    public void WithALabelWidget_ThePopupDrivesIt_InsteadOfDrawingItself()
    {
        var t = SceneObject.Template("Popup");
        var canvas = new SceneObject("PopupCanvas", t.Transform);
        canvas.AddComponent<Canvas>();
        var labelObj = new SceneObject("Label", canvas.Transform);
        labelObj.AddComponent<UiRect>();
        var label = labelObj.AddComponent<Text>();
        t.AddComponent<DamagePopup>(p => { p.label = label; p.lifetime = 1f; p.fadeTime = 0.5f; });

        var copy = SceneObject.Instantiate(t, new Vector3(0, 1, 0), Quaternion.Identity);
        var popup = DamagePopup.On(copy)!;
        popup.SetText("+12");
        popup.SetColor(new Color(0, 1, 0, 1));
        var widget = popup.label!;
        Assert.NotSame(label, widget);
        Assert.Equal("+12", widget.Value);
        Assert.Equal(new Color(0, 1, 0, 1), widget.Color);
        scene.Step();
        Assert.Empty(Labels("+12"));
        var at = widget.Rect!.AnchoredPosition;
        Assert.InRange(at.X, 600, 680);
        scene.Advance(0.8f);
        Assert.InRange(widget.Color.A, 0.2f, 0.6f);
        Assert.True(widget.Rect.AnchoredPosition.Y < at.Y, "the widget rises with the popup");
    }
}
