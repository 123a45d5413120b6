using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Defences;

/// <summary>The shop's buttons stay within reach wherever the other machines show theirs.</summary>
public class ShopReachTests : ShopTestBase
{
    [Theory]
    [InlineData(true)]  // the machine full: its marker covers both refill buttons
    [InlineData(false)] // the machine worn: the refill buttons take presses
    public void A_turret_carried_to_the_gateway_is_planted_by_a_click_in_the_machine_zone(bool machineFull)
    {
        Shop0(5000f);
        var copy = Get(TurretSpot);
        GoTo(MachineZone);
        Face(180f); // the copy stands in the open yard, south of the player
        if (!machineFull) Machine.machinehealth = 30f;
        Step(3);
        Assert.True(Shown("regeneratehealthmachinebtn"));
        Assert.Equal(machineFull, Shown("machinefullpanel"));
        Assert.True(Shown("plantbtn"));
        Assert.False(Shown("canplantui"));

        Host.TapAt("plantbtn");
        Assert.Null(copy.Parent);
        Assert.Equal(4000f, Wallet.score);
        Assert.Equal(1f, Caps.numofturrets);
        Assert.True(copy.GetComponent<shooting>().planted);
        Assert.Equal(machineFull ? 60f : 30f, Machine.machinehealth, 0.5f); // no refill bought on the way
    }

    [Fact]
    public void In_the_machine_zone_the_plant_key_plants_and_the_refill_key_refills()
    {
        Shop0(5000f);
        var copy = Get(TurretSpot);
        GoTo(MachineZone);
        Face(180f);
        Machine.machinehealth = 30f;
        Step(3);
        Host.TapKey("3");
        Assert.Null(copy.Parent);
        Host.TapKey("H");
        Assert.Equal(60f, Machine.machinehealth, 0.5f);
        Assert.Equal(5000f - 1000f - 800f, Wallet.score);
    }
}
