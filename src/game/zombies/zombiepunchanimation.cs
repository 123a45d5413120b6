using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Plays the punch while the player is within reach of the punch volume.</summary>
[VolumeTags("Player")]
public class zombiepunchanimation : GameComponent
{
    public bool playerinbox;
    public Animator anim;

    protected override void tick()
    {
        anim.SetBool("punch", playerinbox);
    }

    protected override void volumeEnter(Collider other)
    {
        if (other.Owner.Tag == "Player") playerinbox = true;
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag == "Player") playerinbox = false;
    }
}
