using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Defences;

/// <summary>The play scene with the spawner off, and the walks a player makes between the shop's spots and the yard.</summary>
public abstract class ShopTestBase : CoreTestBase
{
    protected static readonly Vector3 TurretSpot = new(7.7f, 4f, 96.8f);
    protected static readonly Vector3 SpikeSpot = new(7.7f, 4f, 92.2f);
    /// <summary>An open place in the yard to plant at (the copy stands 1.9 m ahead, facing north).</summary>
    protected static readonly Vector3 Yard = new(12.5f, 4f, 107f);
    protected static readonly Vector3 MachineZone = new(12.5f, 4f, 114.8f);

    protected buyobjects Shop => Host.Get<buyobjects>("Player");
    protected maxspawner Caps => Host.Get<maxspawner>("shopspots");
    protected ads Ads => Host.Get<ads>("ads");
    protected healthmachine Machine => Host.Get<healthmachine>("healthmachine");
    protected menulastscore Stats => Host.Get<menulastscore>("GameManager");
    protected plantdetector Detector => Host.Get<plantdetector>("model (2)");

    /// <summary>The play scene, facing north, with this much money.</summary>
    protected void Shop0(float money)
    {
        Base();
        Face(0f);
        Wallet.score = money;
        Step();
    }

    protected void GoTo(Vector3 to)
    {
        WalkTo(to, 0.25f);
        Step(3);
    }

    /// <summary>Walks to a spot and presses the get button (it must be offered).</summary>
    protected SceneObject Get(Vector3 spot)
    {
        GoTo(spot);
        Assert.True(Shown("getbtn"), "the get button is offered at the spot");
        Host.Click("getbtn");
        Step();
        return Shop.recentspawnedobj;
    }

    protected void Plant()
    {
        Assert.True(Shown("plantbtn"), "the plant button is offered while carrying");
        Host.Click("plantbtn");
        Step();
    }
}
