using System.Diagnostics;

namespace Cinderhold.Desktop.Tests.Input;

/// <summary>A window test that clicks with xdotool: skipped without a display or without the tool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: window tests need a display (CI runs them under xvfb-run -a)";
        else if (!OnPath("xdotool"))
            Skip = "xdotool is not installed: it makes the clicks of this test";
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}

public class QuickClickTests
{
    private static void Xdotool(params string[] args) => XdotoolRun.Xdotool(args);

    /// <summary>Runs the game from the menu, clicks at START's place as told, and returns its exit code.</summary>
    private static (int Exit, string Output) RunClicking(string expectScene, Action<string> clicks, string attractAfter = "0", string frames = "600", string fps = "60", string prefs = null)
    {
        prefs ??= DesktopProcess.TempPrefs("quickclick");
        return XdotoolRun.Play(new[] { "--mute", "--width", "1280", "--height", "720", "--prefs", prefs,
            "--attract-after", attractAfter, "--frames", frames, "--fps", fps, "--expect-scene", expectScene }, window =>
        {
            Thread.Sleep(1500);
            Xdotool("mousemove", "--window", window, "640", "320");
            Thread.Sleep(300);
            clicks(window);
        });
    }

    [XdotoolFact]
    public void Clicks_that_go_down_and_up_between_two_frames_press_the_menus_buttons()
    {
        // xdotool's click sends the press and the release at once: they reach the game in one poll
        var (exit, output) = RunClicking("SampleScene", _ =>
        {
            Xdotool("click", "1"); // START
            Thread.Sleep(700);
            Xdotool("click", "1"); // MODE 1, where START was
        });
        Assert.True(exit == 0, $"exit {exit} (3: the clicks never started a game)\n{output}");
    }

    [XdotoolFact]
    public void A_click_held_over_a_few_frames_presses_once()
    {
        // START opens the mode choice; pressed twice it would start mode 1 from the same place
        var (exit, output) = RunClicking("SampleScene 1", _ =>
        {
            Xdotool("mousedown", "1");
            Thread.Sleep(120);
            Xdotool("mouseup", "1");
        });
        Assert.True(exit == 0, $"exit {exit} (3: one click pressed START and MODE 1)\n{output}");
    }

    [XdotoolFact]
    public void A_second_click_let_go_and_made_again_between_two_frames_presses_again()
    {
        // at 5 frames a second both presses are seen held, and the release between them falls
        // between two polls: START, then MODE 1 where START was
        var (exit, output) = RunClicking("SampleScene", _ =>
        {
            Xdotool("mousedown", "1");
            Thread.Sleep(700);
            Xdotool("mouseup", "1", "mousedown", "1");
            Thread.Sleep(700);
            Xdotool("mouseup", "1");
        }, frames: "50", fps: "5");
        Assert.True(exit == 0, $"exit {exit} (3: the second click was lost)\n{output}");
    }

    [XdotoolFact]
    public void A_quick_click_or_key_tap_brings_the_attract_mode_back_to_the_menu()
    {
        // the menu left alone for 5 s plays itself; at 7.5 s a click (and in the second run a key
        // tap) that goes down and up within one frame must bring the menu back, and the menu must
        // still show at frame 600 (10 s), before it would play itself again
        // The show plays a first game on its own preferences: the player's, stored with the
        // tutorial done, must come back unchanged, not with the show's tutorial flag
        var prefs = DesktopProcess.TempPrefs("attract-quickclick");
        foreach (var tap in new[] { new[] { "key", "x" }, new[] { "click", "1" } })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
            File.WriteAllText(prefs, "{ \"firstgameever\": 1 }");
            var (exit, output) = RunClicking("SampleScene 1", window =>
            {
                Thread.Sleep(5700);
                if (tap[0] == "key") Xdotool("windowfocus", "--sync", window);
                Xdotool(tap);
            }, attractAfter: "5", frames: "600", prefs: prefs);
            Assert.True(exit == 0, $"{tap[0]}: exit {exit} (3: the attract mode kept playing)\n{output}");
            using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
            Assert.True(stored.RootElement.TryGetProperty("firstgameever", out var flag) && flag.GetSingle() == 1f,
                $"{tap[0]}: the player's tutorial flag was lost: {stored.RootElement}");
        }
    }

    [XdotoolFact]
    public void The_window_resized_while_the_attract_mode_plays_opens_at_that_size_next_time()
    {
        // the show plays on preferences of its own; the window's size is the player's all the same
        var prefs = DesktopProcess.TempPrefs("attract-resize");
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        File.WriteAllText(prefs, "{ \"firstgameever\": 1 }");
        var (exit, output) = RunClicking("SampleScene", window =>
        {
            Thread.Sleep(4000); // the show has started at 2 s
            Xdotool("windowsize", window, "1000", "600");
        }, attractAfter: "2", frames: "480", prefs: prefs);
        Assert.True(exit == 0, $"exit {exit} (3: the show was not playing at the end)\n{output}");
        using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
        var root = stored.RootElement;
        Assert.True(root.TryGetProperty("windowwidth", out var w) && root.TryGetProperty("windowheight", out var h) && (w.GetSingle(), h.GetSingle()) == (1000f, 600f),
            $"the size the window was left at was not kept: {root}");
        Assert.True(root.TryGetProperty("firstgameever", out var flag) && flag.GetSingle() == 1f, $"the player's tutorial flag was lost: {root}");
    }
}
