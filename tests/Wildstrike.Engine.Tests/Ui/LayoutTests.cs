/*
 * Pins down how widgets are scaled, placed, ordered and hit, in reference units and in window
 * pixels. Each test builds a canvas through the shared fixture and steps the host, which lays the
 * widgets out, then compares CanvasRect, DrawList or HitTest with numbers worked out by hand.
 * HitTest takes reference points while IsOverWidget takes window pixels, so the tests convert
 * between the two.
 */
using System.Numerics;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Engine.Tests.Ui;

public sealed class LayoutTests : IDisposable
{
    readonly UiFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    // window, scale, canvas size in reference units
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(2560, 1080, 1.5f, 1706.6667f, 720)] // wider: the height decides, the canvas widens
    [InlineData(1024, 768, 0.8f, 1280, 960)] // squarer: the width decides, the canvas heightens
    public void TheReferenceScreen_FitsTheWindowByTheSmallerRatio(float w, float h, float scale, float cw, float ch)
    {
        Assert.Equal(scale, UiScaler.ScaleFor(new(w, h)), 4);
        // The canvas is the window divided by the scale. For 2560x1080 the ratios to 1280x720 are
        // 2 and 1.5; the smaller, 1.5, gives 1706.67 by 720.
        var size = UiScaler.CanvasSizeFor(new(w, h));
        Assert.Equal(cw, size.X, 2);
        Assert.Equal(ch, size.Y, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void AnchoredWidgets_KeepTheirCornersAndHitWhereTheyAreDrawn(float w, float h)
    {
        f.Ui.ScreenSize = new(w, h);
        SceneObject? topLeft = null, bottomRight = null, centre = null;
        f.Host.Build(() =>
        {
            var c = f.Canvas();
            // The anchor also serves as the widget's own pivot. With anchor (1, 1) and position
            // (-30, -40), the right and bottom edges lie 30 and 40 inside the canvas, so a 200x100
            // widget starts 230 and 140 in from the far corner.
            topLeft = UiFixture.Widget("tl", c.Transform, new(0, 0), new(20, 20), new(100, 50));
            bottomRight = UiFixture.Widget("br", c.Transform, new(1, 1), new(-30, -40), new(200, 100));
            centre = UiFixture.Widget("c", c.Transform, new(0.5f, 0.5f), Vector2.Zero, new(60, 60));
            foreach (var o in new[] { topLeft, bottomRight, centre })
                o.AddComponent<Image>();
        });
        f.Host.Step();
        var canvas = UiScaler.CanvasSizeFor(new(w, h));

        Assert.Equal(new Rect(20, 20, 100, 50), topLeft!.GetComponent<UiRect>()!.CanvasRect);
        Assert.Equal(new Rect(canvas.X - 230, canvas.Y - 140, 200, 100), bottomRight!.GetComponent<UiRect>()!.CanvasRect);
        Assert.Equal(new Rect(canvas.X / 2 - 30, canvas.Y / 2 - 30, 60, 60), centre!.GetComponent<UiRect>()!.CanvasRect);

        // The same widgets answer the pointer at their window pixels, and only there.
        Assert.Same(topLeft.GetComponent<UiRect>(), f.Ui.HitTest(UiScaler.ToReference(f.ToWindow(new(21, 21)), f.Ui.ScreenSize)));
        // The top left widget spans x from 20 to 120 and y from 20 to 70, so 119 is inside and 121
        // is just past its edge.
        Assert.True(f.Ui.IsOverWidget(f.ToWindow(new(119, 69))));
        Assert.False(f.Ui.IsOverWidget(f.ToWindow(new(121, 69))));
        // Measured back from the window's far corner: the widget's right edge is 30 units in, so
        // 31 hits it and 29 falls in the margin.
        Assert.True(f.Ui.IsOverWidget(new Vector2(w, h) - f.ToWindow(new(31, 41))));
        Assert.False(f.Ui.IsOverWidget(new Vector2(w, h) - f.ToWindow(new(29, 41))));
        Assert.True(f.Ui.IsOverWidget(new Vector2(w, h) / 2));
    }

    [Fact]
    public void StretchedAnchors_AddTheSizeAsAMargin_AndChildrenScaleAboutTheirParentsPivot()
    {
        SceneObject? panel = null, child = null;
        f.Host.Build(() =>
        {
            var c = f.Canvas();
            panel = new SceneObject("panel", c.Transform);
            panel.AddComponent<UiRect>(r =>
            {
                r.AnchorMin = new(0.25f, 0.25f);
                r.AnchorMax = new(0.75f, 0.75f);
                r.Size = new(-40, -20); // 20 and 10 in from each side of the anchor box
            });
            child = UiFixture.Widget("child", panel.Transform, new(0, 0), new(10, 10), new(50, 50));
        });
        f.Host.Step();
        var p = panel!.GetComponent<UiRect>()!;
        // On a 1280x720 canvas the anchors span 320 to 960 by 180 to 540, a box of 640x360. Adding
        // the size of (-40, -20) leaves 600x340, centred at (640, 360).
        Assert.Equal(new Rect(340, 190, 600, 340), p.CanvasRect);
        Assert.Equal(new Rect(350, 200, 50, 50), child!.GetComponent<UiRect>()!.CanvasRect);

        // Half scale about the panel's centre (640, 360): both shrink towards it.
        p.Scale = new(0.5f, 0.5f);
        p.Alpha = 0.5f;
        child.GetComponent<UiRect>()!.Alpha = 0.5f;
        // Laying out directly is enough to apply the new scale and alpha; no frame has to run.
        f.Ui.Layout();
        Assert.Equal(new Rect(490, 275, 300, 170), p.CanvasRect);
        // The child's corner was (-290, -160) from the panel's centre. Halved, that is (-145,
        // -80), which puts it at (495, 280) with half its size. Alpha multiplies down the tree in
        // the same way: 0.5 times 0.5 is 0.25.
        Assert.Equal(new Rect(495, 280, 25, 25), child.GetComponent<UiRect>()!.CanvasRect);
        Assert.Equal(0.25f, child.GetComponent<UiRect>()!.WorldAlpha, 5);
    }

    [Fact]
    public void TheTopMostWidget_TakesThePointer_BySortOrderThenSiblingOrder()
    {
        SceneObject? low = null, high = null, first = null, second = null, label = null;
        f.Host.Build(() =>
        {
            // The later-enabled canvas has the lower sort order, so the order is the sort's, not the build's.
            var top = f.Canvas("top", sortOrder: 5);
            high = UiFixture.Widget("high", top.Transform, new(0, 0), new(0, 0), new(100, 100));
            high.AddComponent<Image>();
            var bottom = f.Canvas("bottom", sortOrder: 1);
            low = UiFixture.Widget("low", bottom.Transform, new(0, 0), new(0, 0), new(300, 300));
            low.AddComponent<Image>();
            first = UiFixture.Widget("first", bottom.Transform, new(0, 0), new(200, 200), new(50, 50));
            first.AddComponent<Image>();
            second = UiFixture.Widget("second", bottom.Transform, new(0, 0), new(200, 200), new(50, 50));
            second.AddComponent<Image>();
            // Text does not stop the pointer unless asked to.
            label = UiFixture.Widget("label", bottom.Transform, new(0, 0), new(0, 150), new(300, 30));
            label.AddComponent<Text>(t => t.Value = "hello");
        });
        f.Host.Step();
        // The list runs from the back to the front: canvases by rising sort order, then siblings
        // in the order they were built. The last entry under a point is therefore the one on top.
        Assert.Equal(["low", "first", "second", "label", "high"], f.Ui.DrawList.Select(r => r.name));
        Assert.Equal("high", f.Ui.HitTest(new(50, 50))!.name);
        // First and second cover the same square from 200 to 250, so only their sibling order
        // decides between them.
        Assert.Equal("second", f.Ui.HitTest(new(220, 220))!.name);
        // The label lies over this point, since it covers y from 150 to 180, but the pointer goes
        // through it to the image below.
        Assert.Equal("low", f.Ui.HitTest(new(50, 160))!.name);
        Assert.Null(f.Ui.HitTest(new(400, 400)));

        second!.SetActive(false);
        f.Host.Step();
        Assert.Equal("first", f.Ui.HitTest(new(220, 220))!.name);
        // No step follows this change, so the hit test must read the flag when it is asked and not
        // a value kept from the last layout.
        high!.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal("low", f.Ui.HitTest(new(50, 50))!.name);
    }
}
