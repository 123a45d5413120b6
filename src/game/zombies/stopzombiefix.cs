using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The zombie's stop sensor: inside the base the zombie stands while its melee volume touches the
/// player or the sensor touches the zombie in front.
/// </summary>
[VolumeTags("zombiefrontcollide")]
public class stopzombiefix : GameComponent
{
    public bool incollide;
    public botmovement bm;
    public damagezombie dz;
    public bool inzombie;
    public bothealth bh;

    protected override void tick()
    {
        if (dz.slasherinplayer) incollide = !bh.outside;
        else if (!inzombie) incollide = false;
        bm.collidedzombie = incollide;
    }

    protected override void volumeEnter(Collider other)
    {
        if (other.Owner.Tag == "zombiefrontcollide" && !bh.outside)
        {
            incollide = true;
            inzombie = true;
        }
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag == "zombiefrontcollide")
        {
            incollide = false;
            inzombie = false;
        }
    }
}
