using Cinderhold.Engine;
using Cinderhold.Game;

namespace Cinderhold.Desktop.Tests;

/// <summary>The quality, window size and full-screen state carried to the next start.</summary>
public class WindowPreferencesTests
{
    private static DesktopOptions Parse(string line) => CommandLine.Parse(line.Length == 0 ? Array.Empty<string>() : line.Split(' ')).Options;

    private static PreferencesStore Stored(params (string, float)[] values)
    {
        var m = new MemoryPreferencesStorage();
        foreach (var (k, v) in values) m.Stored[k] = v;
        return new PreferencesStore(m);
    }

    [Theory]
    // stored choices open the next start as it was left
    [InlineData("", 4, 800, 500, 1f, 4, 800, 500, true)]
    // the command line wins over the store
    [InlineData("--quality 1 --width 900 --height 600", 4, 800, 500, 1f, 1, 900, 600, true)]
    [InlineData("--fullscreen", 4, 800, 500, 0f, 4, 800, 500, true)]
    // damaged values are ignored: the defaults stand
    [InlineData("", 7, 20, 500, 0.5f, 2, 1280, 720, false)]
    [InlineData("", 2.5f, float.NaN, 500, 0f, 2, 1280, 720, false)]
    public void Stored_choices_apply_unless_the_command_line_names_them(string line, float quality, float width, float height,
        float fullscreen, int wantQuality, int wantWidth, int wantHeight, bool wantFullscreen)
    {
        var o = Parse(line);
        WindowPreferences.Restore(o, Stored(("quality", quality), ("windowwidth", width), ("windowheight", height), ("fullscreen", fullscreen)));
        Assert.Equal((wantQuality, wantWidth, wantHeight, wantFullscreen), (o.Quality, o.Width, o.Height, o.Fullscreen));
    }

    [Fact]
    public void The_windowed_size_is_kept_only_while_not_full_screen()
    {
        var prefs = Stored();
        WindowPreferences.Track(prefs, 3, false, 1000, 600);
        WindowPreferences.Track(prefs, 5, true, 1920, 1080);
        Assert.Equal(5f, prefs.GetFloat("quality"));
        Assert.Equal(1f, prefs.GetFloat("fullscreen"));
        Assert.Equal((1000f, 600f), (prefs.GetFloat("windowwidth"), prefs.GetFloat("windowheight")));
    }

    [WindowFact]
    public void A_second_start_opens_at_the_quality_and_size_the_first_left()
    {
        var prefs = DesktopProcess.TempPrefs("window-prefs");
        if (File.Exists(prefs)) File.Delete(prefs);
        var first = DesktopProcess.Run("--mute", "--prefs", prefs, "--scene", GameScenes.Menu, "--frames", "5",
            "--quality", "4", "--width", "800", "--height", "480");
        Assert.True(first.ExitCode == 0, first.Stderr);
        var second = DesktopProcess.Run("--mute", "--prefs", prefs, "--scene", GameScenes.Menu, "--frames", "5");
        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.Contains("800x480, quality 4", second.Stdout);
    }
}
