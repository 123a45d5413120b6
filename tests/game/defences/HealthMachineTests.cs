/*
 * Checks how the health machine's level falls through zombies or the continuous drain, comes back
 * through refills, and decides whether the player lives. Each test calls Base first for a scene
 * with the spawner off, then sets the machine's health or the wallet directly. Effects are carried
 * out by the frame tick, so a Step comes between most changes and their checks.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Defences;

public class HealthMachineTests : ShopTestBase
{
    private static readonly Vector3 Outside = new(12.5f, 4f, 120f);

    /// <summary>A zombie brought in through the gateway, a short move per frame, to just inside.</summary>
    private SceneObject ZombieThroughTheGateway()
    {
        var z = SpawnZombie(Outside);
        Step(2);
        for (int i = 1; i <= 30; i++)
        {
            // Starting at 1 and dividing by 30 moves the zombie about 0.17 m a frame and lands it
            // exactly on z = 115.
            z.Transform.Position = Vector3.Lerp(Outside, new Vector3(12.5f, 4f, 115f), i / 30f);
            Step();
        }
        Step(2);
        return z;
    }

    [Fact]
    public void Each_zombie_through_the_gateway_takes_10_loses_its_part_and_turns_on_the_player()
    {
        Base();
        var first = ZombieThroughTheGateway();
        // A full machine holds 60, so one zombie's 10 leaves 50.
        Assert.Equal(50f, Machine.machinehealth);
        Assert.Null(FindChild(first, "capsule1"));
        Assert.Equal(1f, first.GetComponent<botmovement>().zombiefollowplayerorno);
        Assert.Equal(50f, Host.Get<Slider>("sliderhealth").value);
        // it stays at the machine: no second loss from the same zombie
        Step(60);
        Assert.Equal(50f, Machine.machinehealth);

        ZombieThroughTheGateway();
        Assert.Equal(40f, Machine.machinehealth);
        // The player's health is untouched while the machine is above zero.
        Assert.Equal(100f, Health.health);
        Assert.False(Shown("machinefullpanel"));
    }

    [Fact]
    public void An_empty_machine_keeps_the_player_dead_until_refilled_and_the_refill_does_not_heal()
    {
        Base();
        Machine.machinehealth = 5f;
        ZombieThroughTheGateway();
        // The loss is not clamped: 5 - 10 leaves -5.
        Assert.Equal(-5f, Machine.machinehealth);
        // From the second pass on, the check reads what the tick made of the 30 set just before
        // it, so the machine must zero the player's health on every frame.
        for (int i = 0; i < 60; i++)
        {
            Assert.Equal(0f, Health.health);
            Health.health = 30f; // a heal supply cannot outlast the frame
            Step();
        }
        Assert.True(Shown("deadpanel"));
        Machine.regenerate = true; // a refill bought on its button (the dead panel hides it)
        Step();
        // The refill sets the level to 60 rather than adding to it; adding 60 to -5 would give 55.
        Assert.Equal(60f, Machine.machinehealth);
        Assert.Equal(0f, Health.health); // the refill gives no health back
        Health.health = 30f;            // a heal supply now lasts
        Step(30);
        Assert.Equal(30f, Health.health);
    }

    [Fact]
    public void At_the_machine_a_refill_costs_800_once_per_press_and_then_one_advert_refill_is_offered()
    {
        Base();
        // Exactly one refill's price, so the first sale leaves 0 and brings up the no-money
        // marker.
        Wallet.score = 800f;
        Machine.machinehealth = 30f;
        Step();
        Assert.False(Shown("regeneratehealthmachinebtn"));
        GoTo(MachineZone);
        Assert.True(Shown("refillbtn"));
        Assert.False(Shown("nomoneyrefill"));
        Assert.True(Shown("closeregenmachineads"));
        float paid = Stats.moneypayed;

        // the button and its key on the same frame: one refill, one charge
        Host.Press("refillbtn");
        Host.Runtime.Input.Press("H");
        Step();
        Host.Release("refillbtn");
        Host.Runtime.Input.Release("H");
        Step(2);
        Assert.Equal(60f, Machine.machinehealth);
        Assert.Equal(0f, Wallet.score);
        // A double charge would show here as 1600.
        Assert.Equal(paid + 800f, Stats.moneypayed);
        // The paid refill raises this counter to 1, which uncovers the advert option; the advert
        // refill below takes it back to 0 and the cover returns.
        Assert.Equal(1f, Ads.regenmachineads);
        Assert.True(Shown("machinefullpanel"));
        Assert.True(Shown("nomoneyrefill"));
        Assert.True(Host.Find("nomoneyrefill").GetComponent<Image>().blocksPointer);
        Assert.False(Shown("closeregenmachineads"));

        // Below full again, the machine drops its full panel, leaving the advert button free to
        // press.
        Machine.machinehealth = 20f;
        Step();
        Assert.False(Shown("machinefullpanel"));
        // The advert stays up for 30 frames, long enough to see the clock stopped before it
        // resumes.
        Host.Adverts.FramesShown = 30;
        Host.Click("refilladbtn");
        Assert.Equal(60f, Machine.machinehealth);
        Assert.Equal(0f, Ads.regenmachineads);
        Assert.Equal(1, Host.Adverts.ShowCount);
        Assert.Equal(0f, Wallet.score);
        Assert.Equal(0f, Host.Clock.TimeScale);
        Assert.True(Host.StepUntil(() => Host.Clock.TimeScale == 1f, 2f));
        Assert.True(Shown("closeregenmachineads"));

        GoTo(Yard);
        Assert.False(Shown("regeneratehealthmachinebtn"));
    }

    [Fact]
    public void With_500_the_marker_covers_the_refill_and_takes_its_press()
    {
        Base();
        Wallet.score = 500f;
        Machine.machinehealth = 30f;
        GoTo(MachineZone);
        Assert.True(Shown("refillbtn"));
        // Checked on each frame, so a marker that flickers off even once fails.
        for (int i = 0; i < 30; i++) { Assert.True(Shown("nomoneyrefill")); Step(); }
        Host.Click("refillbtn");
        Host.Runtime.Input.Press("H");
        Step(2);
        Host.Runtime.Input.Release("H");
        Step(2);
        Assert.Equal(30f, Machine.machinehealth);
        Assert.Equal(500f, Wallet.score);
    }

    [Fact]
    public void Draining_a_full_machine_fails_it_in_about_a_minute()
    {
        Base();
        Machine.inhealthmachine = true; // the scene's switch for the continuous loss
        // Losing 60 between 59 s and 60.5 s puts the drain at about 1 a second.
        Host.StepSeconds(59f, 0.02f);
        Assert.True(Machine.machinehealth > 0f);
        Assert.Equal(100f, Health.health);
        Host.StepSeconds(1.5f, 0.02f);
        Assert.True(Machine.machinehealth <= 0f);
        // The player's health follows a tick after the drain empties the machine, hence one more
        // step.
        Step();
        Assert.Equal(0f, Health.health);
    }

    private static SceneObject FindChild(SceneObject o, string name)
    {
        // Looks at direct children only, and a destroyed child counts as missing even if it is
        // still listed.
        foreach (var c in o.Children) if (c.Name == name && c.Exists) return c;
        return null;
    }
}
