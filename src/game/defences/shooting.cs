/*
 * Runs a planted turret's gun from a single tick: level numbers choose the bullet and the active
 * range volume, a reload request refills the bullets, and a timer spaces the shots. planedetector
 * reports a zombie through turretfollowtarget.inzone1, which tick reads before it spawns a bullet
 * at the spawn point. The bullet choice and any refill come before the firing test, so they count
 * for a shot in the same tick.
 */
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// A turret's gun: once planted it shows its planted parts, picks the bullet and the range volume
/// of its levels, and fires at its interval while a zombie is in range. The interval clock runs
/// whether or not anything is in range, so a zombie entering late is shot on its first report.
/// </summary>
public class shooting : GameComponent
{
    public SceneObject bulletspawnpoint;
    [FoundAtRuntime] public SceneObject bulletobj;
    public turretlvl3bullet tlvl3bullet;
    public bool insidereload;
    public Animator anim;
    public float maxbullet;
    public float bulletsinreload;
    public bool reload;
    public bool shoot;
    public float timer;
    public float timebetweenbullets;
    public turretfollowtarget trftarget;
    public float bulletlvlfloat;
    public SceneObject bulletlvl1;
    public SceneObject bulletlvl2;
    public SceneObject bulletlvl3;
    public SceneObject bulletlvl4;
    public SceneObject bulletlvl5;
    public SceneObject bulletlvl6;
    public SceneObject bulletlvl7;
    public float cubedetector;
    public SceneObject cubedetectorlvl1;
    public SceneObject cubedetectorlvl2;
    public SceneObject cubedetectorlvl3;
    public SceneObject cubedetectorlvl4;
    public SceneObject cubedetectorlvl5;
    public SceneObject cubedetectorlvl6;
    public SceneObject cubedetectorlvl7;
    public SceneObject cubedetectorlvl8;
    public SceneObject cubedetectorlvl9;
    public SceneObject cubedetectorlvl10;
    public SceneObject turretcantplantobj;
    public bool planted;
    public string aclipcannon;
    public AudioSource ascannon;

    protected override void tick()
    {
        // An unplanted copy stops here, so its timer does not build up while it is carried.
        if (!planted) return;

        turretcantplantobj?.SetActive(true);

        // Only a whole level from 1 to 7 matches; at 0 or 2.5 bulletobj keeps what it had.
        for (int n = 1; n <= 7; n++)
        {
            if (bulletlvlfloat != n) continue;
            bulletobj = Bullet(n);
            break;
        }

        for (int n = 1; n <= 10; n++)
        {
            if (cubedetector != n) continue;
            // Sets all ten, so going from level 2 to 3 switches the old volume off and the new one
            // on in the same tick.
            for (int k = 1; k <= 10; k++) RangeVolume(k)?.SetActive(k == n);
            break;
        }

        if (reload)
        {
            reload = false;
            bulletsinreload = maxbullet;
        }

        // Firing sets the timer to zero and drops the overshoot: with an interval of 0.5 and ticks
        // of 0.2 s, a zombie in range is shot at on every third tick, 0.6 s apart, while bullets
        // last.
        timer += Time.Delta;
        shoot = trftarget.inzone1;

        if ((trftarget.inzone1 && timer > timebetweenbullets && bulletsinreload > 0f) || bulletsinreload == 0f)
        {
            ascannon?.PlayOneShot(aclipcannon, 1f);
            var at = bulletspawnpoint.Transform;
            if (bulletobj != null) Instantiate(bulletobj, at.Position, at.Rotation);
            // Stays set until a tick that does not fire clears it in the else branch.
            anim?.SetBool("shoot", true);
            shoot = false;
            timer = 0f;
            bulletsinreload -= 1f;
        }
        else
        {
            anim?.SetBool("shoot", false);
        }
    }

    /// <summary>
    /// The last arm takes 7 and anything else; the loop in tick passes only 1 to 7.
    /// </summary>
    private SceneObject Bullet(int level) => level switch
    {
        1 => bulletlvl1, 2 => bulletlvl2, 3 => bulletlvl3, 4 => bulletlvl4,
        5 => bulletlvl5, 6 => bulletlvl6, _ => bulletlvl7,
    };

    private SceneObject RangeVolume(int level) => level switch
    {
        1 => cubedetectorlvl1, 2 => cubedetectorlvl2, 3 => cubedetectorlvl3, 4 => cubedetectorlvl4,
        5 => cubedetectorlvl5, 6 => cubedetectorlvl6, 7 => cubedetectorlvl7, 8 => cubedetectorlvl8,
        9 => cubedetectorlvl9, _ => cubedetectorlvl10,
    };
}
