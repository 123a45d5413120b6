/*
 * Checks the round trip of window settings between the preferences store, the command-line options
 * and a running game. Restore copies stored values into options already parsed, Track writes the
 * window's state to the store, and FitToScreen is plain arithmetic, so these three are tested
 * without a window. The last two tests start the game as a process with its own preferences file
 * and read the resulting size and quality from its output.
 */
using Cinderhold.Engine;
using Cinderhold.Game;

namespace Cinderhold.Desktop.Tests;

/// <summary>The quality, window size and full-screen state carried to the next start.</summary>
public class WindowPreferencesTests
{
    /// <summary>
    /// Splitting an empty string would give one empty argument, so an empty line becomes an empty
    /// array instead.
    /// </summary>
    private static DesktopOptions Parse(string line) => CommandLine.Parse(line.Length == 0 ? Array.Empty<string>() : line.Split(' ')).Options;

    private static PreferencesStore Stored(params (string, float)[] values)
    {
        var m = new MemoryPreferencesStorage();
        foreach (var (k, v) in values) m.Stored[k] = v;
        return new PreferencesStore(m);
    }

    /// <summary>
    /// Width and height stand or fall together: in the fourth row the height 500, good in the first
    /// row, is dropped because the width 20 is refused. A quality of 7 or 2.5 and a NaN width also
    /// give way to the defaults.
    /// </summary>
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
        // Only the quality and the full-screen flag may change here; were 1920 x 1080 stored too,
        // the windowed size 1000 x 600 would be lost.
        WindowPreferences.Track(prefs, 5, true, 1920, 1080);
        Assert.Equal(5f, prefs.GetFloat("quality"));
        Assert.Equal(1f, prefs.GetFloat("fullscreen"));
        Assert.Equal((1000f, 600f), (prefs.GetFloat("windowwidth"), prefs.GetFloat("windowheight")));
    }

    /// <summary>
    /// A size too large in either direction is scaled by one factor to fit nine tenths of the
    /// screen. For 1000 x 1400 on 1920 x 1080 the height decides: 972 / 1400 is about 0.694, which
    /// gives 694 x 972. A size equal to the screen is not reduced.
    /// </summary>
    [Theory]
    // a size that fits is left as it is, to the pixel
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    // left on a larger screen: brought inside this one, its shape kept
    [InlineData(3840, 2160, 1920, 1080, 1728, 972)]
    [InlineData(1000, 1400, 1920, 1080, 694, 972)]
    [InlineData(2000, 500, 1366, 768, 1229, 307)]
    // no screen size known: nothing to fit to
    [InlineData(3840, 2160, 0, 0, 3840, 2160)]
    public void A_stored_size_larger_than_the_screen_is_brought_inside_it(int w, int h, int screenW, int screenH, int wantW, int wantH)
    {
        Assert.Equal((wantW, wantH), WindowPreferences.FitToScreen(w, h, screenW, screenH));
    }

    [WindowFact]
    public void A_window_left_larger_than_this_screen_opens_inside_it()
    {
        // the last start was on a larger screen than the virtual one the tests run on
        var prefs = DesktopProcess.TempPrefs("window-oversize");
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        File.WriteAllText(prefs, "{ \"windowwidth\": 6000, \"windowheight\": 4000, \"quality\": 3 }");
        var r = DesktopProcess.Run("--mute", "--prefs", prefs, "--scene", GameScenes.Menu, "--frames", "5");
        Assert.True(r.ExitCode == 0, r.Stderr);
        var size = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"frames 5, (\d+)x(\d+), quality 3");
        Assert.True(size.Success, r.Stdout);
        int w = int.Parse(size.Groups[1].Value), h = int.Parse(size.Groups[2].Value);
        // The stored 6000 x 4000 has the ratio 1.5; the 0.01 leaves room for rounding to whole
        // pixels.
        Assert.True(w < 6000 && h < 4000 && Math.Abs(w / (double)h - 1.5) < 0.01, $"opened at {w}x{h}");
        // The game must also have written the reduced size back, so the file is read again after
        // it exits.
        using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal((w, h), ((int)stored.RootElement.GetProperty("windowwidth").GetSingle(), (int)stored.RootElement.GetProperty("windowheight").GetSingle()));
    }

    [WindowFact]
    public void A_second_start_opens_at_the_quality_and_size_the_first_left()
    {
        var prefs = DesktopProcess.TempPrefs("window-prefs");
        if (File.Exists(prefs)) File.Delete(prefs);
        var first = DesktopProcess.Run("--mute", "--prefs", prefs, "--scene", GameScenes.Menu, "--frames", "5",
            "--quality", "4", "--width", "800", "--height", "480");
        Assert.True(first.ExitCode == 0, first.Stderr);
        // No quality or size is passed this time, so 800x480 and quality 4 have to come from the
        // file the first run left.
        var second = DesktopProcess.Run("--mute", "--prefs", prefs, "--scene", GameScenes.Menu, "--frames", "5");
        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.Contains("800x480, quality 4", second.Stdout);
    }
}
