using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Zombies;

public class SpawnerTests : GameTestBase
{
    private zombierounds Rounds => Host.Get<zombierounds>("zombiespawnpoints");

    [Fact]
    public void First_batch_of_three_at_once_then_one_every_nine_seconds()
    {
        Play();
        Rounds.zombiemax = 1000;
        Host.Step();
        Assert.Equal(3, ZombieCount);
        Host.StepSeconds(8.9f);
        Assert.Equal(3, ZombieCount);
        Host.StepSeconds(0.2f);
        Assert.Equal(6, ZombieCount);
        Host.StepSeconds(9f);
        Assert.Equal(9, ZombieCount);
    }

    [Theory]
    [InlineData(5f, 1.8f)]   // the speed-up: batches every 1.8 real seconds
    [InlineData(1f, 9f)]
    public void Cooldown_follows_the_time_scale(float scale, float realPeriod)
    {
        Play();
        Rounds.zombiemax = 1000;
        // the first batch walks into the base within the period, and a zombie there ends the speed-up
        Host.Find("nospeedzone").SetActive(false);
        Host.Clock.TimeScale = scale;
        Host.Step();
        Assert.Equal(3, ZombieCount);
        Host.StepSeconds(realPeriod - 0.1f);
        Assert.Equal(3, ZombieCount);
        Host.StepSeconds(0.2f);
        Assert.Equal(6, ZombieCount);
    }

    [Fact]
    public void Nothing_spawns_while_time_is_stopped()
    {
        Play();
        Host.Clock.TimeScale = 0f;
        Host.Step();  // the first batch needs no time
        Assert.Equal(3, ZombieCount);
        Host.StepSeconds(30f);
        Assert.Equal(3, ZombieCount);
    }

    [Fact]
    public void A_cap_that_is_not_a_multiple_of_three_is_overshot()
    {
        Play();
        Rounds.zombiemax = 10;
        Host.StepSeconds(60f);
        Assert.Equal(12, ZombieCount);
        Assert.Equal(12f, Rounds.zombieinground);
        Assert.True(Rounds.filled);
    }

    [Fact]
    public void Gate_reopening_within_the_cooldown_waits_for_the_last_batch()
    {
        Play();
        var spawner = Host.Get<zombiespawn>("zombiespawnpoints");
        Rounds.zombiemax = 3;   // closes as soon as the first batch is counted
        Host.Step(2);
        Assert.Equal(3, ZombieCount);
        Host.StepSeconds(4f);
        // the furnace burns the three: the count is back to 0, the gate opens 4 s after the batch
        BurnAll();
        Host.Step();
        // the gate is open again, but the batch waits for the cooldown that began with the last one
        Assert.Equal(0, ZombieCount);
        Assert.True(spawner.build);
        Host.StepSeconds(4.5f);
        Assert.Equal(0, ZombieCount);
        Host.StepSeconds(0.6f);         // 9 s after the last batch
        Assert.Equal(3, ZombieCount);
    }

    [Fact]
    public void Spawn_points_move_inside_the_rectangle_at_the_first_points_height()
    {
        Play();
        var mover = Host.Get<zombiespawnrandome>("zombiespawnpoints");
        float y = mover.spawn1.Transform.Position.Y;
        for (int i = 0; i < 50; i++)
        {
            Host.Step();
            foreach (var p in new[] { mover.spawn1, mover.spawn2, mover.spawn3 })
            {
                var pos = p.Transform.Position;
                Assert.InRange(pos.X, zombiespawnrandome.MinX, zombiespawnrandome.MaxX);
                Assert.InRange(pos.Z, zombiespawnrandome.MinZ, zombiespawnrandome.MaxZ);
                Assert.Equal(y, pos.Y, 4);
            }
        }
    }

    [Fact]
    public void Random_ranges_include_their_ends()
    {
        var host = Cinderhold.Game.GameScenes.CreateHeadlessHost();
        host.Runtime.Random = new ScriptedRandom().Then(8.14, 124.66, 16.71, 132.55, 8.14, 132.55);
        Host = host;
        host.Load(GameScenes.Play);
        host.Step();
        var mover = host.Get<zombiespawnrandome>("zombiespawnpoints");
        Assert.Equal(new Vector3(8.14f, mover.spawn1.Transform.Position.Y, 124.66f), mover.spawn1.Transform.Position);
        Assert.Equal(16.71f, mover.randomx2);
        Assert.Equal(132.55f, mover.randomz3);
    }

    /// <summary>What the furnace does to the wave: bodies gone, count lowered by as many.</summary>
    private void BurnAll()
    {
        var zombies = Host.All<zombiesonground>();
        foreach (var z in zombies) Host.Scene.Destroy(z.Owner);
        Rounds.zombieinground -= zombies.Count;
    }
}
