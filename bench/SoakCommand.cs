/*
 * Plays a long seeded run of the game through GameSoak and judges it at the end. Run reads the
 * options in pairs, hands GameSoak the length, the sampling interval and a callback that prints a
 * table row per sample, then prints the totals kept by the soak and its monkey. The exit code
 * tells a script the outcome: 0 when Problems() is empty, 1 when it is not, 2 for a bad argument.
 */
using System.Diagnostics;
using System.Globalization;
using Cinderhold.Game;

namespace Cinderhold.Bench;

/// <summary>bench soak --minutes N --seed S [--sample M]: a long seeded monkey run, with its figures over time.</summary>
public static class SoakCommand
{
    public const string Usage = "usage: bench soak [--minutes N] [--seed S] [--sample M]   N minutes of game time (default 120), sampled every M (default 5)";

    public static int Run(string[] args)
    {
        double minutes = 120, sample = 5;
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string v = i + 1 < args.Length ? args[i + 1] : null;
            // Infinity passes the test for more than zero, so IsFinite has to turn it away; NaN
            // already fails the comparison. The seed may be negative, but a missing value, null
            // here, fails to parse and is refused.
            bool ok = a switch
            {
                "--minutes" => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) && minutes > 0 && double.IsFinite(minutes),
                "--sample" => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out sample) && sample > 0 && double.IsFinite(sample),
                "--seed" => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"bench soak: bad argument \"{a}\"{(v != null ? $" \"{v}\"" : "")}\n{Usage}");
                return 2;
            }
            i++;
        }

        var clock = Stopwatch.StartNew();
        var soak = new GameSoak(seed);
        Console.WriteLine($"soak: seed {seed}, {minutes:0.##} minutes of game time, a sample every {sample:0.##}");
        Console.WriteLine("  game min  wall s  scene            objects  managed MB  hook errors  errors  waves  deaths  loads");
        // The callback reads the wall clock as each sample arrives, so a row sets game time beside
        // the real time spent so far.
        soak.Run(minutes, sample, s => Console.WriteLine(
            string.Create(CultureInfo.InvariantCulture,
                $"  {s.GameMinutes,8:0.0}  {clock.Elapsed.TotalSeconds,6:0}  {s.Scene,-15}  {s.Objects,7}  {s.ManagedBytes / 1048576.0,10:0.0}  {s.HookErrors,11}  {s.Errors,6}  {s.Waves,5}  {s.Deaths,6}  {s.SceneLoads,5}")));
        var m = soak.Monkey;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"covered {soak.GameMinutes:0.0} minutes of game time in {clock.Elapsed.TotalMinutes:0.0} minutes: " +
            $"{m.Presses} presses, {m.Hotkeys} hotkeys, {m.Drags} drags, {m.StickMoves} stick moves, {soak.Shots} shots, {soak.FurnaceRuns} furnace runs burning {soak.Burned} bodies; " +
            $"{soak.PlaySessions} play sessions, {soak.Waves} waves advanced, {soak.Deaths} deaths, {soak.SceneLoads} scene loads, {soak.Restarts} restarts after a quit"));
        // Buttons are counted under their full key but listed, most pressed first, by what follows
        // its last slash, so two entries can show the same name.
        Console.WriteLine($"  {m.PressesByButton.Count} different buttons pressed: " +
            string.Join(", ", m.PressesByButton.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key.Split('/')[^1]} {kv.Value}")));
        foreach (var (by, n) in soak.LeftPlayBy) Console.WriteLine($"  play left without a death {n} times, last press: {by}");
        foreach (var e in soak.ErrorLines) Console.WriteLine("  error: " + e);
        // Problems() alone decides the exit code; the error lines just printed do not by
        // themselves fail the run.
        var problems = soak.Problems();
        if (problems.Count == 0)
        {
            Console.WriteLine("soak held: no hook error, objects and memory bounded, waves advanced");
            return 0;
        }
        foreach (var p in problems) Console.WriteLine("soak FAILED: " + p);
        return 1;
    }
}
