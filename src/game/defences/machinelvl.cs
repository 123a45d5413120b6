using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>A marker component of the upgrade machine; it has no state and no behaviour.</summary>
public class machinelvl : GameComponent
{
}
