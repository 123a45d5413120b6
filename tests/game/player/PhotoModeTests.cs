/*
 * Checks photo mode from the outside, by pressing keys and reading which camera is main, which
 * objects are active and whether the cursor is locked. Successive presses of P go from play to the
 * free camera, then to a walker on foot, then back to play, so the number of presses made so far
 * decides the state a test is in. The tests start with PlayStill and send their keys through a
 * shared helper that spends two frames per press. Beyond the cycle itself they cover what must not
 * leak between the modes: firing, the walking animation, the HUD and a locked cursor.
 */
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Player;

public class PhotoModeTests : PlayerTestBase
{
    /// <summary>
    /// Holds the key for one frame and gives the release a frame of its own, so a second call with
    /// the same key counts as a new press. Callers can assert straight after it.
    /// </summary>
    private void Key(string key)
    {
        Host.Runtime.Input.Press(key);
        Step();
        Host.Runtime.Input.Release(key);
        Step();
    }

    [Fact]
    public void P_cycles_free_flight_on_foot_and_back_to_play()
    {
        PlayStill();
        Assert.Same(ThirdCamera.GetComponent<Camera>(), Camera.MainOf(Host.Scene));

        Key("P");
        Assert.Same(Host.Get<Camera>("freecamera"), Camera.MainOf(Host.Scene));
        Assert.False(Walk.enabled);
        Assert.False(Host.Find("playerhud").ActiveSelf);
        // the free camera flies on the keyboard axes
        var fly = Host.Find("freecamera").Transform;
        var from = fly.Position;
        Host.Runtime.Input.SetAxis("Vertical", 1f);
        Host.StepSeconds(0.5f, 0.02f);
        Host.Runtime.Input.SetAxis("Vertical", 0f);
        // 25 frames of 0.02 s make half a second, so a distance near 1 means a flight of about 2
        // units per second.
        Assert.InRange(System.Numerics.Vector3.Distance(from, fly.Position), 0.9f, 1.1f);

        Key("P");
        Assert.Same(Host.Get<Camera>("eye"), Camera.MainOf(Host.Scene));
        Assert.True(Host.Find("photowalker").ActiveSelf);
        Assert.False(Host.Find("freecamera").ActiveSelf);

        Key("P");
        Assert.Same(ThirdCamera.GetComponent<Camera>(), Camera.MainOf(Host.Scene));
        Assert.True(Walk.enabled);
        Assert.True(Host.Find("playerhud").ActiveSelf);
        Assert.False(Host.Find("photowalker").ActiveSelf);
    }

    [Fact]
    public void On_foot_Space_only_jumps_and_the_hotkeyed_hud_is_hidden()
    {
        PlayStill();
        Key("P");
        Key("P");
        var walker = Host.Find("photowalker").Transform;
        // The walker gets 30 frames to come to rest before its height is taken as the ground level
        // for the jump.
        Step(30);
        float ground = walker.Position.Y;
        Host.Runtime.Input.Press("Space");
        // Space is also the fire button's key, so both inputs are held together: the walker must
        // rise while the trigger and the gun stay idle.
        Host.Runtime.Input.Press("Jump");
        float top = ground;
        for (int i = 0; i < 20; i++)
        {
            Step();
            // Keeps the highest point of the 20 frames, since the walker may already be falling at
            // the last one.
            top = MathF.Max(top, walker.Position.Y);
            Assert.False(Trigger.shootingkey);
            Assert.False(Gun.isShooting);
        }
        Host.Runtime.Input.Release("Space");
        Host.Runtime.Input.Release("Jump");
        Assert.True(top > ground + 0.3f);
        Assert.False(Host.Find("corehud").ActiveSelf);
        Key("P");
        Assert.True(Host.Find("corehud").ActiveSelf);
    }

    [Fact]
    public void Walking_into_photo_mode_leaves_the_player_standing_still_in_view_and_walking_again_after()
    {
        PlayStill();
        var anim = Host.Get<Animator>("Player");
        // the desktop's keys push the movement stick, in photo mode too
        Host.SetJoystick("movejoystick", new System.Numerics.Vector2(0f, 1f));
        Step(20);
        Assert.True(anim.GetBool("isMoving"));

        Key("P");
        Assert.True(HoldsFor(60, () => !anim.GetBool("isMoving")), "the player walks on the spot under the free camera");
        Key("P");
        Assert.True(HoldsFor(60, () => !anim.GetBool("isMoving")), "the player walks on the spot while the walker is out");

        Key("P");
        // the shown stick takes the keys' push again
        Host.SetJoystick("movejoystick", new System.Numerics.Vector2(0f, 1f));
        Step(3);
        Assert.True(anim.GetBool("isMoving"));
        Host.SetJoystick("movejoystick", System.Numerics.Vector2.Zero);
    }

    [Theory]
    [InlineData("on foot and back to play")]
    [InlineData("restart from the pause panel")]
    [InlineData("menu from the pause panel")]
    public void A_cursor_locked_for_the_free_camera_is_freed_when_the_flight_ends(string how)
    {
        PlayStill();
        var input = Host.Runtime.Input;
        Key("P");
        Key("E");
        Assert.True(input.CursorLocked);

        // The case text picks the route: this one must match in full, one starting with "restart"
        // presses R in the pause panel, and any other presses M.
        if (how == "on foot and back to play")
        {
            Key("P");
            Assert.True(HoldsFor(30, () => !input.CursorLocked), "the cursor stays locked on foot");
            Key("P");
        }
        else
        {
            Key("Escape");
            Assert.True(Shown("parametrepanel"));
            Key(how.StartsWith("restart") ? "R" : "M");
        }
        // the buttons of play (or of the menu) are clicked with a free cursor again
        Assert.True(HoldsFor(60, () => !input.CursorLocked), "the cursor stays locked after photo mode");
    }
    [Theory]
    [InlineData(1)] // free flight, the cursor locked with E
    [InlineData(2)] // on foot
    public void Dying_in_photo_mode_brings_play_back_with_a_free_cursor_for_the_death_panels(int presses)
    {
        PlayStill();
        var input = Host.Runtime.Input;
        for (int i = 0; i < presses; i++) Key("P");
        // Only the free flight case locks the cursor first; asserting the lock keeps the later
        // check for a free cursor from passing trivially.
        if (presses == 1) { Key("E"); Assert.True(input.CursorLocked); }
        Host.Get<playerhealth>("Player").health = 0f;
        Step(2);
        Assert.True(Host.Find("respawnpanel").ActiveInHierarchy);
        Assert.True(HoldsFor(30, () => !input.CursorLocked && Camera.MainOf(Host.Scene) == ThirdCamera.GetComponent<Camera>()
            && Host.Find("playerhud").ActiveSelf), "play is back for the death panels");
        // SEE RESULTS takes the pointer
        var at = UiSystem.ScreenRectOf(Host.Find("nothanksbtn")).Center;
        Host.PointerDown(1, at);
        Step();
        Host.PointerUp(1, at);
        Step();
        Assert.False(Host.Find("respawnpanel").ActiveInHierarchy);
        Assert.True(Host.Find("deadpanel").ActiveInHierarchy);
    }
}
