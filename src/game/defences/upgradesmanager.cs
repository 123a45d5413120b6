using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The upgrade terminal, carried by the player: next to a planted turret or spike barrier it
/// offers the use button; the open menu shows the defence's four lines and sells a level of
/// lines 1 to 3 at a price that depends only on the line's level. The markers over the plus
/// buttons (too expensive, max level) are the only guards; the operations charge regardless.
/// </summary>
[VolumeTags("turretobj", "spikesobj")]
public class upgradesmanager : GameComponent
{
    public bool inobject;
    public bool inspikes;
    public bool inturret;
    [FoundAtRuntime] public SceneObject objecttarget;
    public SceneObject uiusebtn;
    public SceneObject upgradesmenuframe;
    public bool usebtnclicked;
    public bool ar;
    public string line1;
    public string line2;
    public string line3;
    public string line4;
    public float lvl1;
    public float lvl2;
    public float lvl3;
    public float lvl4;
    public TextLabel line1txt;
    public TextLabel line2txt;
    public TextLabel line3txt;
    public TextLabel line4txt;
    public TextLabel lvl1txt;
    public TextLabel lvl2txt;
    public TextLabel lvl3txt;
    public TextLabel lvl4txt;
    public TextLabel moneyline1;
    public TextLabel moneyline2;
    public TextLabel moneyline3;
    public TextLabel moneyline4;
    public SceneObject maxlevelobjline1;
    public SceneObject maxlevelobjline2;
    public SceneObject maxlevelobjline3;
    public money mney;
    public float line1money;
    public float line2money;
    public float line3money;
    public float line4money;
    public SceneObject croisline1;
    public SceneObject croisline2;
    public SceneObject croisline3;
    public SceneObject croisline4;
    [FoundAtRuntime] public menulastscore mlscore;
    public AudioSource aselectric;
    public string acelectric;

    // price of a line by the text of its level label "1"…"10"; "11" is the max level
    private static readonly string[] LevelTexts = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "10" };
    private static readonly float[] Prices = { 2000f, 5000f, 10000f, 20000f, 40000f, 80000f, 100000f, 140000f, 180000f, 200000f };
    private static readonly string[] PriceTexts =
    {
        "2000$", "5000$", "10000$", "20000$", "40000$", "80000$", "100000$", "140000$", "180000$", "200000$",
    };
    private const string MaxLevelText = "11";

    // the target's components, looked up again only when the target changes
    private SceneObject lookedUp;
    private turretupgrades turret;
    private spikesbarriermanger barrier;
    private spikesbarrlvls barrierLevels;
    // the turret the menu was opened on: the target follows whatever the sensor last met, so
    // by the time the menu closes it may be another defence, and the first kept its highlight
    private turretupgrades opened;

    // lines sold since the last tick: the new price and the markers come with the tick, so a
    // second press in the same frame (two fingers, the mouse and the key) sold again at the old
    // price, past the money held or past the top level, where the max marker never came back
    private bool sold1, sold2, sold3;

    private bool FrameOpen => upgradesmenuframe != null && upgradesmenuframe.ActiveInHierarchy;

    protected override void begin()
    {
        mlscore = Find("GameManager")?.GetComponent<menulastscore>();
    }

    protected override void volumeStay(Collider other)
    {
        var o = other.Owner;
        bool spikes = o.Tag == "spikesobj";
        bool turretVolume = o.Tag == "turretobj";
        // only a planted defence's volume is a target: the player's sensor meets rooms, floors
        // and zones as well, and a purchase must not go to one of those
        if (!spikes && !turretVolume) return;
        objecttarget = o;
        if (FrameOpen) return;
        uiusebtn?.SetActive(true);
        if (spikes) inspikes = true;
        else inturret = true;
    }

    protected override void volumeExit(Collider other)
    {
        var tag = other.Owner.Tag;
        if (tag == "spikesobj")
        {
            uiusebtn?.SetActive(false);
            inspikes = false;
        }
        if (tag == "turretobj")
        {
            uiusebtn?.SetActive(false);
            inturret = false;
        }
    }

    protected override void tick()
    {
        sold1 = sold2 = sold3 = false;
        LookUpTarget();

        if (!inturret && !inspikes)
        {
            lvl1 = lvl2 = lvl3 = 1f;
        }
        if (inspikes)
        {
            ShowBarrier();
            if (inturret) ShowTurret();
        }
        else if (inturret)
        {
            ShowTurret();
        }

        Price(lvl1txt, moneyline1, ref line1money, maxlevelobjline1);
        Price(lvl2txt, moneyline2, ref line2money, maxlevelobjline2);
        Price(lvl3txt, moneyline3, ref line3money, maxlevelobjline3);

        float score = mney.score;
        croisline1?.SetActive(line1money > score);
        croisline2?.SetActive(line2money > score);
        croisline3?.SetActive(line3money > score);

        if (FrameOpen)
        {
            uiusebtn?.SetActive(false);
        }
        else
        {
            line1 = line2 = line3 = line4 = "";
        }
    }

    private void LookUpTarget()
    {
        if (objecttarget == lookedUp) return;
        lookedUp = objecttarget;
        // the volume is the defence's planted part; its levels may sit on the defence's root
        turret = objecttarget?.GetComponentInParent<turretupgrades>();
        barrier = objecttarget?.GetComponentInParent<spikesbarriermanger>();
        barrierLevels = objecttarget?.GetComponentInParent<spikesbarrlvls>();
    }

    private void ShowBarrier()
    {
        if (barrier == null || barrierLevels == null) return;
        Show(barrier.line1, barrier.line2, barrier.line3, barrier.line4,
            barrierLevels.barrierhplvl, barrierLevels.barrierdamagelvl, barrierLevels.barrierdefencelvl);
    }

    private void ShowTurret()
    {
        if (turret == null) return;
        Show(turret.line1, turret.line2, turret.line3, turret.line4,
            turret.lvlspeedrate, turret.lvlbulletdamage, turret.lvldistance);
    }

    private void Show(string c1, string c2, string c3, string c4, float l1, float l2, float l3)
    {
        line1 = c1; line2 = c2; line3 = c3; line4 = c4;
        SetText(line1txt, c1);
        SetText(line2txt, c2);
        SetText(line3txt, c3);
        SetText(line4txt, c4);
        lvl1 = l1; lvl2 = l2; lvl3 = l3;
        lvl1txt?.SetNumber(lvl1);
        lvl2txt?.SetNumber(lvl2);
        lvl3txt?.SetNumber(lvl3);
        lvl4txt?.SetNumber(lvl4);
    }

    private static void SetText(TextLabel label, string text)
    {
        if (label != null) label.text = text;
    }

    private static void Price(TextLabel level, TextLabel priceLabel, ref float price, SceneObject maxMarker)
    {
        if (level == null) return;
        var text = level.text;
        for (int i = 0; i < LevelTexts.Length; i++)
        {
            if (text != LevelTexts[i]) continue;
            if (priceLabel != null) priceLabel.text = PriceTexts[i];
            price = Prices[i];
            break;
        }
        maxMarker?.SetActive(text == MaxLevelText);
    }

    // ---- buttons ---------------------------------------------------------------------------

    public void usebtndown()
    {
        LookUpTarget();
        if (inturret && turret != null)
        {
            turret.selected = true;
            opened = turret;
        }
        upgradesmenuframe?.SetActive(true);
        uiusebtn?.SetActive(false);
    }

    public void usebtnup()
    {
        LookUpTarget();
        upgradesmenuframe?.SetActive(false);
        if (turret != null) turret.selected = false;
        if (opened != null) opened.selected = false;
        opened = null;
    }

    public void plusbtnline1() => Buy(1, line1money, ref sold1);
    public void plusbtnline2() => Buy(2, line2money, ref sold2);
    public void plusbtnline3() => Buy(3, line3money, ref sold3);
    public void plusbtnline4() { }

    private void Buy(int line, float price, ref bool sold)
    {
        if (sold) return;
        sold = true;
        LookUpTarget();
        if (mlscore != null) mlscore.moneypayed += price;
        mney.score -= price;
        if (inspikes && barrierLevels != null)
        {
            if (line == 1) barrierLevels.barrierhplvl += 1f;
            else if (line == 2) barrierLevels.barrierdamagelvl += 1f;
            else barrierLevels.barrierdefencelvl += 1f;
        }
        if (inturret && turret != null)
        {
            if (line == 1) turret.lvlspeedrate += 1f;
            else if (line == 2) turret.lvlbulletdamage += 1f;
            else turret.lvldistance += 1f;
        }
        aselectric?.PlayOneShot(acelectric, 1f);
    }
}
