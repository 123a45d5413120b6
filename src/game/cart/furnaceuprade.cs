/*
 * Sells furnace levels and turns the current level into the payout multiplier that leverdetector
 * uses. The button handlers only set flags; the tick does the buying, charging the price and
 * raising the level, then passes level minus one to the lever and looks up the next price and
 * payout text. The volume handlers open and close the panel on contact with the "moneyupgrade"
 * tag.
 */
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The furnace upgrade panel: each level raises the multiplier by one, from a price table up to
/// level 14 and at a price that grows by 500 per level from there on.
/// </summary>
public class furnaceuprade : GameComponent
{
    public float furnacelvl;
    public float moneytopurshace;
    public string upgradestring;
    public bool upgradeit;
    public bool antiupgrade;
    public SceneObject maxed;
    public TextLabel moneytopurshacetxt;
    public TextLabel upgradestringtxt;
    public money mney;
    public bool bought;
    public SceneObject panel;
    public SceneObject cantupgrade;
    public float lvls;
    public leverdetector ld;
    public bool hidepanel;
    [FoundAtRuntime] public menulastscore mlscore;
    public float unlimitedupgrade;
    public float unlimitedupgradestring;

    // price of the next level and payout text, by level (levels 2…14; 15 keeps the price)
    private static readonly float[] TablePrice = { 1000, 1500, 2000, 2500, 3000, 3500, 4000, 4500, 5000, 5500, 6000, 6500, 7000 };
    private static readonly string[] TableText =
    {
        "100$/Zombie", "200$/Zombie", "300$/Zombie", "400$/Zombie", "500$/Zombie", "600$/Zombie", "700$/Zombie",
        "800$/Zombie", "900$/Zombie", "1000$/Zombie", "1100$/Zombie", "1200$/Zombie", "1300$/Zombie", "1400$/Zombie",
    };

    /// <summary>
    /// NaN equals nothing, so the first tick writes the label whatever the price is.
    /// </summary>
    private float shownPrice = float.NaN;

    protected override void volumeStay(Collider other)
    {
        if (other.Owner.Tag == "moneyupgrade" && !hidepanel) panel.SetActive(true);
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag != "moneyupgrade") return;
        panel.SetActive(false);
        hidepanel = false;
    }

    public void hidefurnacepanel()
    {
        panel.SetActive(false);
        // Without this flag volumeStay would show the panel again while the contact lasts; leaving
        // the volume clears it.
        hidepanel = true;
    }

    public void upgradebtndown() => upgradeit = true;

    public void upgradebtnup()
    {
        upgradeit = false;
        antiupgrade = false;
        bought = false;
    }

    protected override void tick()
    {
        mlscore = Find("GameManager")?.GetComponent<menulastscore>();

        cantupgrade.SetActive(mney.score < moneytopurshace);

        if (moneytopurshace != shownPrice)
        {
            moneytopurshacetxt.text = NumberFormat.General(moneytopurshace) + "$";
            shownPrice = moneytopurshace;
        }

        // One purchase per press: antiupgrade blocks both buying branches until release, so a
        // press that reaches level 14 here does not buy again further down.
        if (upgradeit && !antiupgrade && furnacelvl < 14f)
        {
            if (mlscore != null) mlscore.moneypayed += moneytopurshace;
            antiupgrade = true;
            furnacelvl += 1f;
            mney.score -= moneytopurshace;
        }

        lvls = furnacelvl - 1f;
        ld.moneyupgrade = furnacelvl - 1f;

        // Runs after the charge, so the price paid is the one that was shown. Reaching level 2
        // sets 1000 and "100$/Zombie"; below level 2 price and text stay as they are.
        for (int level = 2; level <= 15; level++)
        {
            if (furnacelvl != level) continue;
            if (level <= 14) moneytopurshace = TablePrice[level - 2];
            SetPayoutText(TableText[level - 2]);
            break;
        }

        // At level 14 the loop has just set 7000, so that is charged and the price becomes 7500,
        // which lasts because the table writes no price from level 15 on.
        if (upgradeit && furnacelvl > 13f && !antiupgrade)
        {
            furnacelvl += 1f;
            if (mlscore != null) mlscore.moneypayed += moneytopurshace;
            antiupgrade = true;
            unlimitedupgradestring += 1f;
            SetPayoutText(NumberFormat.General(unlimitedupgradestring) + "00$/ Zombie");
            mney.score -= moneytopurshace;
            moneytopurshace += 500f;
        }

        if (upgradeit) bought = true;
    }

    private void SetPayoutText(string text)
    {
        // the table writes its text every frame; touch the label only when it changes
        if (upgradestringtxt.text != text) upgradestringtxt.text = text;
    }
}
