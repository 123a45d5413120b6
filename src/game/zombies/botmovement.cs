using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>A zombie's steering record (the walking itself comes with navigation).</summary>
public class botmovement : GameComponent
{
    public bool collidedzombie;
}
