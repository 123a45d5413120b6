using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Carries the cart beside the player while boarded, labels the use button and, on the first
/// boarded frame, turns the player's view to the cart's heading.
/// </summary>
public class stickwithplayer : GameComponent
{
    public SceneObject Player;
    public SceneObject transportcart;
    public bool sticked;
    public grabberlimitcollider glc;
    public touchfield tf;
    public float pox;
    public bool ar;
    public TextLabel txtusebtn;

    private int shownLabel = -1;

    private RigidBody body;

    protected override void tick()
    {
        // a cart still falling from the crane's claw takes no driver: carried from mid-air, it rode
        // at that height for good (the ride keeps its height, and a driven cart is held kinematic)
        if (sticked && !ar && Falling) sticked = false;

        int want = sticked ? 1 : 0;
        if (want != shownLabel)
        {
            txtusebtn.text = sticked ? "Exit" : "Enter";
            shownLabel = want;
        }

        pox = Transform.EulerAngles.Y;

        if (sticked)
        {
            if (ar)
            {
                transportcart.SetParent(Player, keepWorld: true);
                var lp = transportcart.Transform.LocalPosition;
                lp.X = 1.83f;
                transportcart.Transform.LocalPosition = lp;
                return;
            }
            // first boarded frame: the view turns now, the cart is carried from the next frame
            tf.posX = pox;
            ar = true;
            return;
        }

        transportcart.SetParent(null, keepWorld: true);
        ar = false;
    }

    private bool Falling
    {
        get
        {
            body ??= transportcart.GetComponent<RigidBody>();
            return body != null && !body.isKinematic && body.velocity.LengthSquared() > 0.01f;
        }
    }
}
