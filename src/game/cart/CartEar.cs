using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Scene wiring between the cart and the crane, which settles who has the cart. The ear that
/// travels with the cart shows only while nobody drives it, so the crane takes a cart left on
/// its pad, not one driven across it (the ear showing again inside the limit volume when the
/// driver steps off is the entry). And a cart on the claw takes no driver: one who boards it
/// there is put off at once, as the crane's hold stands over the player's carry in every frame
/// (without this the cart would hang off the player wherever the crane left it, out of reach
/// of its own use button). A driven cart is kinematic again: the drop leaves it to physics, and
/// a body physics moves keeps its own pose instead of riding with its driver (it stood where it
/// fell while the player walked off "driving" it).
/// </summary>
public class CartEar : GameComponent
{
    public SceneObject ear;
    public stickwithplayer swp;
    public grabberlimitcollider glc;
    public RigidBody rb;

    protected override void tick()
    {
        if (glc.grabberlimittouch && swp.sticked) swp.sticked = false;
        if (swp.sticked && !rb.isKinematic) rb.isKinematic = true;
        ear.SetActive(!swp.sticked);
    }
}
