using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// A crate. It falls at the spawner's speed until it touches the "floor", then rests at floor
/// height. Opened, it sinks out of sight and the shared reward panel tells its brains (tripled
/// by the double request); the claim adds them to the player's brains and removes the crate.
/// </summary>
public class airdropscript : GameComponent
{
    public bool isopened;
    public bool infloor;
    public float airdropspeed;
    [FoundAtRuntime] public airdropspawner ads;
    public float brainsspawned;
    public SceneObject brains;
    public bool antibrainspawn;
    public SceneObject spawnpoint;
    public bool doubl;
    public bool antidoubl;
    [FoundAtRuntime] public TextLabel txtairdrop;
    [FoundAtRuntime] public boxmachine bm;
    public bool claimed;
    [FoundAtRuntime] public SceneObject airdropgainpanel;
    public bool ar;

    private const float RestHeight = 4.529309f;

    // paid and on its way out: its last tick must not bring the shared panel back on screen
    internal bool paid;

    /// <summary>Opened while an earlier crate's brains are still on the shared panel: its own wait their turn.</summary>
    internal bool queued;

    protected override void begin()
    {
        ads = Find("AirdropSpawner")?.GetComponent<airdropspawner>();
        bm = Find("zombiegiftboxes")?.GetComponent<boxmachine>();
        txtairdrop = Find("youearnedairdrop")?.GetComponent<TextLabel>();
        airdropgainpanel = Find("buydoor1btn444");
        brainsspawned = Random.Range(4, 19);
    }

    protected override void contact(Collider other)
    {
        if (other.Owner.Tag == "floor") infloor = true;
    }

    protected override void tick()
    {
        if (paid) return;
        var t = Transform;
        if (isopened)
        {
            var p = t.Position;
            p.Y = -10f;
            t.Position = p;
            SetPanelY(-7f);
        }

        if (doubl && !antidoubl)
        {
            antidoubl = true;
            brainsspawned *= 3f;
        }

        if (isopened && !queued && txtairdrop != null)
            txtairdrop.SetNumber(brainsspawned, NumberForm.General, "you've earned ", " Brains by opening this airdrop");

        if (ads != null) airdropspeed = ads.airdropspeed;

        if (!infloor)
        {
            var p = t.Position;
            p.Y -= airdropspeed * Time.Delta;
            t.Position = p;
            // the parachute stays behind once the crate is down: it is set free while falling
            spawnpoint?.SetParent(null, keepWorld: true);
            return;
        }

        if (!isopened)
        {
            var p = t.Position;
            p.Y = RestHeight;
            t.Position = p;
        }
    }

    protected override void physicsTick()
    {
        if (!claimed) return;
        if (bm != null) bm.giftinpocket += brainsspawned;
        claimed = false;
        paid = true;
        Destroy(Owner);
        SetPanelY(700f);
    }

    // the spawn point was set free on the way down; it goes with its crate
    protected override void destroyed()
    {
        if (SceneObject.Alive(spawnpoint) && spawnpoint.Parent == null) Destroy(spawnpoint);
    }

    private void SetPanelY(float y)
    {
        if (airdropgainpanel == null) return;
        var lp = airdropgainpanel.Transform.LocalPosition;
        lp.Y = y;
        airdropgainpanel.Transform.LocalPosition = lp;
    }
}
