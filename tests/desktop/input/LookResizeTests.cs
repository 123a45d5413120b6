/*
 * Drives the real game window with xdotool, shrinks it from 1280x720 to 800x600 while the right
 * button is held, then checks where the cursor is after the release. The drive callback runs while
 * the game is up and leaves xdotool's raw answers in two captured strings, because the window is
 * gone once Play returns. Field parses those strings afterwards, outside the callback.
 */
using System.Diagnostics;

namespace Cinderhold.Desktop.Tests.Input;

/// <summary>The window made smaller while the right button looks.</summary>
public class LookResizeTests
{
    private static string Query(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading to the end comes before the wait, so a full pipe cannot leave xdotool blocked
        // while this side waits for its exit.
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return text;
    }

    // "x:1220 y:480 ..." / "WIDTH=800" lines of xdotool's --shell output
    private static int Field(string shell, string name)
    {
        // The "=" is part of the match and is skipped with the name: for WIDTH the slice starts at
        // index 6, so "WIDTH=800" gives 800.
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith(name + "=")) return int.Parse(line[(name.Length + 1)..]);
        throw new InvalidOperationException($"no {name} in: {shell}");
    }

    [XdotoolFact]
    public void The_cursor_comes_back_inside_a_window_made_smaller_during_the_look()
    {
        var prefs = DesktopProcess.TempPrefs("lookresize");
        if (File.Exists(prefs)) File.Delete(prefs);
        string where = "", window = "";
        // 300 frames at 30 a second last about 10 s; the pauses below add up to 5.3 s, which
        // leaves the window up for the two queries at the end.
        var (exit, output) = XdotoolRun.Play(new[] { "--mute", "--width", "1280", "--height", "720", "--prefs", prefs,
            "--scene", "SampleScene", "--attract-after", "0", "--fps", "30", "--frames", "300" }, id =>
        {
            Thread.Sleep(2500);
            XdotoolRun.Xdotool("windowfocus", "--sync", id);
            // the look begins right of where the smaller window will end
            XdotoolRun.Xdotool("mousemove", "--window", id, "1000", "300");
            Thread.Sleep(300);
            XdotoolRun.Xdotool("mousedown", "3");
            Thread.Sleep(300);
            XdotoolRun.Xdotool("mousemove_relative", "30", "0");
            Thread.Sleep(300);
            XdotoolRun.Xdotool("windowsize", "--sync", id, "800", "600");
            Thread.Sleep(800);
            XdotoolRun.Xdotool("mousemove_relative", "30", "0");
            Thread.Sleep(300);
            XdotoolRun.Xdotool("mouseup", "3");
            Thread.Sleep(800);
            where = Query("getmouselocation", "--shell");
            window = Query("getwindowgeometry", "--shell", id);
        });
        Assert.True(exit == 0, output);
        int x = Field(where, "X"), y = Field(where, "Y");
        int wx = Field(window, "X"), wy = Field(window, "Y"), ww = Field(window, "WIDTH"), wh = Field(window, "HEIGHT");
        Assert.True(ww == 800 && wh == 600, $"the window was not resized: {window}");
        // The right and bottom edges are exclusive: a window at x 100 that is 800 wide holds 100
        // to 899.
        Assert.True(x >= wx && x < wx + ww && y >= wy && y < wy + wh,
            $"the cursor came back at {x},{y}, outside the window at {wx},{wy} {ww}x{wh}\n{output}");
    }
}
