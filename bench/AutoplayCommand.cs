/*
 * Runs the autoplayer through headless games and prints a table for each. Run reads the options
 * two arguments at a time, then calls Play for the chosen modes and seeds, one game after another.
 * Play builds a host and a player of its own, so this class carries nothing from one game to the
 * next, and steps them frame by frame until the frame budget is spent or the wave is reached. The
 * exit code is 2 for a bad argument and 0 otherwise, however the games went.
 */
using System.Diagnostics;
using System.Globalization;
using Cinderhold.Engine;
using Cinderhold.Game;
using Cinderhold.Game.Autoplay;

namespace Cinderhold.Bench;

/// <summary>
/// bench autoplay: the autoplayer plays each mode from the menu for up to N minutes of game time
/// (or until wave W) over a few seeds, printing wave, money and kills per minute as it goes and
/// its closing line at the end, so the game's balance can be read across seeds.
/// </summary>
public static class AutoplayCommand
{
    public const string Usage = "usage: bench autoplay [--mode 1|2] [--minutes N] [--wave W] [--seeds S | --seed N] [--trace SECONDS]   each mode (or one) for N minutes of game time (default 30) or until wave W (default 10), seeds 1..S (default 3) or seed N alone; --trace prints what it is doing every SECONDS of game time";

    public static int Run(string[] args)
    {
        double minutes = 30;
        int wave = 10, seeds = 3, onlyMode = 0, onlySeed = 0;
        double trace = 0;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Null when the option is the last argument; TryParse then returns false, so a missing
            // value ends in the same error as a bad one.
            string v = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = a switch
            {
                "--minutes" => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) && minutes > 0 && minutes < 100000,
                "--wave" => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out wave) && wave >= 1,
                "--seeds" => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out seeds) && seeds is >= 1 and <= 100,
                "--seed" => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out onlySeed) && onlySeed >= 1,
                "--trace" => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out trace) && trace > 0,
                "--mode" => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out onlyMode) && onlyMode is 1 or 2,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"bench autoplay: bad argument \"{a}\"{(v != null ? $" \"{v}\"" : "")}\n{Usage}");
                return 2;
            }
            i++;
        }

        // An onlyMode of 0 means none was given, so both are played. --seed overrides --seeds:
        // --seed 7 --seeds 3 plays seed 7 alone, while --seeds 3 plays 1, 2 and 3.
        foreach (int mode in onlyMode == 0 ? new[] { 1, 2 } : new[] { onlyMode })
            for (int seed = onlySeed > 0 ? onlySeed : 1; seed <= (onlySeed > 0 ? onlySeed : seeds); seed++)
                Play(mode, seed, minutes, wave, trace);
        return 0;
    }

    private static void Play(int mode, int seed, double minutes, int untilWave, double trace)
    {
        var wall = Stopwatch.StartNew();
        var host = GameScenes.CreateHeadlessHost(seed);
        var player = new Autoplayer(host.Runtime, mode);
        host.BeforeFrame = _ => player.BeforeFrame();
        player.Log = line => Console.WriteLine("  " + line);
        // Counts 60 frames to the second. The floor of 1 keeps a tiny interval from becoming 0,
        // which would turn tracing off: 0.01 s gives 0.6, cut to 0, so 1.
        int traceFrames = trace > 0 ? Math.Max(1, (int)(trace * 60)) : 0;
        host.Load(GameScenes.Menu);
        Console.WriteLine($"mode {mode}, seed {seed}:");
        Console.WriteLine("  game min  wave  money  kills/min  deaths  task");
        // 3600 frames make a minute, so 30 minutes are 108000 frames; the upper bound on --minutes
        // in Run keeps the product within an int.
        int frames = (int)(minutes * 3600);
        for (int f = 1; f <= frames; f++)
        {
            host.Step(1, Clock.StandardFrameDelta);
            if (traceFrames > 0 && f % traceFrames == 0) Console.WriteLine("    " + player.Describe());
            if (f % 3600 == 0 || player.BestWave >= untilWave && f % 60 == 0)
            {
                double m = player.GameSeconds / 60.0;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {m,8:0.0}  {player.Wave,4:0}  {player.Money,5:0}  {(m > 0 ? player.TotalKills / m : 0),9:0.0}  {player.Deaths,6}  {player.CurrentTask}"));
            }
            if (player.BestWave >= untilWave) break;
        }
        player.Stop();
        Console.WriteLine("  " + player.Report());
        Console.WriteLine("  " + player.Notes());
        Console.WriteLine("  " + player.TimeSpent());
        Console.WriteLine($"  ({wall.Elapsed.TotalSeconds:0} s of wall time)");
    }
}
