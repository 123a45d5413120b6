using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Defences;

public class RefillPressTests : ShopTestBase
{
    private Vector2 At(string element) => UiSystem.ScreenRectOf(Host.Find(element)).Center;

    /// <summary>
    /// Two fingers on the refill button, the second coming down on the frame after the first.
    /// The first refill fills the machine (the full panel goes over the button) and may empty
    /// the wallet (the not-enough-money marker goes over it); either must take the second press.
    /// </summary>
    [Theory]
    [InlineData(800f)]   // the refill empties the wallet
    [InlineData(5000f)]  // money for more, but the machine is full
    public void A_second_finger_on_the_frame_after_a_refill_is_not_charged_again(float money)
    {
        Base();
        Wallet.score = money;
        Machine.machinehealth = 30f;
        GoTo(MachineZone);
        Assert.True(Shown("refillbtn") && !Shown("nomoneyrefill") && !Shown("machinefullpanel"));
        float paid = Stats.moneypayed;

        var at = At("refillbtn");
        Host.PointerDown(1, at);
        Step();
        Host.PointerDown(2, at);
        Step();
        Host.PointerUp(1, at);
        Host.PointerUp(2, at);
        for (int i = 0; i < 20; i++)
        {
            Step();
            Assert.Equal(money - 800f, Wallet.score);
            Assert.Equal(paid + 800f, Stats.moneypayed);
            Assert.Equal(1f, Ads.regenmachineads);
            Assert.Equal(60f, Machine.machinehealth);
        }
    }

    /// <summary>
    /// The refill pressed on the frame the machine runs out, while the gauge still shows health:
    /// a zombie's part arriving in that frame's physics, or the drain's last step of the tick
    /// before. The press comes before the tick carries it out, so the machine is refilled and
    /// the player lives.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refill_pressed_on_the_frame_the_machine_runs_out_keeps_the_player_alive(bool drain)
    {
        Base();
        Wallet.score = 1000f;
        GoTo(MachineZone);
        var zombie = drain ? null : SpawnZombie(new Vector3(12.5f, 4f, 120f));
        Machine.machinehealth = 10f;
        Step(3);
        Assert.True(Shown("refillbtn") && !Shown("nomoneyrefill") && !Shown("machinefullpanel"));
        float paid = Stats.moneypayed;
        var at = At("refillbtn");

        if (drain)
        {
            Machine.machinehealth = 0.01f;
            Machine.inhealthmachine = true;
            Step();                       // the gauge shows 0.01; the drain's last step empties it
            Assert.True(Machine.machinehealth <= 0f);
            Assert.Equal(100f, Health.health);
        }
        else
        {
            zombie.Transform.Position = new Vector3(12.5f, 4f, 115.5f); // its part reaches the machine in this frame's step
        }
        Host.PointerDown(1, at);
        Step();
        Host.PointerUp(1, at);
        if (!drain) Assert.False(zombie.FindChild("capsule1")?.Exists ?? false, "the zombie's part reached the machine");
        Machine.inhealthmachine = false;
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.Equal(100f, Health.health);
            Assert.False(Shown("deadpanel"));
        }
        Assert.InRange(Machine.machinehealth, 59.9f, 60f); // the drain's last step follows the refill
        Assert.Equal(200f, Wallet.score);
        Assert.Equal(paid + 800f, Stats.moneypayed);
    }
}
