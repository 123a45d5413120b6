using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>A room's volume that knows whether the player stands in it (rooms 1, 2 and 3 alike).</summary>
public abstract class PlayerRoomVolume : GameComponent
{
    public bool inroom;

    protected override void volumeStay(Collider other)
    {
        if (other.Owner.Tag == "Player") inroom = true;
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag == "Player") inroom = false;
    }
}
