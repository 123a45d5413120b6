using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Keeps an object at the cart's position, for the crane to find the cart by.</summary>
public class gameobjectgrabber : GameComponent
{
    public SceneObject gameobjectgrabberobj;
    public SceneObject cartobj;

    protected override void tick()
    {
        gameobjectgrabberobj.Transform.Position = cartobj.Transform.Position;
    }
}
