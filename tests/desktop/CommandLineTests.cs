/*
 * Holds the command line to its contract at two levels. The first three tests call
 * CommandLine.Parse in process and inspect the options or the error it returns. The others start
 * the game through DesktopProcess.Run and read its exit code, stdout and stderr, which also covers
 * what happens after parsing. Those runs are headless or stop before a window opens, so none of
 * them needs a display.
 */
namespace Cinderhold.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsStartTheMenuAtTheDefaultSize()
    {
        var r = CommandLine.Parse(Array.Empty<string>());
        Assert.True(r.Ok);
        Assert.Equal("SampleScene 1", r.Options.Scene);
        // Tells the default scene apart from one named on the command line, which the Scene value
        // alone cannot do.
        Assert.False(r.Options.SceneGiven);
        Assert.Equal((1280, 720), (r.Options.Width, r.Options.Height));
        Assert.Equal(2, r.Options.Quality);
        // 0 can only mean that no frame count was given, because the option itself refuses 0.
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
            "--click", "startbtn@3", "--click", "odd@name@12", "--expect-scene", "SampleScene", "--zombies", "60", "--still-zombies", "--gl-finish", "--drag", "lookarea@4:-120.5,8",
            "--place", "Player@20:7.7,4,96.8",
        });
        Assert.True(r.Ok, r.Error);
        var o = r.Options;
        Assert.Equal("SampleScene", o.Scene);
        Assert.True(o.SceneGiven);
        Assert.Equal((800, 600, true, 5), (o.Width, o.Height, o.Fullscreen, o.Quality));
        Assert.Equal("/tmp/p.txt", o.PrefsPath);
        // A leading minus does not turn a value into an option: -7 is read as the seed, while
        // "--scene --mute" is refused for its missing value.
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Offline && o.Mute && o.ShowStats);
        Assert.Equal(12, o.Frames);
        // The path keeps its space, and the upper-case extension passes although shot.jpg is
        // refused, so the check for a PNG name ignores case.
        Assert.Equal("/tmp/a b/shot.PNG", o.Screenshot);
        Assert.Equal(0, o.TargetFps);
        Assert.Equal("stick", o.MoveJoystick);
        // The frame follows the last @, so "odd@name@12" gives the name "odd@name" and frame 12.
        // Repeated options add up in the order given.
        Assert.Equal(new[] { new ScriptedClick("startbtn", 3), new ScriptedClick("odd@name", 12) }, o.Clicks);
        Assert.Equal("SampleScene", o.ExpectScene);
        Assert.Equal(new[] { new ScriptedDrag("lookarea", 4, new System.Numerics.Vector2(-120.5f, 8)) }, o.Drags);
        Assert.True(o.Zombies == 60 && o.StillZombies && o.GlFinish);
        Assert.Equal(new[] { new ScriptedPlace("Player", 20, new System.Numerics.Vector3(7.7f, 4, 96.8f)) }, o.Places);
        // Parsed apart from the long line above, since --headless is refused together with
        // --screenshot.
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
    [InlineData("--click startbtn", "NAME@FRAME")]
    [InlineData("--click @5", "NAME@FRAME")]
    [InlineData("--click startbtn@", "NAME@FRAME")]
    [InlineData("--click startbtn@0", "startbtn@0")]
    [InlineData("--click startbtn@-2", "startbtn@-2")]
    [InlineData("--click startbtn@soon", "soon")]
    [InlineData("--expect-scene", "--expect-scene")]
    [InlineData("--drag lookarea@5", "NAME@FRAME:DX,DY")]
    [InlineData("--drag lookarea@5:10", "NAME@FRAME:DX,DY")]
    [InlineData("--drag lookarea@5:1,x", "NAME@FRAME:DX,DY")]
    [InlineData("--drag lookarea@0:1,2", "--drag")]
    [InlineData("--place Player@5:1,2", "NAME@FRAME:X,Y,Z")]
    [InlineData("--place Player@5:1,2,NaN", "NAME@FRAME:X,Y,Z")]
    [InlineData("--place Player@0:1,2,3", "--place")]
    [InlineData("--zombies -1", "--zombies")]
    [InlineData("--zombies lots", "--zombies")]
    [InlineData("SampleScene", "SampleScene")]
    public void ABadArgumentIsNamed(string line, string named)
    {
        // Splitting at spaces means a row cannot hold a value with a space in it; "--width" alone
        // becomes a single argument with no value after it.
        var r = CommandLine.Parse(line.Split(' '));
        Assert.False(r.Ok, $"\"{line}\" was accepted");
        // A failed parse carries no options at all, so callers must look at Ok before they touch
        // Options.
        Assert.Null(r.Options);
        Assert.Contains(named, r.Error);
    }

    [Fact]
    public void ABadArgumentExitsWithCodeTwoAndTheUsage()
    {
        // a real process run; needs no display since it stops before any window opens
        var r = DesktopProcess.Run("--quality", "9");
        // The literal pins the number a calling shell sees; a changed constant would go unnoticed
        // by tests that compare with CommandLine.UsageExitCode.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--quality", r.Stderr);
        Assert.Contains("usage:", r.Stderr);

        // The name reaches the child as one argument despite its spaces, because DesktopProcess
        // fills an argument list and builds no command string.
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

    [Fact]
    public void ScriptedPressesGoThroughThePointerPathWithoutAWindow()
    {
        var prefs = DesktopProcess.TempPrefs("headless-mode2");
        // The second press comes six frames after the first and must end in mode2down, which sets
        // the mode to 2 and loads SampleScene.
        var r = DesktopProcess.Run("--headless", "--prefs", prefs, "--frames", "20",
            "--click", "startbtn@2", "--click", "mode2btn@8", "--expect-scene", "SampleScene");
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.Contains("summary: scene \"SampleScene\", mode 2,", r.Stdout);

        // ending anywhere else than expected fails the run with exit code 3
        var stay = DesktopProcess.Run("--headless", "--prefs", prefs, "--frames", "5", "--expect-scene", "SampleScene");
        // This run reuses the preferences of the one before but has no clicks, so it stays in the
        // menu: the last scene is not carried over between runs.
        Assert.Equal(3, stay.ExitCode);
        Assert.Contains("expected to end in scene \"SampleScene\", ended in \"SampleScene 1\"", stay.Stderr);
    }

    [Fact]
    public void TestZombiesArePlacedInThePlayScene()
    {
        var r = DesktopProcess.Run("--headless", "--prefs", DesktopProcess.TempPrefs("zombies"), "--scene", "SampleScene",
            "--frames", "3", "--zombies", "25", "--seed", "2");
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        // Single throws unless exactly one line starts with "summary:", so a missing or doubled
        // summary fails the test here.
        var line = r.Stdout.Split('\n').Single(l => l.StartsWith("summary:"));
        // Takes the digits between "zombies " and the next comma: "zombies 27, ..." gives 27. A
        // change to the summary's wording breaks this parse.
        int zombies = int.Parse(line.Split("zombies ")[1].Split(',')[0]);
        Assert.InRange(zombies, 25, 40); // the waves may have sent their first ones too
    }

    [Fact]
    public void ACorruptPreferencesFileIsReportedKeptAsideAndTheGameStillStarts()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cinderhold-tests", $"prefs-{Environment.ProcessId}");
        // The folder name repeats when a process id is reused, and an old corrupt copy left in it
        // would upset the count of one at the end.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "preferences.json");
        // Broken on purpose: the text stops in the middle of an entry, so no JSON reader can
        // accept it.
        File.WriteAllText(file, "{\"startmoney\": 250, oops");

        var r = DesktopProcess.Run("--headless", "--prefs", file, "--frames", "10");
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.Contains("10 frames", r.Stdout);
        Assert.Contains("is damaged", r.Stderr);
        // The message must give the full path, so the user can find the damaged file.
        Assert.Contains(file, r.Stderr);
        Assert.Single(Directory.GetFiles(dir, "preferences.json.corrupt-*"));
    }
}
