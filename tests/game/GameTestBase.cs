using Cinderhold.Engine;
using Cinderhold.Game;

namespace Cinderhold.Game.Tests;

/// <summary>Game tests share process-wide statics, so they run one at a time.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection { }

[Collection("game")]
public abstract class GameTestBase
{
    protected HeadlessHost Host;

    /// <summary>The named object is shown (active with all its parents); the host's find throws for a name that is not there.</summary>
    protected bool Shown(string name) => Host.Find(name).ActiveInHierarchy;

    protected HeadlessHost Play(int seed = 12345, IPreferencesStorage prefs = null)
    {
        Host = GameScenes.CreateHeadlessHost(seed, prefs);
        Host.Load(GameScenes.Play);
        return Host;
    }

    protected HeadlessHost Menu(int seed = 12345, IPreferencesStorage prefs = null)
    {
        Host = GameScenes.CreateHeadlessHost(seed, prefs);
        Host.Load(GameScenes.Menu);
        return Host;
    }

    protected int ZombieCount => Host.All<zombiesonground>().Count;
}
