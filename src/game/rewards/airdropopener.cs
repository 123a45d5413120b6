using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Near the player: the crate the player last came to, its open panel, and the open, double
/// and claim operations. A normal opening counts once per approach toward the advert offer; the
/// double opening spends it and asks for the advert (the tripled brains do not wait for it).
/// </summary>
[VolumeTags("airdroptag")]
public class airdropopener : GameComponent
{
    [FoundAtRuntime] public SceneObject airdrop;
    public SceneObject dropopen;
    public bool adactivator;
    public ads ad;
    public bool claimed;
    public bool doubleairdropcollect;

    protected override void volumeEnter(Collider other)
    {
        if (other.Owner.Tag != "airdroptag") return;
        airdrop = other.Owner;
        dropopen.SetActive(true);
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag != "airdroptag") return;
        dropopen.SetActive(false);
        adactivator = false;
    }

    private airdropsphere Sphere => SceneObject.Alive(airdrop) ? airdrop.GetComponent<airdropsphere>() : null;

    public void openairdrop()
    {
        var s = Sphere;
        if (s != null) s.isopened = true;
        dropopen.SetActive(false);
        if (!adactivator)
        {
            ad.airdropads += 1f;
            adactivator = true;
        }
    }

    public void doubleairdrop()
    {
        var s = Sphere;
        if (s != null)
        {
            s.doubl = true;
            s.isopened = true;
        }
        dropopen.SetActive(false);
        ad.airdropads = 0f;
        ad.airad = true;
        doubleairdropcollect = true;
    }

    public void claimairdropbtn() => claimed = true;

    protected override void tick()
    {
        if (!claimed) return;
        var s = Sphere;
        if (s != null) s.ads.claimed = true;
        claimed = false;
    }
}
