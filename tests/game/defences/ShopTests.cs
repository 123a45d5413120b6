using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Defences;

public class ShopTests : ShopTestBase
{
    /// <summary>Stands in for the turret's own component where the template has none: the shop sets its planted flag by name.</summary>
    private sealed class shooting : GameComponent { public bool planted = false; }

    /// <summary>The planted flag of the copy's turret component (the template's own, or the stand-in).</summary>
    private static bool Planted(SceneObject copy)
    {
        foreach (var c in copy.Components)
            if (c.GetType().Name == "shooting") return (bool)c.GetType().GetField("planted")!.GetValue(c)!;
        throw new InvalidOperationException("no turret component on the copy");
    }

    [Fact]
    public void With_exactly_1000_a_turret_is_got_carried_with_the_player_and_planted_for_1000()
    {
        Shop0(1000f);
        var copy = Get(TurretSpot);
        Assert.NotNull(copy);
        Assert.True(Shop.handled);
        Assert.Equal(Host.Find("spawnturret"), copy.Parent);
        if (copy.Components.All(c => c.GetType().Name != "shooting")) copy.AddComponent<shooting>();
        Assert.False(Planted(copy));
        Assert.Equal(1000f, Wallet.score); // nothing is charged before planting

        // carried: it keeps to the carry point while the player walks off
        GoTo(Yard);
        var carry = Host.Find("carrypoint").Transform.Position;
        Assert.True(Vector3.Distance(carry, copy.Transform.Position) < 1e-3f);
        Assert.True(copy.Transform.Position.Z > Yard.Z + 1.5f, "in front of the player");

        float paid = Stats.moneypayed;
        Plant();
        Assert.Null(copy.Parent);
        Assert.Equal(0f, Wallet.score);
        Assert.Equal(paid + 1000f, Stats.moneypayed);
        Assert.Equal(1f, Caps.numofturrets);
        Assert.True(Planted(copy));
        Assert.False(Shown("plantbtn"));
        Assert.Equal(1, Host.Audio.Count("drop"));

        // planted, it stays put
        var at = copy.Transform.Position;
        GoTo(Yard + new Vector3(-3f, 0f, -3f));
        Assert.Equal(at, copy.Transform.Position);
    }

    [Fact]
    public void Planting_charges_1000_whatever_the_wallet_holds_by_then()
    {
        Shop0(1000f);
        Get(TurretSpot);
        GoTo(Yard);
        Wallet.score = 400f; // spent elsewhere while carrying
        float paid = Stats.moneypayed;
        Plant();
        Assert.Equal(-600f, Wallet.score);
        Assert.Equal(paid + 1000f, Stats.moneypayed);
        Assert.Equal(1f, Caps.numofturrets);
    }

    [Fact]
    public void Holding_the_furnace_upgrade_after_a_purchase_plays_the_drop_every_frame_until_let_go()
    {
        Shop0(5000f);
        GoTo(new Vector3(13.6f, 4f, 90.4f));
        Assert.True(Shown("furnacepanel"));
        Host.Press("furnaceupgradebtn");
        Step(20);
        int held = Host.Audio.Count("drop");
        Assert.InRange(held, 18, 20);
        Host.Release("furnaceupgradebtn");
        Step(20);
        Assert.InRange(Host.Audio.Count("drop") - held, 0, 1);
    }

    [Theory]
    [InlineData(999f)]
    [InlineData(999.5f)]
    public void Below_1000_the_spot_shows_the_marker_and_no_get_button(float money)
    {
        Shop0(money);
        GoTo(TurretSpot);
        for (int i = 0; i < 60; i++)
        {
            Assert.True(Shown("cantgetbtn"));
            Assert.False(Shown("getbtn"));
            Step();
        }
        // the get key does nothing: there is no button to press
        Host.Runtime.Input.Press("G");
        Step(2);
        Host.Runtime.Input.Release("G");
        Step(2);
        Assert.False(Shop.getted);
        Assert.Null(Shop.recentspawnedobj);

        // leaving the spot hides the marker
        GoTo(Yard);
        Assert.False(Shown("cantgetbtn"));
    }

    [Theory]
    [InlineData("turret")]
    [InlineData("spike")]
    public void Money_coming_up_to_exactly_1000_at_the_spot_lifts_the_marker_and_offers_the_get_button(string kind)
    {
        Shop0(999f);
        GoTo(kind == "turret" ? TurretSpot : SpikeSpot);
        Assert.True(Shown("cantgetbtn"));
        Wallet.score = 1000f; // a payout lands while the player waits at the spot
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.False(Shown("cantgetbtn"), $"frame {i}");
            Assert.True(Shown("getbtn"), $"frame {i}");
        }
    }

    [Fact]
    public void A_barrier_carried_past_the_turret_spot_is_charged_once_as_a_barrier_and_a_second_get_leaves_the_first_copy_unplanted()
    {
        Shop0(5000f);
        var first = Get(SpikeSpot);
        Host.Click("getbtn");
        Step();
        var second = Shop.recentspawnedobj;
        Assert.NotSame(first, second);
        Assert.Equal(Host.Find("spawnspikes"), first.Parent);
        Assert.Equal(Host.Find("spawnspikes"), second.Parent);
        GoTo(TurretSpot);
        GoTo(Yard);
        // planted by its key this time
        Host.Runtime.Input.Press("Tab");
        Step();
        Host.Runtime.Input.Release("Tab");
        Step();
        Assert.Null(second.Parent);
        Assert.Equal(4000f, Wallet.score);
        Assert.Equal(0f, Caps.numofturrets);
        Assert.Equal(1f, Caps.numofspikes);
        Assert.Equal(1, Host.Log.Count("hh"));
        // the first copy goes on riding the spawn point, never switched on
        for (int i = 0; i < 60; i++)
        {
            Step();
            Assert.Equal(Host.Find("spawnspikes"), first.Parent);
            Assert.False(first.GetComponent<spikesbarriermanger>().planted);
            Assert.False(first.FindChild("spikecantplantobj").ActiveSelf);
        }
        Assert.Equal(4000f, Wallet.score);
        Assert.Equal(1f, Caps.numofspikes);
    }

    [Fact]
    public void Standing_in_both_purchase_zones_the_get_button_makes_a_turret_charged_once_as_a_turret()
    {
        Shop0(5000f);
        // the spots lie apart in the workshop; here the barrier's zone is laid over the turret's
        Host.Move("spikespurchase", TurretSpot);
        Step();
        var copy = Get(TurretSpot);
        Assert.True(Shop.inturretpurshace && Shop.inspikespurshace);
        Assert.Equal(Host.Find("spawnturret"), copy.Parent);
        Assert.NotNull(copy.GetComponent<Game.shooting>());
        Step(3);
        Assert.True(Shop.turretpurshased);
        Assert.False(Shop.spikespurshased);
        GoTo(Yard);
        Plant();
        Assert.Null(copy.Parent);
        Assert.True(Planted(copy));
        Assert.Equal(4000f, Wallet.score);
        Assert.Equal(1f, Caps.numofturrets);
        Assert.Equal(0f, Caps.numofspikes);
    }

    [Fact]
    public void A_copy_made_on_the_frame_the_player_leaves_is_never_charged_or_counted()
    {
        Shop0(3000f);
        GoTo(TurretSpot);
        Host.Press("getbtn");
        Step(); // the copy is made on this frame's tick
        Assert.NotNull(Shop.recentspawnedobj);
        // gone from the zone before the next tick, which would have set the charge
        Host.Move("Player", Yard);
        Step();
        Host.Release("getbtn");
        Step(3);
        var copy = Shop.recentspawnedobj;
        Assert.NotNull(copy);
        Assert.False(Shop.turretpurshased);
        Plant();
        // planting only lets it go: never charged, counted or switched on
        Assert.Null(copy.Parent);
        for (int i = 0; i < 60; i++)
        {
            Step();
            Assert.False(Planted(copy));
            Assert.False(copy.FindChild("turretcantplantobj").ActiveSelf);
            Assert.False(copy.FindChild("range1").ActiveSelf);
        }
        Assert.Equal(3000f, Wallet.score);
        Assert.Equal(0f, Caps.numofturrets);
        Assert.Equal(0, Host.Audio.Count("drop"));
    }

    [Theory]
    [InlineData("turret")]
    [InlineData("spike")]
    public void Carrying_over_a_planted_defence_shows_the_cannot_plant_marker_until_the_copy_moves_off(string kind)
    {
        var spot = kind == "turret" ? TurretSpot : SpikeSpot;
        Shop0(5000f);
        var planted = Get(spot);
        GoTo(Yard);
        Plant();
        Step(3);
        Assert.False(Shown("canplantui"));

        Get(spot);
        GoTo(Yard);
        for (int i = 0; i < 90; i++)
        {
            Assert.True(Shown("canplantui"), $"frame {i}");
            Assert.True(Host.Find("canplantui").GetComponent<Image>().blocksPointer);
            Step();
        }
        // a step aside clears it, and back on it returns
        GoTo(Yard + new Vector3(3f, 0f, 0f));
        for (int i = 0; i < 30; i++) { Assert.False(Shown("canplantui")); Step(); }
        GoTo(Yard);
        Assert.True(Shown("canplantui"));

        // the marker takes the press, by pointer and by key alike
        var carried = Shop.recentspawnedobj;
        Host.Click("plantbtn");
        Host.Runtime.Input.Press("Tab");
        Step(2);
        Host.Runtime.Input.Release("Tab");
        Step(2);
        Assert.True(Shop.handled);
        Assert.NotNull(carried.Parent);
        Assert.Equal(4000f, Wallet.score);

        GoTo(Yard + new Vector3(3f, 0f, 0f));
        Plant();
        Assert.Null(carried.Parent);
        Assert.False(Shown("canplantui"));
        Assert.Equal(3000f, Wallet.score);
    }

    [Theory]
    [InlineData("turret", 2f)]
    [InlineData("spike", 3f)]
    public void Sliding_off_one_planted_defence_onto_an_overlapping_one_the_marker_never_lifts_and_no_tap_plants(string kind, float apart)
    {
        var spot = kind == "turret" ? TurretSpot : SpikeSpot;
        Shop0(9000f);
        // two planted side by side, their volumes overlapping
        Get(spot); GoTo(Yard); Plant();
        Get(spot); GoTo(Yard + new Vector3(apart, 0f, 0f)); Plant();
        Step(3);
        var carried = Get(spot);
        GoTo(Yard);
        float money = Wallet.score;

        // the copy is slid from the first onto the second, a finger tapping the plant button on every frame
        var at = UiSystem.ScreenRectOf(Host.Find("plantbtn")).Center;
        Host.Runtime.Input.MousePosition = at;
        for (int i = 0; i <= 60; i++)
        {
            Host.Move("Player", Yard + new Vector3(apart * i / 60f, 0f, 0f));
            if (i > 0) Host.PointerUp(-1, at);
            Host.PointerDown(-1, at);
            Step();
            Assert.True(Shown("canplantui"), $"frame {i}");
            Assert.True(Shop.handled, $"planted on frame {i}");
        }
        Host.PointerUp(-1, at);
        Step();
        Assert.NotNull(carried.Parent);
        Assert.Equal(money, Wallet.score);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Carrying_a_copy_at_an_open_terminal_the_line_3_key_buys_the_plant_key_plants_and_no_text_lies_under_the_button(int width, int height)
    {
        Shop0(100000f);
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
        Get(TurretSpot);
        GoTo(Yard);
        Plant();
        var planted = Host.All<turretupgrades>()[0];
        var carried = Get(TurretSpot);
        // beside the planted turret, the carried copy held out to the east, clear of it
        GoTo(planted.Owner.Transform.Position + new Vector3(0f, 0f, -1.4f));
        Face(90f);
        Step(3);
        Tap("upgradeusebtn");
        Step(2);
        Assert.True(Shown("upgradesmenuframe") && Shown("plantbtn") && !Shown("canplantui"));
        var plant = UiSystem.ScreenRectOf(Host.Find("plantbtn"));
        var labels = new List<TextLabel>();
        Host.Find("upgradesmenuframe").GetComponentsInChildren(labels, includeInactive: false);
        foreach (var label in labels)
        {
            var r = UiSystem.ScreenRectOf(label.Owner);
            bool under = r.X < plant.Right && plant.X < r.Right && r.Y < plant.Bottom && plant.Y < r.Bottom;
            Assert.False(under && label.text.Length > 0, $"{width}x{height}: \"{label.text}\" lies under the plant button");
        }

        Host.TapKey("3");
        Step(2);
        Assert.Equal(2f, planted.lvldistance);
        Assert.NotNull(carried.Parent);

        Host.TapKey("Tab");
        Step(2);
        Assert.Null(carried.Parent);
        Assert.Equal(2f, planted.lvldistance);
    }
    [Fact]
    public void A_barrier_held_out_into_the_turret_spot_offers_no_turret_and_planted_there_leaves_no_offer_behind()
    {
        Shop0(5000f);
        Get(SpikeSpot);
        // the player stops short of the turret spot, clear of both zones; the barrier held out
        // 1.9 m ahead reaches into the turret zone
        var shortOfIt = new Vector3(7.7f, 4f, 94.1f);
        GoTo(shortOfIt);
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.False(Shop.inturretpurshace || Shown("getbtn"), $"frame {i}: a turret is offered");
        }
        Plant();
        Assert.Equal(1f, Caps.numofspikes);
        Assert.Equal(4000f, Wallet.score);

        // away from the spots, round the turret zone: nothing is offered, short of money no marker
        GoTo(shortOfIt + new Vector3(3.5f, 0f, 0f));
        GoTo(Yard);
        Wallet.score = 500f;
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.False(Shown("getbtn") || Shown("cantgetbtn"), $"frame {i}");
        }
        GoTo(TurretSpot);
        Assert.True(Shown("cantgetbtn"));
    }

    [Theory]
    [InlineData("turret")]
    [InlineData("barrier")]
    public void A_copy_got_at_one_spot_then_again_at_the_other_is_charged_and_counted_only_as_the_second(string first)
    {
        Shop0(5000f);
        bool turretFirst = first == "turret";
        var dropped = Get(turretFirst ? TurretSpot : SpikeSpot);
        Step(3);
        Assert.True(turretFirst ? Shop.turretpurshased : Shop.spikespurshased, "the first copy is due its charge");
        var kept = Get(turretFirst ? SpikeSpot : TurretSpot);
        Assert.NotSame(dropped, kept);
        GoTo(Yard);
        float paid = Stats.moneypayed;
        Plant();
        Assert.Null(kept.Parent);
        // one copy planted, one charge, one count: the dropped copy is never charged or counted
        Assert.Equal(4000f, Wallet.score);
        Assert.Equal(paid + 1000f, Stats.moneypayed);
        Assert.Equal(turretFirst ? 0f : 1f, Caps.numofturrets);
        Assert.Equal(turretFirst ? 1f : 0f, Caps.numofspikes);
        Assert.Equal(1, Host.Audio.Count("drop"));
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.Equal(Host.Find(turretFirst ? "spawnturret" : "spawnspikes"), dropped.Parent);
        }
        Assert.Equal(4000f, Wallet.score);
    }
}
