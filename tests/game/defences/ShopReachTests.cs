using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Defences;

/// <summary>The shop's buttons stay within reach wherever the other machines show theirs.</summary>
public class ShopReachTests : ShopTestBase
{
    // the gift machine's drop place, where it offers DROP GIFT and UPGRADES to a player holding brains
    private static readonly Vector3 GiftDropPlace = new(7.9f, 4f, 109.9f);

    [Theory]
    [InlineData("machine full")]  // its marker covers both refill buttons
    [InlineData("machine full at 4:3")]
    [InlineData("machine worn")]  // the refill buttons take presses
    [InlineData("gift machine")]  // the drop and upgrades buttons show
    public void A_carried_turret_is_planted_by_a_click_beside_the_other_machines(string where)
    {
        Shop0(5000f);
        if (where.EndsWith("4:3")) { Host.Runtime.ScreenWidth = 800; Host.Runtime.ScreenHeight = 600; where = "machine full"; }
        var copy = Get(TurretSpot);
        if (where == "gift machine")
        {
            Host.Get<boxmachine>("zombiegiftboxes").giftinpocket = 2f;
            GoTo(GiftDropPlace);
            Face(90f); // the copy stands in the open yard, east of the player
            Step(3);
            Assert.True(Shown("dropgiftbtn") && Shown("giftupgradesbtn"));
        }
        else
        {
            GoTo(MachineZone);
            Face(180f); // the copy stands in the open yard, south of the player
            if (where == "machine worn") Machine.machinehealth = 30f;
            Step(3);
            Assert.True(Shown("regeneratehealthmachinebtn"));
            Assert.Equal(where == "machine full", Shown("machinefullpanel"));
        }
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.True(Shown("plantbtn") && !Shown("canplantui") && IsPart(Host.TopAtCentre("plantbtn"), "plantbtn"), "nothing lies over the plant button");
        }
        float health = Machine.machinehealth;

        Host.TapAt("plantbtn");
        Assert.Null(copy.Parent);
        Assert.Equal(4000f, Wallet.score);
        Assert.Equal(1f, Caps.numofturrets);
        Assert.True(copy.GetComponent<shooting>().planted);
        Assert.Equal(health, Machine.machinehealth, 0.5f); // no refill bought on the way
        Assert.Equal(2f, Host.Get<boxmachine>("zombiegiftboxes").giftinpocket, where == "gift machine" ? 0f : 2f);
    }

    private static bool IsPart(SceneObject hit, string name)
    {
        for (var o = hit; o != null; o = o.Parent) if (o.Name == name) return true;
        return false;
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
        Host.TapKey("Tab");
        Assert.Null(copy.Parent);
        Host.TapKey("H");
        Assert.Equal(60f, Machine.machinehealth, 0.5f);
        Assert.Equal(5000f - 1000f - 800f, Wallet.score);
    }
}
