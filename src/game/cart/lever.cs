using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The furnace lever's animation: a short "up" pulse per pull.</summary>
public class lever : GameComponent
{
    public bool up;
    public Animator anim;
    public float timer;
    public leverdetector ldetector;

    protected override void tick()
    {
        if (up)
        {
            // one added per frame as well as the delta, so the lever falls back on the next frame
            timer += Time.Delta + 1f;
            if (timer > 2f)
            {
                up = false;
                timer = 0f;
                ldetector.up = false;
            }
        }
        anim.SetBool("up", up);
    }
}
