using Cinderhold.Game;

namespace Cinderhold.Desktop.Tests;

/// <summary>The real game in a real window (under Xvfb in CI), checked through its screenshots.</summary>
public class WindowTests
{
    private static Png Shoot(string name, params string[] args)
    {
        var png = DesktopProcess.TempPng(name);
        if (File.Exists(png)) File.Delete(png);
        var all = args.Concat(new[] { "--mute", "--screenshot", png }).ToArray();
        var r = DesktopProcess.Run(all);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.DoesNotContain("[error]", r.Stderr);
        return new Png(png);
    }

    [WindowFact]
    public void TheDemoYardDrawsAtTheAskedSize()
    {
        var png = Shoot("yard", "--scene", DemoScenes.Yard, "--frames", "20", "--width", "640", "--height", "360");
        Assert.Equal((640, 360), (png.Width, png.Height));
        Assert.True(png.BrightnessVariance() > 200, $"blank frame (variance {png.BrightnessVariance():0})");
    }

    [WindowFact]
    public void AnObjectAtPlusXIsDrawnOnTheRightHalf()
    {
        var png = Shoot("marker", "--scene", DemoScenes.Marker, "--frames", "5", "--width", "400", "--height", "300");
        double x = png.MeanX(c => c.R > 200 && c.G < 60 && c.B < 60, out int count);
        Assert.True(count > 100, $"the red marker is missing ({count} red pixels)");
        Assert.True(x > png.Width / 2.0, $"the marker at +x is drawn at mean x {x:0} of {png.Width}");
    }

    [WindowFact]
    public void TheHordeDrawsAtEveryQualityLevel()
    {
        foreach (var q in new[] { "0", "5" })
        {
            var png = Shoot("horde-q" + q, "--scene", DemoScenes.Horde, "--frames", "10", "--quality", q, "--width", "480", "--height", "270");
            Assert.Equal((480, 270), (png.Width, png.Height));
            Assert.True(png.BrightnessVariance() > 200, $"quality {q}: blank frame");
        }
    }

    [WindowFact]
    public void BothGameScenesRunInTheWindow()
    {
        // the menu is all interface; its picture is checked once the interface is drawn
        var menu = Shoot("menu", "--frames", "30", "--width", "640", "--height", "360");
        Assert.Equal((640, 360), (menu.Width, menu.Height));

        var play = Shoot("play", "--scene", GameScenes.Play, "--frames", "30", "--width", "640", "--height", "360", "--seed", "5");
        Assert.Equal((640, 360), (play.Width, play.Height));
        Assert.True(play.BrightnessVariance() > 100, $"blank frame (variance {play.BrightnessVariance():0})");
    }
}
