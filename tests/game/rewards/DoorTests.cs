using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Rewards;

public class DoorTests : RewardsTestBase
{
    private door1 Door => Host.Get<door1>("doorvolume");
    private doorprize Prize => Host.Get<doorprize>("doorprizepanel");
    // thrown brains stand free; a zombie carries its own hidden one
    private int BrainsOut => Host.All<brainrotation>().Count(b => b.Owner.Parent == null && b.Owner.ActiveInHierarchy);

    [Fact]
    public void The_door_is_bought_once_for_1000_behind_its_marker_and_opens()
    {
        Base();
        Wallet.score = 999f;
        WalkTo(InFrontOfDoor, 0.5f);
        Step(2);
        Assert.True(Shown("buydoorbtn"));
        Assert.True(Shown("cantbuydoor"), "999 is not enough");
        // the marker stops the finger and the key
        Tap("buydoorbtn");
        Key("K");
        Step(5);
        Assert.False(Door.dooropened);
        Assert.Equal(999f, Wallet.score);

        Wallet.score = 1000f;
        Step(2);
        Assert.False(Shown("cantbuydoor"), "exactly 1000 is enough");
        Tap("buydoorbtn");
        Assert.False(Shown("buydoorbtn"), "the button is gone at once");
        Assert.True(HoldsFor(200, () => Wallet.score == 0f && !Shown("buydoorbtn") && !Shown("lockedcollision")));
        Assert.True(Host.Find("hinge").GetComponent<Animator>().enabled, "the door swings open");
        Assert.True(Shown("doorprizepanel"));

        // the congratulation shows once: closed, it stays closed
        Tap("doorprizeclosebtn");
        WalkTo(InFrontOfDoor + new Vector3(0f, 0f, 3f), 0.5f);
        WalkTo(InFrontOfDoor, 0.5f);
        Assert.True(HoldsFor(100, () => !Shown("claimpanel") && !Shown("buydoorbtn")));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void With_the_prize_panel_up_the_sticks_the_fire_and_turn_buttons_take_the_finger(int width, int height)
    {
        Base();
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
        Wallet.score = 1000f;
        WalkTo(InFrontOfDoor, 0.5f);
        Step(2);
        Tap("buydoorbtn");
        Assert.True(Host.StepUntil(() => Shown("claimpanel"), 10f, 0.02f), "the prize panel shows");
        AssertPlayControlsTakeTheFinger("claimpanel");
    }

    [Fact]
    public void Zombies_stop_at_the_locked_door_and_walk_through_the_doorway_once_it_is_open()
    {
        Base();
        // the player waits in the backyard; a zombie comes for the player from the furnace hall
        Host.Move("Player", new Vector3(15f, 4f, 83f));
        var z = SpawnZombie(new Vector3(12.5f, 4f, 93f), walking: true);
        z.GetComponent<botmovement>().zombiefollowplayerorno = 1f;
        Assert.True(HoldsFor(600, () => z.Transform.Position.Z > 88.2f), "the locked door holds it");
        Assert.True(MathF.Abs(z.Transform.Position.Z - 88f) < 1.5f, $"it waits at the door ({z.Transform.Position})");

        Wallet.score = 5000f;
        Door.buydoorbtn();
        Step(2);
        Assert.True(Host.StepUntil(() => z.Transform.Position.Z < 87f, 15f, 0.02f), $"it comes through the doorway ({z.Transform.Position})");
    }

    public static TheoryData<int, string, int> Prizes => new()
    {
        // drawn prize, the button used, brains thrown out
        { 4, "doorprizeclaimbtn", 4 },
        { 6, "doorprizedoublebtn", 12 },
        { 7, "doorprizedoublebtn", 14 },
        { 5, "doorprizeclosebtn", 0 },
    };

    [Theory]
    [MemberData(nameof(Prizes))]
    public void The_prize_is_claimed_or_doubled_once_and_thrown_out_a_brain_a_quarter_second(int drawn, string button, int thrown)
    {
        Base(new RewardDraws { DoorPrize = drawn });
        Wallet.score = 1000f;
        WalkTo(InFrontOfDoor, 0.5f);
        Step(2);
        Tap("buydoorbtn");
        Step(2);
        Assert.Equal($"you've earned {drawn} Brains by opening this door", Host.Label("brainsprizetxt"));
        Assert.Equal(drawn <= 6, Shown("doorprizeclaimbtn"));

        Tap(button);
        Assert.False(Shown("claimpanel"));
        // a second double (its key) finds the panel gone: a prize doubles once, a closed one stays closed
        Key("7");
        // at most one brain per quarter second of physics time
        for (int t = 0; t < 12 && BrainsOut < thrown; t++)
        {
            int before = BrainsOut;
            Step(12);
            Assert.True(BrainsOut - before <= 1, "one brain per 0.24 s at most");
        }
        Step(150);
        Assert.Equal(thrown, BrainsOut);
        // the label counts down to what is left: nothing, or the whole prize when it was closed
        Assert.Equal(thrown == 0 ? drawn : 0f, Prize.brainsprize);

        // the thrown brains are ordinary pickups: walking over them collects them all
        var chest = Host.Find("prize").Transform.Position;
        WalkTo(chest + new Vector3(0f, 0f, 2.5f), 0.5f);
        for (int i = 0; i < 16; i++)
        {
            float a = i / 16f * MathF.Tau;
            WalkTo(chest + new Vector3(1.4f * MathF.Cos(a), 0f, 1.4f * MathF.Sin(a)), 0.2f);
        }
        Step(5);
        Assert.All(Host.All<brainrotation>().Where(b => b.Owner.Parent == null), b => Assert.True(b.touched));
        // (every entry of the player into a brain still within reach counts, so a walk may count more)
        Assert.True(Machine.giftinpocket >= thrown, $"{Machine.giftinpocket} brains for {thrown} thrown");
    }
}
