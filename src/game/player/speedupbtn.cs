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
        // Back to normal speed, but a pause stands: a zombie in the base slows the game while the
        // button is still held, the panel can then pause it, and a release under the panel would
        // otherwise run the game behind it (and the panel's close would pause it again).
        if (Time.TimeScale != 0f) Time.TimeScale = 1f;
        mv.inspeed = false;
    }
}
