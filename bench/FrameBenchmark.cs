using System.Diagnostics;
using System.Numerics;
using Cinderhold.Engine;
using Cinderhold.Game;

namespace Cinderhold.Bench;

/// <summary>Headless whole-frame figures for this machine.</summary>
public static class FrameBenchmark
{
    private sealed class Ticker : GameComponent
    {
        public float value;
        protected override void tick() => value += 1f;
    }

    public static int Run(string[] args)
    {
        bool quick = false;
        foreach (var a in args)
        {
            if (a == "--quick") quick = true;
            else
            {
                Console.Error.WriteLine($"bench frame: unknown argument \"{a}\" (only --quick)");
                return 2;
            }
        }
        int scale = quick ? 10 : 1;

        Console.WriteLine($"Cinderhold frame benchmark ({Environment.ProcessorCount} cores, {RuntimeInformationText()})");
        TickDispatch(2000 / scale);
        SceneLoad(quick ? 3 : 10);
        SteadyFrameAllocations(quick ? 300 : 1200);
        InstantiateDestroy(quick ? 200 : 2000, quick ? 1 : 5);
        PhysicsStep(quick ? 50 : 300);
        return 0;
    }

    private static string RuntimeInformationText() => System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription;

    private static void TickDispatch(int frames)
    {
        const int count = 10_000;
        var rt = CodeSceneCatalog.Start(sceneName: "bench", build: scene =>
        {
            for (int i = 0; i < count; i++)
            {
                var o = new SceneObject("t" + i);
                o.AddComponent(new Ticker());
                scene.Stage(o);
            }
        });
        rt.Clock.TimeScale = 0f; // no physics steps: the frame is the tick pass
        // warm for a while, not a few frames: the tick pass must be past tiered compilation
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500) rt.Frame(Clock.StandardFrameDelta);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) rt.Frame(Clock.StandardFrameDelta);
        sw.Stop();
        double ns = sw.Elapsed.TotalMilliseconds * 1e6 / ((double)frames * count);
        Console.WriteLine($"tick dispatch: {ns:F2} ns per tick call ({count} components, {frames} frames, whole frame included)");
    }

    private static void SceneLoad(int repeats)
    {
        var catalog = GameScenes.CreateCatalog();
        var host = new HeadlessHost(catalog, 1, null, new[] { GameScenes.GameAssembly });
        host.Load(GameScenes.Play); // warm: templates parsed, reflection cached
        double best = double.MaxValue, total = 0;
        for (int i = 0; i < repeats; i++)
        {
            var sw = Stopwatch.StartNew();
            host.Load(GameScenes.Play);
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            total += sw.Elapsed.TotalMilliseconds;
        }
        var cold = new HeadlessHost(GameScenes.CreateCatalog(), 1, null, new[] { GameScenes.GameAssembly });
        var swCold = Stopwatch.StartNew();
        cold.Load(GameScenes.Play);
        swCold.Stop();
        Console.WriteLine($"play scene load: {total / repeats:F2} ms mean, {best:F2} ms best (warm), {swCold.Elapsed.TotalMilliseconds:F2} ms with a fresh catalog; {host.Scene.ObjectCount} objects");
    }

    private static void SteadyFrameAllocations(int frames)
    {
        var host = GameScenes.CreateHeadlessHost(7);
        host.Load(GameScenes.Play);
        var rounds = host.Get<zombierounds>("zombiespawnpoints");
        rounds.zombiemax = 30;
        // let the wave fill so nothing is instantiated any more, then measure
        host.StepSeconds(100f);
        host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"steady play frame: {(double)bytes / frames:F1} bytes allocated per frame, {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs per frame ({host.All<zombiesonground>().Count} zombies, {host.Scene.ObjectCount} objects)");
    }

    private static void InstantiateDestroy(int count, int rounds)
    {
        var host = GameScenes.CreateHeadlessHost(7);
        host.Load(GameScenes.Play);
        var template = host.Get<zombiespawn>("zombiespawnpoints").zombieobj;
        var scene = host.Scene;
        host.Runtime.Clock.TimeScale = 0f; // no physics steps: the figures are the scene's own work
        // warm until the copy code is past tiered compilation, as it is in a game that has run a
        // while: the runtime starts counting calls only after a pause in new compiles, and
        // compiles the hot methods again in the background, so copying runs in three stretches
        // with pauses between (alone, one long stretch left this figure about twice as high as
        // after the other cases of this benchmark)
        for (int stretch = 0; stretch < 3; stretch++)
        {
            var warm = Stopwatch.StartNew();
            for (int i = 0; warm.ElapsedMilliseconds < 300; i++)
            {
                scene.Destroy(scene.Instantiate(template, GridPoint(i % 50), Quaternion.Identity));
                if (i % 50 == 49) host.Step();
            }
            host.Step();
            Thread.Sleep(250);
        }
        // one burst is at the mercy of the machine's other work: several, each from a collected
        // heap, and the median
        var inst = new double[rounds]; var pause = new double[rounds]; var kb = new double[rounds];
        var destroy = new double[rounds]; var frame = new double[rounds]; var after = new double[rounds]; var faults = new double[rounds];
        var objs = new SceneObject[count];
        for (int r = 0; r < rounds; r++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var pause0 = GC.GetTotalPauseDuration();
            long faults0 = PageFaults();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < count; i++) objs[i] = scene.Instantiate(template, GridPoint(i), Quaternion.Identity);
            inst[r] = sw.Elapsed.TotalMilliseconds * 1000 / count;
            faults[r] = faults0 < 0 ? -1 : (double)(PageFaults() - faults0) / count;
            pause[r] = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds * 1000 / count;
            kb[r] = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / 1024.0 / count;
            // what the burst leaves the collector: its copies all survive the next collection
            sw.Restart();
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            after[r] = sw.Elapsed.TotalMilliseconds * 1000 / count;
            sw.Restart();
            host.Step();
            frame[r] = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            foreach (var o in objs) scene.Destroy(o);
            host.Step();
            destroy[r] = sw.Elapsed.TotalMilliseconds * 1000 / count;
            // let them go, as play does: the physics world drops the entries of what left at its
            // next step (there is none while time stands still) and keeps them for the next
            // round's copies, as it keeps a wave's for the next; held here the last burst would
            // outlive the next round's first collection. Two frames of play hold at least one step.
            host.Runtime.Clock.TimeScale = 1f;
            host.Step(2);
            host.Runtime.Clock.TimeScale = 0f;
            Array.Clear(objs);
        }
        Console.WriteLine($"zombie template: {Median(inst):F1} µs per instantiate ({Median(pause):F1} µs of it in collector pauses, {Median(kb):F1} KB allocated per copy{FaultText(Median(faults))}; " +
            $"the next collection then {Median(after):F1} µs per copy), " +
            $"{Median(destroy):F1} µs per destroy (incl. the frame that removes them), first frame after {count} instantiates {Median(frame):F1} ms; medians of {rounds} rounds");
        Console.WriteLine($"fresh memory: {FreshPageMicroseconds():F2} µs per 4 KB page touched for the first time (what each of those page faults costs here)");
    }

    /// <summary>Time to touch 64 MB of memory never touched before, per 4 KB page.</summary>
    private static double FreshPageMicroseconds()
    {
        const int pages = 16384;
        var block = System.Runtime.InteropServices.Marshal.AllocHGlobal((nint)pages * 4096);
        try
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < pages; i++) System.Runtime.InteropServices.Marshal.WriteByte(block, i * 4096, 1);
            return sw.Elapsed.TotalMilliseconds * 1000 / pages;
        }
        finally { System.Runtime.InteropServices.Marshal.FreeHGlobal(block); }
    }

    /// <summary>
    /// The process's minor page faults so far (Linux; −1 elsewhere). A copy's memory is fresh
    /// memory, one fault per 4 KB, and what a fault costs differs a hundredfold between a desktop
    /// and a virtual machine: the count tells the two apart.
    /// </summary>
    private static long PageFaults()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[7]); // minflt: the tenth field, the eighth after the name
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return -1;
        }
    }

    private static string FaultText(double perCopy) => perCopy < 0 ? "" : $", {perCopy:F1} page faults per copy";

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>Spawn points 1.5 m apart over the yard north of the base, so no two copies start inside each other.</summary>
    private static Vector3 GridPoint(int i) => new(-20f + (i % 40) * 1.5f, 4f, 125f + (i / 40) * 1.5f);

    private static void PhysicsStep(int steps)
    {
        var rt = CodeSceneCatalog.Start(sceneName: "bench", build: scene =>
        {
            var floor = new SceneObject("floor");
            floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            floor.Transform.LocalScale = new Vector3(200, 1, 200);
            floor.AddComponent(new BoxCollider());
            scene.Stage(floor);
            var rng = new Random(3);
            for (int i = 0; i < 300; i++)
            {
                var b = new SceneObject("body" + i);
                b.Transform.LocalPosition = new Vector3((i % 20) * 1.5f - 15f, 0.5f + (i / 20) * 1.1f, (i / 20) * 0.3f);
                b.AddComponent(new RigidBody());
                b.AddComponent(new BoxCollider());
                scene.Stage(b);
            }
            for (int i = 0; i < 100; i++)
            {
                var t = new SceneObject("volume" + i);
                t.Transform.LocalPosition = new Vector3((i % 20) * 1.5f - 15f, 2f, (i / 20) * 2f);
                t.Transform.LocalScale = new Vector3(3, 6, 3);
                t.AddComponent(new BoxCollider { isTrigger = true });
                scene.Stage(t);
            }
        });
        rt.Clock.TimeScale = 1f;
        // long enough for the stacks to settle and the step code to reach its optimised tier
        for (int i = 0; i < 300; i++) rt.Frame(0.02f);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) rt.Frame(0.02f);
        sw.Stop();
        Console.WriteLine($"physics: {sw.Elapsed.TotalMilliseconds / steps:F3} ms per step (300 dynamic bodies, 100 trigger volumes over them, one step per frame)");
    }
}
