using Cinderhold.Game;

namespace Cinderhold.Desktop.Tests;

/// <summary>Starting the game in poor surroundings: it says what is wrong and exits non-zero, never crashes or lies.</summary>
public class StartupTests
{
    [Fact]
    public void WithoutADisplayThePlayCommandExplainsAndExits()
    {
        var r = DesktopProcess.RunWith(new Dictionary<string, string> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--mute", "--prefs", DesktopProcess.TempPrefs("nodisplay"), "--frames", "5");
        Assert.Equal(CommandLine.NoDisplayExitCode, r.ExitCode);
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
            var r = DesktopProcess.RunWith(new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null },
                "--headless", "--frames", "30", "--click", "startbtn@3", "--click", "mode1btn@10");
            Assert.True(r.ExitCode == 0, r.Stderr);
            Assert.True(File.Exists(Path.Combine(home, ".config", "Cinderhold", "preferences.json")), r.Stderr);
            Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(DesktopProcess.Dll)!, "preferences.json")));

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
    public void AnEmptyValueIsABadArgument(string line, string named)
    {
        var r = DesktopProcess.Run(line.Split('|').Concat(new[] { "--headless", "--frames", "1" }).ToArray());
        Assert.Equal(CommandLine.UsageExitCode, r.ExitCode);
        Assert.Contains(named, r.Stderr);
    }

    [Theory]
    [InlineData("nosuchbutton@3", "no element named \"nosuchbutton\"")]
    [InlineData("startbtn@500", "ended after 20 frames")]
    public void AScriptedPressThatCannotHappenFailsTheRun(string click, string message)
    {
        var r = DesktopProcess.Run("--headless", "--prefs", DesktopProcess.TempPrefs("badclick"), "--frames", "20", "--click", click);
        Assert.Equal(CommandLine.ScriptFailedExitCode, r.ExitCode);
        Assert.Contains(message, r.Stderr);
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        // a folder already stands where the picture should go
        var blocked = DesktopProcess.TempPng("blocked");
        if (File.Exists(blocked)) File.Delete(blocked);
        Directory.CreateDirectory(blocked);
        var r = DesktopProcess.Run("--mute", "--prefs", DesktopProcess.TempPrefs("blocked"), "--frames", "3", "--screenshot", blocked);
        Assert.Equal(CommandLine.ScriptFailedExitCode, r.ExitCode);
        Assert.Contains("could not be written", r.Stderr);
        Assert.Contains(GameScenes.Menu, r.Stdout);
    }
}
