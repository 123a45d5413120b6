using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>A marker the scene may attach to dropping zombies; it has no behaviour.</summary>
public class zombiedropping : GameComponent { }
