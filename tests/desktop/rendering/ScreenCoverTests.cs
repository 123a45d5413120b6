/*
 * Checks that things skipped because an opaque UI panel lies over them really are out of sight.
 * One test fills a ScreenCover from the play scene's UI and asks the ViewCone which spheres in the
 * world it hides; the other fills a PanelStack and asks which UI elements lie under a later one.
 * Both go through Playing and then Down, which brings up the panels and refreshes the layout, so
 * rectangles must be read after it.
 */
using System.Numerics;
using Cinderhold.Desktop.Rendering;
using Cinderhold.Engine;
using Cinderhold.Game;
using Raylib_cs;
using EngineCamera = Cinderhold.Engine.Camera;

namespace Cinderhold.Desktop.Tests.Rendering;

public class ScreenCoverTests
{
    private const int W = 1280, H = 720;

    /// <summary>The play scene at 1280×720, five frames in.</summary>
    private static HeadlessHost Playing()
    {
        var host = GameScenes.CreateHeadlessHost();
        host.Load(GameScenes.Play);
        // The window size is set before the steps, so the frames already run with it.
        host.Runtime.ScreenWidth = W;
        host.Runtime.ScreenHeight = H;
        host.Step(5);
        return host;
    }

    /// <summary>The player goes down (what the zombies' blows lead to) and the panels show.</summary>
    private static void Down(HeadlessHost host)
    {
        host.Get<playerhealth>("Player").health = 0f;
        host.Step(2);
        // Guards the setup: without both panels showing, the tests would be checking an empty
        // screen.
        Assert.True(host.Find("deadpanel").ActiveInHierarchy && host.Find("respawnpanel").ActiveInHierarchy);
        host.Scene.Ui.UpdateLayout();
    }

    [Fact]
    public void Parts_wholly_behind_the_down_panel_are_hidden_and_none_that_show_past_it()
    {
        var host = Playing();
        var cover = new ScreenCover();
        cover.Collect(host.Scene, W, H);
        Assert.Equal(0, cover.Count); // the play HUD has no opaque panel over the view

        Down(host);
        cover.Collect(host.Scene, W, H);
        Assert.True(cover.Count >= 1);
        var panelObject = host.Find("respawnpanel");
        var panel = UiSystem.ScreenRectOf(panelObject);
        // The corner radius is in canvas units, so the scale of the canvas that owns the panel is
        // needed to turn it into pixels.
        float scale = host.Scene.Ui.Canvases.First(c => c.Elements.Any(e => e.Object == panelObject)).ScaleFactor;
        float inset = UiRenderer.CornerRadius * scale; // the rounded corners are left out
        var inner = new UiRect(panel.X + inset, panel.Y + inset, panel.Width - 2 * inset, panel.Height - 2 * inset);

        var cam = EngineCamera.MainOf(host.Scene)!;
        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        // The cast avoids integer division, which would make the aspect 1 instead of about 1.78.
        var view = new ViewCone(pos, rot, cam.fieldOfView, W / (float)H, 1000f);
        var (fwd, right, up, tanH, tanV) = (view.Forward, view.Right, view.Up, view.TanH, view.TanV);
        var rlCam = RaylibFrame.Camera(pos, rot, cam.fieldOfView);
        bool Hidden(Vector3 c, float r) => view.HiddenBy(cover, c, r);

        // the middle of the view, near and far, is behind the panel; the window's edge, past it, is not
        Assert.True(Hidden(pos + fwd * 8f, 0.5f));
        Assert.True(Hidden(pos + fwd * 40f, 3f));
        // At depth 8 the view is 8 * tanH wide to each side, so 0.95 of that lies just inside the
        // window's right edge.
        Assert.False(Hidden(pos + fwd * 8f + right * 8f * tanH * 0.95f, 0.3f));
        Assert.False(Hidden(pos - fwd * 8f, 0.5f), "behind the eye");
        // A sphere of radius 1 only 0.5 ahead contains the eye, so it surrounds the view and no
        // panel can cover it.
        Assert.False(Hidden(pos + fwd * 0.5f, 1f), "around the eye");

        // across the view: whatever is hidden has every point of its surface inside the panel's
        // square part, by raylib's own projection
        int hidden = 0;
        for (float u = -1f; u <= 1f; u += 0.1f)
            for (float v = -1f; v <= 1f; v += 0.1f)
                foreach (float dist in new[] { 2f, 6f, 25f })
                    foreach (float r in new[] { 0.2f, 1f })
                    {
                        // u and v are fractions of the half view, -1 to 1, scaled by the distance
                        // so that each depth covers the same part of the window.
                        var c = pos + fwd * dist + right * (u * dist * tanH) + up * (v * dist * tanV);
                        if (!Hidden(c, r)) continue;
                        hidden++;
                        for (int i = 0; i < 200; i++)
                        {
                            var p = c + Fibonacci(i, 200) * r;
                            var s = Raylib.GetWorldToScreenEx(RaylibFrame.Point(p), rlCam, W, H);
                            Assert.True(s.X >= inner.X - 0.5f && s.X <= inner.Right + 0.5f && s.Y >= inner.Y - 0.5f && s.Y <= inner.Bottom + 0.5f,
                                $"a point of the sphere at {c} (r {r}) shows at {s}, outside the panel's {inner}");
                        }
                    }
        // The checks above run only for hidden spheres, so a cover that hid nothing would pass
        // them; this line rules that out.
        Assert.True(hidden > 50, $"only {hidden} spheres hidden");
    }

    [Fact]
    public void The_death_panel_under_the_down_panel_is_not_drawn_and_the_down_panels_own_contents_are()
    {
        var host = Playing();
        Down(host);
        var ui = host.Scene.Ui;
        var stack = new PanelStack();
        stack.Collect(ui, W, H);

        // the renderer's order: the live screen-space canvases' elements, one after another
        var order = new Dictionary<SceneObject, (int Order, UiRect Rect)>();
        int n = 0;
        foreach (var uc in ui.Canvases)
        {
            if (!uc.Canvas.IsScreenSpace || !uc.Canvas.IsLive) continue;
            // The number runs on across canvases and skipped canvases use none up. It has to match
            // the numbering inside PanelStack, because Covers compares an element's place with
            // that of the panels.
            foreach (var e in uc.Elements) order[e.Object] = (n++, e.ScreenRect);
        }
        bool Covered(string name)
        {
            var (at, r) = order[host.Find(name)];
            return stack.Covers(at, r);
        }
        Assert.True(Covered("deadpanel"));
        Assert.True(Covered("killedzombiescaption"));
        Assert.False(Covered("respawnpanel"));
        Assert.False(Covered("nothanksbtn"), "a panel's own button draws over it");
        Assert.False(Covered("moneytxt"), "the money label at the top left is beside the panel");
    }

    internal static Vector3 Fibonacci(int i, int n)
    {
        // Heights go down in equal steps, which gives each point an equal share of the sphere's
        // surface, while the angle turns by a fixed amount. The half step keeps clear of the
        // poles: for n = 100, y runs from 0.99 to -0.99.
        float y = 1f - 2f * (i + 0.5f) / n;
        float rad = MathF.Sqrt(1f - y * y);
        float a = i * 2.39996323f;
        return new Vector3(MathF.Cos(a) * rad, y, MathF.Sin(a) * rad);
    }
}
