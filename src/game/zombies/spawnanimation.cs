using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>A marker the scene may attach to spawn effects; it has no behaviour.</summary>
public class spawnanimation : GameComponent { }
