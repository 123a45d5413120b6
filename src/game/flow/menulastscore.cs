using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The game's statistics on "GameManager", and the start money that grows by a quarter of the
/// money earned at every death and travels to the next game (a static in this run, the
/// "startmoney" preference across runs).
/// </summary>
public class menulastscore : GameComponent
{
    public const string StartMoneyKey = "startmoney";
    /// <summary>The start money of a fresh game as the scene gives it; only this value is replaced by the carried one.</summary>
    public const float FreshStartMoney = 3000f;

    public bool kill;
    public float killedzombies;
    public float pickupedbrains;
    public float moneyearned;
    public float moneypayed;
    public float timeplayed;
    public float startmoney;
    private static float startmoneystatic;
    public bool side2;
    public float timer;
    public TextLabel killedzombiestxt;
    public TextLabel pickupedbrainstxt;
    public TextLabel moneyearnedtxt;
    public TextLabel moneypayedtxt;
    public TextLabel timeplayedtxt;
    public TextLabel startmoneytxt;
    public bool startmoneybool;
    public SceneObject deadpanel;
    public bool startmoneystaticbool;
    public bool ar;
    private static bool firstgame;
    public bool secondgame;
    public money mney;
    public bool savemoney;
    private static float gamesplayed;
    public playerhealth ph;
    public bool accesstoms;
    public float startmoneystatic0;
    public bool stopspam;
    public bool publicstopspam;
    public bool reshit;

    /// <summary>The start money carried to the next game of this run.</summary>
    public static float StartMoneyStatic => startmoneystatic;
    public static bool FirstGame => firstgame;
    public static float GamesPlayed => gamesplayed;

    // what each label shows now, so text is rebuilt only on change
    private float shownKilled = float.NaN, shownBrains = float.NaN, shownEarned = float.NaN,
        shownPayed = float.NaN, shownPlayed = float.NaN, shownStart = float.NaN;

    protected override void begin()
    {
        gamesplayed += 1f;
        if (firstgame && startmoneystatic != 0f)
        {
            startmoney = startmoneystatic;
            if (mney != null) mney.score = startmoneystatic;
            secondgame = true;
        }
        if (gamesplayed > 1f && startmoneystatic != 0f) startmoney = startmoneystatic;
    }

    protected override void tick()
    {
        // the wallet takes the start money once per game, on the first frame they differ
        if (mney != null)
        {
            if (startmoney == mney.score)
            {
                // An equal wallet already holds the start money once nothing can replace the start
                // money any more; left open, the game's first payout or purchase would be undone.
                if (!stopspam && StartMoneySettled) stopspam = true;
                publicstopspam = stopspam;
            }
            else
            {
                if (!stopspam)
                {
                    mney.score = startmoney;
                    stopspam = true;
                }
                publicstopspam = true;
            }
        }

        if (reshit) Prefs.DeleteAll();

        if (accesstoms)
        {
            startmoneystatic = startmoneystatic0;
            startmoney = startmoneystatic0;
        }

        if (startmoney == FreshStartMoney && startmoneystatic != 0f) startmoney = startmoneystatic;

        if (kill && ph != null) ph.health = 0f;

        if (savemoney)
        {
            Prefs.SetFloat(StartMoneyKey, startmoney);
            savemoney = false;
        }

        if (!firstgame && startmoney != 0f)
        {
            startmoneystatic = Prefs.GetFloat(StartMoneyKey);
            firstgame = true;
        }

        if (ar)
        {
            startmoneystatic = startmoney;
            Log.Debug("ar == true");
        }

        floattotxt();
        startmoneycalcul();

        // scaled time: the clock stops while the game is paused; time past 59 s is dropped
        timer += Time.Delta;
        if (timer > 59f)
        {
            timer = 0f;
            timeplayed += 1f;
        }
    }

    /// <summary>The stored amount has been read and step 4 of the tick can no longer change the start money.</summary>
    private bool StartMoneySettled =>
        firstgame && (startmoney != FreshStartMoney || startmoneystatic == 0f || startmoneystatic == startmoney);

    protected override void appQuit()
    {
        // a window closed on the frame after the death panel showed: the bonus is not added yet
        startmoneycalcul();
        if (!reshit) Prefs.SetFloat(StartMoneyKey, startmoney);
    }

    /// <summary>Refreshes the six labels.</summary>
    public void floattotxt()
    {
        Show(killedzombiestxt, killedzombies, ref shownKilled, false);
        Show(pickupedbrainstxt, pickupedbrains, ref shownBrains, false);
        Show(moneyearnedtxt, moneyearned, ref shownEarned, false);
        Show(moneypayedtxt, moneypayed, ref shownPayed, false);
        Show(timeplayedtxt, timeplayed, ref shownPlayed, false);
        Show(startmoneytxt, startmoney, ref shownStart, true);
    }

    /// <summary>The death bonus: a quarter of the money earned, once per game.</summary>
    public void startmoneycalcul()
    {
        if (deadpanel != null && deadpanel.ActiveInHierarchy && !startmoneybool)
        {
            startmoney += moneyearned * 0.25f;
            startmoneybool = true;
        }
    }

    private static void Show(TextLabel label, float value, ref float shown, bool whole)
    {
        if (label == null) return;
        // compare bit patterns so that a NaN statistic is not rebuilt every frame
        if (BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(shown)) return;
        label.text = whole ? NumberFormat.Zero(value) : NumberFormat.General(value);
        shown = value;
    }
}
