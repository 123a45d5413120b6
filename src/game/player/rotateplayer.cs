using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The turn-around button: faces the view the other way once, then hides.</summary>
public class rotateplayer : GameComponent
{
    public touchfield tf;
    public SceneObject rotatebtn;

    public void rotateit()
    {
        tf.posX += 180f;
        rotatebtn.SetActive(false);
    }
}
