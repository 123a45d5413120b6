using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The tutorial on "tutorial", for the first wave of the very first game: the shooting hint
/// until five bullets of one burst, then once the first wave's zombies are dead the cart hint
/// with a 5-second view of the cart, then once a body has been in the cart the furnace hint with
/// a 5-second view of the furnace. Reaching wave 2 ends it for good ("firstgameever" = 1).
/// The zombies lower <see cref="zombiesalive"/> as they die.
/// </summary>
public class tutomanager : GameComponent
{
    public const string FirstGameEverKey = "firstgameever";

    private static float firstgameever;
    public SceneObject hands;
    public SceneObject Text1;
    public SceneObject Text2;
    public SceneObject cartcam;
    public SceneObject furnacecam;
    public float bulletfloat;
    public float zombiesalive;
    public bool antia;
    public bool zombieincart;
    public bool stopcam;
    public bool stopcam0;
    public shootingbullet sb;
    public zombierounds zr;
    public cartscripts cs;
    public leverdetector ld;
    public bool timeractive;
    public float timer;
    public bool timeractive0;
    public float timer0;
    public float steps;
    public bool stopall;
    public bool refresh;
    public bool start;
    public bool antispam;

    /// <summary>1 once the tutorial has been completed (in this run or an earlier one), 0 before.</summary>
    public static float FirstGameEver => firstgameever;

    protected override void begin()
    {
        firstgameever = Prefs.GetFloat(FirstGameEverKey);
        start = true;
        zombiesalive = zr.zombieinground;
    }

    protected override void tick()
    {
        if (refresh) firstgameever = 0f;

        if (zr.levels > 1f)
        {
            stopall = true;
            hands.SetActive(false);
            Text1.SetActive(false);
            Text2.SetActive(false);
        }

        if (stopall || !start) return;

        if (cs.zombiesincart > 0f) zombieincart = true;

        if (!antia && zr.zombieinground != 0f)
        {
            antia = true;
            zombiesalive = zr.zombieinground;
        }

        // a bullet leaves the gun on the frames where the interval has elapsed while firing; a
        // pause taken on a beat holds the beat, but its frames fire nothing and count nothing
        if (sb.shoot && sb.isShooting && Time.Delta > 0f) bulletfloat += 1f;
        if (!sb.isShooting)
        {
            bulletfloat = 0f;
            return;
        }
        if (bulletfloat > 4f) hands.SetActive(false);
    }

    protected override void physicsTick()
    {
        if (stopall)
        {
            if (!refresh) firstgameever = 1f;
        }
        else if (start && !antispam)
        {
            hands.SetActive(true);
            antispam = true;
        }

        if (firstgameever == 1f && !refresh)
        {
            stopall = true;
            HideAll();
            return;
        }

        if (stopall || !start)
        {
            HideAll();
            return;
        }

        float dt = Time.Delta;

        // the cart: once the shooting hint is gone and every zombie of the first wave has died
        if (!hands.ActiveSelf && zombiesalive == 0f)
        {
            if (!Text2.ActiveSelf) Text1.SetActive(true);
            timeractive = true;
            timer += dt;
            if (timer > 5f) stopcam = true;
            if (stopcam) cartcam.SetActive(false);
            else if (!stopcam0)
            {
                cartcam.SetActive(true);
                hands.SetActive(false);
            }
        }

        // the furnace: once a body has been in the cart
        if (!zombieincart) return;
        Text2.SetActive(true);
        timeractive0 = true;
        timer0 += dt;
        if (timer0 > 5f) stopcam0 = true;
        if (stopcam0) furnacecam.SetActive(false);
        else
        {
            cartcam.SetActive(false);
            furnacecam.SetActive(true);
            Text1.SetActive(false);
        }
    }

    private void HideAll()
    {
        hands.SetActive(false);
        Text1.SetActive(false);
        Text2.SetActive(false);
        furnacecam.SetActive(false);
        cartcam.SetActive(false);
    }

    protected override void destroyed() => Store();

    protected override void appQuit() => Store();

    private void Store()
    {
        // wave 2 reached with no physics step since (the game paused in that frame, or a frame
        // too short for a step): the end is not marked yet, and leaving now would replay the tutorial
        if (stopall && !refresh) firstgameever = 1f;
        Prefs.SetFloat(FirstGameEverKey, firstgameever);
    }
}
