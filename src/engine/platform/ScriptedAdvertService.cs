namespace Cinderhold.Engine;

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
    public string? GameId { get; private set; }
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
