using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The menu's start screen: start gives way to the mode choice; quit leaves the game.</summary>
public class startsmenu : GameComponent
{
    public SceneObject modesobj;
    public SceneObject startmenu;

    protected override void tick()
    {
        // whatever pause or speed-up the play scene left behind is undone here
        Time.TimeScale = 1f;
    }

    public void start()
    {
        modesobj.SetActive(true);
        startmenu.SetActive(false);
    }

    public void credits() { }

    public void quit() => Runtime.RequestQuit();
}
