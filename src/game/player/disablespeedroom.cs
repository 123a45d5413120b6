using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>While a zombie stands in this zone the game cannot be sped up.</summary>
public class disablespeedroom : GameComponent
{
    public Image speedbtnobj;

    protected override void volumeStay(Collider other)
    {
        if (other.Owner.CompareTag("slasher"))
        {
            speedbtnobj.raycastTarget = false;
            Time.TimeScale = 1f;
        }
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.CompareTag("slasher")) speedbtnobj.raycastTarget = true;
    }
}
