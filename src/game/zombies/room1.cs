using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Room 1's volume: whether the player stands in it.</summary>
public class room1 : GameComponent
{
    public bool inroom;

    protected internal override void volumeStay(Collider other)
    {
        if (other.tag == "Player") inroom = true;
    }

    protected internal override void volumeExit(Collider other)
    {
        if (other.tag == "Player") inroom = false;
    }
}
