using System.Diagnostics;
using Cinderhold.Engine;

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
        var o = parsed.Options;
        if (o.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (!o.Headless && DisplayCheck.Missing() is string noDisplay)
        {
            Console.Error.WriteLine($"error: {noDisplay}");
            return CommandLine.NoDisplayExitCode;
        }

        var catalog = GameSetup.CreateCatalog();
        string scene = GameSetup.ResolveStartScene(o, catalog, out var error);
        if (scene == null)
        {
            Console.Error.WriteLine($"error: {error}");
            return CommandLine.UsageExitCode;
        }
        var rt = GameSetup.CreateRuntime(o, catalog);
        return o.Headless ? RunHeadless(o, rt, scene) : new WindowHost(o, rt).Run(scene);
    }

    /// <summary>No window: frames of 1/60 s, then a short summary.</summary>
    private static int RunHeadless(DesktopOptions o, Runtime rt, string scene)
    {
        int frames = o.Frames > 0 ? o.Frames : 600;
        try
        {
            rt.LoadSceneNow(scene);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"scene \"{scene}\" could not be loaded: {e.Message}");
            return CommandLine.LoadFailedExitCode;
        }
        var script = new ScriptedRun(o);
        var sw = Stopwatch.StartNew();
        long alloc0 = 0, lib0 = 0;
        int ran = 0;
        for (; ran < frames && !rt.HasQuit; ran++)
        {
            if (ran == 30) { alloc0 = GC.GetAllocatedBytesForCurrentThread(); lib0 = rt.CurrentScene?.Physics.LibraryBytes ?? 0; rt.Profile.ResetRun(); }
            script.BeforeFrame(rt, ran + 1);
            rt.Frame(1f / 60f);
        }
        sw.Stop();
        double allocPerFrame = ran > 30 ? (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)(ran - 30) : 0;
        double libPerFrame = ran > 30 ? ((rt.CurrentScene?.Physics.LibraryBytes ?? 0) - lib0) / (double)(ran - 30) : 0;
        string summary = ScriptedRun.Summary(rt, ran);
        string end = rt.CurrentScene?.Name ?? "(none)";
        int objects = rt.CurrentScene?.ObjectCount ?? 0;
        rt.Quit();
        Console.WriteLine(
            $"headless: scene \"{scene}\", {ran} frames ({ran / 60f:0.##} s of game time) in {sw.Elapsed.TotalMilliseconds:0} ms " +
            $"({(ran > 0 ? sw.Elapsed.TotalMilliseconds / ran : 0):0.000} ms/frame); now in \"{end}\" with {objects} objects; " +
            $"{rt.Log.ErrorCount} errors logged; {allocPerFrame:0} bytes allocated per frame after the first 30 ({libPerFrame:0} inside the physics library)");
        Console.WriteLine(summary);
        Console.WriteLine($"profile per frame after the first 30: {rt.Profile.RunText()}");
        if (o.ExpectScene != null && end != o.ExpectScene)
        {
            Console.Error.WriteLine($"expected to end in scene \"{o.ExpectScene}\", ended in \"{end}\"");
            return CommandLine.WrongSceneExitCode;
        }
        return script.Finish(ran);
    }
}
