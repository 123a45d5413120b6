using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Counts its zombie into the wave exactly once, at its first frame.</summary>
public class zombiesonground : GameComponent
{
    [FoundAtRuntime] public zombierounds zmsp;
    public bool clicked;

    protected override void begin()
    {
        zmsp = Find("zombiespawnpoints")?.GetComponent<zombierounds>();
    }

    protected override void tick()
    {
        if (!clicked)
        {
            zmsp.zombieinground += 1f;
            clicked = true;
        }
    }
}
