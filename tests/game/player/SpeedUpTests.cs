/*
 * Plays the speed-up button in the running play scene: the player walks onto a pad, the button
 * appears, and holding it sets the clock to scale 5 and hides the move stick and fire controls.
 * Each test starts the scene with PlayStill, directly or through one of the Hold helpers, and
 * reads the outcome from the clock scale, Walk.inspeed and which controls are active. The button's
 * position is looked up only after WalkOntoThePad, because the button is inactive before that.
 * Input takes effect on a frame, so a Step separates each press or release from its checks. The
 * cases then disturb the hold with zombies, the pause panel, a shove off the pad, or other fingers
 * still down.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Player;

public class SpeedUpTests : PlayerTestBase
{
    /// <summary>
    /// Only X and Z steer the walk; the height plays no part in the heading.
    /// </summary>
    private static readonly Vector3 Pad = new(17f, 4f, 109f);

    /// <summary>
    /// Looked up afresh on each use, and it has to be found while inactive too, since tests assert
    /// that it is hidden.
    /// </summary>
    private SceneObject Button => Host.Find("speedupbutton");

    /// <summary>Turns the view toward the pad and walks there with the stick, as a player would.</summary>
    private void WalkOntoThePad()
    {
        var to = Pad - PlayerBody.Position;
        // Yaw 0 faces +Z and grows toward +X, hence X before Z in Atan2: an offset of (5, 0, 5)
        // gives 45 degrees, and (0, 0, 5) gives 0.
        Look.posX = MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg;
        // The stick walks where the camera looks, so the view gets two frames to take the new yaw
        // before the push.
        Step(2);
        Host.SetJoystick("movejoystick", new Vector2(0, 1));
        // Ends on the button appearing rather than after a set number of frames, so the player
        // stops near the edge of the pad instead of crossing it.
        Assert.True(Host.StepUntil(() => Button.ActiveSelf, 5f, 0.02f), "the pad never offered the button");
        // A stick left pushed would carry the player on over the pad and off it.
        Host.SetJoystick("movejoystick", Vector2.Zero);
        Step(3);
    }

    /// <summary>On the pad, a finger down on the speed-up button for a frame; where it presses.</summary>
    private Vector2 HoldWithAFinger()
    {
        PlayStill();
        WalkOntoThePad();
        // Taken after the walk, while the button is showing; the caller needs this point again to
        // lift finger 3.
        var fast = At("speedupbutton");
        Host.PointerDown(3, fast);
        Step();
        return fast;
    }

    /// <summary>On the pad, the button held by a finger or by its Q key for a frame; where the finger presses.</summary>
    private Vector2 HoldOnThePad(string held)
    {
        PlayStill();
        WalkOntoThePad();
        var fast = At("speedupbutton");
        // Any text but "finger" means the Q key, so a theory's second label is only for reading.
        // Finger 3 is the one LetGo lifts.
        if (held == "finger") Host.PointerDown(3, fast);
        else Host.Runtime.Input.Press("Q");
        Step();
        return fast;
    }

    /// <summary>
    /// Undoes HoldOnThePad and needs the same text it was given, or the press stays down. The point
    /// matters only for the finger.
    /// </summary>
    private void LetGo(string held, Vector2 fast)
    {
        if (held == "finger") Host.PointerUp(3, fast);
        else Host.Runtime.Input.Release("Q");
    }

    /// <summary>
    /// The plain round trip, pressed by element name: one frame after the press and one after the
    /// release, the clock, the inspeed flag and both sets of controls must have changed together.
    /// </summary>
    [Fact]
    public void The_pad_offers_the_button_and_holding_it_runs_the_game_fast()
    {
        PlayStill();
        Assert.False(Button.ActiveSelf);
        WalkOntoThePad();

        Host.Press("speedupbutton");
        Step();
        Assert.Equal(5f, Host.Clock.TimeScale);
        Assert.True(Walk.inspeed);
        Assert.False(Host.Find("movejoystick").ActiveSelf);
        Assert.False(Host.Find("firecontrols").ActiveSelf);

        Host.Release("speedupbutton");
        Step();
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.False(Walk.inspeed);
        Assert.True(Host.Find("movejoystick").ActiveSelf);
        Assert.True(Host.Find("firecontrols").ActiveSelf);
    }

    [Fact]
    public void Held_by_a_finger_the_speed_up_hides_the_stick_and_walks_nobody_until_let_go()
    {
        var fast = HoldWithAFinger();
        // Measured after the button has gone down, so the walk onto the pad does not count as
        // movement.
        var from = PlayerBody.Position;
        // the keys (or a pad) still push the hidden stick: joystick movement must not run
        Host.SetJoystick("movejoystick", new Vector2(0f, 1f));
        for (int i = 0; i < 25; i++)
        {
            Step();
            Assert.True(Walk.inspeed);
            Assert.Equal(5f, Host.Clock.TimeScale);
            Assert.False(Host.Find("movejoystick").ActiveSelf);
            var moved = PlayerBody.Position - from;
            // Height is left out, so a body settling on the floor does not fail the check; 0.05
            // allows for a little leftover slide.
            Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.05f, $"walked {moved} under the speed-up");
        }

        Host.PointerUp(3, fast);
        Step();
        Assert.False(Walk.inspeed);
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.True(Host.Find("movejoystick").ActiveSelf);
        // The stick has been pushed all along, so the walk must resume without a new push.
        Step(20);
        Assert.True(Vector3.Distance(from, PlayerBody.Position) > 0.5f, "the stick does not walk again");
        Host.SetJoystick("movejoystick", Vector2.Zero);
    }

    [Fact]
    public void A_zombie_walking_in_under_the_held_button_slows_the_game_at_once_and_lifting_the_finger_there_restores_the_controls()
    {
        var fast = HoldWithAFinger();
        Assert.Equal(5f, Host.Clock.TimeScale);

        // The tag makes this box count as a zombie. The kinematic body without gravity keeps it
        // where it is put, inside the base, for the whole test.
        AddBox("intruder", new Vector3(12.5f, 5f, 112f), new Vector3(0.6f, 1.8f, 0.6f), tag: "slasher", kinematicBody: true);
        for (int i = 0; i < 30; i++)
        {
            // The checks start on the very first frame with the zombie present, so a slowdown that
            // came a frame late would fail.
            Step();
            // the finger still holds the button, the zombie holds normal time
            Assert.Equal(1f, Host.Clock.TimeScale);
            Assert.True(Walk.inspeed);
            // With raycastTarget off the button takes no new press, yet the finger already on it
            // keeps its hold, as inspeed shows.
            Assert.False(Host.Get<Image>("speedupbutton").raycastTarget);
        }

        // the finger comes up while the zombie is still inside
        Host.PointerUp(3, fast);
        // Blocking the button must not swallow the release: one frame later the controls are back,
        // though the zombie has not left.
        Step();
        Assert.False(Walk.inspeed);
        Assert.True(Host.Find("movejoystick").ActiveSelf);
        Assert.True(Host.Find("firecontrols").ActiveSelf);
        Assert.Equal(1f, Host.Clock.TimeScale);
    }

    [Fact]
    public void A_zombie_in_the_base_blocks_the_button_until_it_leaves()
    {
        PlayStill();
        WalkOntoThePad();
        Host.Press("speedupbutton");
        Step();
        Assert.Equal(5f, Host.Clock.TimeScale);

        // Placed while the button is held, so the block has to work on a press that is already
        // under way.
        var zombie = AddBox("intruder", new Vector3(12.5f, 5f, 112f), new Vector3(0.6f, 1.8f, 0.6f),
            tag: "slasher", kinematicBody: true);
        Step();
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.False(Host.Get<Image>("speedupbutton").raycastTarget);
        Assert.True(Walk.inspeed);   // still held: its release brings the controls back

        // Moving it 28 units along Z takes it out of the base; the block lifts within two frames,
        // while the button is still held.
        zombie.Transform.Position = new Vector3(12.5f, 5f, 140f);
        Step(2);
        Assert.True(Host.Get<Image>("speedupbutton").raycastTarget);
        Host.Release("speedupbutton");
        Step();
        Assert.False(Walk.inspeed);
        Assert.True(Host.Find("movejoystick").ActiveSelf);
    }

    [Fact]
    public void Leaving_the_pad_hides_the_button_and_restores_normal_time()
    {
        PlayStill();
        WalkOntoThePad();
        // The scale is set by hand and the button is never pressed, so the return to 1 must come
        // from leaving the pad and not from a release.
        Host.Clock.TimeScale = 5f;
        Host.Move("Player", new Vector3(10f, 4f, 100f));
        Step(2);
        Assert.False(Button.ActiveSelf);
        Assert.Equal(1f, Host.Clock.TimeScale);
    }

    /// <summary>
    /// The button disappears before its press ends, so the controls cannot wait for the release to
    /// come back. Both ways of holding are tried.
    /// </summary>
    [Theory]
    [InlineData("finger")]
    [InlineData("Q key")]
    public void Pushed_off_the_pad_while_the_button_is_held_the_player_walks_and_shoots_again(string held)
    {
        var fast = HoldOnThePad(held);
        Assert.True(Walk.inspeed);

        // a zombie shoves the player off the pad: the button hides under the finger
        Host.Move("Player", new Vector3(12.5f, 4f, 104f));
        for (int i = 0; i < 30; i++)
        {
            Step();
            // Frames 0 and 1 are left for the move to be noticed; the other 28 must all show
            // normal play, with the finger or key still down.
            if (i < 2) continue;
            Assert.False(Walk.inspeed);
            Assert.True(Host.Find("movejoystick").ActiveSelf);
            Assert.True(Host.Find("firecontrols").ActiveSelf);
            Assert.Equal(1f, Host.Clock.TimeScale);
        }
        Assert.False(Button.ActiveSelf);
        // The late release arrives when the button is already hidden and must not upset the
        // restored controls.
        LetGo(held, fast);
        Step();

        // the stick walks and the fire button fires
        var stick = At("movejoystick");
        var from = PlayerBody.Position;
        Host.PointerDown(4, stick);
        // Screen Y grows downward, so -100 drags the stick up, which is forward.
        Host.PointerMove(4, stick + new Vector2(0, -100));
        Step(25);
        Assert.True(Vector3.Distance(from, PlayerBody.Position) > 0.5f);
        Host.PointerUp(4, stick);
        var fire = At("shootbutton");
        Host.PointerDown(5, fire);
        Step(10);
        Assert.True(Gun.isShooting);
        Host.PointerUp(5, fire);
        Step();
        Assert.False(Gun.isShooting);
    }

    [Fact]
    public void A_look_drag_and_a_double_tap_held_under_the_speed_up_end_when_it_hides_them()
    {
        PlayStill();
        WalkOntoThePad();
        var look = new Vector2(900, 300);
        Host.Runtime.Input.MousePosition = look;
        // A one-frame tap, three frames off, then a second press that stays down: this rhythm
        // counts as a double tap and sets shootingkey.
        Host.PointerDown(1, look);
        Step();
        Host.PointerUp(1, look);
        Step(3);
        Host.PointerDown(1, look);
        Step(3);
        Assert.True(Trigger.shootingkey);

        // Finger 1 is still down on the look area. Hiding the controls has to end its drag and its
        // fire within one frame, without a lift.
        Host.PointerDown(2, At("speedupbutton"));
        Step();
        Assert.False(Look.Pressed);
        Assert.False(Trigger.shootingkey);
        Host.PointerUp(2, At("speedupbutton"));
        Step();
        Assert.True(Host.Find("firecontrols").ActiveSelf);

        // the mouse wanders with nothing pressed: the view stays and the gun is quiet
        float yaw = Look.posX;
        for (int i = 0; i < 60; i++)
        {
            Host.Runtime.Input.MousePosition = look + new Vector2(i * 5, 0);
            Step();
            Assert.False(Gun.isShooting);
        }
        Assert.Equal(yaw, Look.posX);
        Host.PointerUp(1, look);
        Step();
    }

    [Fact]
    public void With_a_zombie_in_the_base_the_Q_key_presses_nothing_under_the_blocked_button()
    {
        PlayStill();
        WalkOntoThePad();
        AddBox("intruder", new Vector3(12.5f, 5f, 112f), new Vector3(0.6f, 1.8f, 0.6f), tag: "slasher", kinematicBody: true);
        Step(2);
        Assert.False(Host.Get<Image>("speedupbutton").raycastTarget);
        // One frame down and three up is the same rhythm that makes a double tap on the look area,
        // so a Q press falling through the blocked button would show up as a look press or a shot.
        for (int tap = 0; tap < 3; tap++)
        {
            Host.Runtime.Input.Press("Q");
            Step();
            Assert.False(Look.Pressed);
            Host.Runtime.Input.Release("Q");
            Step(3);
        }
        // A few more frames catch a shot that would come late, after the last tap.
        Step(5);
        Assert.False(Walk.inspeed);
        Assert.False(Trigger.shootingkey);
        Assert.False(Gun.isShooting);
        Assert.Equal(1f, Host.Clock.TimeScale);
    }

    [Fact]
    public void An_aim_stick_held_over_when_the_speed_up_hides_it_stops_firing_through_the_fast_forward()
    {
        PlayStill();
        WalkOntoThePad();
        var aim = At("aimjoystick");
        Host.Runtime.Input.MousePosition = aim + new Vector2(60, 0);
        Host.PointerDown(1, aim);
        // Sixty pixels off centre is enough to fire, and finger 1 then keeps the stick there until
        // the speed-up is over.
        Host.PointerMove(1, aim + new Vector2(60, 0));
        Step(5);
        Assert.True(Gun.isShooting);

        // (the first zombies reach the base some 3 s of game time later and would end the fast-forward)
        Host.PointerDown(2, At("speedupbutton"));
        // 25 frames of 0.02 s at scale 5 make 2.5 s of game time, which ends before the first
        // zombies arrive.
        for (int i = 0; i < 25; i++)
        {
            Step();
            Assert.True(Walk.inspeed);
            Assert.Equal(5f, Host.Clock.TimeScale);
            Assert.False(Trigger.shootingkey);
            Assert.False(Gun.isShooting);
        }
        Host.PointerUp(2, At("speedupbutton"));
        // The aim finger lifts after the button does, so the stick's return to view with that
        // finger still down must not leave the gun firing.
        Host.PointerUp(1, aim + new Vector2(60, 0));
        Step(3);
        Assert.False(Gun.isShooting);
    }

    /// <summary>
    /// Three things want the clock here: the held button 5, the zombie 1 and the pause 0. The pause
    /// must win, and the release may restore the controls but not the time.
    /// </summary>
    [Theory]
    [InlineData("finger")]
    [InlineData("Q key")]
    public void Let_go_under_the_pause_panel_after_a_zombie_slowed_the_game_the_speed_up_leaves_the_pause_standing(string held)
    {
        var fast = HoldOnThePad(held);
        Assert.Equal(5f, Host.Clock.TimeScale);
        // The zombie stays in the base through all the checks, so the game is already back at
        // scale 1 when the pause begins.
        var zombie = AddBox("intruder", new Vector3(12.5f, 5f, 112f), new Vector3(0.6f, 1.8f, 0.6f), tag: "slasher", kinematicBody: true);
        Step(2);
        Assert.Equal(1f, Host.Clock.TimeScale);

        // paused while the button is still held, then let go under the panel
        Host.Runtime.Input.Press("Escape");
        Step();
        Host.Runtime.Input.Release("Escape");
        Step();
        Assert.Equal(0f, Host.Clock.TimeScale);
        LetGo(held, fast);
        // Checked on each of 60 frames, so a release that set the clock going for even one frame
        // would be caught.
        for (int i = 0; i < 60; i++)
        {
            Step();
            Assert.Equal(0f, Host.Clock.TimeScale);
            Assert.True(Host.Find("parametrepanel").ActiveInHierarchy);
        }
        // The release is still handled while the clock stands at 0.
        Assert.False(Walk.inspeed);
        Assert.True(Host.Find("movejoystick").ActiveSelf);

        // closing the panel resumes at normal speed
        Host.Runtime.Input.Press("Escape");
        Step();
        Host.Runtime.Input.Release("Escape");
        for (int i = 0; i < 60; i++)
        {
            Step();
            Assert.Equal(1f, Host.Clock.TimeScale);
            Assert.False(Host.Find("parametrepanel").ActiveInHierarchy);
        }
        zombie.Transform.Position = new Vector3(12.5f, 5f, 140f);
    }

    /// <summary>
    /// With two taps the second finger stays down while the controls are hidden; with one it has
    /// already lifted. Either way, nothing of the unfinished gesture may survive until the controls
    /// return.
    /// </summary>
    [Theory]
    [InlineData("speed-up", 2)]   // hidden on the frame after the second tap: the fire it earned was left pending
    [InlineData("speed-up", 1)]   // hidden with one tap's window open
    [InlineData("photo mode", 2)]
    [InlineData("photo mode", 1)]
    public void A_double_tap_cut_short_by_hidden_controls_fires_nothing_when_they_come_back(string hider, int taps)
    {
        PlayStill();
        // Photo mode is reached by key from anywhere, so only the speed-up cases need the pad.
        if (hider == "speed-up") WalkOntoThePad();
        var look = new Vector2(900, 300);
        var input = Host.Runtime.Input;
        input.MousePosition = look;
        Host.PointerDown(1, look);
        Step();
        if (taps == 2)
        {
            Host.PointerUp(1, look);
            Step(3);
            Host.PointerDown(1, look);
            Step();
        }
        else
        {
            Host.PointerUp(1, look);
            Step();
        }

        // the controls hide on the next frame and come back a second later
        void Key(string k) { input.Press(k); Step(); input.Release(k); }
        if (hider == "speed-up") { Host.PointerDown(2, At("speedupbutton")); Step(); }
        else { Key("P"); Step(); Key("P"); }   // free flight, then on foot
        Assert.False(Host.Find("firecontrols").ActiveInHierarchy);
        // 50 frames of 0.02 s make the second away.
        Step(50);
        if (taps == 2) Host.PointerUp(1, look);
        if (hider == "speed-up") { Host.PointerUp(2, At("speedupbutton")); Step(); }
        else Key("P");
        Assert.True(Host.Find("firecontrols").ActiveInHierarchy);
        Assert.False(Trigger.shootingkey || Gun.isShooting, "the gun fired as the controls came back");
        // one tap at once only looks: the window of the tap before the hide shut long ago
        Host.PointerDown(1, look);
        // The finger is held for 40 frames because a tap window left open from before would turn
        // this single press into a double tap and fire.
        Assert.True(HoldsFor(40, () => !Trigger.shootingkey && !Gun.isShooting), "the gun fired with no double tap held");
        Host.PointerUp(1, look);
        Step();
    }

    [Theory]
    [InlineData("finger")]
    [InlineData("Q key")]
    public void Pressed_while_walking_the_speed_up_leaves_the_player_standing_silent_until_let_go(string held)
    {
        PlayStill();
        WalkOntoThePad();
        var anim = Host.Get<Animator>("Player");
        // a slow diagonal stroll across the pad, the button pressed mid-stride
        Host.SetJoystick("movejoystick", new Vector2(0.15f, 0.15f));
        Step(10);
        Assert.True(anim.GetBool("isMoving"));
        var fast = At("speedupbutton");
        if (held == "finger") Host.PointerDown(3, fast);
        else Host.Runtime.Input.Press("Q");
        Step(5);   // whatever glide the walk leaves the body
        Assert.Equal(5f, Host.Clock.TimeScale);

        // Cleared after the glide, so steps heard during the walk itself are not counted.
        Host.Audio.Clear();
        Assert.True(HoldsFor(40, () => !anim.GetBool("isMoving") && Walk.ar == 0f && Walk.ae == 0f),
            "the player walks on the spot under the speed-up");
        Assert.True(Walk.inspeed);
        Assert.Equal(0, Host.Audio.History.Count(p => p.Clip.StartsWith("footstep_", StringComparison.Ordinal)));

        // The stick was never centred, so letting go is enough to set the player walking again.
        LetGo(held, fast);
        Step(3);
        Assert.True(anim.GetBool("isMoving"));
        Host.SetJoystick("movejoystick", Vector2.Zero);
    }

    [Fact]
    public void With_a_zombie_in_the_base_taps_on_the_blocked_button_neither_fire_nor_turn_the_view_through_it()
    {
        PlayStill();
        WalkOntoThePad();
        var zombie = AddBox("intruder", new Vector3(12.5f, 5f, 112f), new Vector3(0.6f, 1.8f, 0.6f), tag: "slasher", kinematicBody: true);
        Step(2);
        Assert.False(Host.Get<Image>("speedupbutton").raycastTarget);

        // a double tap on the button, the second held and dragged: the look area lies beneath it
        var at = At("speedupbutton");
        Host.Runtime.Input.MousePosition = at;
        // Taken before the first tap, so a turn caused by either tap or by the drag shows in the
        // final comparison.
        float yaw = Look.posX;
        Host.PointerDown(3, at);
        Step();
        Host.PointerUp(3, at);
        Step(3);
        Host.PointerDown(3, at);
        for (int i = 0; i < 30; i++)
        {
            // The drag runs left from the button, 116 pixels by the last frame, so the finger also
            // leaves the spot where it pressed.
            Host.Runtime.Input.MousePosition = at + new Vector2(-4 * i, 0);
            Host.PointerMove(3, Host.Runtime.Input.MousePosition);
            Step();
            Assert.False(Look.Pressed);
            Assert.False(Trigger.shootingkey);
            Assert.False(Gun.isShooting);
            Assert.Equal(1f, Host.Clock.TimeScale);
        }
        Host.PointerUp(3, Host.Runtime.Input.MousePosition);
        Step();
        Assert.Equal(yaw, Look.posX);

        // once the zombie has gone the button takes a finger again
        zombie.Transform.Position = new Vector3(12.5f, 5f, 140f);
        Step(2);
        // A new finger presses the same point, which shows that the block followed the zombie and
        // did not outlast it.
        Host.PointerDown(4, at);
        Step();
        Assert.Equal(5f, Host.Clock.TimeScale);
        Host.PointerUp(4, at);
        Step();
        Assert.Equal(1f, Host.Clock.TimeScale);
    }
}
