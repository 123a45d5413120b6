/*
 * Drives the fire button, the Space key, the aim stick and a double tap on the look area through
 * simulated input, and checks the shared trigger or the gun's firing state frame by frame. The
 * inputs end in one shared firing state, so two tests hold a pair of them and let one go: that
 * release must not cancel the hold that remains. Pointer ids stand for separate fingers, and the
 * id that went down must be the one lifted. Each test calls Play and steps once before it touches
 * an input.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Weapon;

public class FireButtonTests : GameTestBase
{
    private shootbtn Trigger => Host.Get<shootbtn>("firetrigger");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a finger on the button's face
    public void The_fire_button_holds_the_shared_trigger_until_released(bool finger)
    {
        Play();
        Host.Step();
        var at = UiSystem.ScreenRectOf(Host.Find("shootbutton")).Center;
        // The finger goes through the screen position and so needs the button's real rectangle;
        // the other case presses the button by name.
        if (finger) Host.PointerDown(4, at); else Host.Press("shootbutton");
        // nothing else writes it while the other inputs rest: it holds on every frame
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            Assert.True(Trigger.shootingkey);
        }
        if (finger) Host.PointerUp(4, at); else Host.Release("shootbutton");
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            Assert.False(Trigger.shootingkey);
        }
    }

    [Fact]
    public void A_press_and_release_in_one_frame_leave_it_released()
    {
        Play();
        Host.Step();
        // No step lies between the two calls, so press and release both reach the same frame, and
        // the release has to win.
        Host.Press("shootbutton");
        Host.Release("shootbutton");
        Host.Step();
        Assert.False(Trigger.shootingkey);
    }

    [Fact]
    public void The_hotkey_holds_it_too()
    {
        Play();
        Host.Step();
        Host.Runtime.Input.Press("Space");
        Host.Step(2);
        Assert.True(Trigger.shootingkey);
        Host.Runtime.Input.Release("Space");
        Host.Step(2);
        Assert.False(Trigger.shootingkey);
    }

    /// <summary>Tap, then press and hold, on the look area: the double tap that fires.</summary>
    private void HoldDoubleTap(Vector2 look)
    {
        // Down for one frame, up for five (0.1 s), then down again. Pointer 0 is still down on
        // return, so the caller has to lift it. The closing assert makes a gesture that was not
        // recognised fail here, not later in the caller.
        Host.PointerDown(0, look);
        Host.Step(1, 0.02f);
        Host.PointerUp(0, look);
        Host.Step(5, 0.02f);
        Host.PointerDown(0, look);
        Host.Step(5, 0.02f);
        Assert.True(Host.Get<touchfield>("lookarea").isfire);
    }

    [Theory]
    [InlineData("aim stick")]
    [InlineData("double tap")]
    [InlineData("hotkey")]
    [InlineData("second finger")]
    public void A_finger_still_on_the_fire_button_keeps_firing_when_another_input_lets_go(string other)
    {
        Play();
        Host.Step(1, 0.02f);
        var gun = Host.Get<shootingbullet>("gun");
        var fire = UiSystem.ScreenRectOf(Host.Find("shootbutton")).Center;
        Host.PointerDown(4, fire);
        Host.Step(5, 0.02f);

        var aim = UiSystem.ScreenRectOf(Host.Find("aimjoystick")).Center;
        // Screen y grows downward, so this point lies 80 below the look area's centre.
        var look = UiSystem.ScreenRectOf(Host.Find("lookarea")).Center + new Vector2(0f, 80f);
        // Each case starts and ends a second input while pointer 4 stays down on the fire button.
        switch (other)
        {
            case "aim stick":
                Host.PointerDown(1, aim);
                Host.PointerMove(1, aim + new Vector2(60, 0));
                Host.Step(5, 0.02f);
                Host.PointerUp(1, aim + new Vector2(60, 0));
                break;
            case "double tap":
                HoldDoubleTap(look);
                Host.PointerUp(0, look);
                break;
            case "hotkey":
                Host.Runtime.Input.Press("Space");
                Host.Step(5, 0.02f);
                Host.Runtime.Input.Release("Space");
                break;
            case "second finger":
                // Both fingers are on the same button, 3 apart on each axis; lifting pointer 5
                // must not count as the button's release.
                Host.PointerDown(5, fire + new Vector2(3f, 3f));
                Host.Step(5, 0.02f);
                Host.PointerUp(5, fire + new Vector2(3f, 3f));
                break;
        }

        // The hold is checked on each of the 60 frames (1.2 s), but a beat falls only on some of
        // them, so beats are counted and one is enough to show the gun still cycles.
        int beats = 0;
        for (int i = 0; i < 60; i++)
        {
            Host.Step(1, 0.02f);
            Assert.True(gun.isShooting, $"frame {i}");
            if (gun.shoot) beats++;
        }
        Assert.True(beats > 0);

        // With the last finger gone the gun must stop at once, which also shows that the other
        // input left nothing held behind.
        Host.PointerUp(4, fire);
        for (int i = 0; i < 30; i++)
        {
            Host.Step(1, 0.02f);
            Assert.False(gun.isShooting);
        }
    }

    [Fact]
    public void A_double_tap_held_keeps_firing_on_every_frame_when_the_aim_stick_lets_go()
    {
        Play();
        Host.Step(1, 0.02f);
        var gun = Host.Get<shootingbullet>("gun");
        var look = UiSystem.ScreenRectOf(Host.Find("lookarea")).Center + new Vector2(0f, 80f);
        var aim = UiSystem.ScreenRectOf(Host.Find("aimjoystick")).Center;
        HoldDoubleTap(look);

        Host.PointerDown(1, aim);
        Host.PointerMove(1, aim + new Vector2(60, 0));
        Host.Step(5, 0.02f);
        Host.PointerUp(1, aim + new Vector2(60, 0));
        for (int i = 0; i < 60; i++)
        {
            Host.Step(1, 0.02f);
            Assert.True(gun.isShooting, $"frame {i}");
        }
        Host.PointerUp(0, look);
        Host.Step(2, 0.02f);
        Assert.False(gun.isShooting);
    }
}
