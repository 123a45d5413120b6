/*
 * Checks how pointer events, direct clicks and hotkeys reach buttons, and in which order the
 * buttons answer. Build makes a shop scene whose two buttons are bound to Recorder components, so
 * a test reads the outcome from the recorded "down" and "up" calls. Pointer and key input is only
 * queued; Rt.Frame has to run before it takes effect, while Ui.Click and Ui.ElementAt answer at
 * once. An up that arrives in the same frame as its down is delivered one frame later, which is
 * why many tests run a second frame before they expect it.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Ui;

public class UiPointerTests
{
    /// <summary>A canvas with a bound button "buy" at the centre, a marker over it, a second button "sell" to its right.</summary>
    private sealed class Shop
    {
        public Runtime Rt;
        public SceneObject Canvas, Buy, Marker, Sell;
        public Recorder BuyRec, SellRec;
        public Scene Scene => Rt.CurrentScene;
        public UiSystem Ui => Rt.CurrentScene.Ui;

        /// <summary>
        /// Queues the event without handling it. The id tells pointers apart, and a press is looked
        /// up by the same id through PressedBy.
        /// </summary>
        public void Pointer(PointerPhase phase, Vector2 at, int id = -1) => Rt.Input.AddPointer(new PointerEvent(id, phase, at));
    }

    private static SceneObject BoundButton(SceneObject parent, string name, Vector2 pos, Recorder rec, string hotkey = null)
    {
        var b = Obj.ImageEl(parent, name, Obj.Centre, new Vector2(200, 80), pos);
        // The braces after onDown and onUp add to the lists the button already has. The nameof
        // strings keep the bindings matching if a Recorder method is renamed.
        b.AddComponent(new Button
        {
            hotkey = hotkey,
            onDown = { new OperationBinding { target = rec.Owner, component = nameof(Recorder), operation = nameof(Recorder.down) } },
            onUp = { new OperationBinding { target = rec.Owner, component = nameof(Recorder), operation = nameof(Recorder.up) } },
        });
        return b;
    }

    private static Shop Build(bool markerShown = true, string hotkey = null)
    {
        var s = new Shop();
        s.Rt = CodeSceneCatalog.Start(scene =>
        {
            // A binding names an object and a component type, so each button gets its own object
            // to keep the two records apart.
            var logic = new SceneObject("logic");
            var logic2 = new SceneObject("logic2");
            s.BuyRec = logic.AddComponent<Recorder>();
            s.SellRec = logic2.AddComponent<Recorder>();
            s.Canvas = Obj.Canvas();
            // At the reference size this covers x 540 to 740 and y 320 to 400, with BuyAt in the
            // middle. "sell" starts at x 940, so the two never overlap.
            s.Buy = BoundButton(s.Canvas, "buy", Vector2.Zero, s.BuyRec, hotkey);
            var caption = Obj.Element(s.Buy, "caption", Obj.Centre, new Vector2(180, 60));
            caption.AddComponent(new TextLabel { text = "BUY" });
            s.Sell = BoundButton(s.Canvas, "sell", new Vector2(400, 0), s.SellRec);
            // the not-enough-money marker: a later sibling drawn over the button
            s.Marker = Obj.ImageEl(s.Canvas, "marker", Obj.Centre, new Vector2(220, 100));
            // The marker is 220 by 100 against the button's 200 by 80, so while shown it leaves no
            // edge of the button free.
            s.Marker.SetActive(markerShown);
            scene.Stage(logic); scene.Stage(logic2); scene.Stage(s.Canvas);
        });
        return s;
    }

    /// <summary>
    /// Screen positions of the two button centres: the offset of 400 puts "sell" at 640 + 400 =
    /// 1040.
    /// </summary>
    private static readonly Vector2 BuyAt = new(640, 360), SellAt = new(1040, 360);

    [Fact]
    public void A_marker_over_a_button_takes_the_pointer()
    {
        var s = Build(markerShown: true);
        Assert.Equal(s.Marker, s.Ui.ElementAt(BuyAt));
        s.Pointer(PointerPhase.Down, BuyAt);
        s.Rt.Frame(0.016f);
        s.Pointer(PointerPhase.Up, BuyAt);
        s.Rt.Frame(0.016f);
        // A direct click respects the marker too, although it names the button itself.
        s.Ui.Click(s.Buy);
        Assert.Empty(s.BuyRec.calls);

        // hidden marker: the button gets the pointer again, through its caption label
        s.Marker.SetActive(false);
        // Click delivers down and up in one call, with no frame needed.
        s.Ui.Click(s.Buy);
        Assert.Equal(new[] { "down", "up" }, s.BuyRec.calls);
        s.BuyRec.Clear();
        s.Pointer(PointerPhase.Down, BuyAt);
        s.Pointer(PointerPhase.Up, BuyAt);
        s.Rt.Frame(0.016f);
        // The second frame is needed for the up, since both events were queued before the first.
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down", "up" }, s.BuyRec.calls);
    }

    [Theory]
    [InlineData("raycast off")]
    [InlineData("image disabled")]
    [InlineData("inactive")]
    public void A_marker_that_takes_no_touches_lets_them_through(string how)
    {
        var s = Build(markerShown: true);
        var img = s.Marker.GetComponent<Image>();
        // Each case removes one condition for taking touches and leaves the others in place. A
        // case name not listed here would leave the marker blocking and fail the asserts below.
        switch (how)
        {
            case "raycast off": img.raycastTarget = false; break;
            case "image disabled": img.enabled = false; break;
            case "inactive": s.Marker.SetActive(false); break;
        }
        s.Pointer(PointerPhase.Down, BuyAt);
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down" }, s.BuyRec.calls);
        Assert.Equal(s.Buy, s.Ui.ElementAt(BuyAt));
    }

    [Fact]
    public void Canvases_stack_by_sorting_order_and_children_lie_over_parents()
    {
        var s = Build(markerShown: false);
        var overlay = Obj.Canvas("overlay", order: -1);
        var cover = Obj.ImageEl(overlay, "cover", Obj.Centre, new Vector2(1280, 720));
        s.Scene.AddRootObject(overlay);
        // Sorting order decides, not the order of adding: the overlay was added last but has order
        // -1.
        Assert.Equal(s.Buy, s.Ui.ElementAt(BuyAt)); // below: the buttons still win
        // The new order must count at the next hit test, without a frame or a rebuild in between.
        overlay.GetComponent<Canvas>().sortingOrder = 5;
        Assert.Equal(cover, s.Ui.ElementAt(BuyAt));
        // Only the full-size cover reaches this corner. Once it is hidden the point is free, so
        // the canvas of the buttons does not count as interface by itself.
        Assert.True(s.Ui.IsOverUi(new Vector2(5, 5)));
        overlay.SetActive(false);
        Assert.False(s.Ui.IsOverUi(new Vector2(5, 5)));

        // a child image inside the button is hit, and the button handles it
        var icon = Obj.ImageEl(s.Buy, "icon", Obj.Centre, new Vector2(20, 20));
        Assert.Equal(icon, s.Ui.ElementAt(BuyAt));
        // Unlike the sibling marker, the icon is a child of the button, so being on top does not
        // block the click.
        s.Ui.Click(s.Buy);
        Assert.Equal(new[] { "down", "up" }, s.BuyRec.calls);
    }

    [Fact]
    public void A_click_within_one_frame_is_held_over_that_frame_and_a_second_one_lets_the_first_go_first()
    {
        var s = Build(markerShown: false);
        s.Pointer(PointerPhase.Down, BuyAt);
        s.Pointer(PointerPhase.Up, BuyAt);
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down" }, s.BuyRec.calls);
        // The press counts as held until its up is delivered, even though the pointer has already
        // been let go.
        Assert.Equal(s.Buy, s.Ui.PressedBy(-1));
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down", "up" }, s.BuyRec.calls);
        Assert.Null(s.Ui.PressedBy(-1));

        // a double click between two frames: each press ends once, the last one over a frame
        s.BuyRec.Clear();
        s.Pointer(PointerPhase.Down, BuyAt);
        s.Pointer(PointerPhase.Up, BuyAt);
        s.Pointer(PointerPhase.Down, BuyAt);
        s.Pointer(PointerPhase.Up, BuyAt);
        // The second down forces out the first up that was waiting, giving down, up, down. The
        // last up then waits for the next frame.
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down", "up", "down" }, s.BuyRec.calls);
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down", "up", "down", "up" }, s.BuyRec.calls);
    }

    [Fact]
    public void Two_fingers_tapping_within_one_frame_each_hold_their_own_button_over_it()
    {
        var s = Build(markerShown: false);
        s.Pointer(PointerPhase.Down, BuyAt, id: 1);
        s.Pointer(PointerPhase.Up, BuyAt, id: 1);
        s.Pointer(PointerPhase.Down, SellAt, id: 2);
        s.Pointer(PointerPhase.Up, SellAt, id: 2);
        // the second finger taps again: its own first press ends, the other finger's stays held
        s.Pointer(PointerPhase.Down, SellAt, id: 2);
        s.Pointer(PointerPhase.Up, SellAt, id: 2);
        // Waiting ups are kept per pointer: finger 2's second down ends only its own first press,
        // so "buy" has had no up yet.
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down" }, s.BuyRec.calls);
        Assert.Equal(new[] { "down", "up", "down" }, s.SellRec.calls);
        Assert.Equal(s.Buy, s.Ui.PressedBy(1));
        Assert.Equal(s.Sell, s.Ui.PressedBy(2));
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down", "up" }, s.BuyRec.calls);
        Assert.Equal(new[] { "down", "up", "down", "up" }, s.SellRec.calls);
        Assert.Null(s.Ui.PressedBy(1));
        Assert.Null(s.Ui.PressedBy(2));
    }

    [Fact]
    public void Up_goes_to_the_element_the_pointer_went_down_on()
    {
        var s = Build(markerShown: false);
        s.Pointer(PointerPhase.Down, BuyAt, id: 3);
        s.Rt.Frame(0.016f);
        s.Pointer(PointerPhase.Move, SellAt, id: 3);
        s.Rt.Frame(0.016f);
        // The finger lifts over "sell", but the up belongs to "buy", where it went down. Otherwise
        // "buy" would stay pressed.
        s.Pointer(PointerPhase.Up, SellAt, id: 3);
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down", "up" }, s.BuyRec.calls);
        Assert.Empty(s.SellRec.calls);

        // down on nothing, then over a button and up: the interface ignores it
        s.Pointer(PointerPhase.Down, new Vector2(10, 700), id: 4);
        s.Pointer(PointerPhase.Move, SellAt, id: 4);
        s.Pointer(PointerPhase.Up, SellAt, id: 4);
        s.Rt.Frame(0.016f);
        Assert.Empty(s.SellRec.calls);

        // two fingers on two buttons are independent
        s.Pointer(PointerPhase.Down, BuyAt, id: 1);
        s.Pointer(PointerPhase.Down, SellAt, id: 2);
        s.Pointer(PointerPhase.Up, SellAt, id: 2);
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down" }, s.SellRec.calls); // let go within the frame: up on the next
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down", "up" }, s.SellRec.calls);
        // The list still holds the first down and up from finger 3; the last down is finger 1,
        // which is still held.
        Assert.Equal(new[] { "down", "up", "down" }, s.BuyRec.calls);
    }

    [Fact]
    public void Pointer_events_come_before_the_frames_ticks_and_drags_reach_handlers()
    {
        var s = Build(markerShown: false);
        // The probe sits on the same object as the Button, and both receive the press.
        var probe = s.Buy.AddComponent<PointerProbe>();
        s.Pointer(PointerPhase.Down, BuyAt, id: 7);
        s.Pointer(PointerPhase.Move, BuyAt + new Vector2(30, -4), id: 7);
        s.Pointer(PointerPhase.Move, BuyAt + new Vector2(50, 0), id: 7);
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down 7" }, probe.seen);
        // The probe adds up the moves: (30, -4) and then (20, 4) make (50, 0). Both arrive in the
        // same frame as the down.
        Assert.Equal(new Vector2(50, 0), probe.dragged);
        Assert.Equal(s.Buy, s.Ui.PressedBy(7));
        s.Pointer(PointerPhase.Up, BuyAt, id: 7);
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down 7", "up 7" }, probe.seen);
        Assert.Null(s.Ui.PressedBy(7));
    }

    [Fact]
    public void Non_interactable_buttons_and_inactive_elements_do_nothing()
    {
        var s = Build(markerShown: false);
        s.Buy.GetComponent<Button>().interactable = false;
        s.Ui.Click(s.Buy);
        Assert.Empty(s.BuyRec.calls);
        // Switched back on so that the second half depends on the inactive object alone.
        s.Buy.GetComponent<Button>().interactable = true;

        s.Buy.SetActive(false);
        s.Ui.Click(s.Buy);
        s.Pointer(PointerPhase.Down, BuyAt);
        s.Rt.Frame(0.016f);
        Assert.Empty(s.BuyRec.calls);
        // The caption goes with its inactive parent and the marker is hidden, so nothing is left
        // at this point.
        Assert.Null(s.Ui.ElementAt(BuyAt));
    }

    [Fact]
    public void A_faulty_operation_is_reported_and_the_frame_goes_on()
    {
        var s = Build(markerShown: false);
        // Inserted first, so the failing operation runs ahead of the good one and the recorded
        // "down" proves that the rest of the list still ran.
        s.Buy.GetComponent<Button>().onDown.Insert(0, new OperationBinding { target = s.BuyRec.Owner, component = "Recorder", operation = "nosuch" });
        s.Ui.Click(s.Buy);
        Assert.Equal(new[] { "down", "up" }, s.BuyRec.calls);
        Assert.Contains(s.Rt.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains("nosuch"));
    }

    [Fact]
    public void A_hotkey_presses_while_held_and_releases_on_key_up()
    {
        var s = Build(markerShown: false, hotkey: "E");
        s.Rt.Input.Press("E");
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down" }, s.BuyRec.calls);
        // Further frames with the key held must not repeat the down.
        s.Rt.Frame(0.016f);
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down" }, s.BuyRec.calls);
        s.Rt.Input.Release("E");
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down", "up" }, s.BuyRec.calls);
        s.BuyRec.Clear();

        // appearing while the key is held does nothing until the key goes down again
        s.Buy.SetActive(false);
        s.Rt.Input.Press("E");
        s.Rt.Frame(0.016f);
        s.Buy.SetActive(true);
        s.Rt.Frame(0.016f);
        // The button missed this key press while inactive, so the release must not produce a lone
        // up either.
        s.Rt.Input.Release("E");
        s.Rt.Frame(0.016f);
        Assert.Empty(s.BuyRec.calls);
        s.Rt.Input.Press("E");
        s.Rt.Frame(0.016f);
        Assert.Equal(new[] { "down" }, s.BuyRec.calls);
        // Ends the hold, so the marker check below starts from a button that is not pressed.
        s.Rt.Input.Release("E");
        s.Rt.Frame(0.016f);

        // a marker over the button takes the key press too, as it would a finger
        s.BuyRec.Clear();
        s.Marker.SetActive(true);
        s.Rt.Input.Press("E");
        s.Rt.Frame(0.016f);
        s.Rt.Input.Release("E");
        s.Rt.Frame(0.016f);
        Assert.Empty(s.BuyRec.calls);
    }

    [Fact]
    public void Steady_frames_with_a_held_drag_allocate_nothing()
    {
        var s = Build(markerShown: false, hotkey: "E");
        var probe = s.Buy.AddComponent<PointerProbe>();
        // A separate input state is passed straight to the UI, so the measurement leaves out the
        // rest of a frame.
        var input = new InputState();
        input.AddPointer(new PointerEvent(1, PointerPhase.Down, BuyAt));
        s.Ui.ProcessPointerEvents(input);
        input.EndFrame();
        // A few moves run before measuring, so that first-use allocations are not counted.
        for (int i = 0; i < 3; i++) { input.AddPointer(new PointerEvent(1, PointerPhase.Move, BuyAt + new Vector2(i, 0))); s.Ui.ProcessPointerEvents(input); input.EndFrame(); }

        long bytes = AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // The position changes on every pass, so there is a real drag to deliver each
                // time, including the step from 49 back to 0.
                input.AddPointer(new PointerEvent(1, PointerPhase.Move, BuyAt + new Vector2(i % 50, 1)));
                s.Ui.ProcessPointerEvents(input);
                s.Ui.ElementAt(SellAt);
                input.EndFrame();
            }
        });
        Assert.Equal(0, bytes);
        // Guards against a false pass: no allocation would mean nothing if the drags had never
        // reached the probe.
        Assert.True(probe.dragged != Vector2.Zero);
    }

    [Fact]
    public void A_held_pointer_drags_what_it_went_down_on_by_each_move_and_the_last_stretch_before_its_up()
    {
        PointerProbe probe = null;
        var rt = CodeSceneCatalog.Start(scene =>
        {
            var canvas = Obj.Canvas();
            var area = Obj.ImageEl(canvas, "lookarea", Obj.Centre, new Vector2(1280, 720));
            // The area has a probe but no Button, so drags do not depend on a button being there.
            probe = area.AddComponent<PointerProbe>();
            scene.Stage(canvas);
        });
        var at = new Vector2(400, 300);
        void Pointer(PointerPhase phase, Vector2 p) => rt.Input.AddPointer(new PointerEvent(3, phase, p));

        Pointer(PointerPhase.Down, at);
        rt.Frame(0.016f);
        Assert.Equal(new[] { "down 3" }, probe.seen);
        (Vector2 to, Vector2 total)[] moves =
        {
            (at + new Vector2(12, 0), new Vector2(12, 0)),
            (at + new Vector2(12, 0), new Vector2(12, 0)),   // the same place again: no drag
            (at + new Vector2(5, -8), new Vector2(5, -8)),   // deltas from the last place, not the first
        };
        // The deltas are (12, 0), nothing, then (-7, -8), which add up to (5, -8). Measuring from
        // the down position each time would give a larger total.
        foreach (var (to, total) in moves)
        {
            Pointer(PointerPhase.Move, to);
            rt.Frame(0.016f);
            Assert.Equal(total, probe.dragged);
        }
        // let go somewhere else: the last stretch is dragged before the up
        Pointer(PointerPhase.Up, at + new Vector2(8, -5));
        // The up lies (3, 3) beyond the last move, which takes the total from (5, -8) to (8, -5).
        // One frame is enough for the up, as the down came in an earlier one.
        rt.Frame(0.016f);
        Assert.Equal(new Vector2(8, -5), probe.dragged);
        Assert.Equal(new[] { "down 3", "up 3" }, probe.seen);
    }
}
