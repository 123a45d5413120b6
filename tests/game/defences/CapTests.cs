using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Defences;

public class CapTests : ShopTestBase
{
    public sealed record Kind(string Name, Vector3 Spot, float RaisePrice, string Zone, string Offer, string Panel,
        string PayButton, string AdButton, string Cover, string NoMoney, string Model);

    private static readonly Kind Turret = new("turret", TurretSpot, 5000f, "turretpurchase", "turretpurchase0",
        "maxturretpanel", "buymaxturretbtn", "buymaxadturretbtn", "closemaxturretads", "nomoneymaxturret", "turretmodel");
    private static readonly Kind Spike = new("spike", SpikeSpot, 10000f, "spikespurchase", "spikespurchase0",
        "maxspikepanel", "buymaxspikebtn", "buymaxadspikebtn", "closemaxspikesads", "nomoneymaxspike", "spikemodel");

    private Kind Of(string name) => name == "turret" ? Turret : Spike;

    /// <summary>Two of the kind planted against the scene's cap of three: the next planting fills it.</summary>
    private void OneBelowTheCap(Kind k)
    {
        if (k == Turret) Caps.numofturrets = 2f; else Caps.numofspikes = 2f;
    }
    private float Cap(Kind k) => k == Turret ? Caps.maxturrets : Caps.maxspikes;
    private float Planted(Kind k) => k == Turret ? Caps.numofturrets : Caps.numofspikes;
    private float Counter(Kind k) => k == Turret ? Ads.maxturretads : Ads.maxspikesads;

    private void GetAndPlant(Kind k)
    {
        Get(k.Spot);
        // apart from one another, so no earlier one stands under the next (a barrier is 3.2 m wide)
        int n = (int)Planted(k);
        GoTo(new Vector3(7.5f + (n % 3) * 5f, 4f, 103f + (n / 3) * 4f));
        Plant();
    }

    [Theory]
    [InlineData("turret")]
    [InlineData("spike")]
    public void The_cap_reached_swaps_the_spot_for_its_offer_a_paid_raise_unlocks_one_advert_raise(string name)
    {
        var k = Of(name);
        Shop0(50000f);
        Assert.Equal(3f, Cap(k));
        OneBelowTheCap(k);
        GetAndPlant(k);
        Step();
        Assert.Equal(3f, Planted(k));
        Assert.False(Host.Find(k.Zone).GetComponent<BoxCollider>().enabled);
        Assert.True(Shown(k.Offer));
        Step();
        Assert.False(Shown(k.Model));

        // at the spot now: the offer, not the get button; the advert option is covered
        GoTo(k.Spot);
        for (int i = 0; i < 30; i++)
        {
            Assert.True(Shown(k.Panel));
            Assert.False(Shown("getbtn"));
            Assert.True(Shown(k.Cover));
            Assert.False(Shown(k.NoMoney));
            Step();
        }
        // the covered advert option takes no press
        Host.Click(k.AdButton);
        Step(2);
        Assert.Equal(3f, Cap(k));
        Assert.Equal(0, Host.Adverts.ShowCount);

        float paid = Stats.moneypayed;
        Host.Click(k.PayButton);
        Step();
        Assert.Equal(4f, Cap(k));
        Assert.Equal(50000f - 1000f - k.RaisePrice, Wallet.score); // the third plant, then the raise
        Assert.Equal(paid + k.RaisePrice, Stats.moneypayed);
        Assert.Equal(1f, Counter(k));
        Assert.False(Shown(k.Panel));
        Assert.False(Shown(k.Offer));
        Assert.True(Host.Find(k.Zone).GetComponent<BoxCollider>().enabled);
        Assert.True(Shown(k.Model));
        // the spot sells again as soon as its zone is back
        Assert.True(Host.StepUntil(() => Shown("getbtn"), 0.2f, 0.02f));

        // the fourth fills the raised cap; the advert raise is offered now
        GoTo(Yard);
        GetAndPlant(k);
        GoTo(k.Spot);
        Assert.True(Shown(k.Panel));
        Assert.False(Shown(k.Cover));
        Host.Adverts.FramesShown = 60;
        float wallet = Wallet.score;
        Host.Click(k.AdButton);
        Assert.Equal(5f, Cap(k));
        Assert.Equal(0f, Counter(k));
        Assert.Equal(1, Host.Adverts.ShowCount);
        Assert.Equal(wallet, Wallet.score);
        Assert.Equal(0f, Host.Clock.TimeScale); // the advert holds the game
        Assert.True(Host.StepUntil(() => Host.Clock.TimeScale == 1f, 3f));
        // and the next advert raise waits for another paid one
        GoTo(Yard);
        GetAndPlant(k);
        GoTo(k.Spot);
        Assert.True(Shown(k.Panel));
        Assert.True(Shown(k.Cover));
    }

    [Theory]
    [InlineData("turret")]
    [InlineData("spike")]
    public void A_raise_pressed_again_on_the_next_frame_raises_and_charges_once(string name)
    {
        var k = Of(name);
        Shop0(50000f);
        OneBelowTheCap(k);
        GetAndPlant(k);
        GoTo(k.Spot);
        Assert.True(Shown(k.Panel));
        float wallet = Wallet.score, paid = Stats.moneypayed;
        // a double tap of a finger resting on the button: a press on each of two frames
        var at = UiSystem.ScreenRectOf(Host.Find(k.PayButton)).Center;
        for (int i = 0; i < 2; i++)
        {
            Host.PointerDown(5, at);
            Step();
            Host.PointerUp(5, at);
        }
        Step(3);
        Assert.Equal(4f, Cap(k));
        Assert.Equal(wallet - k.RaisePrice, Wallet.score);
        Assert.Equal(paid + k.RaisePrice, Stats.moneypayed);
        Assert.Equal(1f, Counter(k));
        Assert.True(HoldsFor(30, () => !Shown(k.Panel) && Cap(k) == 4f));
    }

    [Theory]
    [InlineData("turret", 4999f, true)]
    [InlineData("turret", 5000f, false)]
    [InlineData("spike", 9999f, true)]
    [InlineData("spike", 10000f, false)]
    public void The_raise_marker_follows_its_price(string name, float money, bool marked)
    {
        var k = Of(name);
        Shop0(money);
        if (k == Turret) Caps.numofturrets = 3f; else Caps.numofspikes = 3f;
        GoTo(k.Spot);
        Assert.True(Shown(k.Panel));
        for (int i = 0; i < 20; i++) { Assert.Equal(marked, Shown(k.NoMoney)); Step(); }
        // a marked raise cannot be pressed, by pointer or key; an unmarked one raises the cap
        float cap = Cap(k);
        Host.Click(k.PayButton);
        Host.Runtime.Input.Press("C");
        Step(2);
        Host.Runtime.Input.Release("C");
        Step(2);
        Assert.Equal(marked ? cap : cap + 1f, Cap(k));
        Assert.Equal(marked ? money : money - k.RaisePrice, Wallet.score);
        // leaving the offer zone closes its panel
        if (k == Turret) Caps.numofturrets = Caps.maxturrets; else Caps.numofspikes = Caps.maxspikes;
        Step(3);
        Assert.True(Shown(k.Panel));
        GoTo(Yard);
        Assert.False(Shown(k.Panel));
    }

    [Theory]
    [InlineData("turret")]
    [InlineData("spike")]
    public void The_copy_that_fills_the_cap_planted_at_the_spot_takes_the_get_button_away_while_the_player_stays(string name)
    {
        var k = Of(name);
        Shop0(5000f);
        OneBelowTheCap(k);
        Get(k.Spot);
        Step(2);
        Plant();
        Assert.Equal(3f, Planted(k));
        Assert.Equal(4000f, Wallet.score);
        // still standing at the spot: the cap reached hides the get button there, frame after frame
        for (int i = 0; i < 40; i++)
        {
            Step();
            Assert.False(Shown("getbtn"), $"frame {i}");
        }
        Host.Click("getbtn");
        Step(2);
        Assert.False(Shop.getted);
        Assert.Equal(3f, Planted(k));
    }
    [Theory]
    [InlineData("turret")]
    [InlineData("spike")]
    public void After_filling_a_cap_at_its_spot_the_other_spot_still_sells_and_no_marker_follows_the_player(string name)
    {
        var k = Of(name);
        var other = k == Turret ? Spike : Turret;
        Shop0(5000f);
        OneBelowTheCap(k);
        Get(k.Spot);
        Step(2);
        Plant(); // the third, at the spot: its zone's volume goes off under the player
        Step(3);
        Assert.True(Shown(k.Panel));

        GoTo(other.Spot);
        for (int i = 0; i < 30; i++)
        {
            Assert.True(Shown("getbtn"), $"frame {i}: the other spot offers its get button");
            Step();
        }
        var copy = Get(other.Spot);
        Assert.Equal(other == Turret, copy.GetComponent<shooting>() != null);
        GoTo(Yard);
        Plant();
        Assert.Equal(1f, Planted(other));
        Assert.Equal(3f, Planted(k));
        Assert.Equal(3000f, Wallet.score);

        // short of money away from both spots: no marker and no get button
        Wallet.score = 500f;
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.False(Shown("cantgetbtn") || Shown("getbtn"), $"frame {i}");
        }
    }
    [Theory]
    [InlineData("turret")]
    [InlineData("spike")]
    public void Plant_and_get_pressed_together_on_the_last_place_get_no_copy_past_the_cap(string name)
    {
        var k = Of(name);
        Shop0(9000f);
        OneBelowTheCap(k);
        var last = Get(k.Spot);
        Step(2);
        Host.Runtime.Input.Press("Tab");
        Host.Runtime.Input.Press("G");
        Step();
        Host.Runtime.Input.Release("Tab");
        Host.Runtime.Input.Release("G");
        Step(3);
        var extra = Shop.recentspawnedobj;
        Assert.NotSame(last, extra);
        GoTo(Yard);
        Plant();

        Assert.Equal(3f, Planted(k));
        Assert.Equal(8000f, Wallet.score);
        Assert.False(k == Turret ? extra.GetComponent<shooting>().planted : extra.GetComponent<spikesbarriermanger>().planted);
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.False(Host.Find(k.Zone).GetComponent<BoxCollider>().enabled, $"frame {i}: the spot sells again");
            Assert.True(Shown(k.Offer), $"frame {i}");
        }
    }
}
