/*
 * Checks where the log file goes and which lines reach the file, the console or both. The folder
 * rule is tested by calling StateFolder directly, and the fallback by building a LogOutput in this
 * process. The split between file and console, and the notice about missing sound, are read from
 * the output of the game run as a separate process.
 */
using Cinderhold.Desktop.Output;

namespace Cinderhold.Desktop.Tests.Output;

public class LogOutputTests
{
    /// <summary>
    /// An absolute XDG_STATE_HOME wins; unset, empty or relative, it gives way to .local/state
    /// under the home folder, or to Library/Logs on a Mac.
    /// </summary>
    [Theory]
    [InlineData("/xdg/state", "/home/u", false, false, "/xdg/state/cinderhold")]
    [InlineData(null, "/home/u", false, false, "/home/u/.local/state/cinderhold")]
    [InlineData("", "/home/u", false, false, "/home/u/.local/state/cinderhold")]
    [InlineData("relative/state", "/home/u", false, false, "/home/u/.local/state/cinderhold")]
    [InlineData(null, "/Users/u", false, true, "/Users/u/Library/Logs/Cinderhold")]
    public void TheLogLivesInTheUsersStateFolder(string xdg, string home, bool windows, bool mac, string expected)
    {
        // The lookup answers for one variable and gives null for others, so the expected paths do
        // not hang on the environment of the machine running the test.
        Assert.Equal(expected, LogOutput.StateFolder(k => k == "XDG_STATE_HOME" ? xdg : null, home, windows, mac));
    }

    [Fact]
    public void DebugLinesGoToTheFileAndToTheConsoleOnlyWhenVerbose()
    {
        // The folder must be new for each test run, since the count of starts at the end relies on
        // an empty log. Both game runs share it through env.
        var state = Path.Combine(Path.GetTempPath(), "cinderhold-state-" + Guid.NewGuid().ToString("N"));
        try
        {
            var env = new Dictionary<string, string> { ["XDG_STATE_HOME"] = state };
            var quiet = DesktopProcess.RunWith(env, "--headless", "--scene", "SampleScene", "--frames", "120", "--seed", "1", "--prefs", DesktopProcess.TempPrefs("log"));
            Assert.True(quiet.ExitCode == 0, quiet.Stderr);
            var log = File.ReadAllText(Path.Combine(state, "cinderhold", LogOutput.FileName));
            // the play scene's fixed debug lines
            Assert.Contains("hell", log);
            Assert.Contains("Cinderhold started", log);
            Assert.DoesNotContain("hell", quiet.Stdout);
            Assert.Equal("", quiet.Stderr);
            Assert.Contains("summary:", quiet.Stdout);

            var loud = DesktopProcess.RunWith(env, "--headless", "--scene", "SampleScene", "--frames", "120", "--seed", "1", "--verbose", "--prefs", DesktopProcess.TempPrefs("log"));
            Assert.Contains("hell", loud.Stdout);
            // the second run appends
            var again = File.ReadAllText(Path.Combine(state, "cinderhold", LogOutput.FileName));
            // Split gives one piece more than there are matches: two starts make three pieces,
            // less one is 2. A second run that overwrote the file would give 1.
            Assert.Equal(2, again.Split("Cinderhold started").Length - 1);
        }
        finally { if (Directory.Exists(state)) Directory.Delete(state, true); }
    }

    [WindowFact]
    public void WithoutASoundDeviceTheWindowSaysOnceThatItIsSilent()
    {
        var r = DesktopProcess.Run("--scene", "SampleScene", "--frames", "20", "--prefs", DesktopProcess.TempPrefs("silent"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain("ALSA", r.Stderr);
        Assert.DoesNotContain("AUDIO:", r.Stdout);
        // a machine with a sound card says nothing at all
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Empty entries are dropped, so the final newline does not count as a line. The notice
        // printed twice would make two lines and fail.
        Assert.True(lines.Length == 0 || (lines.Length == 1 && lines[0] == Cinderhold.Desktop.Audio.GameSound.SilentLine), r.Stderr);
    }

    [Fact]
    public void AnUnwritableStateFolderFallsBackToTheConsole()
    {
        var file = Path.GetTempFileName(); // a file where the folder should be
        try
        {
            // No folder can be made beneath a regular file, so opening the log fails; the
            // constructor reports that in FileError instead of throwing.
            using var o = new LogOutput(verbose: false, folder: Path.Combine(file, "sub"));
            Assert.NotNull(o.FileError);
            var w = new StringWriter();
            var old = Console.Out;
            Console.SetOut(w);
            // Verbose is off and the level is Debug, so the line shows on the console only because
            // the file is missing. Console.Out belongs to the whole process and is put back even
            // if Write throws.
            try { o.Write(Cinderhold.Engine.LogLevel.Debug, "pulled"); }
            finally { Console.SetOut(old); }
            Assert.Contains("pulled", w.ToString());
        }
        finally { File.Delete(file); }
    }
}
