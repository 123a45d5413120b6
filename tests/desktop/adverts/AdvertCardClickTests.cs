using Cinderhold.Desktop.Tests.Input;

namespace Cinderhold.Desktop.Tests.Adverts;

/// <summary>The advert card in the window, skipped by a click or a key tap that comes and goes between two frames.</summary>
public class AdvertCardClickTests
{
    // a play scene whose machine is already worn down and whose advert refill is already offered,
    // so one press of the advert refill button brings the card up
    private static string ScenesWithAdvertRefillOffered()
    {
        var from = Path.Combine(Path.GetDirectoryName(DesktopProcess.Dll)!, "scenes");
        var to = Path.Combine(Path.GetTempPath(), "cinderhold-tests", $"advert-scenes-{Environment.ProcessId}");
        if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var play = Path.Combine(to, "SampleScene.scene.yaml");
        var text = File.ReadAllText(play);
        text = AddField(text, "      - type: healthmachine\n", "        machinehealth: 20\n");
        text = AddField(text, "      - type: ads\n", "        regenmachineads: 1\n");
        File.WriteAllText(play, text);
        return to;
    }

    private static string AddField(string scene, string component, string field)
    {
        int at = scene.IndexOf(component, StringComparison.Ordinal);
        Assert.True(at >= 0 && scene.IndexOf(component, at + 1, StringComparison.Ordinal) < 0, "the play scene has one " + component.Trim());
        return scene.Insert(at + component.Length, field);
    }

    [XdotoolFact]
    public void A_click_or_a_key_tap_shorter_than_a_frame_skips_the_advert_card()
    {
        var scenes = ScenesWithAdvertRefillOffered();
        // xdotool sends a click's press and release, and a key's, at once: they reach the game in one poll
        try
        {
            foreach (var tap in new[] { new[] { "click", "1" }, new[] { "key", "Escape" } })
                SkipsWith(tap, scenes);
        }
        finally
        {
            Directory.Delete(scenes, recursive: true);
        }
    }

    private static void SkipsWith(string[] tap, string scenes)
    {
        var (exit, output) = XdotoolRun.Play(new[] { "--mute", "--width", "1280", "--height", "720",
            "--prefs", DesktopProcess.TempPrefs("advert-card"), "--scenes", scenes, "--scene", "SampleScene",
            "--place", "Player@5:12.5,4,114.8", "--click", "refilladbtn@30", "--frames", "480" }, window =>
        {
            // the card is up from frame 30 and can be skipped for 5 s
            Thread.Sleep(2500);
            if (tap[0] == "key") XdotoolRun.Xdotool("windowfocus", "--sync", window);
            XdotoolRun.Xdotool("mousemove", "--window", window, "640", "587"); // SKIP
            Thread.Sleep(200);
            XdotoolRun.Xdotool(tap);
        });
        Assert.True(exit == 0, $"{tap[0]}: exit {exit}\n{output}");
        Assert.True(output.Contains("advert cards shown 1: skipped 1, finished 0"), $"{tap[0]}: the card was not skipped\n{output}");
    }
}
