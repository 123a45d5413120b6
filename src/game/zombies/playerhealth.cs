using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>The player's health record on "Player" (its display and death panels come with the melee).</summary>
public class playerhealth : GameComponent
{
    public float health;
}
