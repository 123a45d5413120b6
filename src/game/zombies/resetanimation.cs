using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Restarts an animation controller shortly after creation: off, on, off, then on for good.</summary>
public class resetanimation : GameComponent
{
    public float timer;
    public Animator anim;
    public bool one;
    public bool two;
    public bool three;
    public bool four;
    public bool five;

    protected override void tick()
    {
        if (timer < 5f) timer += Time.Delta;
        // a long frame may pass several marks; they run in order
        if (timer > 0f && !one) { SetAnim(false); one = true; }
        if (timer > 0.2f && !two) { SetAnim(true); two = true; }
        if (timer > 0.3f && !three) { SetAnim(false); three = true; }
        if (timer > 0.4f && !four) { SetAnim(true); four = true; }
    }

    private void SetAnim(bool on)
    {
        if (anim != null) anim.enabled = on;
    }
}
