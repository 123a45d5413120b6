using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Feeds the player's animation: the look pitch as "aim", walking as "isMoving".</summary>
public class animations : GameComponent
{
    public Animator anim;
    public movement move;
    public touchfield tfield;
    public float uplowfloat;
    public float realuplowfloat;

    protected override void tick()
    {
        anim.SetFloat("aim", tfield.posY);
        anim.SetBool("isMoving", move.ar != 0f || move.ae != 0f);
    }
}
