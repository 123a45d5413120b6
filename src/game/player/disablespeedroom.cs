using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>While a zombie stands in this zone the game cannot be sped up.</summary>
public class disablespeedroom : GameComponent
{
    public Image speedbtnobj;
    // A collider switched off inside the zone (a zombie's capsule at its death) leaves it with no
    // exit, so the last "slasher" that stayed is watched: once it is gone, the button takes
    // touches again. Another slasher still inside takes them away on its next stay.
    private Collider lastslasher;

    protected override void tick()
    {
        if (lastslasher == null || lastslasher.IsLive) return;
        lastslasher = null;
        Block(false);
    }

    // Taking no touches, the button would let them through to the look area under it: a tap or
    // two on the dead button turned the view and fired the gun. It swallows them instead.
    private void Block(bool blocked)
    {
        speedbtnobj.raycastTarget = !blocked;
        speedbtnobj.blocksPointer = blocked;
    }

    protected override void volumeStay(Collider other)
    {
        if (other.Owner.CompareTag("slasher"))
        {
            lastslasher = other;
            Block(true);
            Time.TimeScale = 1f;
        }
    }

    protected override void volumeExit(Collider other)
    {
        if (!other.Owner.CompareTag("slasher")) return;
        if (other == lastslasher) lastslasher = null;
        Block(false);
    }
}
