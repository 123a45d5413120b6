using Cinderhold.Desktop.Input;
using Cinderhold.Engine;
using Cinderhold.Game;

namespace Cinderhold.Desktop.Tests.Input;

/// <summary>The free flight's cursor lock (E) and the pause panel opened over it.</summary>
public class CursorLockTests
{
    private HeadlessHost host;

    private void Tap(string key)
    {
        host.Runtime.Input.Press(key);
        host.Step(1);
        host.Runtime.Input.Release(key);
        host.Step(2);
    }

    private bool Captured => DesktopInput.CursorCaptured(host.Runtime, looking: false);

    [Fact]
    public void The_pause_panel_over_a_locked_free_flight_frees_the_cursor_and_resuming_locks_it_again()
    {
        host = GameScenes.CreateHeadlessHost(7);
        host.Load(GameScenes.Play);
        host.Get<zombiespawn>("zombiespawnpoints").enabled = false;
        host.Step(5);
        Tap("P");   // free flight
        Tap("E");   // the flight locks the cursor
        Assert.True(Captured);

        Tap("Escape");
        Assert.Equal(0f, host.Clock.TimeScale);
        // the pause panel's buttons are clicked with the mouse: no capture for as long as it is up
        for (int i = 0; i < 60; i++)
        {
            host.Step(1);
            Assert.False(Captured, $"the cursor was captured under the pause panel at frame {i}");
        }

        Tap("Escape");
        Assert.NotEqual(0f, host.Clock.TimeScale);
        for (int i = 0; i < 30; i++)
        {
            host.Step(1);
            Assert.True(Captured, $"the flight's lock did not come back after the pause at frame {i}");
        }
    }
}
