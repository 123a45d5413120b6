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
}
