using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The health machine at the gateway: every "slasher1" part that reaches it takes 10 and is
/// removed; empty, it keeps the player dead. Refilled to 60 for 800, or by an advert once a
/// paid refill has been made.
/// </summary>
public class healthmachine : GameComponent
{
    public const float Full = 60f;
    public const float RefillPrice = 800f;
    public const float PerSlasher = 10f;

    public float machinehealth;
    public bool inhealthmachine;
    public bool regenerate;
    public Slider sld;
    public money mney;
    public SceneObject fullpanel;
    [FoundAtRuntime] public menulastscore mlscore;
    public playerhealth ph;
    [FoundAtRuntime] public SceneObject slasher;
    public bool regenerateAD;
    public ads ad;
    public SceneObject nomoney;

    protected override void begin()
    {
        mlscore = Find("GameManager")?.GetComponent<menulastscore>();
    }

    public void regeneratebtndown()
    {
        if (!regenerate) regenerate = true;
    }

    public void regeneratebtndownAD()
    {
        if (!regenerateAD) regenerateAD = true;
    }

    protected override void tick()
    {
        MoneyMarker();

        // A refill pressed on the frame the machine ran out (a zombie's part in this frame's
        // physics, the drain at the end of the last tick) was pressed while the gauge still
        // showed health: it is carried out below, and the player does not die of a machine
        // that is full by the end of this tick.
        if (machinehealth <= 0f && !regenerate && !regenerateAD) ph.health = 0f;

        sld.value = machinehealth;
        fullpanel.SetActive(machinehealth == Full);

        bool refilled = regenerate || regenerateAD;
        if (regenerate)
        {
            machinehealth = Full;
            if (mlscore != null) mlscore.moneypayed += RefillPrice;
            mney.score -= RefillPrice;
            regenerate = false;
            ad.regenmachineads += 1f;
        }
        if (regenerateAD)
        {
            machinehealth = Full;
            regenerateAD = false;
            ad.regenmachineads = 0f;
            ad.rmachinead = true;
        }

        if (inhealthmachine) machinehealth -= Time.Delta;

        // The markers over the refill button were set before the refill: left so until the next
        // tick, a second finger on the following frame's button events refilled a full machine
        // and charged again, past an empty wallet too.
        if (refilled)
        {
            MoneyMarker();
            fullpanel.SetActive(machinehealth == Full);
        }
    }

    private void MoneyMarker()
    {
        if (mney.score >= RefillPrice) nomoney.SetActive(false);
        if (mney.score < RefillPrice) nomoney.SetActive(true);
    }

    protected override void volumeEnter(Collider other)
    {
        slasher = other.Owner;
        if (other.Owner.Tag != "slasher1") return;
        machinehealth -= PerSlasher;
        Destroy(other.Owner);
    }
}
