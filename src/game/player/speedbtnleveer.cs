using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The zone that offers the speed-up button while the player stands in it.</summary>
public class speedbtnleveer : GameComponent
{
    public SceneObject btnspeedobj;

    protected override void volumeEnter(Collider other)
    {
        if (other.Owner.CompareTag("Player")) btnspeedobj.SetActive(true);
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.CompareTag("Player"))
        {
            btnspeedobj.SetActive(false);
            Time.TimeScale = 1f;
        }
    }
}
