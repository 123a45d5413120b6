using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Removes its object once it has lived more than 0.3 s of game time.</summary>
public class bulletdestroy : GameComponent
{
    public const float Lifetime = 0.3f;

    public float timer;

    protected override void tick()
    {
        timer += Time.Delta;
        if (timer > Lifetime) Destroy(Owner);
    }
}
