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
    private readonly List<airdropsphere> waiting = new();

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
        if (s != null) { s.isopened = true; Wait(s); }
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
            Wait(s);
        }
        dropopen.SetActive(false);
        ad.airdropads = 0f;
        ad.airad = true;
        doubleairdropcollect = true;
    }

    public void claimairdropbtn() => claimed = true;

    private void Wait(airdropsphere crate)
    {
        if (!waiting.Contains(crate)) waiting.Add(crate);
    }

    protected override void tick()
    {
        // paid crates leave the queue; the panel tells the brains of the oldest one left, the one
        // the claim pays, while those opened after it wait their turn (the crate that ticked last
        // used to write its own, so the panel told one crate's brains and the claim paid another's)
        for (int i = waiting.Count - 1; i >= 0; i--)
            if (!SceneObject.Alive(waiting[i].Owner)) waiting.RemoveAt(i);
        for (int i = 0; i < waiting.Count; i++) waiting[i].ads.queued = i > 0;

        if (!claimed) return;
        // A claim pays an opened crate. With every opened one already claimed (a second press
        // before the physics step pays the first), the crate at hand is left alone: unopened,
        // it would be paid and removed without ever being opened.
        var s = OldestWaiting();
        if (s == null && Sphere is { isopened: true } atHand && !atHand.ads.claimed && !atHand.ads.paid) s = atHand;
        if (s != null) s.ads.claimed = true;
        claimed = false;
    }

    private airdropsphere OldestWaiting()
    {
        for (int i = 0; i < waiting.Count; i++)
            if (!waiting[i].ads.claimed && !waiting[i].ads.paid) return waiting[i];
        return null;
    }
}
