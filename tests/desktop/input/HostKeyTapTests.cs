using System.Text.Json;

namespace Cinderhold.Desktop.Tests.Input;

/// <summary>The window's own keys (F4 quality, F11 full screen) tapped quicker than a frame.</summary>
public class HostKeyTapTests
{
    [XdotoolFact]
    public void Taps_that_go_down_and_up_between_two_frames_still_change_the_quality_and_the_full_screen()
    {
        // at 5 frames a second xdotool's taps (press and release together) fall between two polls
        var prefs = DesktopProcess.TempPrefs("hostkeytap");
        if (File.Exists(prefs)) File.Delete(prefs);
        var (exit, output) = XdotoolRun.Play(new[] { "--mute", "--width", "1280", "--height", "720", "--quality", "2", "--prefs", prefs,
            "--attract-after", "0", "--fps", "5", "--frames", "45" }, window =>
        {
            Thread.Sleep(1500);
            XdotoolRun.Xdotool("windowfocus", "--sync", window);
            foreach (var key in new[] { "F4", "F4", "F11" })
            {
                XdotoolRun.Xdotool("key", key);
                Thread.Sleep(800);
            }
        });
        Assert.True(exit == 0, output);
        using var stored = JsonDocument.Parse(File.ReadAllText(prefs));
        var root = stored.RootElement;
        Assert.True((root.GetProperty("quality").GetSingle(), root.GetProperty("fullscreen").GetSingle()) == (4f, 1f),
            $"two F4 taps and one F11 tap were not all seen: {root}\n{output}");
    }
}
