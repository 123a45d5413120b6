using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The death panel's two buttons: play again, or back to the menu.</summary>
public class getdeadscripts : GameComponent
{
    public menulastscore mls;
    // found on the first press: the panel's buttons can be pressed before its begin has run
    private ads ad;

    public void playagain() => Leave(GameScenes.Play);

    public void menu() => Leave(GameScenes.Menu);

    private void Leave(string sceneName)
    {
        if (mls != null)
        {
            // A press on the frame after the death panel showed (SEE RESULTS clicked with Enter
            // held) comes before the statistics' tick adds the bonus, and that tick hands the
            // start money over before adding it: both the carried and the stored amount would
            // lose it.
            mls.startmoneycalcul();
            // the statistics hand the start money over in this frame's tick, before the load happens
            mls.ar = true;
        }
        // The next game starts at normal speed, as the panel's restart does: the speed-up held
        // through the death would otherwise carry on into it, its button's release being lost
        // with this scene. A toggle still waiting for normal speed would pause it instead.
        ad ??= Find("ads")?.GetComponent<ads>();
        if (ad != null) ad.are = false;
        Time.TimeScale = 1f;
        LoadScene(sceneName);
        if (mls != null) Prefs.SetFloat(menulastscore.StartMoneyKey, mls.startmoney);
    }
}
