using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// While the grab flag is up, holds the cart on the crane's claw: a child of it, kinematic.
/// It must tick after the cart's <see cref="stickwithplayer"/>, which lets go of the cart on every
/// tick while nobody drives it; the scene places it after the cart for that.
/// </summary>
public class cartstickwithgrabber : GameComponent
{
    public SceneObject cartobj;
    public SceneObject grabberobj;
    public grabberlimitcollider glc;
    public grabberscript gscript;
    public RigidBody rb;

    protected override void tick()
    {
        if (!glc.grabberlimittouch) return;
        cartobj.SetParent(grabberobj, keepWorld: true);
        gscript.enabled = false;
        rb.isKinematic = true;
    }
}
