using System.Diagnostics;
using System.Globalization;
using Cinderhold.Engine;
using Cinderhold.Game;

namespace Cinderhold.Bench;

/// <summary>
/// The play scene headless with 60, 240 and 1000 zombies walking on the player, measured in
/// turns within one process (rounds of all three sizes, medians), so a busy machine weighs on
/// every size alike.
/// </summary>
public static class CrowdBenchmark
{
    private static readonly int[] Sizes = { 60, 240, 1000 };

    private readonly record struct Figure(double Ms, double Bytes, double LibraryBytes, double Candidates, double Events, string Profile);

    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        int rounds = quick ? 1 : 5;
        // --size N (repeatable) measures only those sizes, e.g. one size under a profiler
        var only = new List<int>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--size" && int.TryParse(args[i + 1], out int sz) && sz > 0) only.Add(sz);
        var sizes = only.Count > 0 ? only.ToArray() : Sizes;
        Console.WriteLine($"Cinderhold crowd benchmark ({Environment.ProcessorCount} cores, {rounds} round(s), medians)");
        var figures = sizes.ToDictionary(n => n, _ => new List<Figure>());
        // a short unmeasured round first: the first round would otherwise time the smallest size
        // while the hot code is still being compiled, and its ratios would say little
        if (!quick)
            foreach (int n in sizes) Measure(n, 120);
        for (int r = 0; r < rounds; r++)
            foreach (int n in sizes)
                figures[n].Add(Measure(n, quick ? 120 : n >= 1000 ? 300 : 600));
        var c = CultureInfo.InvariantCulture;
        foreach (int n in sizes)
        {
            var list = figures[n].OrderBy(f => f.Ms).ToList();
            var med = list[list.Count / 2];
            // each round's sizes ran back to back: the ratio within a round shares its machine
            // load, and the median of those ratios is steadier than the ratio of the medians
            var paired = new List<double>();
            for (int r = 0; r < rounds; r++) paired.Add(figures[n][r].Ms / figures[sizes[0]][r].Ms);
            paired.Sort();
            double ratio = paired[paired.Count / 2];
            Console.WriteLine(string.Create(c,
                $"crowd {n,5}: {med.Ms,7:0.00} ms/frame ({ratio:0.0}x the {sizes[0]} round by round, {paired[0]:0.0}-{paired[^1]:0.0}), {med.Bytes:0} bytes/frame ({med.LibraryBytes:0} in Jitter), " +
                $"{med.Candidates:0} overlap candidates and {med.Events:0} volume events per step; {med.Profile}"));
        }
        return 0;
    }

    private static Figure Measure(int zombies, int frames)
    {
        var host = GameScenes.CreateHeadlessHost(1);
        host.Load(GameScenes.Play);
        TestCrowd.Place(host.Runtime, host.Scene, zombies, still: false);
        host.Step(60);
        var physics = host.Scene.Physics;
        var profile = host.Runtime.Profile;
        profile.ResetRun();
        long candidates = physics.TotalCandidates, events = physics.TotalEvents, steps = physics.Passes;
        long lib0 = physics.LibraryBytes;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        candidates = physics.TotalCandidates - candidates;
        events = physics.TotalEvents - events;
        steps = physics.Passes - steps;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var f = new Figure(sw.Elapsed.TotalMilliseconds / frames, (double)bytes / frames, (double)(physics.LibraryBytes - lib0) / frames, steps > 0 ? (double)candidates / steps : 0, steps > 0 ? (double)events / steps : 0, profile.RunText());
        host.Runtime.Quit();
        return f;
    }
}
