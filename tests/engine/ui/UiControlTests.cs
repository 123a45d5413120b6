/*
 * Drives on-screen controls with pointer events and checks the values and listener calls that
 * result. Most tests build their canvas in code through CodeSceneCatalog.Start; the last one loads
 * it from scene text. Events go in through rt.Input.AddPointer and the asserts follow an rt.Frame,
 * so keep that order when adding steps. Press and Release on the Ui are checked without a frame
 * between. Pointer positions are in screen pixels with y growing downwards, while layout positions
 * grow upwards.
 */
using System.Numerics;
using Cinderhold.Engine;
using Cinderhold.Engine.Tests.Scenes;

namespace Cinderhold.Engine.Tests.Ui;

public class UiControlTests
{
    [Fact]
    public void Joystick_follows_the_pointer_within_its_range_and_resets_on_release()
    {
        // Assigned inside the callback, which has run by the time Start returns, so the objects
        // can be used straight after it.
        SceneObject stickObj = null, handle = null;
        var rt = CodeSceneCatalog.Start(scene =>
        {
            var canvas = Obj.Canvas();
            stickObj = Obj.ImageEl(canvas, "movejoystick", Obj.Centre, new Vector2(200, 200));
            stickObj.AddComponent<Joystick>();
            handle = Obj.ImageEl(stickObj, "handle", Obj.Centre, new Vector2(80, 80));
            scene.Stage(canvas);
        });
        var stick = stickObj.GetComponent<Joystick>();
        var c = new Vector2(640, 360);
        void Ptr(PointerPhase ph, Vector2 at) => rt.Input.AddPointer(new PointerEvent(0, ph, at));

        // the handle sits under the finger but never steals it from the stick
        Assert.Equal(stickObj, rt.CurrentScene.Ui.ElementAt(c));
        Ptr(PointerPhase.Down, c + new Vector2(50, -50)); // right and up on screen
        rt.Frame(0.016f);
        // The stick is 200 wide, so its range is 100 pixels from the centre and an offset of 50
        // reads as 0.5. Screen y of -50 is upwards and gives a positive Vertical.
        Assert.Equal(0.5f, stick.Horizontal, 4);
        Assert.Equal(0.5f, stick.Vertical, 4);
        Assert.Equal(new Vector3(50, 50, 0), handle.Transform.LocalPosition);

        Ptr(PointerPhase.Move, c + new Vector2(-400, 0)); // far past the edge: limited to the circle
        rt.Frame(0.016f);
        // An offset of -400 would be -4 and is limited to -1.
        Assert.Equal(-1f, stick.Horizontal, 4);
        Assert.Equal(0f, stick.Vertical, 4);

        Ptr(PointerPhase.Move, c + new Vector2(300, 300));
        rt.Frame(0.016f);
        // The offset (300, 300) is shortened to length 1 along its diagonal, about 0.707 per axis,
        // rather than cut to (1, 1).
        Assert.Equal(new Vector2(MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f)).X, stick.Horizontal, 4);
        Assert.True(stick.Value.Length() <= 1.0001f);

        Ptr(PointerPhase.Up, c + new Vector2(300, 300));
        rt.Frame(0.016f);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(Vector3.Zero, handle.Transform.LocalPosition);

        // an external value holds over frames until cleared
        stick.SetExternal(new Vector2(0, 1));
        for (int i = 0; i < 5; i++) rt.Frame(0.016f);
        Assert.Equal(1f, stick.Vertical);
        // External values are limited per axis, not to the circle: (3, -2) becomes (1, -1), whose
        // length is about 1.41.
        stick.SetExternal(new Vector2(3, -2));
        Assert.Equal(new Vector2(1, -1), stick.Value);
        stick.SetExternal(Vector2.Zero);
        Assert.Equal(Vector2.Zero, stick.Value);
    }

    [Fact]
    public void Slider_takes_its_value_from_the_pointer_and_clamps_what_code_writes()
    {
        SceneObject sliderObj = null, logic = null;
        var rt = CodeSceneCatalog.Start(scene =>
        {
            logic = Obj.With<Recorder>("logic");
            var canvas = Obj.Canvas();
            sliderObj = Obj.ImageEl(canvas, "sensitivity", Obj.Centre, new Vector2(400, 40));
            // The braces after onValueChanged add to the list the Slider already has; they don't
            // assign a new one. The listener is found by the names in the strings, so renaming
            // Recorder or changed must be matched here.
            sliderObj.AddComponent(new Slider
            {
                minValue = 0, maxValue = 10,
                onValueChanged = { new OperationBinding { target = logic, component = "Recorder", operation = "changed" } },
            });
            scene.Stage(logic); scene.Stage(canvas);
        });
        var slider = sliderObj.GetComponent<Slider>();
        var rec = logic.GetComponent<Recorder>();
        void Ptr(PointerPhase ph, float x) => rt.Input.AddPointer(new PointerEvent(0, ph, new Vector2(x, 360)));

        Ptr(PointerPhase.Down, 440); // left end
        rt.Frame(0.016f);
        Assert.Equal(0f, slider.value);
        Assert.Empty(rec.calls); // it was 0 already
        // The slider is 400 wide around x = 640 and so spans 440 to 840. At 740 that is 300 / 400
        // of the range 0 to 10, or 7.5.
        Ptr(PointerPhase.Move, 740);
        rt.Frame(0.016f);
        Assert.Equal(7.5f, slider.value, 4);
        // Far outside the slider, the drag that began on it still counts, and the value stops at
        // the maximum.
        Ptr(PointerPhase.Move, 5000);
        rt.Frame(0.016f);
        Assert.Equal(10f, slider.value);
        Ptr(PointerPhase.Up, 5000);
        rt.Frame(0.016f);
        // Two calls, for 7.5 and 10. Neither the press at 0 nor the release changed the value, so
        // they add none.
        Assert.Equal(new[] { "changed", "changed" }, rec.calls);

        slider.wholeNumbers = true;
        // A third of the way along gives 3.3, which wholeNumbers rounds to 3.
        Ptr(PointerPhase.Down, 440 + 400 * 0.33f);
        rt.Frame(0.016f);
        Assert.Equal(3f, slider.value);

        // code writes are clamped to the range, whatever order range and value came in
        slider.wholeNumbers = false;
        // The new slider's maximum is 1, so 3 reads as 1. The written 3 is remembered, though, and
        // comes back once the maximum is raised to 5.
        var s = new Slider { value = 3f };
        Assert.Equal(1f, s.value);
        s.maxValue = 5f;
        Assert.Equal(3f, s.value);
        s.value = -2f;
        Assert.Equal(0f, s.value);
        s.value = 1.2f;
        Assert.Equal(1.2f / 5f, s.NormalizedValue, 5);
    }

    [Fact]
    public void Press_through_the_host_API_honours_covers_and_pairs_with_release()
    {
        SceneObject look = null, fire = null;
        var rt = CodeSceneCatalog.Start(scene =>
        {
            var canvas = Obj.Canvas();
            // a full-screen look area below a fire button
            look = Obj.ImageEl(canvas, "lookarea", Obj.Centre, new Vector2(1280, 720));
            look.AddComponent<PointerProbe>();
            // Added after the look area and so on top of it, but placed by a corner, which leaves
            // the look area's centre free for the presses further down.
            fire = Obj.ImageEl(canvas, "fire", new Vector2(1, 0), new Vector2(120, 120), new Vector2(-100, 100));
            fire.AddComponent<PointerProbe>();
            scene.Stage(canvas);
        });
        var ui = rt.CurrentScene.Ui;
        ui.Press(fire);
        Assert.Equal(new[] { $"down {UiSystem.HostPointerId}" }, fire.GetComponent<PointerProbe>().seen);
        // The fire button covers the look area at this point, so the press must not reach what
        // lies below.
        Assert.Empty(look.GetComponent<PointerProbe>().seen);
        ui.Release(fire);
        ui.Release(fire); // a second release without a press does nothing
        // One down and one up; the extra release added nothing.
        Assert.Equal(2, fire.GetComponent<PointerProbe>().seen.Count);

        // the look area's centre is not covered; pressing it reaches it
        ui.Press(look);
        ui.Release(look);
        Assert.Equal(2, look.GetComponent<PointerProbe>().seen.Count);
    }

    [Fact]
    public void Listeners_written_as_null_in_a_scene_are_none_and_the_controls_still_take_the_pointer()
    {
        // These verbatim strings start at the left margin because their indentation is part of the
        // YAML.
        using var folder = new SceneFolder().Template("slidertile", @"
name: slidertile
components:
  - {type: RectLayout, size: [200, 40]}
  - {type: Image}
  - {type: Slider, onValueChanged: ~}
").Scene("s", @"
objects:
  - name: Canvas
    components:
      - type: Canvas
    children:
      - name: sl
        components:
          - {type: RectLayout, size: [200, 40]}
          - {type: Image}
          - {type: Slider, onValueChanged: ~}
      - name: b
        position: [0, 100, 0]
        components:
          - {type: RectLayout, size: [200, 40]}
          - {type: Image}
          - {type: Button, onDown: ~, onUp: ~}
      - {template: slidertile, name: copy, position: [0, -100, 0]}
");
        var (rt, scene, _) = folder.Load("s");
        // Assert.Empty fails on null, so this also proves that ~ leaves an empty list and not a
        // null one.
        Assert.Empty(scene.FindByPath("Canvas/sl").GetComponent<Slider>().onValueChanged);
        Assert.Empty(scene.FindByPath("Canvas/b").GetComponent<Button>().onDown);
        rt.Frame(0.016f);
        // a drag along each slider and a click on the button, as the mouse makes them
        foreach (var (path, y) in new[] { ("Canvas/sl", 360f), ("Canvas/copy", 460f) })
        {
            // Each slider is 200 wide around x = 640, from 540 to 740. The drag ends at 735, which
            // is 0.975 of the way, hence the check for more than 0.9. The copy sits at layout y
            // -100, which is 460 on screen.
            rt.Input.AddPointer(new PointerEvent(1, PointerPhase.Down, new Vector2(560, y)));
            rt.Frame(0.016f);
            rt.Input.AddPointer(new PointerEvent(1, PointerPhase.Move, new Vector2(735, y)));
            // Move and release arrive in the same frame, and the move must still set the value.
            rt.Input.AddPointer(new PointerEvent(1, PointerPhase.Up, new Vector2(735, y)));
            rt.Frame(0.016f);
            rt.Frame(0.016f);
            Assert.True(scene.FindByPath(path).GetComponent<Slider>().value > 0.9f, path);
        }
        // The button's layout y of 100 puts it at 360 - 100 = 260 on screen.
        rt.Input.AddPointer(new PointerEvent(1, PointerPhase.Down, new Vector2(640, 260)));
        rt.Input.AddPointer(new PointerEvent(1, PointerPhase.Up, new Vector2(640, 260)));
        rt.Frame(0.016f);
        rt.Frame(0.016f);
        // Any entry above or below Debug level fails the test, so a listener error or a wiring
        // warning from the load would show here.
        Assert.DoesNotContain(rt.Log.Recent, e => e.Level != LogLevel.Debug);
    }
}
