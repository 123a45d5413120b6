using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Rewards;

public class AirdropTests : RewardsTestBase
{
    private const float RestHeight = 4.529309f;

    private airdropspawner Spawner => Host.Get<airdropspawner>("AirdropSpawner");
    private airdropopener Opener => Host.Get<airdropopener>("airdropopener");
    private ads Adverts => Host.Get<ads>("ads");
    private int Crates => Host.All<airdropscript>().Count;
    private int HealSupplies => Host.All<healsupply>().Count;
    private float RewardPanelY => Host.Find("buydoor1btn444").Transform.LocalPosition.Y;

    /// <summary>A crate from the spawner's template, let go 20 m over a point of the yard, as the spawner drops them.</summary>
    private SceneObject DropCrate(float x, float z) =>
        Host.Scene.Instantiate(Spawner.airdropobj, new Vector3(x, 20f, z), Quaternion.Identity);

    [Fact]
    public void The_empty_ground_of_wave_1_brings_nothing_and_later_waves_one_crate_per_clearing_but_not_while_sped_up()
    {
        Field();
        // the start of the game: wave 1, nobody counted yet
        Step(600);
        Assert.Equal(0, Crates);
        Assert.Equal(0, HealSupplies);

        // the same empty ground at wave 2, with the speed-up held: still nothing
        Rounds.levels = 2f;
        Host.Clock.TimeScale = 5f;
        Step(300);
        Assert.Equal(0, Crates);
        Host.Clock.TimeScale = 1f;

        // back at normal speed a crate comes (1 in 5 a frame), and only one for this clearing
        Assert.True(Host.StepUntil(() => Crates == 1, 2f, 0.02f));
        Step(600);
        Assert.Equal(1, Crates);
        Assert.True(HealSupplies <= 1, "a heal supply comes at most once per clearing");

        // zombies counted again, then cleared: the next clearing may bring the next one
        Rounds.zombieinground = 1f;
        Step(2);
        Rounds.zombieinground = 0f;
        Assert.True(Host.StepUntil(() => Crates == 2, 2f, 0.02f));
        foreach (var c in Host.All<airdropscript>())
        {
            var p = c.Owner.Transform.Position;
            Assert.InRange(p.X, 7.86f, 16.78f);
            Assert.InRange(p.Z, 91.31f, 114.28f);
        }
    }

    public static TheoryData<float, float, int> ExtraDrops => new()
    {
        // frame length, time scale when wave 10 is reached, crates of the extra drop
        { 1f / 60f, 1f, 6 },
        { 1f / 30f, 1f, 3 },
        { 1f / 60f, 5f, 0 },
    };

    /// <summary>Mode 1 started from the menu, the spawner off.</summary>
    private void ModeOneWithAZombieOnTheGround(float frame)
    {
        Menu();
        Host.Step();
        Host.Click("startbtn");
        Host.Click("mode1btn");
        Host.Get<zombiespawn>("zombiespawnpoints").enabled = false;
        // a zombie on the ground keeps the empty-ground drop out of the count
        Rounds.zombieinground = 1f;
        Host.Step(2, frame);
    }

    [Theory]
    [MemberData(nameof(ExtraDrops))]
    public void Wave_10_of_mode_1_drops_a_crate_every_frame_for_009_s_unless_the_game_runs_fast(float frame, float scale, int crates)
    {
        ModeOneWithAZombieOnTheGround(frame);
        Host.Clock.TimeScale = scale;
        Rounds.levels = 10f;
        Host.Step(10, frame);
        Host.Clock.TimeScale = 1f;
        Host.Step(30, frame);
        Assert.Equal(crates, Crates);
        Assert.False(Spawner.extradrop);
        // the crates of one drop fall at places of their own
        var places = Host.All<airdropscript>().Select(c => (c.Owner.Transform.Position.X, c.Owner.Transform.Position.Z)).Distinct().Count();
        Assert.Equal(crates, places);
    }

    [Fact]
    public void An_extra_drop_cut_short_by_the_speed_up_leaves_the_next_extra_drop_its_full_six_crates()
    {
        const float Frame = 1f / 60f;
        ModeOneWithAZombieOnTheGround(Frame);

        // wave 10's drop: two crates, then the player holds the speed-up and the drop ends there
        Rounds.levels = 10f;
        Host.Step(2, Frame);
        Host.Clock.TimeScale = 5f;
        Host.Step(5, Frame);
        Host.Clock.TimeScale = 1f;
        Host.Step(30, Frame);
        Assert.Equal(2, Crates);

        // wave 20's drop runs undisturbed: a crate on every frame for 0.09 s
        Rounds.levels = 12f;
        Host.Step(2, Frame);
        Rounds.levels = 20f;
        Host.Step(30, Frame);
        Assert.Equal(2 + 6, Crates);
        Assert.False(Spawner.extradrop);
    }

    [Fact]
    public void A_crate_lands_is_opened_and_claimed_once_and_the_next_one_tripled_by_the_advert()
    {
        var draws = new RewardDraws { CrateBrains = 7 };
        Base(draws);
        var crate = DropCrate(12f, 108f);
        Step();
        Assert.True(crate.Transform.Position.Y < 20f, "it falls");
        Assert.True(Host.StepUntil(() => crate.GetComponent<airdropscript>().infloor, 10f, 0.02f), "it lands on the floor");
        Assert.True(HoldsFor(100, () => MathF.Abs(crate.Transform.Position.Y - RestHeight) < 1e-4f), "it rests at its height");
        Assert.False(crate.FindPath("chute").ActiveInHierarchy, "the parachute is put away");

        // at the crate: the open panel; the advert option is covered until a normal opening
        WalkTo(new Vector3(12f, 4f, 106.4f), 0.3f);
        Step(2);
        Assert.True(Shown("airdropopenpanel"));
        Assert.True(Shown("closeairdropads"));
        Tap("airdropdoublebtn");
        Key("9");
        Assert.Equal(0, Host.Adverts.ShowCount);
        Assert.True(Shown("airdropopenpanel"));

        Tap("airdropopenbtn");
        Step(2);
        Assert.Equal(-10f, crate.Transform.Position.Y);
        Assert.Equal(-7f, RewardPanelY);
        Assert.Equal("you've earned 7 Brains by opening this airdrop", Host.Label("youearnedairdrop"));
        Assert.Equal(1f, Adverts.airdropads);
        Assert.False(Shown("airdropopenpanel"));

        Tap("airdropclaimbtn");
        Key("B");
        Step(5);
        Assert.Equal(7f, Machine.giftinpocket);
        Assert.False(SceneObject.Alive(crate));
        Assert.Equal(700f, RewardPanelY);
        // parked off the screen, its claim button takes no key either
        Key("B");
        Step(3);
        Assert.Equal(7f, Machine.giftinpocket);

        // the second crate: the advert option is open now and triples the brains
        var second = DropCrate(14f, 100f);
        Assert.True(Host.StepUntil(() => second.GetComponent<airdropscript>().infloor, 10f, 0.02f));
        WalkTo(new Vector3(14f, 4f, 101.5f), 0.3f);
        Step(2);
        Assert.True(Shown("airdropopenpanel"));
        Assert.False(Shown("closeairdropads"));
        Tap("airdropdoublebtn");
        Step(2);
        Assert.Equal("you've earned 21 Brains by opening this airdrop", Host.Label("youearnedairdrop"));
        Assert.Equal(0f, Adverts.airdropads);
        Assert.Equal(1, Host.Adverts.ShowCount);
        Assert.Equal(1f, Host.Clock.TimeScale);
        Tap("airdropclaimbtn");
        Step(3);
        Assert.Equal(28f, Machine.giftinpocket);
        Assert.Equal(0, Crates);
        Assert.Null(Host.Scene.FindAny("brainspawn"));
    }

    [Fact]
    public void A_crate_that_comes_down_on_a_wall_and_not_the_floor_never_lands()
    {
        Base();
        // the west wall's top is at 7; the crate falls at 3 m/s until it meets it
        var crate = DropCrate(5f, 102.5f);
        var script = crate.GetComponent<airdropscript>();
        Step();
        float y = crate.Transform.Position.Y;
        while (y > 8f)
        {
            Step();
            Assert.Equal(y - 3f * 0.02f, crate.Transform.Position.Y, 3);
            y = crate.Transform.Position.Y;
        }
        // held up by the wall it still falls, as far as the crate knows: it never lands or rests
        Assert.True(HoldsFor(300, () => !script.infloor && crate.Transform.Position.Y > 7f),
            $"{crate.Transform.Position}, landed {script.infloor}");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void With_a_reward_waiting_and_the_next_crate_to_open_the_play_controls_still_take_the_finger(int width, int height)
    {
        Base(new RewardDraws { CrateBrains = 7 });
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
        var first = DropCrate(12f, 108f);
        var second = DropCrate(14f, 100f);
        Assert.True(Host.StepUntil(() => first.GetComponent<airdropscript>().infloor && second.GetComponent<airdropscript>().infloor, 10f, 0.02f));
        WalkTo(new Vector3(12f, 4f, 106.4f), 0.3f);
        Step(2);
        Tap("airdropopenbtn");
        Step(2);
        Assert.Equal(-7f, RewardPanelY);
        // beside the reward panel the sticks, the fire and the turn buttons take the finger to their edges
        AssertPlayControlsTakeTheFinger("buydoor1btn444");
        WalkTo(new Vector3(14f, 4f, 101.5f), 0.3f);
        Step(2);
        Assert.True(Shown("airdropopenpanel"));

        // a finger on the aim stick pushes it and fires, frame after frame
        var at = UiSystem.ScreenRectOf(Host.Find("aimjoystick")).Center;
        HoldAimStick(at, at + new Vector2(40f * width / 1280f, 0f), stick => stick.Horizontal > 0.2f && Host.Get<shootbtn>("firetrigger").shootingkey, "the aim stick is pushed and fires");

        // both panels' buttons take their taps: the claim pays the crate opened before, not this
        // one, and this one opens and is claimed in its turn
        Tap("airdropclaimbtn");
        Step(3);
        Assert.Equal(7f, Machine.giftinpocket);
        Assert.False(SceneObject.Alive(first));
        Assert.True(SceneObject.Alive(second));
        Assert.Equal(700f, RewardPanelY);
        Tap("airdropopenbtn");
        Step(2);
        Assert.Equal(-10f, second.Transform.Position.Y);
        Assert.Equal(-7f, RewardPanelY);
        Tap("airdropclaimbtn");
        Step(3);
        Assert.Equal(14f, Machine.giftinpocket);
        Assert.Equal(700f, RewardPanelY);
    }

    private static readonly Vector3 AtFirstCrate = new(12f, 4f, 106.4f);
    private static readonly Vector3 AtSecondCrate = new(14f, 4f, 101.5f);

    /// <summary>
    /// Two crates of 5 and 11 brains landed in the yard; the first opened at its place and the
    /// player on at the second, whose open panel shows, with the first one's reward unclaimed.
    /// </summary>
    private (SceneObject first, SceneObject second) FirstOfTwoCratesOpened()
    {
        var draws = new RewardDraws { CrateBrains = 5 };
        Base(draws);
        var first = DropCrate(12f, 108f);
        Step();
        draws.CrateBrains = 11;
        var second = DropCrate(14f, 100f);
        Assert.True(Host.StepUntil(() => first.GetComponent<airdropscript>().infloor && second.GetComponent<airdropscript>().infloor, 10f, 0.02f));
        WalkTo(AtFirstCrate, 0.3f);
        Step(2);
        Tap("airdropopenbtn");
        WalkTo(AtSecondCrate, 0.3f);
        Step(2);
        Assert.True(Shown("airdropopenpanel"));
        return (first, second);
    }

    [Fact]
    public void Two_crates_opened_before_a_claim_are_told_and_paid_in_turn_on_the_shared_panel()
    {
        // both opened, the first one's reward not yet claimed
        FirstOfTwoCratesOpened();
        Tap("airdropopenbtn");
        const string Five = "you've earned 5 Brains by opening this airdrop";
        const string Eleven = "you've earned 11 Brains by opening this airdrop";
        Assert.True(HoldsFor(30, () => Host.Label("youearnedairdrop") == Five && RewardPanelY == -7f), $"the panel tells the brains the claim pays: {Host.Label("youearnedairdrop")}");

        Tap("airdropclaimbtn");
        Step(3);
        Assert.Equal(5f, Machine.giftinpocket);
        Assert.True(HoldsFor(30, () => Host.Label("youearnedairdrop") == Eleven && RewardPanelY == -7f), "then the second crate's brains");
        Tap("airdropclaimbtn");
        Step(3);
        Assert.Equal(16f, Machine.giftinpocket);
        Assert.Equal(700f, RewardPanelY);
        Assert.Equal(0, Crates);
    }

    [Fact]
    public void A_claim_tapped_and_keyed_on_two_fast_frames_pays_the_opened_crate_once_and_never_the_unopened_one_at_hand()
    {
        var (opened, atHand) = FirstOfTwoCratesOpened();
        Assert.Equal(-7f, RewardPanelY);

        // a machine running at 200 frames a second: the tap and the key land on two frames
        // before the physics step that pays the first claim
        var claim = UiSystem.ScreenRectOf(Host.Find("airdropclaimbtn")).Center;
        Host.PointerDown(5, claim);
        Host.Step(1, 0.005f);
        Host.PointerUp(5, claim);
        Host.Runtime.Input.Press("B");
        Host.Step(1, 0.005f);
        Host.Runtime.Input.Release("B");
        Step(5);

        Assert.Equal(5f, Machine.giftinpocket);
        Assert.False(SceneObject.Alive(opened));
        Assert.True(SceneObject.Alive(atHand), "the crate never opened is still there");
        Assert.Equal(700f, RewardPanelY);
        Assert.True(HoldsFor(30, () => Machine.giftinpocket == 5f && SceneObject.Alive(atHand)));
        // and it opens and pays in its own turn
        Assert.True(Shown("airdropopenpanel"));
        Tap("airdropopenbtn");
        Step(2);
        Tap("airdropclaimbtn");
        Step(3);
        Assert.Equal(16f, Machine.giftinpocket);
    }

    [Fact]
    public void Dying_with_a_crates_reward_panel_open_leaves_the_respawn_and_death_panels_pressable()
    {
        Base(new RewardDraws { CrateBrains = 7 });
        var crate = DropCrate(12f, 108f);
        Assert.True(Host.StepUntil(() => crate.GetComponent<airdropscript>().infloor, 10f, 0.02f));
        WalkTo(new Vector3(12f, 4f, 106.4f), 0.3f);
        Step(2);
        Tap("airdropopenbtn");
        Step(2);
        Assert.Equal(-7f, RewardPanelY);

        // the zombies' blows take the last of the player's health while the reward is on screen
        Host.Get<playerhealth>("Player").health = 0f;
        Step(2);
        Assert.True(Shown("respawnpanel"));
        Tap("nothanksbtn");
        Step(2);
        Assert.False(Shown("respawnpanel"));
        Assert.True(Shown("deadpanel"));
        Tap("playagainbtn");
        Step(2);
        Assert.Equal(GameScenes.Play, Host.Scene.Name);
        Assert.False(Shown("deadpanel"));
        Assert.Equal(100f, Host.Get<playerhealth>("Player").health);
    }

    [Fact]
    public void A_heal_supply_glides_down_and_sets_the_players_health_to_100_whatever_it_was()
    {
        Base();
        foreach (var before in new[] { 37f, 140f })
        {
            var supply = Host.Scene.Instantiate(Spawner.healsupply, new Vector3(10f, 20f, 104f), Quaternion.Identity);
            var package = supply.FindPath("package");
            Step(100);
            Assert.True(package.Transform.Position.Y > 6f, "still on its way down");
            Assert.True(Host.StepUntil(() => package.Transform.Position.Y <= 4.001f, 10f, 0.02f), "it reaches the ground");

            Health.health = before;
            Step();
            WalkTo(new Vector3(10f, 4f, 104f), 0.3f);
            Step(2);
            Assert.Equal(100f, Health.health);
            Assert.False(SceneObject.Alive(supply));
            WalkTo(new Vector3(10f, 4f, 108f), 0.5f);
        }
    }
}
