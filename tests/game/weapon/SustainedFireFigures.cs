/*
 * Steps the headless host through 3600 frames, spawning a bullet and a casing on every third, and
 * compares the scene's object count from before and after. Heap allocation is sampled only on
 * frames that spawn nothing, so the figure shows what a plain step costs. Allocation and frame
 * time are only printed; the object count and a minimum number of hits decide the test.
 */
using System.Diagnostics;
using System.Numerics;
using Cinderhold.Engine;
using Cinderhold.Game.Tests.Zombies;
using Xunit.Abstractions;

namespace Cinderhold.Game.Tests.Weapon;

/// <summary>
/// Sustained fire over a crowd: 20 bullets and 20 casings a second for 60 s of game time at 30
/// zombies. Checks that nothing leaks and prints the steady-state figures (no timing assertions).
/// </summary>
public class SustainedFireFigures : ZombieTestBase
{
    private readonly ITestOutputHelper output;
    public SustainedFireFigures(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void Sixty_seconds_of_fire_leak_nothing()
    {
        Field();
        Rounds.zombiehp = 1e6f;   // the crowd stays standing and keeps taking hits
        var zombies = new List<SceneObject>();
        // Ten to a row: zombie 13 stands at x + 4.5, z - 2.5.
        for (int i = 0; i < 30; i++) zombies.Add(SpawnZombie(Spot + new Vector3(i % 10 * 1.5f, 0f, i / 10 * -2.5f)));
        var bullet = Template("bullet");
        var casing = Template("casing");
        var rot = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        Host.Step(10);
        int before = Host.Scene.ObjectCount;

        const int frames = 60 * 60;   // 60 s at 60 frames a second
        long quietBytes = 0;
        int quietFrames = 0;
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            bool fire = f % 3 == 0;   // 20 a second
            if (fire)
            {
                // f / 3 numbers the shots, so fire goes round the crowd: frame 93 is shot 31 and
                // aims at zombie 1.
                var target = zombies[f / 3 % zombies.Count].Transform.Position;
                Host.Scene.Instantiate(bullet, target + new Vector3(0f, 1f, 3f), rot);
                Host.Scene.Instantiate(casing, target + new Vector3(0.3f, 1.3f, 3.5f), Quaternion.Identity);
                Host.Step();
            }
            else
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                Host.Step();
                quietBytes += GC.GetAllocatedBytesForCurrentThread() - a;
                quietFrames++;
            }
        }
        clock.Stop();
        // The last bullets and casings need time to go, or they would count as leaked.
        Host.StepSeconds(1f);
        int after = Host.Scene.ObjectCount;

        float hits = 0f;
        // A normal bullet takes 20, so lost health over 20 gives hits; one through head and body
        // counts twice. 1200 shots are fired.
        foreach (var z in zombies) hits += (1e6f - Health(z).health) / 20f;
        output.WriteLine($"objects before {before}, after {after}");
        output.WriteLine($"normal hits landed: {hits:0}");
        output.WriteLine($"allocated per frame without instantiation: {(double)quietBytes / quietFrames:0.0} bytes ({quietFrames} frames)");
        output.WriteLine($"frame time: {clock.Elapsed.TotalMilliseconds / frames:0.000} ms ({frames} frames, headless)");
        Assert.Equal(before, after);
        Assert.True(hits > 1000f);
    }
}
