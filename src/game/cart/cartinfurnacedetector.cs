using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The furnace's volume: whether the cart is in, and the rotate button for a player who drove an empty cart in.</summary>
public class cartinfurnacedetector : GameComponent
{
    public bool cartinfurnace;
    public SceneObject rotatebtn;
    public stickwithplayer swp;
    public leverdetector ld;

    protected override void volumeEnter(Collider other)
    {
        if (other.Owner.Tag == "cart") cartinfurnace = true;
    }

    protected override void volumeStay(Collider other)
    {
        if (other.Owner.Tag == "cart" && swp.sticked && ld.zombiesincart == 0f) rotatebtn.SetActive(true);
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag != "cart") return;
        cartinfurnace = false;
        if (swp.sticked && ld.zombiesincart == 0f) rotatebtn.SetActive(false);
    }
}
