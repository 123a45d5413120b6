using Cinderhold.Engine;

namespace Cinderhold.Desktop.Adverts;

/// <summary>
/// Rewarded adverts as a break screen of the game's own: nothing is fetched or shown from
/// outside. An advert is a full-window card with a countdown on unscaled time; it can be skipped
/// while the countdown runs (skipped), and closed once it has run out (finished). Without a
/// network, or before the service was initialised, a show fails. Several shows play one after
/// another; every outcome is delivered from <see cref="Poll"/>, on the main thread.
/// </summary>
public sealed class BreakScreenAdverts : IAdvertService
{
    public const float DefaultSeconds = 5f;

    private readonly INetworkStatus network;
    private readonly Queue<Action<AdvertOutcome>> waiting = new();
    private Action<AdvertOutcome>? current;
    private AdvertOutcome? decided;

    public BreakScreenAdverts(INetworkStatus network, float seconds = DefaultSeconds)
    {
        this.network = network;
        Seconds = seconds;
    }

    /// <summary>How long the countdown runs before the card can be closed.</summary>
    public float Seconds { get; }
    public string? GameId { get; private set; }
    public bool IsInitialized { get; private set; }
    /// <summary>A card is on screen (the window takes the input while it is).</summary>
    public bool IsShowing => current != null;
    /// <summary>Unscaled seconds the current card has been shown.</summary>
    public float Elapsed { get; private set; }
    public float SecondsLeft => MathF.Max(0f, Seconds - Elapsed);
    public bool CanClose => IsShowing && Elapsed >= Seconds;
    public bool CanSkip => IsShowing && !CanClose;
    public int Shown { get; private set; }
    public int Skipped { get; private set; }
    public int Finished { get; private set; }

    /// <summary>One line for the run's closing output.</summary>
    public string Summary() =>
        $"advert cards shown {Shown}: skipped {Skipped}, finished {Finished}{(IsShowing ? ", one still showing" : "")}";

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        IsInitialized = true;
    }

    public bool IsReady(string placement) => IsInitialized && network.Reachable;

    public void Show(string placement, Action<AdvertOutcome> onResult) => waiting.Enqueue(onResult);

    /// <summary>The skip button (while the countdown runs).</summary>
    public void Skip()
    {
        if (CanSkip) decided = AdvertOutcome.Skipped;
    }

    /// <summary>The close button (once the countdown has run out).</summary>
    public void Close()
    {
        if (CanClose) decided = AdvertOutcome.Finished;
    }

    public void Poll(Runtime runtime)
    {
        if (current == null)
        {
            if (waiting.Count == 0) return;
            var next = waiting.Dequeue();
            if (!IsReady(Placement))
            {
                next?.Invoke(AdvertOutcome.Failed);
                return;
            }
            current = next;
            Elapsed = 0f;
            decided = null;
            Shown++;
            return;
        }
        Elapsed += runtime.Clock.UnscaledDelta;
        if (decided is not { } outcome) return;
        var cb = current;
        current = null;
        decided = null;
        if (outcome == AdvertOutcome.Skipped) Skipped++; else Finished++;
        cb?.Invoke(outcome);
    }

    private const string Placement = "video";
}
