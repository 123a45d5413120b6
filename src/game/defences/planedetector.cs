using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// One range volume of a turret. The last object reported staying becomes the target, whatever
/// it is; only a zombie's "zombietest" volume says that something is in range.
/// </summary>
public class planedetector : GameComponent
{
    [FoundAtRuntime] public SceneObject personwhoentered;
    public turretfollowtarget tft;
    public bool inzone;

    protected override void tick()
    {
        tft.inzone1 = inzone;
        tft.target = personwhoentered;
    }

    protected override void volumeStay(Collider other)
    {
        personwhoentered = other.Owner;
        if (other.Owner.Tag == "zombietest") inzone = true;
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag == "zombietest") inzone = false;
    }
}
