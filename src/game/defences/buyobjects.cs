using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The shop on the player: the purchase spots' get button, the carried copy at a spawn point
/// that moves with the player, and planting it for 1000. Also opens the cap-raise offers in
/// their zones and the health machine's refill in its zone.
/// </summary>
[VolumeTags("spikespurchase", "turretpurchase", "spikespurchase0", "turretpurchase0", "healthmachine")]
public class buyobjects : GameComponent
{
    public const float Price = 1000f;

    public bool inspikespurshace;
    public bool inturretpurshace;
    public bool spikespurshased;
    public bool turretpurshased;
    public SceneObject getbtn;
    public SceneObject plantbtn;
    [FoundAtRuntime] public SceneObject recentspawnedobj;
    public money mney;
    public bool getted;
    public bool handled;
    public SceneObject objectspawnpointturret;
    public SceneObject objectspawnpointspikes;
    public SceneObject turretobj;
    public SceneObject spikesobj;
    public SceneObject cantgetbtn;
    public maxspawner ms;
    public SceneObject maxturretpanel;
    public SceneObject maxspikepanel;
    public maxspawner mspawner;
    public SceneObject regeneratehealthmachinebtn;
    [FoundAtRuntime] public menulastscore mlscore;
    public bool inzone;
    public AudioSource asdrop;
    public string acdrop;
    public furnaceuprade fu;

    private enum Kind { None, Turret, Barrier }
    private Kind carrying;

    protected override void begin()
    {
        mlscore = Find("GameManager")?.GetComponent<menulastscore>();
    }

    protected override void volumeStay(Collider other)
    {
        switch (other.Owner.Tag)
        {
            case "spikespurchase":
                if (!mspawner.maxedspike0) inspikespurshace = true;
                break;
            case "turretpurchase":
                if (!mspawner.maxedturret0) inturretpurshace = true;
                break;
            // Offered only while the cap stands: the offer zone goes on the tick after a raise,
            // and a stay in between showed the panel again under the next press, which raised
            // and charged a second time.
            case "spikespurchase0":
                if (mspawner.numofspikes == mspawner.maxspikes) maxspikepanel.SetActive(true);
                break;
            case "turretpurchase0":
                if (mspawner.numofturrets == mspawner.maxturrets) maxturretpanel.SetActive(true);
                break;
            case "healthmachine":
                regeneratehealthmachinebtn.SetActive(true);
                break;
        }
    }

    protected override void volumeExit(Collider other)
    {
        switch (other.Owner.Tag)
        {
            case "spikespurchase":
                inspikespurshace = false;
                getbtn.SetActive(false);
                break;
            case "turretpurchase":
                inturretpurshace = false;
                getbtn.SetActive(false);
                break;
            // The offer zone stands where the purchase zone was, whose volume was switched off
            // at the cap without an exit: leaving the offer is leaving the spot. A flag left set
            // would hide the other spot's get button for good and show the marker anywhere.
            case "spikespurchase0":
                maxspikepanel.SetActive(false);
                getbtn.SetActive(false);
                inspikespurshace = false;
                break;
            case "turretpurchase0":
                maxturretpanel.SetActive(false);
                getbtn.SetActive(false);
                inturretpurshace = false;
                break;
            case "healthmachine":
                regeneratehealthmachinebtn.SetActive(false);
                break;
        }
    }

    protected override void tick()
    {
        // held after a furnace purchase, the drop sound repeats every frame
        if (fu.bought) asdrop.PlayOneShot(acdrop, 1f);

        float score = mney.score;
        if ((inspikespurshace && score < Price) || (inturretpurshace && score < Price)) cantgetbtn.SetActive(true);
        if ((!inspikespurshace && !inturretpurshace) || score >= Price) cantgetbtn.SetActive(false);

        // A copy in hand is charged as what it is: carrying a barrier through the turret spot
        // must not charge (and count) a turret that was never taken, nor the other way round.
        // Nor is a copy charged past its kind's cap: a get pressed on the frame the last place is
        // planted, before the cap closes the spot, would plant one more and leave the count
        // above the cap, where it never meets it again and the cap is gone for good.
        if (handled)
        {
            if (inspikespurshace && carrying == Kind.Barrier && ms.numofspikes < ms.maxspikes) spikespurshased = true;
            if (inturretpurshace && carrying == Kind.Turret && ms.numofturrets < ms.maxturrets) turretpurshased = true;
        }

        if (getted) MakeCopy();

        if (inturretpurshace && !mspawner.maxedturret0 && score >= Price) getbtn.SetActive(true);
        if (inspikespurshace && !mspawner.maxedspike0 && score >= Price) getbtn.SetActive(true);
        if (inturretpurshace && mspawner.maxedturret0) getbtn.SetActive(false);
        if (inspikespurshace && mspawner.maxedspike0) getbtn.SetActive(false);
    }

    private void MakeCopy()
    {
        plantbtn.SetActive(true);
        handled = true;
        if (inturretpurshace)
        {
            getted = false;
            Hold(Carry(turretobj, objectspawnpointturret), Kind.Turret);
        }
        else if (inspikespurshace)
        {
            getted = false;
            Hold(Carry(spikesobj, objectspawnpointspikes), Kind.Barrier);
        }
        // in no zone: the copy waits for the first tick in one
    }

    /// <summary>
    /// The new copy is the one in hand. A charge the copy it replaces was due goes with that
    /// copy, which is never planted: kept, a turret's charge would be taken (and a turret
    /// counted) when the barrier got after it is planted. The new copy earns its own charge on
    /// the next tick in its zone.
    /// </summary>
    private void Hold(SceneObject copy, Kind kind)
    {
        recentspawnedobj = copy;
        carrying = kind;
        turretpurshased = false;
        spikespurshased = false;
    }

    private SceneObject Carry(SceneObject template, SceneObject spawnPoint)
    {
        var t = spawnPoint.Transform;
        var copy = Instantiate(template, t.Position, t.Rotation);
        copy.SetParent(spawnPoint, keepWorld: true);
        return copy;
    }

    public void getteddownbtn() => getted = true;

    public void plantdownbtn()
    {
        var copy = recentspawnedobj;
        if (SceneObject.Alive(copy)) copy.SetParent(null, keepWorld: true);
        handled = false;
        carrying = Kind.None;
        plantbtn.SetActive(false);

        if (turretpurshased)
        {
            Charge();
            PlantSwitch.Set(copy, PlantSwitch.Turret);
            turretpurshased = false;
            ms.numofturrets += 1f;
            asdrop.PlayOneShot(acdrop, 1f);
        }
        if (spikespurshased)
        {
            Charge();
            Log.Debug("hh");
            PlantSwitch.Set(copy, PlantSwitch.Barrier);
            spikespurshased = false;
            ms.numofspikes += 1f;
            asdrop.PlayOneShot(acdrop, 1f);
        }
    }

    private void Charge()
    {
        if (mlscore != null) mlscore.moneypayed += Price;
        mney.score -= Price;
    }
}
