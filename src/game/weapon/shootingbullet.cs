using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The player's gun: on every beat of a fixed cadence while the trigger is held it fires one
/// bullet from the muzzle and ejects one casing. The cadence clock runs whether or not the
/// trigger is held, so a press fires on the next beat, not at once. A paused frame fires nothing.
/// </summary>
public class shootingbullet : GameComponent
{
    public SceneObject spawnpoint;
    public SceneObject bullet;
    public bool isShooting;
    public float timebetweenbullets0;
    private float timebetweenbullets;
    public bool shoot;
    public shootbtn sbtn;
    public Animator anim;
    public SceneObject bulletreloaddrop;
    public SceneObject bulletreloaddropspawn;
    public bool scene2;
    public float rand;
    [FoundAtRuntime] public AudioSource asweapon;
    public string acweapon;

    protected override void begin()
    {
        asweapon = GetComponent<AudioSource>();
    }

    protected override void tick()
    {
        float dt = Time.Delta;
        float t = timebetweenbullets + dt;
        if (t > timebetweenbullets0) t = 0f;
        timebetweenbullets = t;
        shoot = t == 0f;

        bool held;
        if (scene2)
        {
            int r = Random.Range(0, 5);
            rand = r;
            held = r >= 1 && r <= 5;
        }
        else
        {
            held = sbtn.Held;
        }

        if (held)
        {
            isShooting = true;
            // a frame without game time fires nothing: a clock standing at 0 keeps the beat
            // through the pause, and a trigger held under the pause panel would otherwise fire a
            // bullet on every paused frame
            if (shoot && dt > 0f)
            {
                anim.SetBool("shooting", true);
                var muzzle = spawnpoint.Transform;
                Instantiate(bullet, muzzle.Position, muzzle.Rotation);
                var port = bulletreloaddropspawn.Transform;
                Instantiate(bulletreloaddrop, port.Position, port.Rotation);
                asweapon.PlayOneShot(acweapon, 1f);
            }
        }
        else
        {
            isShooting = false;
            anim.SetBool("shooting", false);
        }
    }
}
