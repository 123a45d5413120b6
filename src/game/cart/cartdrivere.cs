using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// A driver-zone detector of the cart: with <see cref="one"/> it watches for the player's body,
/// with <see cref="two"/> for the player's facing detector.
/// </summary>
public class cartdrivere : GameComponent
{
    public bool one;
    public bool playerincart;
    public bool two;
    public bool playerseecart;

    protected override void volumeStay(Collider other)
    {
        var tag = other.Owner.Tag;
        if (tag == "Player" && one) playerincart = true;
        if (tag == "flame" && two) playerseecart = true;
    }

    protected override void volumeExit(Collider other)
    {
        var tag = other.Owner.Tag;
        if (tag == "Player" && one) playerincart = false;
        if (tag == "flame" && two) playerseecart = false;
    }
}
