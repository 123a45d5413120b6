using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Walks the player's body with the movement stick once per physics step, in the player's own
/// frame, and plays footsteps whose clip follows the ground kind the last ground volume announced.
/// </summary>
public class movement : GameComponent
{
    public RigidBody rb;
    public Joystick fixedjoystick;
    public Transform player;
    public float ar;
    public float ae;
    public float movementSpeed;
    public bool scene2;
    public float ar0;
    public float ae0;
    public bool inspeed;
    public float stepsbetween;
    public bool step;
    public float stepstimer;
    public string aclip0;
    public AudioSource asource;
    public string aclipconcrete1;
    public string aclipgrass1;
    public string aclipgrass2;
    public float randomisgrass;
    public bool indoor;

    protected override void physicsTick()
    {
        if (indoor)
        {
            aclip0 = aclipconcrete1;
        }
        else
        {
            int r = Random.Range(0, 2);
            randomisgrass = r;
            if (r == 2) aclip0 = aclipgrass2;
            else if (r == 1) aclip0 = aclipgrass1;
        }

        // only sideways input counts: walking exactly straight ahead is silent
        if (ar0 != 0f || ar != 0f) stepstimer += stepsbetween * Time.Delta;
        if (ar0 == 0f && ar == 0f) stepstimer = 1f;

        if (stepstimer > 1f)
        {
            stepstimer = 0f;
            asource.PlayOneShot(aclip0, 1f);
        }
        else if (step)
        {
            step = false;
            asource.PlayOneShot(aclip0, 1f);
        }

        if (scene2) move1();
        else if (!inspeed) move();
        else
        {
            // the held speed-up uses no input: the walking pose and the footsteps end with the
            // walk rather than going on for the whole fast-forward
            ar = 0f;
            ae = 0f;
        }
    }

    private void move()
    {
        ar = fixedjoystick.Horizontal;
        ae = fixedjoystick.Vertical;
        var dir = Transform.TransformDirection(new Vector3(ar, 0f, ae));
        rb.velocity = dir * movementSpeed * Time.Delta;
    }

    private void move1()
    {
        ar = ar0;
        ae = ae0;
        float d = movementSpeed * Time.Delta;
        var body = rb.Transform;
        var offset = body.TransformDirection(new Vector3(ar0 * d, 0f, ae0 * d));
        rb.MovePosition(body.Position + offset);
    }

    protected override void volumeEnter(Collider other)
    {
        var o = other.Owner;
        if (o.CompareTag("grass")) indoor = false;
        if (o.CompareTag("stone")) indoor = true;
    }
}
