namespace Cinderhold.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsStartTheMenuAtTheDefaultSize()
    {
        var r = CommandLine.Parse(Array.Empty<string>());
        Assert.True(r.Ok);
        Assert.Equal("SampleScene 1", r.Options.Scene);
        Assert.False(r.Options.SceneGiven);
        Assert.Equal((1280, 720), (r.Options.Width, r.Options.Height));
        Assert.Equal(2, r.Options.Quality);
        Assert.Equal(0, r.Options.Frames);
        Assert.False(r.Options.Headless);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var r = CommandLine.Parse(new[]
        {
            "--scene", "SampleScene", "--width", "800", "--height", "600", "--fullscreen", "--quality", "5",
            "--prefs", "/tmp/p.txt", "--seed", "-7", "--offline", "--mute", "--frames", "12",
            "--screenshot", "/tmp/a b/shot.PNG", "--fps", "0", "--move-joystick", "stick", "--stats",
        });
        Assert.True(r.Ok, r.Error);
        var o = r.Options;
        Assert.Equal("SampleScene", o.Scene);
        Assert.True(o.SceneGiven);
        Assert.Equal((800, 600, true, 5), (o.Width, o.Height, o.Fullscreen, o.Quality));
        Assert.Equal("/tmp/p.txt", o.PrefsPath);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Offline && o.Mute && o.ShowStats);
        Assert.Equal(12, o.Frames);
        Assert.Equal("/tmp/a b/shot.PNG", o.Screenshot);
        Assert.Equal(0, o.TargetFps);
        Assert.Equal("stick", o.MoveJoystick);
        Assert.True(CommandLine.Parse(new[] { "--help" }).Options.Help);
        Assert.True(CommandLine.Parse(new[] { "--headless", "--frames", "3" }).Options.Headless);
    }

    [Theory]
    [InlineData("--width", "--width")]
    [InlineData("--width abc", "--width")]
    [InlineData("--width 10", "--width")]
    [InlineData("--height 2.5", "--height")]
    [InlineData("--height 99999", "--height")]
    [InlineData("--quality 6", "--quality")]
    [InlineData("--quality -1", "--quality")]
    [InlineData("--quality", "--quality")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames many", "--frames")]
    [InlineData("--seed 1e3", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--scene", "--scene")]
    [InlineData("--scene --mute", "--scene")]
    [InlineData("--prefs", "--prefs")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--screenshot shot.jpg", "--screenshot")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--fps -5", "--fps")]
    [InlineData("--wdith 800", "--wdith")]
    [InlineData("SampleScene", "SampleScene")]
    public void ABadArgumentIsNamed(string line, string named)
    {
        var r = CommandLine.Parse(line.Split(' '));
        Assert.False(r.Ok, $"\"{line}\" was accepted");
        Assert.Null(r.Options);
        Assert.Contains(named, r.Error);
    }

    [Fact]
    public void ABadArgumentExitsWithCodeTwoAndTheUsage()
    {
        // a real process run; needs no display since it stops before any window opens
        var r = DesktopProcess.Run("--quality", "9");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--quality", r.Stderr);
        Assert.Contains("usage:", r.Stderr);

        var unknown = DesktopProcess.Run("--scene", "No Such Scene", "--headless", "--frames", "1");
        Assert.Equal(2, unknown.ExitCode);
        Assert.Contains("unknown scene \"No Such Scene\"", unknown.Stderr);
    }

    [Fact]
    public void HeadlessRunsFramesAndPrintsASummary()
    {
        var r = DesktopProcess.Run("--headless", "--scene", DemoScenes.Horde, "--frames", "30", "--seed", "3");
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("30 frames", r.Stdout);
        Assert.Contains("0 errors", r.Stdout);
    }
}
