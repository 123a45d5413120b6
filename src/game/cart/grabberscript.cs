using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Shows the crane's moving part while the grab flag is up; showing it starts the carrying motion.</summary>
public class grabberscript : GameComponent
{
    public SceneObject grabber;
    public SceneObject transportcart;
    public SceneObject grabberlimit;
    public SceneObject secondgrabberobj;
    public SceneObject firstgrabberobj;
    public bool grabit;
    public grabberlimitcollider glcollider;

    protected override void tick()
    {
        if (glcollider.grabberlimittouch) grabber.SetActive(true);
    }
}
