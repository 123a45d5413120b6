using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Keeps its part in the zombie's orientation whatever its parent does.</summary>
public class collidedzombies : GameComponent
{
    public botmovement bm;
    public bool ar;
    public bothealth bh;

    protected internal override void tick()
    {
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected internal override void volumeStay(Collider other) { }

    protected internal override void volumeExit(Collider other) { }
}
