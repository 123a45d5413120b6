using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Defences;

public class PlusPressTests : DefenceTestBase
{
    private Vector2 At(string element) => UiSystem.ScreenRectOf(Host.Find(element)).Center;

    private void OpenAt(SceneObject defence)
    {
        WalkUpTo(defence);
        Step();
        Tap("upgradeusebtn");
        Step();
        Assert.True(Shown("upgradesmenuframe"));
    }

    /// <summary>
    /// A plus button pressed twice in one frame (two fingers, or the mouse and the line's key):
    /// the markers and the price of the first sale come only with the next tick, so the second
    /// press must not sell again at the old price, past the money held or past the top level.
    /// </summary>
    [Theory]
    [InlineData(1f, 2000f)]     // money for one level only
    [InlineData(10f, 400000f)]  // the last level: a second one took the line past 11 and its marker
    public void Two_presses_of_a_plus_button_in_one_frame_sell_one_level(float level, float money)
    {
        Base();
        var turret = Planted("turret", Yard);
        var levels = turret.GetComponent<turretupgrades>();
        levels.lvlbulletdamage = level;
        OpenAt(turret);
        Wallet.score = money;
        Step(2);
        Assert.False(Shown("croisline2"));
        float price = Terminal.line2money;
        float paid = Stats.moneypayed;

        var at = At("plusbtnline2");
        Host.PointerDown(1, at);
        Host.PointerDown(2, at);
        Host.Runtime.Input.Press("2");
        Step();
        Host.PointerUp(1, at);
        Host.PointerUp(2, at);
        Host.Runtime.Input.Release("2");
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.Equal(level + 1f, levels.lvlbulletdamage);
            Assert.Equal(money - price, Wallet.score);
            Assert.Equal(paid + price, Stats.moneypayed);
        }
        if (level == 10f) Assert.True(Shown("maxlevelobjline2"));
        else Assert.True(Shown("croisline2"));
    }
}
