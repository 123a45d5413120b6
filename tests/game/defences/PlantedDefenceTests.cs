using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Defences;

/// <summary>Defences bought and planted through the shop, then used and upgraded the way a player does.</summary>
public class PlantedDefenceTests : ShopTestBase
{
    private new void Key(string key) => Host.TapKey(key);

    [Fact]
    public void A_turret_bought_at_the_shop_shoots_a_zombie_and_its_terminal_sells_only_what_the_wallet_covers()
    {
        Shop0(5000f);
        var turret = Get(TurretSpot);
        GoTo(Yard);
        Plant();
        Assert.True(turret.GetComponent<shooting>().planted);
        Assert.Equal(4000f, Wallet.score);
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.False(Shown("canplantui"));
        }

        // a zombie 6 m ahead of the turret is shot with the level 1 bullet (100) every 5 s
        var zombie = Host.Scene.Instantiate(Template("zombie"), turret.Transform.Position + new Vector3(2f, 0f, 5.5f), Quaternion.Identity);
        zombie.GetComponent<botmovement>().enabled = false;
        Step();
        zombie.GetComponent<bothealth>().health = 1000f;
        Host.StepSeconds(11f, 0.02f);
        Assert.Equal(800f, zombie.GetComponent<bothealth>().health);

        // beside it the use button offers the terminal; its key opens it
        GoTo(turret.Transform.Position + new Vector3(-1.4f, 0f, 0f));
        Assert.True(Shown("upgradeusebtn"));
        Key("T");
        Assert.True(Shown("upgradesmenuframe"));
        Assert.Equal("FIRE RATE", Host.Label("line1txt"));
        Assert.True(turret.FindChild("cube1").ActiveSelf);

        Key("1");
        Assert.Equal(2000f, Wallet.score);
        Step();
        Assert.Equal("5000$", Host.Label("moneyline1"));
        // too dear now: the marker over the plus button stops its key and its press alike
        Assert.True(Shown("croisline1"));
        Key("1");
        Host.Click("plusbtnline1");
        Step(3);
        Assert.Equal(2000f, Wallet.score);
        Assert.Equal(2f, turret.GetComponent<turretupgrades>().lvlspeedrate);
        Assert.Equal(4.5f, turret.GetComponent<shooting>().timebetweenbullets);

        Key("X");
        Assert.False(Shown("upgradesmenuframe"));
        Assert.False(turret.FindChild("cube1").ActiveSelf);
    }

    [Fact]
    public void A_barrier_bought_at_the_shop_holds_a_walking_zombie_and_a_second_barrier_cannot_be_planted_on_it()
    {
        Shop0(5000f);
        var barrier = Get(SpikeSpot);
        GoTo(Yard);
        Plant();
        Assert.True(barrier.GetComponent<spikesbarriermanger>().planted);
        Step(2);
        Assert.True(barrier.FindChild("spikecantplantobj").ActiveSelf);

        // carried over the planted one, the next copy shows the cannot-plant marker
        var second = Get(SpikeSpot);
        GoTo(Yard);
        Assert.True(Shown("canplantui"));
        Assert.False(second.FindChild("spikecantplantobj").ActiveSelf);
        GoTo(Yard + new Vector3(0f, 0f, -5f));
        Assert.False(Shown("canplantui"));
        Plant();

        // a zombie walking at the player through the first barrier is held at 20 and hurt
        GoTo(barrier.Transform.Position + new Vector3(0f, 0f, -5f));
        var zombie = Host.Scene.Instantiate(Template("zombie"), barrier.Transform.Position + new Vector3(0f, 0f, 3f), Rotations.Euler(0f, 180f, 0f));
        var move = zombie.GetComponent<botmovement>();
        move.zombiefollowplayerorno = 1f;
        Step();
        zombie.GetComponent<bothealth>().health = 1000f;
        Assert.True(Host.StepUntil(() => move.botspeed0 == 20f, 5f, 0.02f), "the zombie reaches the spikes");
        for (int i = 0; i < 60; i++)
        {
            Step();
            Assert.Equal(20f, move.botspeed0);
        }
        Assert.True(zombie.GetComponent<bothealth>().health <= 990f);
    }
}
