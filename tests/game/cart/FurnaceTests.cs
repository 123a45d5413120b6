/*
 * Checks the furnace from both sides: the lever that turns bodies in the cart into money, and the
 * terminal panel that sells furnace levels. Each test calls `Base()` first, then sets wallet,
 * level, health or body count directly and steps frames so the game's scripts react before the
 * asserts. Lever tests go through `Board()` and then `DriveIntoFurnace()`, because the cart must
 * be driven in for its buttons to show. Panel tests mostly walk the player to the terminal. Much
 * of the checking concerns held presses: one press acts once, and a button hidden under a finger
 * must let go.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Cart;

public class FurnaceTests : CoreTestBase
{
    /// <summary>
    /// Looked up on every read, not stored, so the value comes from the current `Host` each time.
    /// </summary>
    private zombierounds Rounds2 => Host.Get<zombierounds>("zombiespawnpoints");
    private menulastscore Stats => Host.Get<menulastscore>("GameManager");

    [Fact]
    public void Three_bodies_at_multiplier_two_pay_600_burn_three_off_the_wave_and_one_press_pulls_once()
    {
        // The body count is set by hand, so no zombies need collecting. Level 3 gives the
        // multiplier 2.0, worth 200 a body: 3 x 200 = 600. The wave count drops from 5 to 2.
        Base();
        Upgrade.furnacelvl = 3f;
        Rounds2.zombieinground = 5f;
        CartBodies.zombiesincart = 3f;
        Board();
        DriveIntoFurnace();
        Assert.True(Host.Get<cartinfurnacedetector>("furnacevolume").cartinfurnace);
        Assert.True(Host.Find("leverbtn").ActiveInHierarchy);
        Assert.Equal("x2.0", Host.Label("furnacemultipliertxt"));

        // Read just before the press, so the asserts compare differences and don't depend on the
        // starting amounts.
        float before = Wallet.score, earned = Stats.moneyearned, onGround = Rounds2.zombieinground;
        Host.Press("leverbtn");
        Step();
        Assert.Equal(before + 600f, Wallet.score);
        Assert.Equal(earned + 600f, Stats.moneyearned);
        Assert.Equal(onGround - 3f, Rounds2.zombieinground);
        Assert.Equal(0f, CartBodies.zombiesincart);
        Assert.Equal(1, Host.Log.Count("pulled"));
        // The count is already 0 after the pull; the seats are checked one frame later.
        Step();
        Assert.False(Host.Find("seat1").ActiveSelf);

        // a second press while the first is held (the key F as a second finger): nothing;
        // released and pressed again: a pull that pays 0
        Host.Runtime.Input.Press("F");
        Step(3);
        Host.Runtime.Input.Release("F");
        Step();
        Assert.Equal(1, Host.Log.Count("pulled"));
        Assert.Equal(1, Host.Audio.Count("coin"));
        Host.Release("leverbtn");
        Step();
        Host.Press("leverbtn");
        Step();
        Host.Release("leverbtn");
        Step();
        Assert.Equal(2, Host.Log.Count("pulled"));
        Assert.Equal(before + 600f, Wallet.score);
        Assert.Equal(2, Host.Audio.Count("coin"));

        // the empty cart in the furnace offers the turn; leaving hides the lever button at once
        Assert.True(Host.Find("rotatebtn").ActiveInHierarchy);
        // The player is still aboard, so walking along the lane takes the cart out too. No extra
        // step follows, which makes the assert demand that the button is already hidden on
        // arrival.
        WalkTo(new Vector3(12f, 4f, FurnaceLaneZ), 0.3f);
        Assert.False(Host.Find("leverbtn").ActiveInHierarchy);
    }

    [Fact]
    public void A_cart_worn_out_in_the_furnace_hides_the_lever_button_at_once_while_the_player_stays_at_the_lever()
    {
        Base();
        CartBodies.zombiesincart = 2f;
        Board();
        DriveIntoFurnace();
        Assert.True(Host.Find("leverbtn").ActiveInHierarchy);
        var at = PlayerObj.Transform.Position;

        // a zombie in the cart's volume wears it out; the cart goes back to its point, the player stays
        CartManager.carthealth = 0.01f;
        SpawnZombie(Cart.Transform.Position);
        Assert.True(Host.StepUntil(() => !Stick.sticked, 1f, 0.02f));
        Step(2);
        Assert.False(Host.Get<cartinfurnacedetector>("furnacevolume").cartinfurnace);
        Assert.True(HoldsFor(120, () => !Host.Find("leverbtn").ActiveInHierarchy && Vector3.Distance(at, PlayerObj.Transform.Position) < 0.5f),
            $"player at {PlayerObj.Transform.Position}");
        // Being put back does not empty the cart: both bodies are still aboard and unpaid.
        Assert.Equal(2f, CartBodies.zombiesincart);
    }

    [Fact]
    public void An_empty_cart_worn_out_in_the_furnace_takes_the_turn_button_with_it()
    {
        // No bodies are loaded here, since it is the empty cart that offers the turn.
        Base();
        Board();
        DriveIntoFurnace();
        Assert.True(Shown("rotatebtn"), "an empty cart driven in offers the turn");

        CartManager.carthealth = 0.01f;
        SpawnZombie(Cart.Transform.Position);
        Assert.True(Host.StepUntil(() => !Stick.sticked, 1f, 0.02f));
        // put back at its point, the cart is no longer the player's to turn round with; the button
        // stayed up for good by the furnace, and a tap on it spun the view
        Assert.True(HoldsFor(120, () => !Shown("rotatebtn")));
    }

    [Fact]
    public void The_table_sells_up_to_level_14_and_the_price_grows_by_500_from_there()
    {
        Base();
        Wallet.score = 100000f;
        // Price and payout follow the level on the next frame. At level 13 the price is 13 x 500 =
        // 6500 and the payout (13 - 1) x 100 = 1200.
        Upgrade.furnacelvl = 13f;
        Step();
        Assert.Equal(6500f, Upgrade.moneytopurshace);
        Assert.Equal("1200$/Zombie", Host.Label("furnacepayouttxt"));
        float paid = Stats.moneypayed;

        // Opens the panel directly, as the player is not at the terminal. The frame after the
        // release lets the next call count as a new press.
        void Buy()
        {
            Host.Find("furnacepanel").SetActive(true);
            Host.Press("furnaceupgradebtn");
            Step(3); // held: still one level
            Host.Release("furnaceupgradebtn");
            Step();
        }

        Buy();
        Assert.Equal(14f, Upgrade.furnacelvl);
        Assert.Equal(7000f, Upgrade.moneytopurshace);
        Assert.Equal("1300$/Zombie", Host.Label("furnacepayouttxt"));
        // The charge is the price shown before the purchase, 6500, not the 7000 that the new level
        // asks.
        Assert.Equal(100000f - 6500f, Wallet.score);

        Buy();
        Assert.Equal(15f, Upgrade.furnacelvl);
        Assert.Equal(7500f, Upgrade.moneytopurshace);
        Assert.Equal("1400$/Zombie", Host.Label("furnacepayouttxt"));

        Buy();
        Assert.Equal(16f, Upgrade.furnacelvl);
        Assert.Equal(8000f, Upgrade.moneytopurshace);
        Assert.Equal("1500$/ Zombie", Host.Label("furnacepayouttxt"));
        Assert.Equal("8000$", Host.Label("furnacepricetxt"));
        // Three purchases cost 21000 in all, leaving 79000; the paid statistic must grow by the
        // same sum.
        Assert.Equal(100000f - 6500f - 7000f - 7500f, Wallet.score);
        Assert.Equal(paid + 6500f + 7000f + 7500f, Stats.moneypayed);
        // The lever's multiplier has kept up with the purchases: level 16 gives 15.
        Assert.Equal(15f, Lever.moneyupgrade);
    }

    [Fact]
    public void The_panel_opens_at_the_terminal_stays_closed_after_close_and_the_marker_blocks_a_poor_player()
    {
        Base();
        WalkTo(new Vector3(13.6f, 4f, 90.4f), 0.5f);
        Assert.True(Host.Find("furnacepanel").ActiveInHierarchy);
        // Far below the 1000 that level 2 asks, so the marker must appear.
        Wallet.score = 10f;
        Step();
        Assert.True(Host.Find("cantupgrade").ActiveInHierarchy);
        Host.Click("furnacepanelclosebtn");
        Step(2);
        Assert.False(Host.Find("furnacepanel").ActiveInHierarchy);
        // Closing lasts only for the current visit: stepping away and coming back opens the panel
        // again.
        WalkTo(new Vector3(13.6f, 4f, 94f), 0.5f);
        WalkTo(new Vector3(13.6f, 4f, 90.4f), 0.5f);
        Assert.True(Host.Find("furnacepanel").ActiveInHierarchy);
    }

    [Fact]
    public void The_X_key_closes_the_panel_and_it_stays_closed_while_the_player_stays()
    {
        Base();
        WalkTo(new Vector3(13.6f, 4f, 90.4f), 0.5f);
        Assert.True(Shown("furnacepanel"));
        Key("X");
        // Checked over 60 frames, because a panel that reopened while the player stood there would
        // pass a single check.
        Assert.True(HoldsFor(60, () => !Shown("furnacepanel")), "closed while the player stands at the terminal");
    }

    [Fact]
    public void The_not_enough_money_marker_stops_the_finger_and_the_U_key()
    {
        Base();
        WalkTo(new Vector3(13.6f, 4f, 90.4f), 0.5f);
        Wallet.score = 10f;
        Step();
        // Three input routes are tried against the marker, and none may change the wallet or the
        // level.
        Tap("furnaceupgradebtn");
        Key("U");
        Host.Click("furnaceupgradebtn");
        Step(2);
        Assert.Equal(10f, Wallet.score);
        Assert.Equal(2f, Upgrade.furnacelvl);

        // enough money: the marker goes and one tap buys one level
        Wallet.score = 1500f;
        Step();
        Assert.False(Host.Find("cantupgrade").ActiveInHierarchy);
        Tap("furnaceupgradebtn");
        Assert.Equal(3f, Upgrade.furnacelvl);
        Assert.Equal(500f, Wallet.score);
    }

    [Fact]
    public void Walking_off_while_the_upgrade_is_held_lets_it_go_so_the_next_press_buys()
    {
        Base();
        Wallet.score = 100000f;
        WalkTo(new Vector3(13.6f, 4f, 90.4f), 0.5f);
        Step();
        // Taken while the panel is open and kept, because the finger is lifted at this same point
        // after the panel has hidden.
        var at = UiSystem.ScreenRectOf(Host.Find("furnaceupgradebtn")).Center;
        Host.PointerDown(5, at);
        Step(2);
        Assert.Equal(3f, Upgrade.furnacelvl);
        // held on: still the one level
        Assert.True(HoldsFor(60, () => Upgrade.furnacelvl == 3f && Wallet.score == 100000f - 1000f));
        WalkTo(new Vector3(13.6f, 4f, 94f), 0.5f);
        Assert.False(Host.Find("furnacepanel").ActiveInHierarchy);
        Step(3);
        // The finger is still down here, so hiding the panel alone must have cleared the flag.
        // Left set, it would keep the later tap from counting as a new press.
        Assert.False(Upgrade.upgradeit);
        Host.PointerUp(5, at);
        Step();

        WalkTo(new Vector3(13.6f, 4f, 90.4f), 0.5f);
        Step();
        Tap("furnaceupgradebtn");
        Assert.Equal(4f, Upgrade.furnacelvl);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_buys_a_level_and_lets_go_so_the_next_one_buys_again()
    {
        Base();
        Wallet.score = 100000f;
        WalkTo(new Vector3(13.6f, 4f, 90.4f), 0.5f);
        Step();
        var at = UiSystem.ScreenRectOf(Host.Find("furnaceupgradebtn")).Center;
        for (int click = 1; click <= 2; click++)
        {
            // down and up between two frames, as a touchpad tap comes
            Host.PointerDown(5, at);
            Host.PointerUp(5, at);
            Step(5);
            // Click 1 gives level 3 and click 2 level 4. An exact level after five frames rules
            // out both a lost click and a repeated purchase.
            Assert.Equal(2f + click, Upgrade.furnacelvl);
            Assert.False(Upgrade.upgradeit);
        }
    }
}
