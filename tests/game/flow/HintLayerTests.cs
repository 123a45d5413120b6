using System.Numerics;
using Cinderhold.Engine;
using Cinderhold.Game.Tests.Defences;

namespace Cinderhold.Game.Tests.Flow;

/// <summary>The tutorial's hints float over the play controls, never over a panel the player has opened.</summary>
public class HintLayerTests : ShopTestBase
{
    /// <summary>Position of the canvas that draws this element in the draw order (later = on top).</summary>
    private int Layer(string element)
    {
        var ui = Host.Scene.Ui;
        ui.UpdateLayout();
        var o = Host.Find(element);
        for (int i = 0; i < ui.Canvases.Count; i++)
            foreach (var e in ui.Canvases[i].Elements)
                if (e.Object == o) return i;
        throw new InvalidOperationException(element + " is on no screen canvas");
    }

    [Fact]
    public void The_shooting_hint_of_a_first_game_draws_under_the_open_terminal_and_the_other_panels()
    {
        Shop0(5000f);
        Get(TurretSpot);
        GoTo(Yard);
        Plant();
        GoTo(Yard + new Vector3(0f, 0f, 0.9f)); // beside the turret, 1.9 m ahead of where it was planted
        Host.TapKey("T");
        Assert.True(Shown("upgradesmenuframe"));
        Assert.True(Shown("hands"), "no shot fired yet: the hint is still up");

        int hint = Layer("hands");
        Assert.True(hint < Layer("upgradesmenuframe"), "the terminal covers the hint");
        foreach (var panel in new[] { "furnacepanel", "maxturretpanel", "deadpanel", "respawnpanel", "parametrepanel" })
            Assert.True(hint < Layer(panel), panel + " covers the hint");
        Assert.Equal(Layer("Text1"), hint);
        Assert.True(hint > Layer("shootbutton"), "the hand points at the fire button from above it");
    }
}
