using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Ui;

/// <summary>Blocking markers, presses that end when their control hides, and one meaning per key.</summary>
public class UiPressRuleTests
{
    private static readonly Vector2 BuyAt = new(640, 360);

    /// <summary>Hides a target in its tick on a chosen frame, and notes whether the release had come before each tick.</summary>
    private sealed class Hider : GameComponent
    {
        public SceneObject target;
        public int hideOnFrame = -1, frame;
        public Recorder rec;
        public readonly List<int> upsSeenAtTick = new();
        protected override void tick()
        {
            frame++;
            upsSeenAtTick.Add(rec.calls.Count(c => c == "up"));
            if (frame == hideOnFrame) target.SetActive(false);
        }
    }

    private sealed class Rig
    {
        public Runtime Rt;
        public SceneObject Canvas, Group, Buy, Marker, Under;
        public Recorder Rec;
        public Hider Hider;
        public PointerProbe UnderProbe;
        public UiSystem Ui => Rt.CurrentScene.Ui;
        public void Pointer(PointerPhase phase, Vector2 at, int id = -1) => Rt.Input.AddPointer(new PointerEvent(id, phase, at));
        public void Frame(int n = 1) { for (int i = 0; i < n; i++) Rt.Frame(0.016f); }
        public void Key(string k, bool down) { if (down) Rt.Input.Press(k); else Rt.Input.Release(k); }
    }

    /// <summary>
    /// A full-screen touch area under a group holding the button "buy" (hotkey E) with its
    /// caption; the marker is the button's child or a later sibling, hidden unless asked.
    /// </summary>
    private static Rig Build(string markerAs = null, bool markerBlocks = true)
    {
        var r = new Rig();
        r.Rt = CodeSceneCatalog.Start(scene =>
        {
            var logic = new SceneObject("logic");
            r.Rec = logic.AddComponent<Recorder>();
            r.Hider = logic.AddComponent<Hider>();
            r.Hider.rec = r.Rec;
            r.Canvas = Obj.Canvas();
            r.Under = Obj.ImageEl(r.Canvas, "lookarea", Obj.Centre, new Vector2(1280, 720));
            r.UnderProbe = r.Under.AddComponent<PointerProbe>();
            r.Group = Obj.Element(r.Canvas, "group", Obj.Centre, new Vector2(600, 400));
            r.Buy = Obj.ImageEl(r.Group, "buy", Obj.Centre, new Vector2(200, 80));
            r.Buy.AddComponent(new Button
            {
                hotkey = "E",
                onDown = { new OperationBinding { target = logic, component = nameof(Recorder), operation = nameof(Recorder.down) } },
                onUp = { new OperationBinding { target = logic, component = nameof(Recorder), operation = nameof(Recorder.up) } },
            });
            Obj.Element(r.Buy, "caption", Obj.Centre, new Vector2(180, 60)).AddComponent(new TextLabel { text = "BUY" });
            if (markerAs != null)
            {
                var parent = markerAs == "child" ? r.Buy : r.Group;
                r.Marker = Obj.Element(parent, "cantbuy", Obj.Centre, new Vector2(200, 80));
                r.Marker.AddComponent(new Image { blocksPointer = markerBlocks, raycastTarget = markerAs != "sibling without touches" });
            }
            r.Hider.target = r.Buy;
            scene.Stage(logic); scene.Stage(r.Canvas);
        });
        return r;
    }

    [Theory]
    [InlineData("child")]
    [InlineData("sibling")]
    [InlineData("sibling without touches")]
    public void A_shown_blocker_stops_pointer_key_and_host_presses_to_what_lies_under_it(string markerAs)
    {
        var r = Build(markerAs);
        r.Pointer(PointerPhase.Down, BuyAt);
        r.Frame();
        r.Pointer(PointerPhase.Up, BuyAt);
        r.Key("E", true);
        r.Frame();
        r.Key("E", false);
        r.Frame();
        r.Ui.Click(r.Buy);
        Assert.Empty(r.Rec.calls);
        Assert.Empty(r.UnderProbe.seen);   // swallowed, not passed on to the look area under it
        Assert.True(r.Ui.IsBlockedAt(BuyAt));

        // a key held down while the marker shows stays spent after the marker goes, and the
        // button is not drawn pressed meanwhile
        var buy = r.Buy.GetComponent<Button>();
        r.Key("E", true);
        r.Frame();
        Assert.False(buy.HotkeyHeld);
        r.Marker.SetActive(false);
        r.Frame(3);
        Assert.Empty(r.Rec.calls);
        Assert.False(buy.HotkeyHeld);
        r.Key("E", false);
        r.Frame();

        r.Pointer(PointerPhase.Down, BuyAt);
        r.Pointer(PointerPhase.Up, BuyAt);
        r.Frame();
        r.Key("E", true);
        r.Frame();
        r.Key("E", false);
        r.Frame();
        Assert.Equal(new[] { "down", "up", "down", "up" }, r.Rec.calls);
    }

    [Fact]
    public void A_marker_that_is_not_a_blocker_lets_its_own_button_take_the_press()
    {
        var r = Build("child", markerBlocks: false);
        r.Pointer(PointerPhase.Down, BuyAt);
        r.Pointer(PointerPhase.Up, BuyAt);
        r.Frame();
        r.Frame();
        Assert.Equal(new[] { "down", "up" }, r.Rec.calls);
    }

    [Theory]
    [InlineData("pointer", "button")]
    [InlineData("pointer", "ancestor")]
    [InlineData("key", "button")]
    [InlineData("key", "ancestor")]
    [InlineData("host", "ancestor")]
    public void A_control_hidden_while_held_gets_its_release_once_before_the_next_tick(string how, string hidden)
    {
        var r = Build();
        r.Hider.target = hidden == "button" ? r.Buy : r.Group;
        r.Hider.hideOnFrame = 3;
        switch (how)
        {
            case "pointer": r.Pointer(PointerPhase.Down, BuyAt); break;
            case "key": r.Key("E", true); break;
            case "host": r.Ui.Press(r.Buy); break;
        }
        r.Frame(3);                      // hidden during the third frame's ticks
        Assert.Equal(new[] { "down" }, r.Rec.calls);
        r.Frame();
        Assert.Equal(new[] { "down", "up" }, r.Rec.calls);
        Assert.Equal(new[] { 0, 0, 0, 1 }, r.Hider.upsSeenAtTick);   // released before the fourth frame's ticks
        Assert.Null(r.Ui.PressedBy(PointerEvent.MousePointerId));

        // the real release, and the control coming back while still held, add nothing
        r.Hider.target.SetActive(true);
        r.Frame(5);
        r.Pointer(PointerPhase.Up, BuyAt);
        r.Key("E", false);
        r.Ui.Release(r.Buy);
        r.Frame();
        Assert.Equal(new[] { "down", "up" }, r.Rec.calls);
    }

    private sealed class Closer : GameComponent
    {
        public SceneObject target;
        public void close() => target.SetActive(false);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    public void A_button_held_by_its_key_and_hidden_by_another_press_of_the_frame_gets_its_release(string closeBy)
    {
        var r = Build();
        // "close" (hotkey X) hides the group holding "buy"; it comes before "buy" in scene order
        var close = Obj.ImageEl(r.Under, "close", Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        var closer = close.AddComponent(new Closer { target = r.Group }) as Closer;
        close.AddComponent(new Button
        {
            hotkey = "X",
            onDown = { new OperationBinding { target = close, component = nameof(Closer), operation = nameof(Closer.close) } },
        });
        r.Frame();
        r.Key("E", true);
        r.Frame(2);
        Assert.Equal(new[] { "down" }, r.Rec.calls);

        if (closeBy == "click") r.Pointer(PointerPhase.Down, new Vector2(100, 620));
        else r.Key("X", true);
        r.Frame();
        Assert.False(r.Group.ActiveInHierarchy);
        Assert.Equal(new[] { "down", "up" }, r.Rec.calls);
        Assert.Equal(1, r.Hider.upsSeenAtTick[^1]);   // before that frame's ticks

        // E let go and the group back: nothing more, and the next press of E presses again
        if (closeBy == "click") r.Pointer(PointerPhase.Up, new Vector2(100, 620));
        else r.Key("X", false);
        r.Key("E", false);
        r.Frame();
        r.Group.SetActive(true);
        r.Frame(3);
        Assert.Equal(new[] { "down", "up" }, r.Rec.calls);
        r.Key("E", true); r.Frame();
        r.Key("E", false); r.Frame(2);
        Assert.Equal(new[] { "down", "up", "down", "up" }, r.Rec.calls);
    }

    [Fact]
    public void A_hotkey_never_falls_through_to_what_lies_under_a_button_that_takes_no_touches()
    {
        var r = Build();
        r.Buy.GetComponent<Image>().raycastTarget = false;
        for (int i = 0; i < 2; i++)
        {
            r.Key("E", true); r.Frame();
            r.Key("E", false); r.Frame();
        }
        Assert.Empty(r.Rec.calls);
        Assert.Empty(r.UnderProbe.seen);

        // a cover that is not part of the button takes the finger, and the key does nothing
        r.Buy.GetComponent<Image>().raycastTarget = true;
        var cover = Obj.ImageEl(r.Canvas, "panel", Obj.Centre, new Vector2(400, 300));
        r.Frame();
        r.Key("E", true); r.Frame();
        r.Key("E", false); r.Frame();
        Assert.Empty(r.Rec.calls);
        Assert.Empty(r.UnderProbe.seen);
        Assert.Equal(cover, r.Ui.ElementAt(BuyAt));
    }

    [Fact]
    public void One_key_press_reaches_one_button()
    {
        var r = Build();
        var other = new SceneObject("other");
        var otherRec = other.AddComponent<Recorder>();
        r.Rt.CurrentScene.AddRootObject(other);
        var second = Obj.ImageEl(r.Canvas, "second", new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 100));
        second.AddComponent(new Button
        {
            hotkey = "E",
            onDown = { new OperationBinding { target = other, component = nameof(Recorder), operation = nameof(Recorder.down) } },
        });
        r.Frame();
        r.Key("E", true); r.Frame();
        r.Key("E", false); r.Frame();
        Assert.Equal(1, r.Rec.calls.Count(c => c == "down") + otherRec.calls.Count);

        // with the first one hidden the key belongs to the other
        r.Buy.SetActive(false);
        r.Rec.Clear(); otherRec.Clear();
        r.Key("E", true); r.Frame();
        r.Key("E", false); r.Frame();
        Assert.Empty(r.Rec.calls);
        Assert.Equal(new[] { "down" }, otherRec.calls);
    }
}
