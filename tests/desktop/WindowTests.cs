using Cinderhold.Game;

namespace Cinderhold.Desktop.Tests;

/// <summary>The real game in a real window (under Xvfb in CI), checked through its screenshots.</summary>
public class WindowTests
{
    private static Png Shoot(string name, params string[] args) => Shoot(name, out _, args);

    private static Png Shoot(string name, out DesktopProcess.Result run, params string[] args)
    {
        var png = DesktopProcess.TempPng(name);
        if (File.Exists(png)) File.Delete(png);
        var all = args.Concat(new[] { "--mute", "--prefs", DesktopProcess.TempPrefs(name), "--screenshot", png }).ToArray();
        var r = DesktopProcess.Run(all);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.DoesNotContain("[error]", r.Stderr);
        run = r;
        return new Png(png);
    }

    private static bool Near(Raylib_cs.Color c, int r, int g, int b, int tolerance = 40) =>
        Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) <= tolerance;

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
        var menu = Shoot("menu", "--frames", "30", "--width", "640", "--height", "360");
        Assert.Equal((640, 360), (menu.Width, menu.Height));
        Assert.True(menu.BrightnessVariance() > 200, $"blank menu (variance {menu.BrightnessVariance():0})");

        var play = Shoot("play", "--scene", GameScenes.Play, "--frames", "30", "--width", "640", "--height", "360", "--seed", "5");
        Assert.Equal((640, 360), (play.Width, play.Height));
        Assert.True(play.BrightnessVariance() > 100, $"blank frame (variance {play.BrightnessVariance():0})");
    }

    [WindowFact]
    public void TheMenuDrawsItsTitleButtonsAndHotkeyBadges()
    {
        var png = Shoot("menu-ui", "--frames", "20");
        // the title's orange text over the dark background, in its rectangle above the buttons
        png.MeanX(c => Near(c, 0xff, 0x8a, 0x3d), out int title);
        Assert.True(title > 3000, $"the title is missing ({title} orange pixels)");
        // three buttons of 360 × 84 reference pixels in the button colour (hover lightens one)
        png.MeanX(c => Near(c, 0xb5, 0x47, 0x1d, 30), out int buttons);
        Assert.True(buttons > 2 * 360 * 84 * 0.7, $"the buttons are missing ({buttons} button pixels)");
        // captions: light text inside the start button's rectangle (centre 640, 320 at 1280 × 720)
        int caption = 0, badge = 0;
        for (int y = 290; y < 350; y++)
            for (int x = 470; x < 810; x++)
            {
                var c = png[x, y];
                if (c.R > 230 && c.G > 220 && c.B > 190) caption++;
                if (x > 740 && y < 310 && c.R < 90 && c.G < 60) badge++;
            }
        Assert.True(caption > 300, $"the START caption is missing ({caption} light pixels)");
        Assert.True(badge > 40, $"the Enter hotkey badge is missing ({badge} dark pixels in the corner)");
    }

    [WindowFact]
    public void PressingModeOneWithThePointerStartsThePlaySceneInModeOne()
    {
        // START shows the mode choice, then the mode 1 button loads the play scene
        var png = Shoot("mode1", out var run, "--frames", "60", "--width", "960", "--height", "540",
            "--click", "startbtn@5", "--click", "mode1btn@20", "--expect-scene", GameScenes.Play);
        Assert.Contains($"summary: scene \"{GameScenes.Play}\", mode 1,", run.Stdout);
        Assert.True(png.BrightnessVariance() > 100, "the play scene is not drawn");
    }

    [WindowFact]
    public void APressOnAHiddenButtonDoesNothingAndIsReported()
    {
        // the mode buttons are hidden until START is pressed
        var png = DesktopProcess.TempPng("hidden");
        var r = DesktopProcess.Run("--mute", "--prefs", DesktopProcess.TempPrefs("hidden"), "--frames", "20",
            "--click", "mode2btn@3", "--expect-scene", GameScenes.Menu);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("mode2btn", r.Stderr);
        Assert.Contains($"summary: scene \"{GameScenes.Menu}\", mode 0,", r.Stdout);
    }

    [WindowFact]
    public void HealthBarsSlidersJoysticksAndWrappedTextAreDrawn()
    {
        var png = Shoot("interface", "--scene", DemoScenes.Interface, "--frames", "30", "--quality", "2");
        int Count(int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> test)
        {
            int n = 0;
            for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) if (test(png[x, y])) n++;
            return n;
        }
        // the middle zombie's bar floats over its head: a green-to-red fill in a dark frame
        int fill = Count(560, 180, 720, 230, c => c.G > 150 && c.B < 90 && c.R < 200 && c.G > c.R);
        Assert.True(fill > 600, $"no health bar over the middle zombie ({fill} fill pixels)");
        // the slider's orange fill left of its handle, dark track right of it (value 0.6)
        int orange = Count(470, 650, 640, 670, c => Near(c, 0xff, 0x8a, 0x3d, 60));
        int track = Count(700, 650, 810, 670, c => c.R < 60 && c.G < 60);
        Assert.True(orange > 1000 && track > 500, $"slider: {orange} fill, {track} track pixels");
        // the joystick's knob at the centre of its base, brighter than the ground
        Assert.True(png[150, 570].R > 200 && png[150, 570].G > 200, $"no joystick knob: {png[150, 570]}");
        // the panel's text wraps onto three lines inside the panel (light pixels in each band)
        for (int band = 0; band < 3; band++)
        {
            int y = 34 + band * 26;
            int light = Count(30, y, 390, y + 20, c => c.R > 200 && c.G > 190);
            Assert.True(light > 80, $"text line {band + 1} missing ({light} light pixels)");
        }
        Assert.Equal(0, Count(30, 112, 390, 180, c => c.R > 200 && c.G > 190));
    }

    [WindowFact]
    public void AMouseDragOnTheLookAreaTurnsTheViewAndBothSticksTakeTheirOwnDrag()
    {
        string Run(string drag)
        {
            var r = DesktopProcess.Run("--mute", "--prefs", DesktopProcess.TempPrefs("drag"), "--scene", GameScenes.Play,
                "--frames", "50", "--seed", "4", "--drag", drag);
            Assert.True(r.ExitCode == 0, r.Stderr);
            return r.Stdout;
        }
        // 200 pixels to the right at the default look sensitivity of a fresh preferences file
        // (0.1441246 degrees per pixel, which the settings panel then keeps in the file)
        Assert.Contains("look yaw 28.82,", Run("lookarea@10:200,0"));
        Assert.Contains("look yaw -14.41,", Run("lookarea@10:-100,30"));
        // the movement stick takes its own drag: dragged up it walks the player north from the
        // start (12.5, 106), and the view does not turn
        var walked = Run("movejoystick@10:0,-150");
        Assert.Contains("look yaw 0,", walked);
        float z = float.Parse(walked.Split("player at ")[1].Split(' ', '\n')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(z > 106.2f, walked);
        // the aim stick lies over the look area but takes its drag too: it turns the view at its
        // own rate (90 degrees a second at most), not by the degrees a look drag would make
        var aimed = Run("aimjoystick@10:200,0");
        float yaw = float.Parse(aimed.Split("look yaw ")[1].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(yaw, 0.5f, 40f);
    }

    [WindowFact]
    public void TheHelpAndStatisticsOverlaysLeaveTheLabelsAtTheTopLeftReadable()
    {
        foreach (var (w, h) in new[] { (800, 600), (1920, 1080) })
        {
            var png = Shoot($"overlays{w}", "--scene", GameScenes.Play, "--frames", "30",
                "--width", w.ToString(), "--height", h.ToString(), "--stats", "--controls");
            Assert.Equal((w, h), (png.Width, png.Height));
            int Count(int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> test)
            {
                int n = 0;
                for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) if (test(png[x, y])) n++;
                return n;
            }
            // both overlays are up: dark panels with light text at the top centre and in the middle
            bool Dark(Raylib_cs.Color c) => c.R < 70 && c.G < 70 && c.B < 80;
            Assert.True(Count(w / 2 - 60, 10, w / 2 + 60, 40, Dark) > 1000, $"{w}x{h}: no statistics panel at the top centre");
            Assert.True(Count(w / 2 - 60, h / 2 - 40, w / 2 + 60, h / 2 + 40, Dark) > 2000, $"{w}x{h}: no help panel in the middle");
            // the money, wave, zombie, health and furnace labels stay pure white, each of them: no
            // panel darkens them (their rows are 40 reference pixels from 16 down, the furnace's from 216)
            float k = MathF.Sqrt(w / 1280f * (h / 720f));
            foreach (int top in new[] { 16, 56, 96, 136, 216 })
            {
                int white = Count((int)(20 * k), (int)(top * k), (int)(200 * k), (int)((top + 40) * k), c => c.R > 235 && c.G > 235 && c.B > 235);
                Assert.True(white > 20 * k, $"{w}x{h}: the label at {top} is covered ({white} white pixels)");
            }
        }
    }

    [WindowFact]
    public void TheControlsOverlayFitsWholeInASmallWindow()
    {
        // a small window, and a narrow one: the whole list, its dark ground with it, stays inside
        foreach (var (w, h) in new[] { (480, 270), (360, 640) })
        {
            var png = Shoot($"controls{w}", "--frames", "5", "--width", w.ToString(), "--height", h.ToString(), "--controls");
            bool PanelDark(Raylib_cs.Color c) => c.R + c.G + c.B < 15;
            // the edges' bands across the panel's middle: the window's top and bottom, left and right
            int topDark = 0, bottomDark = 0, sideDark = 0;
            for (int x = w / 4; x < w * 3 / 4; x++)
            {
                for (int y = 0; y < 4; y++) if (PanelDark(png[x, y])) topDark++;
                for (int y = h - 4; y < h; y++) if (PanelDark(png[x, y])) bottomDark++;
            }
            for (int y = h / 4; y < h * 3 / 4; y++)
                for (int x = 0; x < 4; x++) if (PanelDark(png[x, y]) || PanelDark(png[w - 1 - x, y])) sideDark++;
            Assert.True(topDark + bottomDark + sideDark == 0,
                $"{w}x{h}: the controls panel runs off the window (dark pixels at the top {topDark}, bottom {bottomDark}, sides {sideDark})");
        }
    }
}
