using System.Diagnostics;
using System.Numerics;
using Cinderhold.Engine;
using Xunit.Abstractions;

namespace Cinderhold.Game.Tests.Defences;

/// <summary>
/// What planted defences cost a headless frame: sixty zombies walking in at the player, with none
/// planted and with six turrets and six spike barriers in the yard, measured side by side in one
/// run. The times are printed; only that the defences worked is asserted.
/// </summary>
public class DefenceFigures : DefenceTestBase
{
    private readonly ITestOutputHelper output;
    public DefenceFigures(ITestOutputHelper output) { this.output = output; }

    private static readonly Vector3[] Turrets =
    {
        new(7.5f, 4f, 108f), new(12.5f, 4f, 109f), new(17.5f, 4f, 108f),
        new(8.5f, 4f, 102f), new(12.5f, 4f, 101f), new(16.5f, 4f, 102f),
    };
    private static readonly Vector3[] Barriers =
    {
        new(7.2f, 4f, 112f), new(12.5f, 4f, 112.5f), new(17.8f, 4f, 112f),
        new(9.8f, 4f, 105f), new(15.2f, 4f, 105f), new(12.5f, 4f, 98.5f),
    };

    private (double median, double p95, double mean, int shots, int held) Run(bool defended, int frames)
    {
        Base();
        var turrets = new List<SceneObject>();
        if (defended)
        {
            foreach (var at in Turrets)
            {
                var t = Planted("turret", at);
                var levels = t.GetComponent<turretupgrades>();
                levels.lvlspeedrate = 10f;
                levels.lvldistance = 5f;
                turrets.Add(t);
            }
            foreach (var at in Barriers) Planted("spikesbarrier", at, 0f);
        }
        Host.Move("Player", new Vector3(12.5f, 4f, 96f));
        var zombies = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            var z = SpawnZombie(new Vector3(8.2f + (i % 10) * 0.85f, 4f, 124.8f + (i / 10) * 1.3f), walking: true);
            z.GetComponent<botmovement>().zombiefollowplayerorno = 1f;
            zombies.Add(z);
        }
        Step();
        // they take the hits but stay on their feet, so both runs carry sixty walkers throughout
        foreach (var z in zombies) Health(z).health = 1e9f;
        Step(60);

        var times = new double[frames];
        var sw = new Stopwatch();
        int held = 0;
        for (int f = 0; f < frames; f++)
        {
            sw.Restart();
            Host.Step(1, 0.02f);
            times[f] = sw.Elapsed.TotalMilliseconds;
            foreach (var z in zombies) if (z.GetComponent<botmovement>().botspeed0 == 20f) held++;
        }
        Array.Sort(times);
        int shots = 0;
        foreach (var t in turrets) shots += ShotFrames(t).Count;
        return (times[frames / 2], times[frames * 95 / 100], times.Average(), shots, held);
    }

    [Fact]
    public void Sixty_zombies_with_six_turrets_and_six_barriers_and_with_none()
    {
        const int frames = 500;
        Run(false, 60); // warm-up: the first scene load pays for the JIT
        var bare = Run(false, frames);
        var defended = Run(true, frames);
        output.WriteLine($"headless frame of 0.02 s, 60 walking zombies, {frames} frames after 1.2 s of walking:");
        output.WriteLine($"  none planted:                   median {bare.median:0.000} ms, p95 {bare.p95:0.000} ms, mean {bare.mean:0.000} ms");
        output.WriteLine($"  6 turrets + 6 barriers planted: median {defended.median:0.000} ms, p95 {defended.p95:0.000} ms, mean {defended.mean:0.000} ms" +
                         $" ({defended.shots} shots, {defended.held} zombie-frames held by spikes)");
        Assert.True(defended.shots > 0, "the turrets fired");
        Assert.True(defended.held > 0, "the barriers held zombies");
    }
}
