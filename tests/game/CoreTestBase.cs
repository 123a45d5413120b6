using System.Numerics;
using Cinderhold.Engine;
using Cinderhold.Game.Tests.Zombies;

namespace Cinderhold.Game.Tests;

/// <summary>
/// The play scene with the spawner off, and the moves a player makes around the cart and the
/// furnace: stand at the cart's driving place, board it by its button, carry it to a point.
/// </summary>
public abstract class CoreTestBase : ZombieTestBase
{
    // the cart parks at (14.6, 4, 94) facing east; its driving place is on its north side
    protected static readonly Vector3 DrivingPlace = new(14.6f, 4f, 95.83f);
    // driving east along this line puts the cart (1.83 m to the right) through the furnace mouth
    protected const float FurnaceLaneZ = 95.83f;

    protected cartdrivermanager CartManager => Host.Get<cartdrivermanager>("cartvolume");
    protected stickwithplayer Stick => Host.Get<stickwithplayer>("cart");
    protected cartscripts CartBodies => Host.Get<cartscripts>("cart");
    protected leverdetector Lever => Host.Get<leverdetector>("levervolume");
    protected furnaceuprade Upgrade => Host.Get<furnaceuprade>("upgradezone");
    protected money Wallet => Host.Get<money>("GameManager");
    protected touchfield Look => Host.Get<touchfield>("lookarea");
    protected new playerhealth Health => Host.Get<playerhealth>("Player");
    protected SceneObject Cart => Host.Find("cart");
    protected SceneObject PlayerObj => Host.Find("Player");

    /// <summary>
    /// The play scene with the spawner off, after the statistics' one hand-over of the start
    /// money to the wallet: wallet and start money begin equal, so the hand-over would otherwise
    /// undo the first payout or purchase of the test.
    /// </summary>
    protected HeadlessHost Base()
    {
        Field();
        Step(3);
        Wallet.score += 1f;
        Step(2);
        return Host;
    }

    /// <summary>Pointer down and up on the element's centre, a frame each, as a finger taps.</summary>
    protected void Tap(string element)
    {
        var at = UiSystem.ScreenRectOf(Host.Find(element)).Center;
        Host.PointerDown(5, at);
        Step();
        Host.PointerUp(5, at);
        Step();
    }

    /// <summary>A key pressed for one frame and let go.</summary>
    protected void Key(string key)
    {
        Host.Runtime.Input.Press(key);
        Step();
        Host.Runtime.Input.Release(key);
        Step();
    }

    /// <summary>Turns the view (and so the player) to a yaw in degrees, as a drag on the look area would.</summary>
    protected void Face(float yaw)
    {
        Look.posX = yaw;
        Step(2);
    }

    /// <summary>Walks the player to <paramref name="to"/> in short moves, one per frame.</summary>
    protected void WalkTo(Vector3 to, float stepLength = 0.1f)
    {
        var from = PlayerObj.Transform.Position;
        int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / stepLength));
        for (int i = 1; i <= n; i++)
        {
            Host.Move("Player", Vector3.Lerp(from, to, i / (float)n));
            Step();
        }
    }

    /// <summary>Stands at the cart's driving place facing it and presses the use button.</summary>
    protected void Board()
    {
        Host.Move("Player", DrivingPlace);
        Face(180f);
        Step(3);
        Assert.True(Host.Find("cartusebtn").ActiveInHierarchy, "the use button shows at the driving place");
        Host.Click("cartusebtn");
        Step(2);
        Assert.True(Stick.sticked);
    }

    /// <summary>Boarded, drives east along the furnace lane until the cart is in the furnace and the lever offers itself.</summary>
    protected void DriveIntoFurnace()
    {
        Face(90f);
        WalkTo(new Vector3(12.5f, 4f, FurnaceLaneZ));
        WalkTo(new Vector3(17.0f, 4f, FurnaceLaneZ));
        Step(2);
    }

    /// <summary>A zombie killed on the spot (its body lies where it stood).</summary>
    protected SceneObject DeadZombie(Vector3 at)
    {
        var z = SpawnZombie(at);
        Step(2);
        z.GetComponent<bothealth>().health = 0f;
        Step(2);
        return z;
    }
}
