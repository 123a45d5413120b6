using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The settings and pause panel. Feeds the look-sensitivity slider into the look every frame and
/// keeps it in the preferences ("slider") while the panel is closed, gives it a default once per
/// run, applies the quality slider as the engine's quality level, shows the settings and pause
/// buttons only while the panel is closed, and asks the adverts' pause toggle to pause on opening
/// and resume on closing. Restart and menu leave the scene at normal speed.
/// </summary>
public class sensibility : GameComponent
{
    public const string SliderKey = "slider";
    public const float DefaultSensitivity = 0.1441246f;

    public Slider slider;
    public touchfield tf;
    public SceneObject parametrepanel;
    public RawImage parametrebtn;
    public bool ifparametrepanelvisible;
    public bool firstgame;
    // kept with the record and carried across scene loads; nothing in the panel uses it
#pragma warning disable CS0649
    private static float sliderfloat;
#pragma warning restore CS0649
    public bool ar;
    public float height;
    public float width;
    public TextLabel txt1;
    public TextLabel txt2;
    public TextLabel txt01;
    public TextLabel txt02;
    public SceneObject pausebtn;
    public ads ad;
    public Slider sdl1;
    public Slider sdl2;
    public float graphiclvl;
    public float resolutionlvl;
    /// <summary>The render target the panel kept; nothing reads or writes it.</summary>
    public RawImage rd;
    public menulastscore mls;
    private static bool antispamslidervalue;

    /// <summary>Whether the default sensitivity has been applied in this run.</summary>
    public static bool DefaultApplied => antispamslidervalue;
    public static float SliderFloat => sliderfloat;

    // the quality this panel last set, so a change made elsewhere (the desktop's F4) moves the
    // slider instead of being undone on the next frame
    private int appliedQuality = -1;
    // the pause toggle this panel asked for has not been carried out yet (the adverts' tick waits
    // while the game runs fast); a second press before then takes it back instead of adding to it
    private bool togglePending;

    protected override void begin()
    {
        if (slider.value != 0f) slider.value = Prefs.GetFloat(SliderKey);
        firstgame = true;
        // the slider starts at the quality in force (chosen earlier, stored, or on the command
        // line), so loading a scene never resets it to the scene's value
        sdl1.value = Runtime.QualityLevel;
    }

    protected override void tick()
    {
        if (slider.value == 0f && !antispamslidervalue)
        {
            slider.value = DefaultSensitivity;
            antispamslidervalue = true;
        }

        ifparametrepanelvisible = parametrepanel.ActiveInHierarchy;
        if (togglePending && !ad.are) togglePending = false;
        Input.CursorVisible = true;

        if (appliedQuality >= 0 && Runtime.QualityLevel != appliedQuality) sdl1.value = Runtime.QualityLevel;
        graphiclvl = sdl1.value;
        resolutionlvl = sdl2.value;
        if (graphiclvl is 0f or 1f or 2f or 3f or 4f or 5f)
        {
            Runtime.QualityLevel = (int)graphiclvl;
            appliedQuality = Runtime.QualityLevel;
        }

        if (ifparametrepanelvisible)
        {
            if (!ar)
            {
                slider.value = Prefs.GetFloat(SliderKey);
                ar = true;
            }
            parametrebtn.enabled = false;
            pausebtn.SetActive(false);
        }
        else
        {
            ar = false;
            Prefs.SetFloat(SliderKey, slider.value);
            parametrebtn.enabled = true;
            pausebtn.SetActive(true);
        }

        tf.sensitivity = slider.value;
    }

    /// <summary>The settings (and pause) button: pauses and opens the panel.</summary>
    public void openparametrebtn()
    {
        if (!ifparametrepanelvisible) RequestToggle();
        parametrepanel.SetActive(true);
    }

    /// <summary>The panel's close button: resumes and closes it.</summary>
    public void closeparametrebtn()
    {
        if (ifparametrepanelvisible) RequestToggle();
        // opened on this very frame (a click on the icon and Escape together reach the pause
        // button and then the close button over it): its pause has not been taken yet, and
        // taken after the panel is gone it would pause the game with no panel to resume it
        else if (togglePending && ad.are) RequestToggle();
        parametrepanel.SetActive(false);
    }

    /// <summary>
    /// Asks the adverts' tick to flip the pause, or takes back this panel's own request that has
    /// not been carried out yet: opened and closed while the speed-up held the game fast, the two
    /// requests would otherwise merge into one and pause the game with the panel closed.
    /// </summary>
    private void RequestToggle()
    {
        if (togglePending && ad.are)
        {
            ad.are = false;
            togglePending = false;
            return;
        }
        ad.are = true;
        togglePending = true;
    }

    public void Restartbtn()
    {
        Leave();
        LoadScene(GameScenes.Play);
        Time.TimeScale = 1f;
        Prefs.SetFloat(SliderKey, slider.value);
        // the statistics hand the start money over in this frame's tick, before the load happens
        mls.ar = true;
        KeepDeathBonus();
    }

    public void Menubtn()
    {
        Leave();
        LoadScene(GameScenes.Menu);
        Time.TimeScale = 1f;
        Prefs.SetFloat(SliderKey, slider.value);
        KeepDeathBonus();
    }

    /// <summary>
    /// The scene ends with this frame at normal speed: a pause toggle still waiting (the panel
    /// opened while the speed-up held the game fast) would be carried out this frame and start
    /// the next scene paused.
    /// </summary>
    private void Leave()
    {
        ad.are = false;
        togglePending = false;
    }

    /// <summary>
    /// Opened over the death panels, restart and menu take the start money, grown by the death
    /// bonus, along and store it, as the death panel's own buttons do; otherwise the menu button
    /// left the bonus behind, and neither stored it. Before a death the carried amount is the
    /// start money already.
    /// </summary>
    private void KeepDeathBonus()
    {
        // the death panel shows after the statistics' tick of its frame, so on the frame after
        // it the bonus is still to come, and the tick would add it only after the hand-over
        mls.startmoneycalcul();
        if (!mls.startmoneybool) return;
        mls.ar = true;
        Prefs.SetFloat(menulastscore.StartMoneyKey, mls.startmoney);
    }

    protected override void appQuit() => Prefs.SetFloat(SliderKey, slider.value);
}
