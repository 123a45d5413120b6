/*
 * Each test sets up one bad condition, such as a removed variable, a blocked path or a broken
 * scene, then runs the game as a child process and compares its exit code and output with what a
 * user should be told. Variables are changed for the child only, through DesktopProcess.RunWith,
 * so the test process keeps its own. LoadFailureWindowTests builds a damaged copy of the scenes
 * for each run and deletes it in a finally block, leaving the build output untouched.
 */
using Cinderhold.Desktop.Tests.Input;
using Cinderhold.Game;

namespace Cinderhold.Desktop.Tests;

/// <summary>Starting the game in poor surroundings: it says what is wrong and exits non-zero, never crashes or lies.</summary>
public class StartupTests
{
    [Fact]
    public void WithoutADisplayThePlayCommandExplainsAndExits()
    {
        // A null value removes the variable from the child's environment. Both go, so that neither
        // an X nor a Wayland display is on offer.
        var r = DesktopProcess.RunWith(new Dictionary<string, string> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--mute", "--prefs", DesktopProcess.TempPrefs("nodisplay"), "--frames", "5");
        Assert.Equal(CommandLine.NoDisplayExitCode, r.ExitCode);
        // The message has to name the cause and both ways out: a virtual display through xvfb-run,
        // or --headless.
        Assert.Contains("DISPLAY", r.Stderr);
        Assert.Contains("xvfb-run", r.Stderr);
        Assert.Contains("--headless", r.Stderr);

        // headless needs none
        var headless = DesktopProcess.RunWith(new Dictionary<string, string> { ["DISPLAY"] = null },
            "--headless", "--prefs", DesktopProcess.TempPrefs("nodisplay"), "--frames", "5");
        Assert.True(headless.ExitCode == 0, headless.Stderr);
    }

    [Fact]
    public void PreferencesGoToTheUsersConfigFolderEvenBeforeItExists()
    {
        var home = Path.Combine(Path.GetTempPath(), "cinderhold-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        try
        {
            // No --prefs here, since the default location is what is tested; the replaced HOME
            // keeps the run away from the real user's file.
            var r = DesktopProcess.RunWith(new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null },
                "--headless", "--frames", "30", "--click", "startbtn@3", "--click", "mode1btn@10");
            Assert.True(r.ExitCode == 0, r.Stderr);
            // With XDG_CONFIG_HOME unset the folder falls back to .config under HOME. Neither
            // .config nor the game's folder exists beforehand, so the run must create both.
            Assert.True(File.Exists(Path.Combine(home, ".config", "Cinderhold", "preferences.json")), r.Stderr);
            Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(DesktopProcess.Dll)!, "preferences.json")));

            // This folder is never created by the test; when the variable is set it takes the
            // place of HOME/.config.
            var xdg = Path.Combine(home, "elsewhere");
            r = DesktopProcess.RunWith(new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = xdg },
                "--headless", "--frames", "30", "--click", "startbtn@3", "--click", "mode1btn@10");
            Assert.True(File.Exists(Path.Combine(xdg, "Cinderhold", "preferences.json")), r.Stderr);
        }
        finally { Directory.Delete(home, true); }
    }

    [Theory]
    [InlineData("--prefs|", "--prefs")]
    [InlineData("--prefs| ", "--prefs")]
    [InlineData("--expect-scene|", "--expect-scene")]
    [InlineData("--scenes|", "--scenes")]
    [InlineData("--scenes|/no/such/folder", "--scenes")]
    public void AnEmptyOrMissingValueIsABadArgument(string line, string named)
    {
        // Splitting "--prefs|" gives the option and an empty string, which the child receives as a
        // real but empty argument. The row with a space checks that blank text counts as empty
        // too.
        var r = DesktopProcess.Run(line.Split('|').Concat(new[] { "--headless", "--frames", "1" }).ToArray());
        Assert.Equal(CommandLine.UsageExitCode, r.ExitCode);
        Assert.Contains(named, r.Stderr);
    }

    [Theory]
    [InlineData("nosuchbutton@3", "no element named \"nosuchbutton\"")]
    [InlineData("startbtn@500", "ended after 20 frames")]
    [InlineData("--place|nosuchthing@3:0,0,0", "no object named \"nosuchthing\"")]
    public void AScriptedPressThatCannotHappenFailsTheRun(string click, string message)
    {
        // A row that starts with "--" brings its own option and is split at the bars; any other
        // row is the value of a --click.
        var step = click.StartsWith("--") ? click.Split('|') : new[] { "--click", click };
        var r = DesktopProcess.Run(new[] { "--headless", "--prefs", DesktopProcess.TempPrefs("badclick"), "--frames", "20" }.Concat(step).ToArray());
        // These lines parse correctly and fail only while running: the target does not exist, or
        // frame 500 lies beyond the 20 frames played.
        Assert.Equal(CommandLine.ScriptFailedExitCode, r.ExitCode);
        Assert.Contains(message, r.Stderr);
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        // a folder already stands where the picture should go
        var blocked = DesktopProcess.TempPng("blocked");
        // A leftover file of this name would make CreateDirectory throw.
        if (File.Exists(blocked)) File.Delete(blocked);
        Directory.CreateDirectory(blocked);
        var r = DesktopProcess.Run("--mute", "--prefs", DesktopProcess.TempPrefs("blocked"), "--frames", "3", "--screenshot", blocked);
        Assert.Equal(CommandLine.ScriptFailedExitCode, r.ExitCode);
        Assert.Contains("could not be written", r.Stderr);
        // The run still has to name the scene it was in, even though the picture failed.
        Assert.Contains(GameScenes.Menu, r.Stdout);
    }
}

/// <summary>A broken scene asked for from the menu: told in the window, and the menu goes on.</summary>
public class LoadFailureWindowTests
{
    /// <summary>A copy of the game's scenes whose play scene names a component that does not exist.</summary>
    private static string BrokenScenes()
    {
        // A fresh name per call means File.Copy never meets an existing file, which would make it
        // throw.
        var scenes = Path.Combine(Path.GetTempPath(), "cinderhold-broken-scenes-" + Guid.NewGuid().ToString("N"));
        var source = Path.Combine(Path.GetDirectoryName(DesktopProcess.Dll)!, "scenes");
        foreach (var f in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(scenes, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        // Must come after the copying, because it overwrites the good play scene. The other scenes
        // stay intact, so the menu can still load.
        File.WriteAllText(Path.Combine(scenes, GameScenes.Play + ".scene.yaml"), "objects:\n  - name: broken\n    components:\n      - type: NoSuchThing\n");
        return scenes;
    }

    [WindowFact]
    public void ABrokenPlaySceneShowsAMessagePanelOverTheMenu()
    {
        var scenes = BrokenScenes();
        try
        {
            var png = DesktopProcess.TempPng("loadfail");
            // Expects the menu as the last scene: the failed load must leave the player there, and
            // the run still counts as a success with exit code 0.
            var r = DesktopProcess.Run("--mute", "--prefs", DesktopProcess.TempPrefs("loadfail"), "--scenes", scenes, "--frames", "60",
                "--click", "startbtn@3", "--click", "mode1btn@10", "--expect-scene", GameScenes.Menu, "--screenshot", png);
            Assert.True(r.ExitCode == 0, r.Stderr);
            Assert.Contains($"message panel \"{LoadFailurePanel.Title}\" shown 1 times, still open", r.Stdout);
            Assert.Contains("NoSuchThing", r.Stderr);
            // the panel's red title bar in the middle of the screen, over the menu that still draws
            var shot = new Png(png);
            // Scales a row measured at a height of 720 to the actual picture: 720 gives 290, 1080
            // gives 435. Multiplying before dividing keeps the integer result exact enough.
            var bar = shot[shot.Width / 2, shot.Height * 290 / 720];
            // Accepts a range of reds, so small differences in drawing do not fail the test.
            Assert.True(bar.R > 120 && bar.G < 80 && bar.B < 70, $"no title bar at the centre: {bar.R},{bar.G},{bar.B}");
        }
        finally { Directory.Delete(scenes, true); }
    }

    [XdotoolFact]
    public void AKeyTapOrClickShorterThanAFrameClosesThePanel()
    {
        // at 5 frames a second xdotool's tap (down and up together) falls between two polls
        foreach (var tap in new[] { new[] { "key", "Return" }, new[] { "click", "1" } })
        {
            var scenes = BrokenScenes();
            try
            {
                // At 5 frames per second the 40 frames last about 8 s, which leaves time for the 4
                // s wait and the tap. The idle wait is set to 0 so that automatic play cannot
                // start meanwhile.
                var (exit, output) = Input.XdotoolRun.Play(new[] { "--mute", "--prefs", DesktopProcess.TempPrefs("loadfail-tap"), "--scenes", scenes,
                    "--attract-after", "0", "--fps", "5", "--frames", "40", "--click", "startbtn@3", "--click", "mode1btn@6" }, window =>
                {
                    // The key goes to whichever window has the focus and the click to wherever the
                    // pointer is, so both are set before the tap.
                    Input.XdotoolRun.Xdotool("windowfocus", "--sync", window);
                    Input.XdotoolRun.Xdotool("mousemove", "--window", window, "640", "600");
                    Thread.Sleep(4000); // the panel is up from frame 7
                    Input.XdotoolRun.Xdotool(tap);
                });
                Assert.True(exit == 0, output);
                // "closed" here, against "still open" in the test above, is the proof that the tap
                // was noticed.
                Assert.Contains($"message panel \"{LoadFailurePanel.Title}\" shown 1 times, closed", output);
            }
            finally
            {
                Directory.Delete(scenes, true);
            }
        }
    }
}
