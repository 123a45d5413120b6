using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Player;

public class SpeedUpTests : PlayerTestBase
{
    private static readonly Vector3 Pad = new(17f, 4f, 109f);

    private SceneObject Button => Host.Find("speedupbutton");

    /// <summary>Turns the view toward the pad and walks there with the stick, as a player would.</summary>
    private void WalkOntoThePad()
    {
        var to = Pad - PlayerBody.Position;
        Look.posX = MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg;
        Step(2);
        Host.SetJoystick("movejoystick", new Vector2(0, 1));
        Assert.True(Host.StepUntil(() => Button.ActiveSelf, 5f, 0.02f), "the pad never offered the button");
        Host.SetJoystick("movejoystick", Vector2.Zero);
        Step(3);
    }

    [Fact]
    public void The_pad_offers_the_button_and_holding_it_runs_the_game_fast()
    {
        PlayStill();
        Assert.False(Button.ActiveSelf);
        WalkOntoThePad();

        Host.Press("speedupbutton");
        Step();
        Assert.Equal(5f, Host.Clock.TimeScale);
        Assert.True(Walk.inspeed);
        Assert.False(Host.Find("movejoystick").ActiveSelf);
        Assert.False(Host.Find("firecontrols").ActiveSelf);

        Host.Release("speedupbutton");
        Step();
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.False(Walk.inspeed);
        Assert.True(Host.Find("movejoystick").ActiveSelf);
        Assert.True(Host.Find("firecontrols").ActiveSelf);
    }

    [Fact]
    public void A_zombie_in_the_base_blocks_the_button_until_it_leaves()
    {
        PlayStill();
        WalkOntoThePad();
        Host.Press("speedupbutton");
        Step();
        Assert.Equal(5f, Host.Clock.TimeScale);

        var zombie = AddBox("intruder", new Vector3(12.5f, 5f, 112f), new Vector3(0.6f, 1.8f, 0.6f),
            tag: "slasher", kinematicBody: true);
        Step();
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.False(Host.Get<Image>("speedupbutton").raycastTarget);
        Assert.True(Walk.inspeed);   // still held: its release brings the controls back

        zombie.Transform.Position = new Vector3(12.5f, 5f, 140f);
        Step(2);
        Assert.True(Host.Get<Image>("speedupbutton").raycastTarget);
        Host.Release("speedupbutton");
        Step();
        Assert.False(Walk.inspeed);
        Assert.True(Host.Find("movejoystick").ActiveSelf);
    }

    [Fact]
    public void Leaving_the_pad_hides_the_button_and_restores_normal_time()
    {
        PlayStill();
        WalkOntoThePad();
        Host.Clock.TimeScale = 5f;
        Host.Move("Player", new Vector3(10f, 4f, 100f));
        Step(2);
        Assert.False(Button.ActiveSelf);
        Assert.Equal(1f, Host.Clock.TimeScale);
    }
}
