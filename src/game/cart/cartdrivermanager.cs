using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Shows the cart's use button, boards and leaves the cart, keeps the cart's health and puts a
/// worn-out cart back at its respawn point.
/// </summary>
public class cartdrivermanager : GameComponent
{
    public bool one;
    public bool two;
    public cartdrivere cdrive;
    public cartdrivere cdrive0;
    public stickwithplayer swplayer;
    public bool clicked;
    public SceneObject usebtndriver;
    public SceneObject rotatebtn;
    public float carthealth;
    public SceneObject cartobj;
    public SceneObject cartrespawnpoint;

    protected override void tick()
    {
        // a cart worn out on the crane's claw is put back once the crane has let it go: put back
        // while held, it was taken up again where it stood and hung off the claw for good
        if (carthealth < 0f && !OnTheCrane)
        {
            swplayer.sticked = false;
            var cart = cartobj.Transform;
            cart.Position = cartrespawnpoint.Transform.Position;
            cart.Rotation = cartrespawnpoint.Transform.Rotation;
            cartobj.SetParent(null, keepWorld: true);
            carthealth = 10f;
            // the driver zones went with the cart: what they last saw of the player is stale, and
            // a use button left up for it boarded the cart where it now stands, out of reach
            cdrive.playerincart = false;
            cdrive0.playerseecart = false;
            one = false;
            two = false;
            // the player is put off as by the Exit button, whose release takes the turn button down
            // too: an empty cart driven into the furnace left it up for good once put back
            rotatebtn.SetActive(false);
        }

        usebtndriver.SetActive(one && two);

        // the button follows the detectors one frame late
        one = cdrive.playerincart;
        two = cdrive0.playerseecart;
    }

    private bool OnTheCrane => swplayer.glc != null && swplayer.glc.grabberlimittouch;

    public void cartdrivedown()
    {
        if (swplayer.sticked && !clicked)
        {
            swplayer.sticked = false;
            clicked = true;
        }
        if (!swplayer.sticked && !clicked) swplayer.sticked = true;
    }

    public void cartdriverup()
    {
        if (!swplayer.sticked) rotatebtn.SetActive(false);
        clicked = false;
    }

    protected override void volumeStay(Collider other)
    {
        float dt = Time.Delta;
        if (other.Owner.Tag == "slasher") carthealth -= 2f * dt;
        else if (carthealth < 10f) carthealth += 0.3f * dt;
    }
}
