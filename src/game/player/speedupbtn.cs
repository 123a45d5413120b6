using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The speed-up button: the game runs five times as fast while it is held, with the controls hidden.</summary>
public class speedupbtn : GameComponent
{
    public SceneObject panel;
    public SceneObject joystick;
    public movement mv;
    public float zombiespeed;

    public void speedudown()
    {
        mv.inspeed = true;
        panel.SetActive(false);
        joystick.SetActive(false);
        Time.TimeScale = 5f;
    }

    public void speeduup()
    {
        panel.SetActive(true);
        joystick.SetActive(true);
        Time.TimeScale = 1f;
        mv.inspeed = false;
    }
}
