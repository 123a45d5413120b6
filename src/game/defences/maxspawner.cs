/*
 * Holds the counts and caps of planted turrets and spike barriers, and swaps a kind's purchase
 * zone for its offer zone when the count equals the cap. buyobjects adds to the counts as copies
 * are planted and reads the maxed flags to decide on its get button. The button methods here only
 * leave requests; tick sets the zones first and carries out the requests after, so a raise reaches
 * the zones on the next tick.
 */
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The caps on planted turrets and spike barriers. At a cap the purchase zone is switched off and
/// its offer zone takes its place, where the cap is raised by one for money or, after a paid
/// raise of that kind, for an advert.
/// </summary>
public class maxspawner : GameComponent
{
    public const float TurretRaisePrice = 5000f;
    public const float SpikeRaisePrice = 10000f;

    public float numofturrets;
    public float numofspikes;
    public float maxturrets;
    public float maxspikes;
    public BoxCollider bcturret;
    public BoxCollider bcspikes;
    public bool maxedturret;
    public bool maxedspike;
    public bool maxedturretad;
    public bool maxedspikead;
    public bool maxedturret0;
    public bool maxedspike0;
    public money mney;
    public SceneObject panelspike;
    public SceneObject panelturret;
    public SceneObject purshaceturret;
    public SceneObject purshacespike;
    public SceneObject maxspikedetector;
    public SceneObject maxsturretdetector;
    [FoundAtRuntime] public menulastscore mlscore;
    public SceneObject spikemodel;
    public SceneObject turretmodel;
    public SceneObject nomoneymaxturret;
    public SceneObject nomoneymaxspike;
    public ads ad;

    private SceneObject gameManager;

    /// <summary>
    /// A press is only a request, which tick carries out and clears, so several presses before one
    /// tick make one raise.
    /// </summary>
    public void buymaxspike() => maxedspike = true;
    public void buymaxadspike() => maxedspikead = true;
    public void buymaxturret() => maxedturret = true;
    public void buymaxadturret() => maxedturretad = true;

    protected override void tick()
    {
        nomoneymaxturret.SetActive(mney.score < TurretRaisePrice);
        nomoneymaxspike.SetActive(mney.score < SpikeRaisePrice);

        // the offer zones as the previous tick left them
        turretmodel.SetActive(!maxsturretdetector.ActiveInHierarchy);
        spikemodel.SetActive(!maxspikedetector.ActiveInHierarchy);

        // the statistics are looked up every tick; the object is kept while it lives
        if (!SceneObject.Alive(gameManager) || !gameManager.ActiveInHierarchy) gameManager = Find("GameManager");
        // Null when the object or its component is missing: a paid raise then still goes through,
        // but its price is not added to moneypayed.
        mlscore = gameManager?.GetComponent<menulastscore>();

        // The cap is met by equality, so the count must land on it and not pass it: 4 turrets
        // against a cap of 3 would take this branch and open the purchase zone.
        if (numofturrets != maxturrets)
        {
            bcturret.enabled = true;
            maxsturretdetector.SetActive(false);
            panelturret.SetActive(false);
            maxedturret0 = false;
        }
        else
        {
            bcturret.enabled = false;
            maxsturretdetector.SetActive(true);
            maxedturret0 = true;
        }

        if (numofspikes != maxspikes)
        {
            bcspikes.enabled = true;
            maxspikedetector.SetActive(false);
            panelspike.SetActive(false);
            maxedspike0 = false;
        }
        else
        {
            bcspikes.enabled = false;
            maxspikedetector.SetActive(true);
            maxedspike0 = true;
        }

        // Comes after the zones are set: with 3 barriers at a cap of 3, the raise to 4 leaves the
        // offer zone up until the next tick finds 3 != 4. The panel is closed here without that
        // wait.
        if (maxedspike)
        {
            if (mlscore != null) mlscore.moneypayed += SpikeRaisePrice;
            maxspikes += 1f;
            mney.score -= SpikeRaisePrice;
            maxedspike = false;
            panelspike.SetActive(false);
            ad.maxspikesads += 1f;
        }
        if (maxedturret)
        {
            if (mlscore != null) mlscore.moneypayed += TurretRaisePrice;
            maxturrets += 1f;
            mney.score -= TurretRaisePrice;
            maxedturret = false;
            panelturret.SetActive(false);
            ad.maxturretads += 1f;
        }
        // An advert raise takes no money and sets the tally of paid raises back to zero.
        if (maxedspikead)
        {
            ad.maxspikesads = 0f;
            maxedspikead = false;
            maxspikes += 1f;
            panelspike.SetActive(false);
            ad.spikead = true;
        }
        if (maxedturretad)
        {
            ad.maxturretads = 0f;
            maxedturretad = false;
            maxturrets += 1f;
            panelturret.SetActive(false);
            ad.turretad = true;
        }
    }
}
