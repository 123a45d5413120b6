using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The gift machine on "zombiegiftboxes". Each brain the player holds drops one gift box into the
/// machine; a pull of the lever (only while the green light is on) draws one amount between 100
/// and the money range and pays it once for every box inside, to be taken with the collect
/// button. After a pull the machine needs its reset time before the light comes on again.
/// </summary>
public class boxmachine : GameComponent
{
    public float outmoney;
    public float timer;
    public SceneObject greenlightcanvas;
    public TextLabel txt;
    public SceneObject zone;
    public bool inzone;
    public bool levergiftzone;
    public SceneObject dropbtn;
    public SceneObject uselevergift;
    public SceneObject giftspawnpoint;
    public SceneObject giftobj;
    public float giftinpocket;
    public TextLabel giftinpockettxt;
    public bool droped;
    public bool pulled;
    public giftscript gs;
    public float timer0;
    public bool timer0bool;
    public bool ar;
    public money mney;
    public bool pressed;
    public SceneObject collectpanelui;
    public SceneObject upgradepanelui;
    public SceneObject ae;
    public TextLabel outmoneytxt;
    public float moneyrange;
    public float moneyrangelvl;
    public float timereset;
    public float timeresetlvl;
    public bool pressed1;
    public bool pressed2;
    public string moneyline1;
    public string moneyline2;
    public TextLabel moneyline1txt;
    public TextLabel moneyline2txt;
    public TextLabel lvlline1lvl;
    public TextLabel lvlline2lvl;
    [FoundAtRuntime] public menulastscore mlscore;
    public bool airdropopened;
    public AudioSource ascoin;
    public string accoin;

    // by level 1…5; another level keeps what the last matching level set
    private static readonly float[] RangeByLevel = { 1000f, 1500f, 2000f, 3500f, 4500f };
    private static readonly float[] ResetByLevel = { 50f, 45f, 40f, 35f, 30f };
    private static readonly string[] PriceText = { "2000", "5000", "10000", "15000", "20000" };

    // the current pull: its draw, the boxes it was drawn for, and the boxes sent out so far
    private float pullDraw;
    private float pullShares;
    private int sentOut;

    protected override void begin()
    {
        mlscore = Find("GameManager")?.GetComponent<menulastscore>();
    }

    private void lvls()
    {
        lvlline1lvl.SetNumber(moneyrangelvl);
        lvlline2lvl.SetNumber(timeresetlvl);
        int a = LevelIndex(moneyrangelvl);
        if (a >= 0) { moneyrange = RangeByLevel[a]; moneyline1 = PriceText[a]; }
        int b = LevelIndex(timeresetlvl);
        if (b >= 0) { timereset = ResetByLevel[b]; moneyline2 = PriceText[b]; }
    }

    /// <summary>0…4 for the exact levels 1…5, −1 for any other value.</summary>
    private static int LevelIndex(float level)
    {
        for (int i = 0; i < RangeByLevel.Length; i++)
            if (level == i + 1) return i;
        return -1;
    }

    protected override void tick()
    {
        lvls();

        giftinpockettxt.SetNumber(giftinpocket, NumberForm.General, "x", " Drop");
        outmoneytxt.SetNumber(outmoney, NumberForm.General, null, "$");

        if (!collectpanelui.ActiveInHierarchy) pressed = false;

        greenlightcanvas.SetActive(timer <= 0f);

        float dt = Time.Delta;
        if (gs.activegift == 0f)
        {
            // a pull with nothing inside is undone here
            pulled = false;
            ar = false;
            sentOut = 0;
            timer -= dt;
        }
        else if (pulled)
        {
            timer = timereset;
            // the panel opens with the pull's draw, once: opened again on every tick of the pull,
            // a collect made while the boxes were still on their way out (a frame with no
            // physics step, or a pause) brought it back with the same money to be paid again
            if (!ar)
            {
                ar = true;
                float draw = MathF.Round(Random.Range(100f, moneyrange), MidpointRounding.AwayFromZero);
                outmoney = gs.activegift * draw;
                pullDraw = draw;
                pullShares = gs.activegift;
                collectpanelui.SetActive(true);
            }
        }
        else
        {
            timer -= dt;
        }

        // at a place inside both zones the lever button wins, from the next frame on
        if (inzone) dropbtn.SetActive(!uselevergift.ActiveInHierarchy);
        else dropbtn.SetActive(false);

        uselevergift.SetActive(levergiftzone);

        // the countdown in whole seconds; it runs on below zero for as long as the machine waits,
        // so its text is only built while the label can be seen (it sits on the lever button)
        if (txt.Owner.ActiveInHierarchy)
            txt.SetNumber(MathF.Round(timer, MidpointRounding.AwayFromZero), NumberForm.Zero);
    }

    /// <summary>
    /// A gift box is sent out of the machine by the current pull (once per box). A box that fell
    /// in after the draw, on the step the others left, goes out with them: it takes its share of
    /// the same draw, on the open panel or, once that was collected, on the panel again.
    /// </summary>
    internal void BoxSentOut()
    {
        sentOut++;
        if (!ar || sentOut <= pullShares) return;
        pullShares += 1f;
        if (collectpanelui.ActiveSelf)
        {
            outmoney += pullDraw;
            return;
        }
        outmoney = pullDraw;
        pressed = false;
        collectpanelui.SetActive(true);
    }

    public void dropgiftdown()
    {
        if (droped || giftinpocket <= 0f) return;
        giftinpocket -= 1f;
        droped = true;
        var at = giftspawnpoint.Transform;
        Instantiate(giftobj, at.Position, at.Rotation);
    }

    public void dropfitup() => droped = false;

    public void levergiftmachinedown()
    {
        if (greenlightcanvas.ActiveInHierarchy) pulled = true;
    }

    public void collectbtndown()
    {
        if (pressed) return;
        ascoin.PlayOneShot(accoin, 1f);
        if (mlscore != null) mlscore.moneyearned += outmoney;
        mney.score += outmoney;
        pressed = true;
        collectpanelui.SetActive(false);
    }

    public void upgradebtnopen()
    {
        upgradepanelui.SetActive(true);
        ae.SetActive(false);
    }

    public void upgradebtnclose()
    {
        upgradepanelui.SetActive(false);
        ae.SetActive(true);
    }

    public void moneyrangeplusdown()
    {
        if (pressed1) return;
        pressed1 = true;
        moneyrangelvl += 1f;
    }

    public void moneyrangeplusup() => pressed1 = false;

    public void timeresetplusdown()
    {
        if (pressed2) return;
        pressed2 = true;
        timeresetlvl += 1f;
    }

    public void timeresetplusup() => pressed2 = false;
}
