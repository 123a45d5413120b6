/*
 * Drives the advert card service and the network check directly, with simulated frames in place of
 * a window. A test calls Show, Skip or Close, then Poll advances the runtime clock and lets the
 * service act; the fate of each card arrives through the callback, which adds to the shared
 * outcomes list. xUnit builds a new instance of the class for each test, so clock, network state
 * and outcomes start fresh. The last test uses real time and background checks instead.
 */
using Cinderhold.Desktop.Adverts;
using Cinderhold.Desktop.Platform;
using Cinderhold.Engine;

namespace Cinderhold.Desktop.Tests.Adverts;

/// <summary>The desktop's own advert card and the network check behind it, without a window.</summary>
public class BreakScreenAdvertTests
{
    private readonly Runtime rt = new();
    private readonly FixedNetworkStatus net = new(true);
    private readonly List<AdvertOutcome> outcomes = new();

    private BreakScreenAdverts Service(float seconds = 3f)
    {
        var s = new BreakScreenAdverts(net, seconds);
        s.Initialize("5501277", false);
        return s;
    }


    private void Poll(BreakScreenAdverts s, int n)
    {
        // The frame comes first so that the service sees the clock already moved on by 0.1 s.
        for (int i = 0; i < n; i++) { rt.Frame(0.1f); s.Poll(rt); }
    }

    [Fact]
    public void The_card_counts_down_on_unscaled_time_then_closes_as_finished()
    {
        var s = Service();
        rt.Clock.TimeScale = 0f; // an advert that paused the game still counts down
        s.Show("video", outcomes.Add);
        Poll(s, 1);
        Assert.True(s.IsShowing);
        s.Close(); // too early: no close button yet
        // With the first poll this makes at most 2.6 s of the card's 3 s, so it can still be
        // skipped; the six polls that follow take it past 3 s.
        Poll(s, 25);
        Assert.True(s.CanSkip);
        Assert.Empty(outcomes);
        Poll(s, 6);
        Assert.True(s.CanClose);
        Assert.False(s.CanSkip);
        s.Skip(); // no skip once it has run out
        Poll(s, 1);
        Assert.Empty(outcomes);
        s.Close();
        Poll(s, 1);
        Assert.Equal(new[] { AdvertOutcome.Finished }, outcomes);
        Assert.False(s.IsShowing);
    }

    [Fact]
    public void Skipping_reports_skipped_and_the_next_queued_card_follows()
    {
        var s = Service();
        s.Show("video", outcomes.Add);
        s.Show("video", outcomes.Add);
        Poll(s, 3);
        s.Skip();
        Poll(s, 1);
        Assert.Equal(new[] { AdvertOutcome.Skipped }, outcomes);
        Poll(s, 1);
        Assert.True(s.IsShowing);
        Assert.Equal(2, s.Shown);
        Assert.True(s.Elapsed < 0.5f);
    }

    [Fact]
    public void Without_a_network_or_before_initialising_a_show_fails_without_a_card()
    {
        // The network is reachable here, so the missing Initialize alone causes this failure; the
        // second service is initialised and fails on the network alone.
        var uninitialised = new BreakScreenAdverts(net);
        uninitialised.Show("video", outcomes.Add);
        Poll(uninitialised, 1);
        var s = Service();
        net.Reachable = false;
        s.Show("video", outcomes.Add);
        Poll(s, 1);
        Assert.Equal(new[] { AdvertOutcome.Failed, AdvertOutcome.Failed }, outcomes);
        Assert.False(s.IsShowing);
        Assert.Equal(0, s.Shown);
    }

    [Fact]
    public void The_network_check_runs_off_the_caller_and_offline_never_looks()
    {
        int calls = 0;
        var gate = new ManualResetEventSlim(false);
        using var slow = new NetworkInterfaceStatus(false, TimeSpan.FromMilliseconds(20), () =>
        {
            Interlocked.Increment(ref calls);
            gate.Wait(2000); // a read that hangs must not hang the reader
            return true;
        });
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // The check is still held at the gate, and until one has finished the answer is false.
        Assert.False(slow.Reachable);
        Assert.True(sw.ElapsedMilliseconds < 100);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => slow.Reachable, 2000));

        // This check would answer true, so a false can only come from the offline flag; the 60 ms
        // sleep spans about twelve 5 ms intervals.
        using var forced = new NetworkInterfaceStatus(true, TimeSpan.FromMilliseconds(5), () => { Interlocked.Increment(ref calls); return true; });
        Thread.Sleep(60);
        Assert.False(forced.Reachable);
        Assert.Equal(0, forced.Checks);

        // A check that throws still counts as made and leaves the network unreachable.
        using var failing = new NetworkInterfaceStatus(false, TimeSpan.FromMilliseconds(5), () => throw new InvalidOperationException("no interfaces"));
        Assert.True(SpinWait.SpinUntil(() => failing.Checks > 0, 2000));
        Assert.False(failing.Reachable);
    }
}
