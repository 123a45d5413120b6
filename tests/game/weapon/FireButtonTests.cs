namespace Cinderhold.Game.Tests.Weapon;

public class FireButtonTests : GameTestBase
{
    private shootbtn Trigger => Host.Get<shootbtn>("firetrigger");

    [Fact]
    public void The_fire_button_holds_the_shared_trigger_until_released()
    {
        Play();
        Host.Step();
        Host.Press("shootbutton");
        Host.Step(30);
        Assert.True(Trigger.shootingkey);
        Host.Release("shootbutton");
        Host.Step();
        Assert.False(Trigger.shootingkey);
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
