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
}
