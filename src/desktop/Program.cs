/*
 * Starts the game from the command line and turns the way the run ended into the process's exit
 * code. Main parses the arguments, lets the checks that can refuse a run go first, then builds the
 * scene catalog and the runtime and hands both kinds of run the resolved start scene. With a
 * window, WindowHost takes over; without one, RunHeadless steps frames at a fixed delta and prints
 * its figures to the console. Errors go to standard error, so standard output carries only usage
 * text and results.
 */
using System.Diagnostics;
using Cinderhold.Desktop.Audio;
using Cinderhold.Engine;
using Cinderhold.Game.Autoplay;

namespace Cinderhold.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"error: {parsed.Error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLine.UsageExitCode;
        }
        // Ok is true only when Options is set, so o is not null from here on.
        var o = parsed.Options;
        if (o.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Tested after the help branch, so usage can be printed on a machine without a display; a
        // headless run skips the test.
        if (!o.Headless && DisplayCheck.Missing() is string noDisplay)
        {
            Console.Error.WriteLine($"error: {noDisplay}");
            return CommandLine.NoDisplayExitCode;
        }

        if (o.ScenesFolder != null && !Directory.Exists(o.ScenesFolder))
        {
            Console.Error.WriteLine($"error: --scenes needs a folder of scene files, \"{o.ScenesFolder}\" is not one");
            return CommandLine.UsageExitCode;
        }
        var catalog = GameSetup.CreateCatalog(o.ScenesFolder);
        // A null scene means the start scene could not be settled, and error then holds the text
        // to print.
        string? scene = GameSetup.ResolveStartScene(o, catalog, out var error);
        if (scene == null)
        {
            Console.Error.WriteLine($"error: {error}");
            return CommandLine.UsageExitCode;
        }
        var rt = GameSetup.CreateRuntime(o, catalog);
        return o.Headless ? RunHeadless(o, rt, scene) : new WindowHost(o, rt).Run(scene);
    }

    /// <summary>No window: the headless host steps frames of 1/60 s, then a short summary.</summary>
    private static int RunHeadless(DesktopOptions o, Runtime rt, string scene)
    {
        // The printed lines below spell out 30 as well, so the number and those texts have to
        // change together.
        const int warmFrames = 30;
        // an autoplay run plays half an hour of game time unless told otherwise
        int frames = o.Frames > 0 ? o.Frames : o.Autoplay > 0 ? 30 * 60 * 60 : 600;
        var script = new ScriptedRun(o);
        GameSound? sound;
        try
        {
            sound = GameSound.Create(o, rt, window: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: the sound recording could not be written: {e.Message}");
            return CommandLine.UsageExitCode;
        }
        // Disposes the sound on each return below, a failed load included; a null sound is simply
        // skipped.
        using var soundScope = sound;
        var autoplayer = o.Autoplay > 0 ? new Autoplayer(rt, o.Autoplay) : null;
        var host = new HeadlessHost(rt)
        {
            BeforeFrame = frame =>
            {
                // the mix of the frame before: a headless frame is 1/60 s of play
                if (frame > 1) sound?.Frame(Clock.StandardFrameDelta);
                script.BeforeFrame(rt, frame);
                autoplayer?.BeforeFrame();
                // At 1/60 s a frame, 300 frames is one line for every 5 s of play.
                if (autoplayer != null && frame % 300 == 0) rt.Log.Debug(autoplayer.Describe());
            },
        };
        try
        {
            host.Load(scene);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"scene \"{scene}\" could not be loaded: {e.Message}");
            return CommandLine.LoadFailedExitCode;
        }
        // The time covers the warm-up frames too, while the allocation figures start after them:
        // of 600 frames, 600 are timed and 570 measured for allocation.
        var sw = Stopwatch.StartNew();
        // the first frames warm caches; leave them out of the allocation figure and the profile
        int ran = host.Step(Math.Min(warmFrames, frames), Clock.StandardFrameDelta);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long lib0 = rt.CurrentScene?.Physics.LibraryBytes ?? 0;
        rt.Profile.ResetRun();
        ran += host.Step(frames - ran, Clock.StandardFrameDelta);
        sw.Stop();
        double allocPerFrame = ran > warmFrames ? (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)(ran - warmFrames) : 0;
        double libPerFrame = ran > warmFrames ? ((rt.CurrentScene?.Physics.LibraryBytes ?? 0) - lib0) / (double)(ran - warmFrames) : 0;
        // Summary, scene name and object count are read before Quit, while the scene the run ended
        // in is still the current one.
        string summary = ScriptedRun.Summary(rt, ran);
        string end = rt.CurrentScene?.Name ?? "(none)";
        int objects = rt.CurrentScene?.ObjectCount ?? 0;
        rt.Quit();
        Console.WriteLine(
            $"headless: scene \"{scene}\", {ran} frames ({ran * Clock.StandardFrameDelta:0.##} s of game time) in {sw.Elapsed.TotalMilliseconds:0} ms " +
            $"({(ran > 0 ? sw.Elapsed.TotalMilliseconds / ran : 0):0.000} ms/frame); now in \"{end}\" with {objects} objects; " +
            $"{rt.Log.ErrorCount} errors logged; {allocPerFrame:0} bytes allocated per frame after the first 30 ({libPerFrame:0} inside the physics library)");
        Console.WriteLine(summary);
        Console.WriteLine($"profile per frame after the first 30: {rt.Profile.RunText()}");
        if (autoplayer != null)
        {
            Console.WriteLine(autoplayer.Report());
            Console.WriteLine(autoplayer.Notes());
        }
        // The callback mixes a frame only when the next one begins, so the last frame is mixed
        // here, ahead of the recording's summary.
        sound?.Frame(Clock.StandardFrameDelta);
        if (sound?.Summary() is string recorded) Console.WriteLine(recorded);
        if (o.ExpectScene != null && end != o.ExpectScene)
        {
            Console.Error.WriteLine($"expected to end in scene \"{o.ExpectScene}\", ended in \"{end}\"");
            return CommandLine.WrongSceneExitCode;
        }
        // Finish also fails steps the run never reached, such as a click at frame 700 of a
        // 600-frame run.
        return script.Finish(ran);
    }
}
