using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// On a planted spike barrier: tells the carry point's detector ("model (2)") when it stands on
/// this barrier, entering and leaving alike, whether or not a copy is in hand.
/// </summary>
[VolumeTags("spikesobj")]
public class cantplantfix : GameComponent
{
    [FoundAtRuntime] public plantdetector cantplantbtnobj;

    protected override void begin()
    {
        cantplantbtnobj = Find("model (2)")?.GetComponent<plantdetector>();
    }

    protected override void volumeStay(Collider other)
    {
        if (cantplantbtnobj == null || other.Owner.Tag != "spikesobj") return;
        cantplantbtnobj.cantplantspike = true;
        Log.Debug("stayed");
    }

    protected override void volumeExit(Collider other)
    {
        if (cantplantbtnobj == null || other.Owner.Tag != "spikesobj") return;
        cantplantbtnobj.cantplantspike = false;
        Log.Debug("exited");
    }
}
