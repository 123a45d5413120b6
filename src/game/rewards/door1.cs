using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The door to the backyard. While the player stands in front of it the buy button shows (with
/// the not-enough-money marker under 1000); buying swings the door open, takes away its locked
/// collision, charges 1000 once and shows the congratulation panel once.
/// </summary>
[VolumeTags("player0")]
public class door1 : GameComponent
{
    public bool infrontdoor;
    public SceneObject buybtn;
    public SceneObject cantbuybtn;
    public bool dooropened;
    public Animator anim1;
    public SceneObject lockedcollision;
    public SceneObject lockedcollision0;
    public money mney;
    public bool dooropened0;
    public bool dooropened1;
    public SceneObject congratsui;
    public bool congratsbool;

    private const float Price = 1000f;

    protected override void volumeStay(Collider other)
    {
        if (other.Owner.Tag == "player0") infrontdoor = true;
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag == "player0") infrontdoor = false;
    }

    /// <summary>The buy button; the marker over it is the only guard.</summary>
    public void buydoorbtn() => dooropened = true;

    protected override void tick()
    {
        cantbuybtn.SetActive(buybtn.ActiveInHierarchy && mney.score < Price);

        if (dooropened)
        {
            anim1.enabled = true;
            lockedcollision.SetActive(false);
            if (!dooropened0)
            {
                dooropened0 = true;
                mney.score -= Price;
            }
            if (!congratsbool)
            {
                congratsbool = true;
                congratsui.SetActive(true);
            }
        }

        buybtn.SetActive(infrontdoor && !dooropened);
    }
}
