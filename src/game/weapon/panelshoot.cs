using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Marks the panel that holds the fire controls; it has no behaviour of its own.</summary>
public class panelshoot : GameComponent
{
}
