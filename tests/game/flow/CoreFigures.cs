using System.Diagnostics;
using System.Numerics;
using Cinderhold.Engine;
using Xunit.Abstractions;

namespace Cinderhold.Game.Tests.Flow;

/// <summary>
/// How the walking holds up: a door-bound zombie's trip across the base, and the cost of
/// planning and of whole frames with sixty zombies chasing a moving player. The times are printed;
/// only the trip is asserted.
/// </summary>
public class CoreFigures : CoreTestBase
{
    private readonly ITestOutputHelper output;
    public CoreFigures(ITestOutputHelper output) { this.output = output; }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void A_door_bound_zombie_walks_from_the_yard_across_the_base_to_the_door()
    {
        Base();
        var door = Host.Find("room4door").Transform.Position;
        // the player is far away: a zombie that meets the player inside the base stops there. It
        // starts past the health machine at the gateway, whose zone turns every zombie on the player.
        Host.Move("Player", Spot);
        var z = SpawnZombie(new Vector3(12.5f, 4f, 112f), walking: true);
        var move = z.GetComponent<botmovement>();
        move.zombiefollowplayerorno = 2f;
        float t = 0f;
        bool stayedInside = true;
        while (t < 60f && Flat(z.Transform.Position, door) > 1.2f)
        {
            Step();
            t += 0.02f;
            var p = z.Transform.Position;
            if (p.X < 5f || p.X > 20f || p.Z < 87.5f || p.Z > 117f) stayedInside = false;
        }
        output.WriteLine($"yard (12.5, 112) to the door: {t:0.00} s of game time");
        Assert.True(stayedInside, "it crossed the base, not round its walls");
        Assert.True(Flat(z.Transform.Position, door) <= 1.2f, $"it reached the door (stands at {z.Transform.Position})");
    }

    [Fact]
    public void Sixty_zombies_chasing_a_moving_player_plan_and_step_in_time()
    {
        Base();
        var zombies = new List<botmovement>();
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector3(8.2f + (i % 10) * 0.85f, 4f, 124.8f + (i / 10) * 1.3f);
            var z = SpawnZombie(at, walking: true);
            var m = z.GetComponent<botmovement>();
            m.zombiefollowplayerorno = 1f;
            zombies.Add(m);
        }
        Step(5);

        // the player walks a circle in the yard, 4 m/s
        int frames = 300;
        long plansBefore = 0;
        foreach (var m in zombies) plansBefore += m.nav.PlanCount;
        var sw = new Stopwatch();
        var times = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            float a = f * 0.02f * 4f / 3f;
            Host.Move("Player", new Vector3(12.5f + 3f * MathF.Cos(a), 4f, 108f + 3f * MathF.Sin(a)));
            sw.Restart();
            Host.Step(1, 0.02f);
            times[f] = sw.Elapsed.TotalMilliseconds;
        }
        long plans = -plansBefore;
        foreach (var m in zombies) plans += m.nav.PlanCount;
        Array.Sort(times);

        // one request, timed alone: the spawn rectangle to points around the yard
        var mesh = NavMeshSurface.Find(Host.Scene).Mesh;
        var corners = new List<Vector3>(32);
        int n = 2000;
        sw.Restart();
        for (int i = 0; i < n; i++)
        {
            float a = i * 0.37f;
            mesh.FindPath(new Vector3(8.2f + (i % 9), 4f, 125f + (i % 7)), new Vector3(12.5f + 4f * MathF.Cos(a), 4f, 104f + 4f * MathF.Sin(a)), corners);
        }
        double perRequestUs = sw.Elapsed.TotalMilliseconds * 1000.0 / n;

        double median = times[frames / 2], p95 = times[frames * 95 / 100], max = times[^1];
        output.WriteLine($"plans: {plans} in {frames} frames = {plans / (double)frames:0.0} per frame");
        output.WriteLine($"one plan (spawn rectangle to the yard): {perRequestUs:0.0} us; planning per frame about {perRequestUs * plans / frames / 1000.0:0.000} ms");
        output.WriteLine($"frame with 60 walking zombies (headless): median {median:0.00} ms, 95% {p95:0.00} ms, max {max:0.00} ms");
        Assert.True(plans > 0);
    }
}
