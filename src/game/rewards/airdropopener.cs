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

    // opened crates whose brains wait on the shared reward panel, oldest first: the claim pays
    // one of these, not the crate the player stands at by then (walking to the next crate before
    // claiming used to pay that unopened crate and leave the opened one's panel up for good)
    private readonly List<SceneObject> waiting = new();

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
        if (s != null) { s.isopened = true; Wait(airdrop); }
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
            Wait(airdrop);
        }
        dropopen.SetActive(false);
        ad.airdropads = 0f;
        ad.airad = true;
        doubleairdropcollect = true;
    }

    public void claimairdropbtn() => claimed = true;

    private void Wait(SceneObject crate)
    {
        if (!waiting.Contains(crate)) waiting.Add(crate);
    }

    protected override void tick()
    {
        if (!claimed) return;
        var s = OldestWaiting() ?? Sphere;
        if (s != null) s.ads.claimed = true;
        claimed = false;
    }

    private airdropsphere OldestWaiting()
    {
        while (waiting.Count > 0)
        {
            var crate = waiting[0];
            waiting.RemoveAt(0);
            if (SceneObject.Alive(crate) && crate.GetComponent<airdropsphere>() is { } s && !s.ads.claimed) return s;
        }
        return null;
    }
}
