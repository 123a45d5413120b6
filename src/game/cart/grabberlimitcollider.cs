using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The crane's limit detector (the crane itself comes later); the cart keeps a reference to it.</summary>
public class grabberlimitcollider : GameComponent
{
}
