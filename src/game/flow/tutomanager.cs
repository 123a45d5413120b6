using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// The tutorial on "tutorial". Zombies report their deaths into <see cref="zombiesalive"/>; the
/// hints themselves are not built yet.
/// </summary>
public class tutomanager : GameComponent
{
    public float zombiesalive;
    private static bool firstgameever = false;

    public static bool FirstGameEver => firstgameever;
}
