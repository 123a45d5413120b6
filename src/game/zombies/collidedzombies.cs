using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Keeps its part in the zombie's orientation whatever its parent does.</summary>
[VolumeTags]
public class collidedzombies : GameComponent
{
    public botmovement bm;
    public bool ar;
    public bothealth bh;

    protected override void tick()
    {
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void volumeStay(Collider other) { }

    protected override void volumeExit(Collider other) { }
}
