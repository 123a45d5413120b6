using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Shows a flash part for a moment whenever the animator's "shoot" goes on. Read after the
/// frame's ticks, so the one frame on which the gun sets it is never missed.
/// </summary>
public class MuzzleFlash : GameComponent
{
    public Animator anim;
    public SceneObject flash;
    public float seconds = 0.07f;

    private float left;

    protected override void lateTick()
    {
        if (anim.GetBool("shoot")) left = seconds;
        else left -= Time.Delta;
        flash.SetActive(left > 0f);
    }
}
