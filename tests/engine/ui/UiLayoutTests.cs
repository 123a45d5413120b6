/*
 * Checks where UI elements land on screen and which of them a point hits. Build starts a runtime
 * with one screen canvas and keeps its elements in a Fixture; the tests then resize the window or
 * move transforms and compare rectangles through Near. Offsets are written with y up while screen
 * rectangles count y down from the top, so a negative offset lands lower on the screen. The world
 * canvas test builds its own scene and checks rectangles in canvas units instead.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Ui;

public class UiLayoutTests
{
    /// <summary>
    /// Allows 0.01 of difference per value, as scaled layouts seldom come out exact in floats. A
    /// NaN fails as well, because it compares false.
    /// </summary>
    private static void Near(UiRect expected, UiRect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    private sealed class Fixture
    {
        public Runtime Rt;
        public SceneObject Canvas, Centre, TopLeft, Panel, Corner, Stretch, Hidden;
    }

    private static Fixture Build()
    {
        var f = new Fixture();
        f.Rt = CodeSceneCatalog.Start(scene =>
        {
            f.Canvas = Obj.Canvas();
            f.Centre = Obj.ImageEl(f.Canvas, "centre", Obj.Centre, new Vector2(200, 100), new Vector2(0, -7));
            f.TopLeft = Obj.Element(f.Canvas, "topleft", new Vector2(0, 1), new Vector2(260, 40), new Vector2(24, -16), pivot: new Vector2(0, 1));
            f.Panel = Obj.ImageEl(f.Canvas, "panel", Obj.Centre, new Vector2(400, 200));
            // Shrinks the panel to 200 by 100 about its centre, so it covers y 310 to 410 and
            // leaves the lowest 7 pixels of "centre" showing.
            f.Panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            f.Corner = Obj.Element(f.Panel, "corner", Vector2.One, new Vector2(100, 50), pivot: Vector2.One);
            f.Stretch = new SceneObject("stretch");
            // With the anchors at opposite corners, size is added to the parent's: 700 - 40 = 660
            // wide and 420 - 120 = 300 high.
            f.Stretch.AddComponent(new RectLayout { anchorMin = Vector2.Zero, anchorMax = Vector2.One, size = new Vector2(-40, -120) });
            var box = Obj.Element(f.Canvas, "box", Obj.Centre, new Vector2(700, 420));
            box.AddChild(f.Stretch);
            f.Hidden = Obj.ImageEl(f.Canvas, "hidden", Obj.Centre, new Vector2(300, 300), new Vector2(0, 700));
            scene.Stage(f.Canvas);
        });
        return f;
    }

    [Fact]
    public void Anchors_pivots_offsets_and_scales_at_the_reference_size()
    {
        var f = Build();
        // The top edge is 360 + 7 - 50 = 317: half the window, down by the offset, up by half the
        // height.
        Near(new UiRect(540, 317, 200, 100), f.Centre.GetComponent<RectLayout>().ScreenRect);
        Near(new UiRect(24, 16, 260, 40), f.TopLeft.GetComponent<RectLayout>().ScreenRect);
        Near(new UiRect(540, 310, 200, 100), f.Panel.GetComponent<RectLayout>().ScreenRect);
        // a child at the scaled panel's top-right corner shrinks with it
        Near(new UiRect(690, 310, 50, 25), f.Corner.GetComponent<RectLayout>().ScreenRect);
        Near(new UiRect(310, 210, 660, 300), f.Stretch.GetComponent<RectLayout>().ScreenRect);
        // hidden by moving it up out of the window
        Assert.True(f.Hidden.GetComponent<RectLayout>().ScreenRect.Bottom < 0);
        // Only "centre" (y 317 to 417) reaches y 412. At y 367 both images match and the panel
        // wins as the later sibling.
        Assert.Equal(f.Centre, f.Rt.CurrentScene.Ui.ElementAt(new Vector2(640, 412)));
        Assert.Equal(f.Panel, f.Rt.CurrentScene.Ui.ElementAt(new Vector2(640, 367)));
    }

    [Fact]
    public void The_layout_scales_to_the_window()
    {
        var f = Build();
        f.Rt.ScreenWidth = 1920; f.Rt.ScreenHeight = 1080;
        // 1920 by 1080 is 1.5 times the reference size both ways, so offsets and sizes grow alike:
        // 24 becomes 36 and 260 becomes 390.
        Near(new UiRect(36, 24, 390, 60), f.TopLeft.GetComponent<RectLayout>().ScreenRect);
        Near(new UiRect(960 - 150, 540 + 7 * 1.5f - 75, 300, 150), f.Centre.GetComponent<RectLayout>().ScreenRect);

        // a wide window: width and height weigh half and half (geometric mean of the ratios)
        f.Rt.ScreenWidth = 2560; f.Rt.ScreenHeight = 720;
        // The width ratio is 2560 / 1280 = 2 and the height ratio 720 / 720 = 1, so the scale is
        // the root of 2 * 1.
        float k = MathF.Sqrt(2f);
        Assert.Equal(k, f.Canvas.GetComponent<Canvas>().ScaleFactor, 4);
        Near(new UiRect(24 * k, 16 * k, 260 * k, 40 * k), f.TopLeft.GetComponent<RectLayout>().ScreenRect);
        var c = f.Centre.GetComponent<RectLayout>().ScreenRect;
        Assert.Equal(1280f, c.Center.X, 2);
        Assert.Equal(360f + 7 * k, c.Center.Y, 2);

        // the cached pass used by drawing agrees with the on-demand one
        var ui = f.Rt.CurrentScene.Ui;
        ui.UpdateLayout();
        foreach (var e in ui.Canvases[0].Elements)
            if (e.Layout != null) Near(e.Layout.ScreenRect, e.ScreenRect);
    }

    [Fact]
    public void Moving_a_panel_by_its_local_position_moves_its_hit_area()
    {
        var f = Build();
        var ui = f.Rt.CurrentScene.Ui;
        var at = new Vector2(640, 360);
        Assert.Equal(f.Panel, ui.ElementAt(at));
        // This puts the panel's centre at y 360 - 700 = -340, above the window, so the point falls
        // through to "centre". No frame runs in between: the hit test must see the move at once.
        f.Panel.Transform.LocalPosition = new Vector3(0, 700, 0);
        Assert.Equal(f.Centre, ui.ElementAt(at));
        f.Hidden.Transform.LocalPosition = new Vector3(0, -7, 0);
        Assert.Equal(f.Hidden, ui.ElementAt(at));
    }

    [Fact]
    public void A_world_canvas_lays_out_in_its_own_units_and_takes_no_touches()
    {
        SceneObject bar = null, fill = null;
        var rt = CodeSceneCatalog.Start(scene =>
        {
            bar = new SceneObject("healthbar");
            bar.AddComponent(new Canvas { renderMode = CanvasRenderMode.WorldSpace });
            bar.AddComponent(new RectLayout { size = new Vector2(100, 10) });
            bar.Transform.LocalPosition = new Vector3(5, 2, 0);
            bar.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            // The left anchor is at x -50 of the 100 wide bar; the offset of 25 centres the fill
            // at -25, so it spans -50 to 0.
            fill = Obj.ImageEl(bar, "fill", new Vector2(0, 0.5f), new Vector2(50, 10), new Vector2(25, 0));
            scene.Stage(bar);
        });
        var r = fill.GetComponent<RectLayout>().CanvasRect;
        Assert.Equal(new UiRect(-50, -5, 50, 10), r);
        var canvas = bar.GetComponent<Canvas>();
        // At scale 0.01 the corner (-50, -5) lies 0.5 left of and 0.05 below the bar's position
        // (5, 2). Y therefore counts upwards here, unlike in a screen rectangle.
        var w = canvas.CanvasToWorld(new Vector2(r.Left, r.Y));
        Assert.Equal(4.5f, w.X, 4);
        Assert.Equal(1.95f, w.Y, 4);
        Assert.Null(rt.CurrentScene.Ui.ElementAt(new Vector2(640, 360)));
    }
}
