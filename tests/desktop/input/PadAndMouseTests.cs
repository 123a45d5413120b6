using System.Numerics;
using Cinderhold.Desktop.Input;
using Cinderhold.Engine;
using Cinderhold.Game;

namespace Cinderhold.Desktop.Tests.Input;

/// <summary>
/// The pad and the right-button mouse look, through the input layer's seam: a pad of the test's
/// own and mouse readings go in before each frame, as the window's loop feeds them.
/// </summary>
public class PadAndMouseTests
{
    private sealed class TestPad : IGamepad
    {
        public bool Connected { get; set; } = true;
        public readonly Dictionary<PadAxis, float> Axes = new();
        public readonly HashSet<PadButton> Held = new();
        public float Axis(PadAxis axis) => Axes.TryGetValue(axis, out var v) ? v : axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? -1f : 0f;
        public bool Down(PadButton button) => Held.Contains(button);
    }

    private const float Dt = Clock.StandardFrameDelta;
    private const float StickDead = PadInput.StickDeadZone;
    private readonly TestPad pad = new();
    private readonly PadInput padInput = new();
    private HeadlessHost host;

    private HeadlessHost Start(string scene)
    {
        host = GameScenes.CreateHeadlessHost(7);
        host.Load(scene);
        host.Step();
        return host;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            padInput.Update(host.Runtime, pad, Dt);
            host.Step(1, Dt);
        }
    }

    private void Tap(PadButton b)
    {
        pad.Held.Add(b);
        Frames(2);
        pad.Held.Remove(b);
        Frames(2);
    }

    private touchfield Look => host.Get<touchfield>("lookarea");
    private shootingbullet Gun => host.Get<shootingbullet>("gun");

    [Fact]
    public void The_sticks_walk_and_look_at_the_look_sensitivity_and_the_right_trigger_fires()
    {
        Start(GameScenes.Play);
        var player = host.Find("Player").Transform;
        var from = player.Position;
        pad.Axes[PadAxis.LeftY] = -1f;   // pushed away from the player: walk forward
        Frames(30);
        pad.Axes[PadAxis.LeftY] = 0f;
        Frames(2);
        Assert.True(player.Position.Z - from.Z > 1f, $"walked {player.Position - from}");
        Assert.Equal(Vector2.Zero, host.Get<Joystick>("movejoystick").Value);

        // half a second hard right turns as a 450-pixel drag would at the look sensitivity
        // (900 px/s); half a second at half left deflection turns half as far back
        float yaw = Look.posX, sens = Look.sensitivity;
        Assert.True(sens > 0f);
        pad.Axes[PadAxis.RightX] = 1f;
        Frames(30);
        Assert.Equal(yaw + 450f * sens, Look.posX, 2);
        pad.Axes[PadAxis.RightX] = -(StickDead + 0.5f * (1f - StickDead));
        Frames(30);
        pad.Axes[PadAxis.RightX] = 0f;
        Frames(2);
        Assert.Equal(yaw + 225f * sens, Look.posX, 2);

        pad.Axes[PadAxis.RightTrigger] = 1f;
        Frames(20);
        Assert.True(Gun.isShooting);
        Assert.True(padInput.UsedLastFrame);
        pad.Axes[PadAxis.RightTrigger] = -1f;
        Frames(2);
        Assert.False(Gun.isShooting);

        // the fire controls hidden (the speed-up): the trigger holds the fire button's key, which a hidden button ignores
        host.Find("firecontrols").SetActive(false);
        pad.Axes[PadAxis.RightTrigger] = 1f;
        Frames(20);
        Assert.False(Gun.isShooting);
    }

    [Fact]
    public void A_face_button_presses_its_hotkeyed_button_once()
    {
        Start(GameScenes.Play);
        float yaw = Look.posX;
        Tap(PadButton.North);   // Y: turn around
        Assert.Equal(yaw + 180f, Look.posX, 3);
        Assert.False(host.Find("rotatebtn").ActiveSelf);
        Tap(PadButton.North);   // its button is gone: nothing more
        Assert.Equal(yaw + 180f, Look.posX, 3);
        Assert.Equal("Y", PadInput.BadgeFor("R"));
    }

    [Fact]
    public void A_pad_used_while_the_window_is_away_plays_nothing_and_a_button_held_on_return_waits_for_its_release()
    {
        Start(GameScenes.Play);
        float yaw = Look.posX;
        host.Runtime.Input.AppFocused = false;
        // Y (the once-a-game turn around) and the right stick, pressed in another window
        Tap(PadButton.North);
        pad.Axes[PadAxis.RightX] = 1f;
        Frames(10);
        pad.Axes[PadAxis.RightX] = 0f;
        Assert.Equal(yaw, Look.posX, 3);
        Assert.True(host.Find("rotatebtn").ActiveSelf);

        // back with Y still held from the other window: it waits until let go
        pad.Held.Add(PadButton.North);
        Frames(2);
        host.Runtime.Input.AppFocused = true;
        Frames(10);
        Assert.Equal(yaw, Look.posX, 3);
        pad.Held.Remove(PadButton.North);
        Frames(2);
        Tap(PadButton.North);
        Assert.Equal(yaw + 180f, Look.posX, 3);
    }

    [Fact]
    public void The_d_pad_walks_the_menu_and_A_presses_the_focused_button()
    {
        Start(GameScenes.Menu);
        Tap(PadButton.DpadDown);
        Assert.Same(host.Find("startbtn"), padInput.Focused);
        Tap(PadButton.South);
        Assert.True(host.Find("modechoice").ActiveInHierarchy);
        Assert.Null(padInput.Focused);   // its button went with the start panel

        Tap(PadButton.DpadDown);
        Assert.Same(host.Find("mode1btn"), padInput.Focused);
        Tap(PadButton.DpadDown);
        Assert.Same(host.Find("mode2btn"), padInput.Focused);
        Tap(PadButton.DpadDown);
        Assert.Same(host.Find("modebackbtn"), padInput.Focused);
        Tap(PadButton.DpadDown);     // nothing further down: the focus stays
        Assert.Same(host.Find("modebackbtn"), padInput.Focused);
        Tap(PadButton.DpadUp);
        Assert.Same(host.Find("mode2btn"), padInput.Focused);
        Tap(PadButton.South);
        Frames(3);
        Assert.Equal(GameScenes.Play, host.Scene.Name);
        Assert.Equal(2f, zombierounds.Mode);
    }

    [Theory]
    [InlineData("the d-pad")]
    [InlineData("the left stick")]
    public void A_button_held_by_A_is_let_go_when_A_is_even_if_the_focus_moved_on_meanwhile(string movedBy)
    {
        Start(GameScenes.Play);
        var fire = host.Find("shootbutton");
        for (int i = 0; i < 12 && padInput.Focused != fire; i++) Tap(i % 2 == 0 ? PadButton.DpadRight : PadButton.DpadDown);
        Assert.Same(fire, padInput.Focused);
        pad.Held.Add(PadButton.South);
        Frames(20);
        Assert.True(Gun.isShooting);

        // the focus moves on while A holds the fire button: to another button, or away as the player walks
        if (movedBy == "the d-pad")
        {
            Tap(PadButton.DpadUp);
            Assert.NotNull(padInput.Focused);
        }
        else
        {
            pad.Axes[PadAxis.LeftY] = -1f;
            Frames(3);
            pad.Axes[PadAxis.LeftY] = 0f;
            Frames(1);
        }
        Assert.NotSame(fire, padInput.Focused);
        Assert.True(Gun.isShooting);
        pad.Held.Remove(PadButton.South);
        Frames(2);
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            Assert.False(Gun.isShooting, $"frame {i}: still firing with A let go");
        }
    }

    [Fact]
    public void A_held_as_its_key_stays_the_key_when_a_focus_comes_up_and_lets_it_go_when_let_go()
    {
        Start(GameScenes.Play);
        var input = host.Runtime.Input;
        pad.Held.Add(PadButton.South);
        Frames(3);
        Assert.True(input.GetKey("E"));
        Tap(PadButton.DpadRight);   // a focus comes up under the held A
        var focused = padInput.Focused;
        Assert.NotNull(focused);
        Frames(3);
        pad.Held.Remove(PadButton.South);
        for (int i = 0; i < 10; i++)
        {
            Frames(1);
            Assert.False(input.GetKey("E"), $"frame {i}: E still held with A let go");
        }
        Assert.Same(focused, padInput.Focused);
    }

    [Theory]
    [InlineData("the left button")]
    [InlineData("RT")]
    public void Fire_held_by_RT_and_by_the_left_button_in_a_look_goes_on_while_either_still_holds_it(string letGoFirst)
    {
        Start(GameScenes.Play);
        var look = new MouseLook();
        // wired as the desktop input wires them
        padInput.AlsoHeldBy = look.Holds;
        look.AlsoHeldBy = padInput.Holds;
        var at = new Vector2(420, 260);
        bool left = false;
        void Frame(int n = 1)
        {
            for (int i = 0; i < n; i++)
            {
                padInput.Update(host.Runtime, pad, Dt);
                host.Runtime.Input.MousePosition = at;
                look.Update(host.Runtime, true, left, at);
                host.Step(1, Dt);
            }
        }

        pad.Axes[PadAxis.RightTrigger] = 1f;
        Frame(5);
        left = true;
        Frame(20);
        Assert.True(Gun.isShooting);
        if (letGoFirst == "RT") pad.Axes[PadAxis.RightTrigger] = -1f; else left = false;
        for (int i = 0; i < 20; i++)
        {
            Frame();
            Assert.True(Gun.isShooting, $"frame {i}: the fire stopped with {(letGoFirst == "RT" ? "the left button" : "RT")} still held");
        }
        pad.Axes[PadAxis.RightTrigger] = -1f;
        left = false;
        Frame(3);
        Assert.False(Gun.isShooting);
    }

    [Fact]
    public void The_right_button_looks_like_a_drag_with_the_cursor_captured_and_the_left_fires_meanwhile()
    {
        Start(GameScenes.Play);
        var look = new MouseLook();
        var input = host.Runtime.Input;
        void Frame(bool right, bool left, Vector2 mouse)
        {
            input.MousePosition = mouse;
            look.Update(host.Runtime, right, left, mouse);
            host.Step(1, Dt);
        }

        // the left half of the view has nothing of the interface there
        var at = new Vector2(420, 260);
        float yaw = Look.posX;
        Frame(true, false, at);
        Assert.True(look.Active);
        Assert.True(Look.Pressed);
        for (int i = 1; i <= 10; i++) Frame(true, false, at + new Vector2(20 * i, 0));
        Frame(true, false, at + new Vector2(200, 0));
        Assert.Equal(yaw + 200f * Look.sensitivity, Look.posX, 3);   // as a finger's 200-pixel drag

        Frame(true, true, at + new Vector2(200, 0));
        Frame(true, true, at + new Vector2(200, 0));
        for (int i = 0; i < 10; i++) Frame(true, true, at + new Vector2(200, 0));
        Assert.True(Gun.isShooting);
        Assert.Null(host.Scene.Ui.PressedBy(PointerEvent.MousePointerId));   // the hidden cursor pressed nothing

        Frame(false, true, at + new Vector2(200, 0));
        Frame(false, false, at + new Vector2(200, 0));
        Assert.False(look.Active);
        Assert.False(Look.Pressed);
        Assert.False(Gun.isShooting);

        // over a button the right button does nothing; and a look whose area hides lets the cursor go
        Frame(true, false, UiSystem.ScreenRectOf(host.Find("rotatebtn")).Center);
        Assert.False(look.Active);
        Frame(false, false, at);
        Frame(true, false, at);
        Assert.True(look.Active);
        host.Find("firecontrols").SetActive(false);
        Frame(true, false, at);
        Frame(true, false, at);
        Assert.False(look.Active);
        Assert.False(Look.Pressed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_left_drag_taken_over_by_the_right_button_keeps_turning_and_the_left_let_go_last_presses_nothing(bool restartMeanwhile)
    {
        Start(GameScenes.Play);
        var look = new MouseLook();
        var input = host.Runtime.Input;
        bool leftWas = false;
        void Frame(bool right, bool left, Vector2 mouse)
        {
            input.MousePosition = mouse;
            look.Update(host.Runtime, right, left, mouse);
            // the left button's pointer, as the desktop input makes it
            bool down = left && !look.LeftTaken;
            if (down != leftWas || down)
                input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, down == leftWas ? PointerPhase.Move : down ? PointerPhase.Down : PointerPhase.Up, mouse));
            leftWas = down;
            host.Step(1, Dt);
        }

        // the look area is the view's right half
        var at = new Vector2(760, 300);
        Assert.Equal(Look.Owner, host.Scene.Ui.ElementAt(at));
        for (int i = 0; i < 3; i++) Frame(false, true, at + new Vector2(10 * i, 0));
        Assert.Equal(Look.Owner, host.Scene.Ui.PressedBy(PointerEvent.MousePointerId));

        // the right button comes down during the left drag: the look goes on under the right one
        Frame(true, true, at + new Vector2(20, 0));
        float yaw = Look.posX;
        for (int i = 1; i <= 10; i++)
        {
            Frame(true, true, at + new Vector2(20 + 20 * i, 0));
            Assert.True(Look.Pressed, $"frame {i}: the look let go");
        }
        Frame(true, true, at + new Vector2(220, 0));
        Assert.Equal(yaw + 200f * Look.sensitivity, Look.posX, 3);
        Assert.True(Gun.isShooting);

        // the right let go first, the hidden cursor over the pause button: the held left presses
        // nothing, in a new game either
        if (restartMeanwhile)
        {
            host.Load(GameScenes.Play);
            Frame(true, true, at);
        }
        var pause = host.Find("pausebtn");
        var panel = host.Find("parametrepanel");
        var overPause = UiSystem.ScreenRectOf(pause).Center;
        for (int i = 0; i < 5; i++)
        {
            Frame(false, true, overPause);
            Assert.Null(host.Scene.Ui.PressedBy(PointerEvent.MousePointerId));
            Assert.False(panel.ActiveInHierarchy, $"frame {i}: the pause panel opened");
        }
        Assert.False(look.Active);
        Assert.False(Gun.isShooting);

        // once let go, the left presses again
        Frame(false, false, overPause);
        Frame(false, true, overPause);
        Assert.True(panel.ActiveInHierarchy);
    }
}
