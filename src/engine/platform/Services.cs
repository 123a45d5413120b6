namespace Cinderhold.Engine;

/// <summary>Sound output. Clips are named; the desktop synthesises them, headless records them.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip for a source; a source plays one clip at a time unless oneShot.</summary>
    void Play(string clip, float volume, object source, bool oneShot, bool loop);
    void Stop(object source);
    bool IsPlaying(object source);
}

public sealed class SilentAudio : IAudioOutput
{
    public void Play(string clip, float volume, object source, bool oneShot, bool loop) { }
    public void Stop(object source) { }
    public bool IsPlaying(object source) => false;
}

/// <summary>Records every played clip (tests, headless runs).</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public readonly record struct Played(string Clip, float Volume, object Source, bool OneShot, long Frame);

    private readonly List<Played> played = new();
    private readonly HashSet<object> playing = new();
    public Func<long> FrameSource;

    public IReadOnlyList<Played> History => played;

    public void Play(string clip, float volume, object source, bool oneShot, bool loop)
    {
        if (played.Count > 100_000) played.RemoveRange(0, 50_000);
        played.Add(new Played(clip, volume, source, oneShot, FrameSource?.Invoke() ?? 0));
        if (!oneShot && source != null) playing.Add(source);
    }

    public void Stop(object source) => playing.Remove(source);
    public bool IsPlaying(object source) => source != null && playing.Contains(source);

    public int Count(string clip)
    {
        int n = 0;
        foreach (var p in played) if (p.Clip == clip) n++;
        return n;
    }

    public void Clear() { played.Clear(); playing.Clear(); }
}

/// <summary>Whether the network can be reached; polled on the main thread.</summary>
public interface INetworkStatus
{
    bool Reachable { get; }
}

public sealed class FixedNetworkStatus : INetworkStatus
{
    public FixedNetworkStatus(bool reachable) { Reachable = reachable; }
    public bool Reachable { get; set; }
}

public enum AdvertOutcome { Failed, Skipped, Finished }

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

/// <summary>
/// Adverts whose outcomes a test chooses; with nothing queued, an advert finishes. An advert
/// lasts <see cref="FramesShown"/> frames (0: its outcome arrives at the end of the frame it was
/// shown on); several shown at once play one after another.
/// </summary>
public sealed class ScriptedAdvertService : IAdvertService
{
    private readonly Queue<AdvertOutcome> outcomes = new();
    private readonly Queue<(Action<AdvertOutcome> Callback, AdvertOutcome Outcome)> shows = new();
    private int shownFor;

    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; }
    public bool IsShowing => shows.Count > 0;
    public int ShowCount { get; private set; }
    public bool Ready = true;
    /// <summary>Frames an advert stays on screen before its outcome is delivered.</summary>
    public int FramesShown;

    public void Enqueue(AdvertOutcome o) => outcomes.Enqueue(o);
    public void Initialize(string gameId, bool testMode) { GameId = gameId; IsInitialized = true; }
    public bool IsReady(string placement) => Ready;

    public void Show(string placement, Action<AdvertOutcome> onResult)
    {
        ShowCount++;
        shows.Enqueue((onResult, outcomes.Count > 0 ? outcomes.Dequeue() : AdvertOutcome.Finished));
    }

    public void Poll(Runtime runtime)
    {
        if (shows.Count == 0) return;
        if (shownFor < FramesShown) { shownFor++; return; }
        shownFor = 0;
        var (cb, outcome) = shows.Dequeue();
        cb?.Invoke(outcome);
    }
}
