using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Rewarded adverts: the request flags other machines raise when their advert option is used,
/// the counters that unlock each option after its paid counterpart, the covers over locked
/// options, and the pause toggle the settings panel and the pausing adverts share.
/// </summary>
public class ads : GameComponent
{
    public const string Placement = "video";

    public float maxspikesads;
    public float maxturretads;
    public float regenmachineads;
    public float airdropads;
    public SceneObject closemaxspikesads;
    public SceneObject closemaxturretads;
    public SceneObject closeregenmachineads;
    public SceneObject closeairdropads;
    public TextLabel rd;
    public float ar;
    public bool spikead;
    public bool turretad;
    public bool rmachinead;
    public bool airad;
    // the advert service's game identifiers, one per platform: settings of the scene, not code
    public string android;
    public string ios;
    public bool pause;
    public bool are;
    public bool connectionon;

    // The pause an advert asked for has not been taken yet. An outcome that arrives before it is
    // taken (an advert that fails at once, or one the headless host ends on the same frame)
    // cancels it instead of resuming, so the game never stays paused behind a finished advert.
    private bool advertPausePending;
    private readonly Action<AdvertOutcome> onResult;

    public ads() { onResult = result; }

    protected override void begin()
    {
        Runtime.Adverts.Initialize(android ?? "", false);
    }

    /// <summary>The advert service's outcome, on the main thread.</summary>
    private void result(AdvertOutcome outcome)
    {
        // a failed advert ends its pause too: nothing else would ever resume the game
        if (advertPausePending)
        {
            advertPausePending = false;
            are = false;
            return;
        }
        Time.TimeScale = 1f;
    }

    protected override void tick()
    {
        connectionon = Runtime.Network.Reachable;

        if (are)
        {
            if (Time.TimeScale == 1f) { Time.TimeScale = 0f; are = false; advertPausePending = false; }
            else if (Time.TimeScale == 0f) { Time.TimeScale = 1f; are = false; advertPausePending = false; }
        }

        if (!connectionon) return;

        if (spikead) { Show(); spikead = false; RequestPause(); }
        if (turretad) { Show(); turretad = false; RequestPause(); }
        if (rmachinead) { Show(); rmachinead = false; RequestPause(); }
        if (airad) { Show(); airad = false; }

        Cover(closemaxspikesads, maxspikesads);
        Cover(closemaxturretads, maxturretads);
        Cover(closeregenmachineads, regenmachineads);
        Cover(closeairdropads, airdropads);
    }

    private void RequestPause()
    {
        are = true;
        advertPausePending = true;
    }

    private void Show() => Runtime.Adverts.Show(Placement, onResult);

    private static void Cover(SceneObject cover, float counter)
    {
        if (cover != null) cover.SetActive(counter < 1f);
    }
}
