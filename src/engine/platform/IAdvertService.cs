namespace Cinderhold.Engine;

/// <summary>Rewarded video adverts: initialise with a game identifier, show a placement, get one outcome.</summary>
public interface IAdvertService
{
    void Initialize(string gameId, bool testMode);
    bool IsInitialized { get; }
    bool IsReady(string placement);
    bool IsShowing { get; }
    /// <summary>Shows a placement; the callback runs on the main thread when the advert ends.</summary>
    void Show(string placement, Action<AdvertOutcome> onResult);
    /// <summary>Called once a frame on the main thread; delivers finished outcomes.</summary>
    void Poll(Runtime runtime);
}
