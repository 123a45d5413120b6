/*
 * Checks unattended play by starting the built game as a child process and judging its exit code
 * and printed text. One test plays headless, one feeds bad option combinations, and one leaves a
 * real window idle.
 */
using System.Text.RegularExpressions;
using Cinderhold.Game;

namespace Cinderhold.Desktop.Tests;

public class AutoplayCommandTests
{
    [Fact]
    public void AHeadlessAutoplayStartsFromTheMenuAndEndsWithItsLine()
    {
        var r = DesktopProcess.Run("--headless", "--autoplay", "--mode", "2", "--frames", "3600", "--seed", "5", "--prefs", DesktopProcess.TempPrefs("autoplay"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("mode 2", r.Stdout); // the summary: the menu's mode button was pressed
        // 3600 frames must be reported as 1.0 min, which holds at 60 frames per second of game
        // time.
        Assert.Matches(new Regex(@"(?m)^autoplay: mode 2 reached wave \d+ in 1\.0 min of game time; used: [a-z ]+; deaths \d+$"), r.Stdout);
        Assert.Contains("not in the scene:", r.Stdout);
    }

    [Theory]
    [InlineData("--mode|1", "--autoplay")]
    [InlineData("--autoplay|--mode|3", "--mode")]
    [InlineData("--autoplay|--scene|SampleScene", "--scene")]
    public void ItsOptionsAreChecked(string line, string named)
    {
        // The bar separates arguments; the appended options keep a wrongly accepted line from
        // opening a window or running past one frame.
        var r = DesktopProcess.Run(line.Split('|').Concat(new[] { "--headless", "--frames", "1" }).ToArray());
        Assert.Equal(CommandLine.UsageExitCode, r.ExitCode);
        Assert.Contains(named, r.Stderr);
    }

    [WindowFact]
    public void LeftIdleInTheMenuTheWindowPlaysByItself()
    {
        // No click is scripted, so only the idle wait can move the run from the menu to the play
        // scene.
        var r = DesktopProcess.Run("--frames", "420", "--attract-after", "2", "--prefs", DesktopProcess.TempPrefs("attract"), "--expect-scene", GameScenes.Play);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        // and without the idle wait nothing plays
        r = DesktopProcess.Run("--frames", "420", "--attract-after", "0", "--prefs", DesktopProcess.TempPrefs("attract"), "--expect-scene", GameScenes.Menu);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
    }
}
