/*
 * Checks the floating combat text: its wording and colour, its rise and fade, and how popups close
 * together stack. Popups are copied from a Template and reached through DamagePopup.On; after a
 * step their drawing is read back from UiSystem's GUI commands by Labels and Drawn. With a label
 * widget set, the popup writes to that widget and issues no commands. The constructor sets up the
 * main camera first, because where a popup is drawn depends on it.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Tests.Kit;

public sealed class DamagePopupTests : IDisposable
{
    readonly KitScene scene = new();

    /// <summary>
    /// The camera looks straight at (0, 1, 0), so a popup placed there is drawn at the middle of
    /// the screen.
    /// </summary>
    public DamagePopupTests() => KitScene.MainCamera(new Vector3(0, 1, -10), new Vector3(0, 1, 0));

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Settings go on the template, so the copies made from it start out with them.
    /// </summary>
    static SceneObject Template(Action<DamagePopup>? configure = null)
    {
        var t = SceneObject.Template("Popup");
        t.AddComponent<DamagePopup>(p => configure?.Invoke(p));
        return t;
    }

    /// <summary>
    /// Matches the whole text and keeps drawing order, so a visible popup gives its shadow at 0 and
    /// its coloured text at 1. A popup that draws nothing gives an empty array.
    /// </summary>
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
        // A frame has to run before there are any commands to read.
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
        // Entry 1 is the text; alpha is read there because the shadow has a colour of its own.
        Assert.Equal(1f, Labels("27")[1].Color.A, 3);

        scene.Advance(0.5f);
        Assert.InRange(popup.Transform.Position.Y - y0, 0.45f, 0.55f);
        // Screen y grows downwards, so rising means a smaller value.
        Assert.True(Labels("27")[1].Rect.Center.Y < screenY0 - 5, "it rises on screen");
        Assert.Equal(1f, Labels("27")[1].Color.A, 3);

        // With a lifetime of 1 and a fade of 0.4, fading starts at 0.6. About 0.8 s in, alpha is
        // near (1 − 0.8) / 0.4 = 0.5; the next 0.3 s goes past the end of its life.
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
        // The camera is at z −10 looking towards +z, so z −20 lies behind it.
        var popup = DamagePopup.On(SceneObject.Instantiate(Template(), new Vector3(0, 1, -20), Quaternion.Identity))!;
        popup.SetText("9");
        scene.Step();
        Assert.Empty(Labels("9"));
    }

    [Fact]
    public void WithALabelWidget_ThePopupDrivesIt_InsteadOfDrawingItself()
    {
        var t = SceneObject.Template("Popup");
        // The canvas and label are children of the template, so each copy brings its own widget.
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
        // The copy must point at its own label; sharing the template's would make all popups write
        // to one widget.
        Assert.NotSame(label, widget);
        Assert.Equal("+12", widget.Value);
        Assert.Equal(new Color(0, 1, 0, 1), widget.Color);
        scene.Step();
        // The text now lives in the widget, so the popup must not draw it a second time.
        Assert.Empty(Labels("+12"));
        var at = widget.Rect!.AnchoredPosition;
        Assert.InRange(at.X, 600, 680);
        scene.Advance(0.8f);
        // The fade covers the last 0.5 s, so at 0.8 s about 0.2 / 0.5 = 0.4 of the alpha is left.
        Assert.InRange(widget.Color.A, 0.2f, 0.6f);
        Assert.True(widget.Rect.AnchoredPosition.Y < at.Y, "the widget rises with the popup");
    }

    static DamagePopup Show(string text, Vector3 at)
    {
        var popup = DamagePopup.On(SceneObject.Instantiate(Template(p => { p.lifetime = 1f; p.riseSpeed = 1f; }), at, Quaternion.Identity))!;
        popup.SetText(text);
        return popup;
    }

    /// <summary>
    /// Needs a frame to have run with the popup visible; otherwise there is no second entry to
    /// take.
    /// </summary>
    static Rect Drawn(string text) => Labels(text)[1].Rect;

    /// <summary>Whether two-digit numbers drawn at these boxes' middles would touch: a glyph is about 0.6 of the size wide, the size tall.</summary>
    static bool Overlap(Rect a, Rect b, float size) =>
        MathF.Abs(a.Center.X - b.Center.X) < 2 * 0.6f * size && MathF.Abs(a.Center.Y - b.Center.Y) < size;

    [Fact]
    public void HitsLandingTogether_Stack_EachAboveTheLastAndToAlternateSides_AndRiseApart()
    {
        // Three blows of a combo in one spot, a frame apart.
        Show("11", new Vector3(0, 1, 0));
        // Each popup gets a frame before the next appears, so the later ones join popups already
        // on show.
        scene.Step();
        Show("12", new Vector3(0.2f, 1.1f, 0));
        scene.Step();
        Show("13", new Vector3(-0.1f, 1, 0.1f));
        // Past the first pop, at their own size.
        scene.Advance(0.15f);
        // At size 30 two numbers count as touching when their middles are less than 36 apart
        // across and less than 30 apart in height.
        var a = Drawn("11");
        var b = Drawn("12");
        var c = Drawn("13");
        Assert.True(b.Center.Y < a.Center.Y - 20 && c.Center.Y < b.Center.Y - 20, $"{a.Center} {b.Center} {c.Center}");
        Assert.True(b.Center.X > a.Center.X && c.Center.X < a.Center.X, "the second goes right, the third left");
        Assert.False(Overlap(a, b, 30) || Overlap(b, c, 30) || Overlap(a, c, 30));
        // Measured after the opening pop, so the later comparison shows climbing speed and not a
        // change of size.
        float gapAB = a.Center.Y - b.Center.Y;
        scene.Advance(0.4f);
        // The upper one climbs faster, so the gap grows instead of closing.
        Assert.True(Drawn("11").Center.Y - Drawn("12").Center.Y > gapAB + 2f);
    }

    /// <summary>
    /// Each row gives the distance apart, the delay and the expected stack index. The first pair
    /// crosses the radius at no delay, the second crosses the time window at no distance, so each
    /// limit is tested alone.
    /// </summary>
    [Theory]
    // Beyond the stacking distance, or after a young popup has had its moment, a new one starts its own stack.
    [InlineData(DamagePopup.StackRadius + 0.05f, 0f, 0)]
    [InlineData(DamagePopup.StackRadius - 0.05f, 0f, 1)]
    [InlineData(0f, DamagePopup.StackWindow + 0.05f, 0)]
    [InlineData(0f, DamagePopup.StackWindow - 0.1f, 1)]
    public void APopupStacks_OnlyOnAYoungOneClose_By(float apart, float later, int place)
    {
        Show("1", new Vector3(0, 1, 0));
        // This frame adds to the first popup's age on top of the delay; the last row's margin of
        // 0.1 leaves room for it.
        scene.Step();
        scene.Advance(later);
        var second = Show("2", new Vector3(apart, 1, 0));
        scene.Step();
        // Index 0 starts a stack of its own; index 1 is the place above the first popup.
        Assert.Equal(place, second.stackIndex);
    }

    [Fact]
    public void AFreedPlace_IsNotTakenTwice_WhileItsPopupIsYoung()
    {
        // All three appear in one spot before a frame has run, so places must already be given out
        // correctly within a single frame.
        Show("1", new Vector3(0, 1, 0));
        Show("2", new Vector3(0, 1, 0));
        Show("3", new Vector3(0, 1, 0));
        scene.Step();
        // Sorted, because the test relies on the set of places and not on the order in which the
        // objects are found.
        var places = SceneObject.FindObjectsOfType<DamagePopup>().Select(p => p.stackIndex).Order().ToArray();
        Assert.Equal([0, 1, 2], places);
    }
}
