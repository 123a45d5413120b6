/*
 * Pays for the bodies in the cart when the furnace lever is pulled. The volume handlers and the
 * tick decide whether the button shows; leverbtndown raises a flag, and the following tick turns
 * it into money, starts the lever's animation and zeroes the count in cartscripts. The multiplier
 * is set by furnaceuprade.
 */
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The furnace lever: its button shows while the player stands at it with the cart in the
/// furnace; a pull pays 100 × the multiplier per body, burns the bodies off the wave count and
/// empties the cart. Also spins the wheel and shows the multiplier.
/// </summary>
public class leverdetector : GameComponent
{
    public float zombiesincart;
    public cartscripts cscripts;
    public money mney;
    public bool leverdetected;
    public bool up;
    public SceneObject leverusebtn;
    public bool clicked;
    public lever lvr;
    public cartinfurnacedetector cifd;
    public float timer;
    public bool timer0;
    public zombierounds zrounds;
    public float moneyupgrade;
    public SceneObject wheel;
    public TextLabel moneyupgradetxt;
    public float ar;
    public float ae;
    [FoundAtRuntime] public menulastscore mlscore;
    public bool inzonecart;
    public AudioSource ascoin;
    public string accoin;

    private float shownMultiplier = float.NaN;

    protected override void volumeEnter(Collider other)
    {
        // Tested only on entering, and the tick drops the flag once the cart is out, so raising it
        // again takes a new entry.
        if (other.Owner.Tag == "flame" && cifd.cartinfurnace) leverdetected = true;
    }

    protected override void volumeExit(Collider other)
    {
        if (other.Owner.Tag == "flame") leverdetected = false;
    }

    public void leverbtndown()
    {
        // The tick clears up straight after a pull, so clicked is what limits a press to one pull
        // until release.
        if (!up && !clicked && cifd.cartinfurnace)
        {
            up = true;
            clicked = true;
            ascoin.PlayOneShot(accoin, 1f);
        }
    }

    public void leverbtnup() => clicked = false;

    protected override void tick()
    {
        if (!cifd.cartinfurnace) leverdetected = false;

        if (moneyupgrade != shownMultiplier)
        {
            moneyupgradetxt.text = "x" + NumberFormat.General(moneyupgrade) + ".0";
            shownMultiplier = moneyupgrade;
        }

        // The angle accumulates, so a new multiplier changes the speed without a jump; at 3 the
        // wheel turns 30 degrees a second.
        ae += moneyupgrade * Time.Delta;
        wheel.Transform.LocalEulerAngles = new System.Numerics.Vector3(ae * 10f, 90f, 90f);

        zombiesincart = cscripts.zombiesincart;
        mlscore = Find("GameManager")?.GetComponent<menulastscore>();

        if (up)
        {
            float n = zombiesincart;
            Log.Debug("pulled");
            lvr.up = true;
            // Three bodies at multiplier 2 pay 3 × 100 × 2 = 600; at multiplier 0 they are burned
            // for nothing.
            float pay = n * 100f * moneyupgrade;
            mney.score += pay;
            if (mlscore != null) mlscore.moneyearned += pay;
            up = false;
            zrounds.zombieinground -= n;
            cscripts.zombiesincart = 0f;
        }

        leverusebtn.SetActive(leverdetected);
    }
}
