using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The death panel's two buttons: play again, or back to the menu.</summary>
public class getdeadscripts : GameComponent
{
    public menulastscore mls;

    public void playagain() => Leave(GameScenes.Play);

    public void menu() => Leave(GameScenes.Menu);

    private void Leave(string sceneName)
    {
        // the statistics hand the start money over in this frame's tick, before the load happens
        if (mls != null) mls.ar = true;
        LoadScene(sceneName);
        if (mls != null) Prefs.SetFloat(menulastscore.StartMoneyKey, mls.startmoney);
    }
}
