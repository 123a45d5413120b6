using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Rewards;

public class GiftMachineTests : RewardsTestBase
{
    private int BoxesInScene => Host.All<cleargiftsscript>().Count;

    /// <summary>Stands at the drop place and drops a gift box per brain with the drop button, then waits for them to settle inside.</summary>
    private void DropAll(int boxes)
    {
        WalkTo(DropPlace, 0.5f);
        Step(2);
        Assert.True(Shown("dropgiftbtn"), "the drop button shows at the drop place");
        for (int i = 0; i < boxes; i++) Tap("dropgiftbtn");
        Assert.True(Host.StepUntil(() => Inside.activegift == boxes, 3f, 0.02f), $"{boxes} boxes inside, saw {Inside.activegift}");
    }

    private void PullLever()
    {
        WalkTo(LeverPlace, 0.5f);
        Step(2);
        Assert.True(Shown("giftleverbtn"));
        Assert.False(Shown("dropgiftbtn"), "the drop button gives way to the lever");
        Tap("giftleverbtn");
    }

    /// <summary>Kills the zombie so that it drops a brain: the last living frame's draw decides, one time in three it is a 1.</summary>
    private void KillDroppingABrain(bothealth health)
    {
        health.stoprange = true;
        health.randome = 1f;
        health.health = 0f;
        Step(3);
    }

    [Fact]
    public void A_dead_zombies_brain_is_picked_up_once_counted_and_rises_away()
    {
        Base();
        var z = SpawnZombie(new Vector3(10f, 4f, 108f));
        var health = Health(z);
        Step(2);
        KillDroppingABrain(health);
        var brain = Host.Find("brain");
        Assert.NotNull(brain);
        Assert.Null(brain.Parent);
        Assert.Equal("x0 Drop", Host.Label("giftinpockettxt"));

        WalkTo(new Vector3(10f, 4f, 106f), 0.2f);
        WalkTo(brain.Transform.Position with { Y = 4f }, 0.2f);
        Step(2);
        float y = brain.Transform.Position.Y;
        // the player stays: the brain counted once and keeps rising, faster and faster
        Step(60);
        Assert.Equal(1f, Machine.giftinpocket);
        Assert.Equal(1f, Stats.pickupedbrains);
        Assert.Equal("x1 Drop", Host.Label("giftinpockettxt"));
        Assert.True(brain.Transform.Position.Y > y + 1f, "a taken brain rises out of reach");
    }

    [Fact]
    public void A_brain_dropped_by_a_zombie_killed_against_the_player_is_taken_and_counted_once()
    {
        Base();
        Host.Move("Player", new Vector3(10f, 4f, 106f));
        Step(2);
        // the zombie punching the player from the south: its brain comes free inside the player
        var z = SpawnZombie(new Vector3(10f, 4f, 105f));
        var health = Health(z);
        Step(2);
        KillDroppingABrain(health);
        var brain = Host.Find("brain").GetComponent<brainrotation>();
        Assert.True(brain.touched, "the player takes the brain where it falls");
        Assert.True(HoldsFor(60, () => Machine.giftinpocket == 1f && Stats.pickupedbrains == 1f),
            $"counted once: {Machine.giftinpocket} in pocket, {Stats.pickupedbrains} picked up");
        Assert.Equal("x1 Drop", Host.Label("giftinpockettxt"));
    }

    [Fact]
    public void Two_brains_become_two_boxes_and_one_pull_pays_both_the_same_draw_once_after_the_reset()
    {
        Base();
        Machine.giftinpocket = 2f;
        DropAll(2);
        Assert.Equal(0f, Machine.giftinpocket);
        Assert.Equal("x0 Drop", Host.Label("giftinpockettxt"));

        PullLever();
        Assert.True(Host.StepUntil(() => Inside.activegift == 0f, 2f, 0.02f), "a pull empties the machine");
        Step(3);
        Assert.Equal(0, BoxesInScene);
        Assert.True(Shown("giftcollectpanel"));
        float paid = Machine.outmoney;
        // one draw shared by both boxes: an even whole amount between 200 and 2000
        Assert.InRange(paid, 200f, 2000f);
        Assert.Equal(0f, paid % 2f);
        Assert.Equal(paid + "$", Host.Label("outmoneytxt"));

        // the light went off at the pull and stays off for the reset time (50 s at level 1)
        Assert.False(Shown("greenlight"));
        Assert.True(HoldsFor(45 * 50, () => !Shown("greenlight")));

        float before = Wallet.score, earned = Stats.moneyearned;
        Tap("giftcollectbtn");
        Tap("giftcollectbtn");
        Assert.Equal(before + paid, Wallet.score);
        Assert.Equal(earned + paid, Stats.moneyearned);
        Assert.False(Shown("giftcollectpanel"));
        Assert.Equal(1, Host.Audio.Count("coin"));

        Assert.True(Host.StepUntil(() => Shown("greenlight"), 6f, 0.02f), "ready again after the reset time");
        // the countdown goes on below zero while the machine waits, and shows it
        Step(100);
        Assert.StartsWith("-", Host.Label("gifttimertxt"));
        Assert.False(Shown("giftcollectpanel"), "the panel stays closed until the next pull");
    }

    [Theory]
    // frames of waiting before the pull: five frames in six have a physics step, so each wait
    // puts the pull at another point of that cycle
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Collecting_the_moment_the_panel_shows_pays_once_while_the_boxes_are_still_leaving(int wait)
    {
        Base();
        Machine.giftinpocket = 2f;
        DropAll(2);
        float before = Wallet.score;
        WalkTo(LeverPlace, 0.5f);
        Step(2 + wait);
        var lever = UiSystem.ScreenRectOf(Host.Find("giftleverbtn")).Center;
        Host.PointerDown(5, lever);
        Assert.True(Host.StepUntil(() => Shown("giftcollectpanel"), 1f, 0.02f), "the pull shows the collect panel");
        Host.PointerUp(5, lever);
        Assert.True(Inside.activegift > 0f, "the boxes have not all left yet");
        float paid = Machine.outmoney;
        // the press lands on the very next frame, while the boxes leave; then a player keeps
        // pressing collect wherever the panel is, frame after frame
        var collect = UiSystem.ScreenRectOf(Host.Find("giftcollectbtn")).Center;
        Host.PointerDown(6, collect);
        Step();
        Host.PointerUp(6, collect);
        int taps = 1;
        for (int frame = 0; frame < 100; frame++)
        {
            if (Shown("giftcollectpanel")) { Tap("giftcollectbtn"); taps++; }
            else Step();
        }
        Assert.Equal(1, taps);
        Assert.Equal(before + paid, Wallet.score);
        Assert.Equal(1, Host.Audio.Count("coin"));
        Assert.Equal(0f, Inside.activegift);
    }

    [Fact]
    public void On_a_fast_machine_collecting_while_the_boxes_leave_pays_once_and_the_panel_stays_closed()
    {
        Base();
        Machine.giftinpocket = 2f;
        DropAll(2);
        float before = Wallet.score;
        WalkTo(LeverPlace, 0.5f);
        Step(2);
        // 200 frames a second: the pull, then collect pressed on the frames before the boxes'
        // way out is seen by a physics step
        var lever = UiSystem.ScreenRectOf(Host.Find("giftleverbtn")).Center;
        Host.PointerDown(5, lever);
        Host.Step(1, 0.005f);
        Host.PointerUp(5, lever);
        Assert.True(Shown("giftcollectpanel"));
        float paid = Machine.outmoney;
        var collect = UiSystem.ScreenRectOf(Host.Find("giftcollectbtn")).Center;
        Host.PointerDown(6, collect);
        Host.Step(1, 0.005f);
        Host.PointerUp(6, collect);
        Host.Step(1, 0.005f);
        Assert.Equal(before + paid, Wallet.score);
        int taps = 1;
        for (int frame = 0; frame < 200; frame++)
        {
            if (Shown("giftcollectpanel"))
            {
                Host.PointerDown(7, collect);
                Host.Step(1, 0.005f);
                Host.PointerUp(7, collect);
                taps++;
            }
            Host.Step(1, 0.005f);
        }
        Assert.Equal(1, taps);
        Assert.Equal(before + paid, Wallet.score);
        Assert.Equal(1, Host.Audio.Count("coin"));
        Assert.Equal(0f, Inside.activegift);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_dropped_just_before_a_pull_is_paid_or_kept_whatever_the_frame_it_falls_in(bool collectAtOnce)
    {
        // the drop place ends where the lever place begins: a player drops a box at that edge,
        // steps over and pulls while the box still falls, at one frame or another of its fall
        var edge = new Vector3(7.9f, 4f, 111.0f);
        var atLever = new Vector3(7.9f, 4f, 111.2f);
        for (int wait = 4; wait <= 16; wait++)
        {
            Base(new RewardDraws { GiftHigh = true });
            Machine.giftinpocket = 2f;
            DropAll(1);
            WalkTo(edge, 0.3f);
            Step(2);
            Assert.True(Shown("dropgiftbtn"), "the drop button shows at the edge");
            var drop = UiSystem.ScreenRectOf(Host.Find("dropgiftbtn")).Center;
            Host.PointerDown(5, drop);
            Step();
            Host.PointerUp(5, drop);
            Host.Move("Player", atLever);
            Step(wait);
            var lever = UiSystem.ScreenRectOf(Host.Find("giftleverbtn")).Center;
            Host.PointerDown(6, lever);
            Assert.True(Host.StepUntil(() => Shown("giftcollectpanel"), 1f, 0.02f), $"wait {wait}: the pull shows the collect panel");
            Host.PointerUp(6, lever);

            float before = Wallet.score;
            var collect = UiSystem.ScreenRectOf(Host.Find("giftcollectbtn")).Center;
            if (collectAtOnce)
            {
                Host.PointerDown(7, collect);
                Step();
                Host.PointerUp(7, collect);
            }
            else
            {
                // the boxes are out before the player gets to the panel
                Step(10);
            }
            for (int frame = 0; frame < 150; frame++)
            {
                if (Shown("giftcollectpanel")) Tap("giftcollectbtn");
                else Step();
            }
            // at 1000 a box: every brain is either paid or still in the machine for the next pull
            float paid = Wallet.score - before;
            Assert.True(paid + 1000f * Inside.activegift == 2000f && BoxesInScene == Inside.activegift,
                $"wait {wait}: paid {paid}, {Inside.activegift} inside, {BoxesInScene} boxes left");
        }
    }

    [Fact]
    public void Without_brains_the_drop_does_nothing_and_a_pull_needs_the_light_and_a_box()
    {
        Base();
        WalkTo(DropPlace, 0.5f);
        Step(2);
        Tap("dropgiftbtn");
        Key("G");
        Step(20);
        Assert.Equal(0, BoxesInScene);

        // an empty machine: the pull is undone, the light stays on, nothing is paid
        PullLever();
        Step(10);
        Assert.False(Machine.pulled);
        Assert.True(Shown("greenlight"));
        Assert.False(Shown("giftcollectpanel"));

        // a box inside, the light off: the lever does nothing
        Machine.giftinpocket = 1f;
        DropAll(1);
        Machine.timer = 5f;
        PullLever();
        Key("L");
        Assert.True(HoldsFor(100, () => !Machine.pulled && Inside.activegift == 1f && !Shown("giftcollectpanel")));
    }

    [Fact]
    public void A_box_caught_by_the_player_before_it_reaches_the_machine_gives_the_brain_back()
    {
        Base();
        Machine.giftinpocket = 1f;
        WalkTo(DropPlace, 0.5f);
        Step(2);
        // the player reaches into the intake as the box comes out of the chute
        Host.Move("Player", Host.Find("giftspawnpoint").Transform.Position - new Vector3(0f, 1f, 0f));
        Host.Runtime.Input.Press("G");
        Step();
        Host.Runtime.Input.Release("G");
        Step(5);
        Assert.Equal(1f, Machine.giftinpocket);
        Assert.Equal(0, BoxesInScene);
        Assert.Equal(0f, Inside.activegift);
    }

    [Theory]
    [InlineData("moneyrangeplusbtn", "lvlline1lvl")]
    [InlineData("timeresetplusbtn", "lvlline2lvl")]
    public void Two_fingers_on_an_upgrade_plus_in_one_frame_raise_its_line_once(string plus, string level)
    {
        Base();
        WalkTo(DropPlace, 0.5f);
        Step(2);
        Key("I");
        var at = UiSystem.ScreenRectOf(Host.Find(plus)).Center;
        var beside = at + new Vector2(3f, 2f);
        Host.PointerDown(5, at);
        Host.PointerDown(6, beside);
        Step();
        Host.PointerUp(6, beside);
        Step();
        Host.PointerUp(5, at);
        Step();
        Assert.Equal("2", Host.Label(level));
        // the next press is a new one
        Tap(plus);
        Assert.Equal("3", Host.Label(level));
    }

    [Fact]
    public void A_box_dropped_while_the_lever_resets_waits_and_the_light_comes_on_when_the_reset_is_over()
    {
        Base();
        Machine.giftinpocket = 2f;
        DropAll(1);
        PullLever();
        Assert.True(Host.StepUntil(() => Inside.activegift == 0f, 5f, 0.02f), "the pulled box leaves");
        Key("Y");
        Assert.False(Shown("greenlight"), "the lever resets after a pull");

        // a box waiting inside does not hold the reset up
        DropAll(1);
        float left = Machine.timer;
        Assert.True(left > 1f, $"the reset still runs: {left} s left");
        Assert.True(Host.StepUntil(() => Shown("greenlight"), left + 2f, 0.02f), $"the light came on ({Machine.timer} s left)");
        Assert.Equal(1f, Inside.activegift);
    }

    public static TheoryData<int, float, float, string> Levels => new()
    {
        // plus presses on both lines, money per box at the top of the draw, reset time, price text
        { 0, 1000f, 50f, "2000" },
        { 1, 1500f, 45f, "5000" },
        { 2, 2000f, 40f, "10000" },
        { 3, 3500f, 35f, "15000" },
        { 4, 4500f, 30f, "20000" },
        // above level 5 only the level label moves
        { 6, 4500f, 30f, "20000" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_upgrade_lines_raise_the_money_range_and_shorten_the_reset_by_level(int presses, float range, float reset, string price)
    {
        var draws = new RewardDraws { GiftHigh = true };
        Base(draws);
        WalkTo(DropPlace, 0.5f);
        Step(2);
        Key("I");
        Assert.True(Shown("giftupgradepanel"));
        Assert.False(Shown("giftupgradesbtn"), "the opener hides while the panel is open");
        for (int i = 0; i < presses; i++)
        {
            Tap("moneyrangeplusbtn");
            Key("5");
        }
        Key("Z");
        Assert.False(Shown("giftupgradepanel"));
        Assert.True(Shown("giftupgradesbtn"));
        Assert.Equal((1 + presses).ToString(), Host.Label("lvlline1lvl"));
        Assert.Equal((1 + presses).ToString(), Host.Label("lvlline2lvl"));
        Assert.Equal(price, Machine.moneyline1);
        Assert.Equal(price, Machine.moneyline2);

        Machine.giftinpocket = 1f;
        DropAll(1);
        PullLever();
        Step(2);
        Assert.Equal(range, Machine.outmoney);
        Assert.InRange(Machine.timer, reset - 0.2f, reset);

        // and the bottom of the draw is 100 at every level
        Key("Y");
        draws.GiftHigh = false;
        Machine.timer = 0f;
        Machine.giftinpocket = 1f;
        DropAll(1);
        PullLever();
        Step(2);
        Assert.Equal(100f, Machine.outmoney);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void With_the_upgrades_panel_open_the_sticks_the_fire_and_turn_buttons_take_the_finger_to_their_edges(int width, int height)
    {
        Base(new RewardDraws());
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
        WalkTo(DropPlace, 0.5f);
        Step(2);
        Tap("giftupgradesbtn");
        Assert.True(Shown("giftupgradepanel"));
        AssertPlayControlsTakeTheFinger("giftupgradepanel");
    }
}
