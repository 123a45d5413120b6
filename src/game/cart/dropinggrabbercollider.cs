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
        // only the crane's cart is let go: a cart driven across the zone was left to physics for the
        // rest of the frame's steps, and in the speed-up its driver walked on without it, so it rode
        // behind its place from then on
        bool held = glc.grabberlimittouch;
        if (held) cart.SetParent(null, keepWorld: true);
        gscript.enabled = true;
        grabberlimitcollider.SetActive(false);
        cswg.enabled = false;
        grabbers.SetActive(false);
        if (held) rb.isKinematic = false;
        glc.grabberlimittouch = false;
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag != "cart") return;
        grabberlimitcollider.SetActive(true);
        cswg.enabled = true;
    }
}
