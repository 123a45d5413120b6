using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// One of the gift machine's two places: the drop place (<see cref="ar"/> false) or the lever
/// place (true). It tells the machine while the player's "player0" collider is there.
/// </summary>
[VolumeTags("player0")]
public class dropzonedetector : GameComponent
{
    public boxmachine bm;
    public bool ar;

    protected override void volumeStay(Collider other) => Set(other, true);

    protected override void volumeExit(Collider other) => Set(other, false);

    private void Set(Collider other, bool value)
    {
        if (other.Owner.Tag != "player0") return;
        if (ar) bm.levergiftzone = value;
        else bm.inzone = value;
    }
}
