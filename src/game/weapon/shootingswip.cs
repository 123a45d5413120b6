using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The aim-and-fire stick: any deflection holds the trigger; beyond ±0.3 it also turns the view,
/// engaging one frame after the stick leaves that square and letting go one frame after it is
/// centred exactly.
/// </summary>
public class shootingswip : GameComponent, IPointerUpHandler
{
    public Joystick fj;
    public shootbtn sk;
    public float floatx;
    public float floaty;
    public touchfield tf;
    public float shootspeedsens;
    public Slider sl;
    public bool outzone;

    // whether this stick holds the trigger; it lets go only when it is centred again, so the fire
    // button and the double tap are not overruled every frame
    private bool holdingTrigger;

    // The stick's own pointer-up (it shares the stick's object). Hidden while held (the speed-up
    // hides the fire controls) no tick comes to centre the trigger, so let go of it now rather
    // than fire on behind the hidden controls.
    public void pointerUp(PointerEvent e)
    {
        if (IsLive || !holdingTrigger) return;
        sk.shootingkey = false;
        holdingTrigger = false;
        floatx = 0f;
        floaty = 0f;
        outzone = false;
    }

    protected override void tick()
    {
        if (floaty > 0.3f || floaty < -0.3f) outzone = true;
        if (floatx > 0.3f || floatx < -0.3f) outzone = true;
        if (floaty == 0f && floatx == 0f) outzone = false;

        floatx = fj.Horizontal;
        floaty = fj.Vertical;

        if (outzone)
        {
            float dt = Time.Delta;
            tf.posX += fj.Horizontal * dt * sl.value * shootspeedsens;
            tf.posY += fj.Vertical * dt * sl.value * shootspeedsens;
        }

        if (fj.Horizontal != 0f || fj.Vertical != 0f)
        {
            sk.shootingkey = true;
            holdingTrigger = true;
        }
        else if (holdingTrigger)
        {
            // a double tap still held on the look area keeps the trigger; it ticks before or after
            // this, and letting go here would drop the gun for a frame
            sk.shootingkey = tf != null && tf.isfire && tf.sbtn == sk;
            holdingTrigger = false;
        }
    }
}
