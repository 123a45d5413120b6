using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Player;

public class PhotoModeTests : PlayerTestBase
{
    private void Key(string key)
    {
        Host.Runtime.Input.Press(key);
        Step();
        Host.Runtime.Input.Release(key);
        Step();
    }

    [Fact]
    public void P_cycles_free_flight_on_foot_and_back_to_play()
    {
        PlayStill();
        Assert.Same(ThirdCamera.GetComponent<Camera>(), Camera.MainOf(Host.Scene));

        Key("P");
        Assert.Same(Host.Get<Camera>("freecamera"), Camera.MainOf(Host.Scene));
        Assert.False(Walk.enabled);
        Assert.False(Host.Find("playerhud").ActiveSelf);
        // the free camera flies on the keyboard axes
        var fly = Host.Find("freecamera").Transform;
        var from = fly.Position;
        Host.Runtime.Input.SetAxis("Vertical", 1f);
        Host.StepSeconds(0.5f, 0.02f);
        Host.Runtime.Input.SetAxis("Vertical", 0f);
        Assert.InRange(System.Numerics.Vector3.Distance(from, fly.Position), 0.9f, 1.1f);

        Key("P");
        Assert.Same(Host.Get<Camera>("eye"), Camera.MainOf(Host.Scene));
        Assert.True(Host.Find("photowalker").ActiveSelf);
        Assert.False(Host.Find("freecamera").ActiveSelf);

        Key("P");
        Assert.Same(ThirdCamera.GetComponent<Camera>(), Camera.MainOf(Host.Scene));
        Assert.True(Walk.enabled);
        Assert.True(Host.Find("playerhud").ActiveSelf);
        Assert.False(Host.Find("photowalker").ActiveSelf);
    }
}
