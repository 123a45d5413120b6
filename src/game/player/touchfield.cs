using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The look area: a finger dragged on it turns the camera rig's yaw, and a double tap held on it
/// fires the gun through the shared trigger. Pointer events arrive before the frame's ticks; the
/// drag is measured at the end of the tick, so the view follows the finger one frame late.
/// </summary>
public class touchfield : GameComponent, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    protected int PointerId;
    public bool Pressed;
    public Transform camera;
    public float posX;
    public float posY;
    public float newnewposX;
    public float newnewposy;
    public float sensitivity;
    public float hundrefloat;
    public bool isfire;
    public bool ar0;
    public bool me;
    public float timer;
    public float timer0;
    public shootbtn sbtn;

    // whether this look area holds the trigger; it lets go only when its own double tap ends,
    // so the fire button and the aim stick are not overruled every frame
    private bool holdingTrigger;
    // the frame of the last tick: a gap means the look area was hidden (the speed-up, photo mode)
    private long lastTickFrame = -1;

    public void pointerDown(PointerEvent e)
    {
        Pressed = true;
        PointerId = e.Id;
        PointerOld = e.Position;
    }

    public void pointerUp(PointerEvent e)
    {
        Pressed = false;
        // hidden while held (the speed-up hides the fire controls): no tick comes to end the
        // double tap, so let go of the trigger now rather than fire on behind the hidden controls
        if (!IsLive && holdingTrigger)
        {
            sbtn.shootingkey = false;
            holdingTrigger = false;
            isfire = false;
            timer = 0f;
            timer0 = 0f;
        }
    }

    // The drag itself is read from the pointer's position every tick.
    public void drag(PointerEvent e, Vector2 delta) { }

    protected override void tick()
    {
        // Back after being hidden, its press ended with it and its timers stood still while the
        // game went on: a fire earned just before would go off now with no finger down, and a
        // tap just before would pair with the next one, however long ago it was. A press down
        // already is a new one.
        long frame = Time.FrameCount;
        if (frame != lastTickFrame + 1)
        {
            isfire = false;
            ar0 = false;
            timer = 0f;
            timer0 = 0f;
        }
        lastTickFrame = frame;

        if (isfire)
        {
            sbtn.shootingkey = true;
            holdingTrigger = true;
        }
        else if (holdingTrigger)
        {
            sbtn.shootingkey = false;
            holdingTrigger = false;
        }

        if (!Pressed && isfire)
        {
            timer = 0f;
            timer0 = 0f;
            isfire = false;
        }

        if (timer != 0f) timer0 += Time.Delta;

        if (timer0 > 0.5f)
        {
            timer = 0f;
            timer0 = 0f;
        }

        if (Pressed && !ar0)
        {
            ar0 = true;
            me = true;
        }
        if (me)
        {
            me = false;
            timer += 1f;
        }
        if (!Pressed) ar0 = false;

        if (timer >= 2f)
        {
            isfire = true;
            timer = 0f;
        }

        hundrefloat = posY * 10f / 100f + 7f;
        newnewposy = Math.Clamp(posY, -70f, 30f);
        posX = WrapYaw(posX + (double)TouchDist.X * sensitivity, posX);
        posY = Math.Clamp(posY, -70f, 30f);

        float roll = camera.EulerAngles.Z;
        camera.Rotation = Rotations.Euler(-newnewposy, posX, roll);

        if (Pressed)
        {
            var touches = Input.Touches;
            Vector2 p = PointerId < 0 || PointerId >= touches.Count
                ? Input.MousePosition
                : touches[PointerId].Position;
            TouchDist = p - PointerOld;
            PointerOld = p;
        }
        else
        {
            TouchDist = Vector2.Zero;
        }
    }

    // the sum stays in (-180, 180]: no drag, however long or wild, makes it lose precision or go infinite
    private static float WrapYaw(double yaw, float previous)
    {
        if (!double.IsFinite(yaw)) yaw = float.IsFinite(previous) ? previous : 0.0;
        yaw = Math.IEEERemainder(yaw, 360.0);
        return yaw <= -180.0 ? (float)(yaw + 360.0) : (float)yaw;
    }
}
