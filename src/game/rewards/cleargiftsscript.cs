using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// A gift box. Inside the machine it waits for a pull, which moves it out to "giftboxspawn";
/// the player who touches it takes it back as a brain; a "destroyer" volume removes it.
/// </summary>
[VolumeTags("insidegiftmachine", "destroyer", "Player")]
public class cleargiftsscript : GameComponent
{
    public bool inmachine;
    public SceneObject giftobj;
    [FoundAtRuntime] public boxmachine bm;
    [FoundAtRuntime] public SceneObject spawnpoint;
    public bool opened;
    public float ar;

    // counted once by the machine's pull, however many ticks it takes to leave
    private bool sentOut;

    protected override void begin()
    {
        spawnpoint = Find("giftboxspawn");
        bm = Find("zombiegiftboxes")?.GetComponent<boxmachine>();
    }

    protected override void tick()
    {
        if (opened) Destroy(Owner);
        if (bm != null && bm.pulled && inmachine && spawnpoint != null)
        {
            giftobj.Transform.Position = spawnpoint.Transform.Position;
            if (!sentOut)
            {
                sentOut = true;
                bm.BoxSentOut();
            }
        }
    }

    protected override void volumeEnter(Collider other)
    {
        var tag = other.Owner.Tag;
        if (tag == "insidegiftmachine") inmachine = true;
        if (tag == "destroyer") Destroy(Owner);
        if (tag == "Player" && bm != null)
        {
            bm.giftinpocket += 1f;
            opened = true;
        }
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag == "insidegiftmachine") inmachine = false;
    }
}
