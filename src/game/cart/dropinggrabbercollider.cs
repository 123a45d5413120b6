using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The crane's drop zone: the cart arriving in it is let go to fall under physics and the crane
/// is put away; the machine is armed again only once the cart has left the zone.
/// </summary>
[VolumeTags("cart")]
public class dropinggrabbercollider : GameComponent
{
    public SceneObject cart;
    public SceneObject grabbers;
    public grabberscript gscript;
    public SceneObject grabberlimitcollider;
    public cartstickwithgrabber cswg;
    public RigidBody rb;
    public grabberlimitcollider glc;

    protected override void volumeEnter(Collider other)
    {
        if (other.Owner.Tag != "cart") return;
        cart.SetParent(null, keepWorld: true);
        gscript.enabled = true;
        grabberlimitcollider.SetActive(false);
        cswg.enabled = false;
        grabbers.SetActive(false);
        rb.isKinematic = false;
        glc.grabberlimittouch = false;
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag != "cart") return;
        grabberlimitcollider.SetActive(true);
        cswg.enabled = true;
    }
}
