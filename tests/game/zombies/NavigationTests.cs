using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Zombies;

public class NavigationTests : ZombieTestBase
{
    [Fact]
    public void A_zombie_without_a_target_has_one_after_its_first_physics_step_and_about_half_head_for_the_door()
    {
        Field(seed: 77);
        const int n = 200;
        var moves = new List<botmovement>();
        for (int i = 0; i < n; i++)
        {
            var z = SpawnZombie(Spot + new Vector3(i % 20 * 3f, 0f, -(i / 20) * 3f), walking: true);
            moves.Add(z.GetComponent<botmovement>());
        }
        Assert.All(moves, m => Assert.Equal(0f, m.zombiefollowplayerorno));

        Step();
        var player = Host.Find("Player");
        var door = Host.Find("room4door");
        int toDoor = 0;
        foreach (var m in moves)
        {
            Assert.True(m.zombiefollowplayerorno is 1f or 2f, $"target {m.zombiefollowplayerorno}");
            Assert.Same(m.zombiefollowplayerorno == 1f ? player : door, m.playerobj);
            if (m.zombiefollowplayerorno == 2f) toDoor++;
        }
        // binomial(200, 1/2): mean 100, sd 7.1
        Assert.InRange(toDoor, 70, 130);

        // the choice is made once: a second step keeps every target
        var chosen = moves.ConvertAll(m => m.zombiefollowplayerorno);
        Step(5);
        for (int i = 0; i < n; i++) Assert.Equal(chosen[i], moves[i].zombiefollowplayerorno);
    }

    [Fact]
    public void A_zombie_blocked_by_the_one_in_front_plans_no_further_and_keeps_facing_the_player_as_he_moves()
    {
        Field();
        var player = Host.Find("Player");
        Host.Move("Player", new Vector3(12.5f, 4f, 115f));
        SpawnZombie(new Vector3(12.5f, 4f, 110f));               // stands in the yard, facing the player
        var z = SpawnZombie(new Vector3(12.5f, 4f, 106f), walking: true);
        var move = z.GetComponent<botmovement>();
        move.zombiefollowplayerorno = 1f;
        Assert.True(Host.StepUntil(() => move.collidedzombie, 5f, 0.02f), "it walks up to the one in front");
        Step(2);
        var stood = z.Transform.Position;

        // the player sidles along: the blocked zombie turns after him but stays and plans nothing
        for (int i = 0; i < 60; i++)
        {
            Host.Move("Player", player.Transform.Position + new Vector3(0.01f, 0f, 0f));
            Step();
            Assert.True(move.collidedzombie, $"frame {i}: no longer blocked");
            Assert.True(move.rb.isKinematic);
            Assert.Equal(0f, move.nav.speed);
            Assert.Equal(z.Transform.Position.X, move.nav.destination.X, 3);
            Assert.Equal(z.Transform.Position.Z, move.nav.destination.Z, 3);
            var toPlayer = player.Transform.Position - z.Transform.Position;
            toPlayer.Y = 0f;
            Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer), z.Transform.Forward) > 0.999f, $"frame {i}: not facing the player");
        }
        Assert.True(Vector3.Distance(stood, z.Transform.Position) < 0.05f);
    }

    [Fact]
    public void A_zombie_whose_agent_has_no_velocity_keeps_its_turn_and_walks_along_its_forward()
    {
        Field();
        // south-west of the walkable area, facing south-west, with the player further that way:
        // zombie and player both lie nearest the area's same corner, so the path is that corner
        // alone and the agent gives no heading
        Host.Move("Player", Spot + new Vector3(-20f, 0f, -25f));
        var z = SpawnZombie(Spot, walking: true);
        var turn = Quaternion.CreateFromYawPitchRoll(MathF.PI * 1.2f, 0f, 0f);
        z.Transform.Rotation = turn;
        var move = z.GetComponent<botmovement>();
        move.zombiefollowplayerorno = 1f;
        Step(3);

        var forward = z.Transform.Forward;
        forward.Y = 0f;
        forward = Vector3.Normalize(forward);
        var last = z.Transform.Position;
        for (int i = 0; i < 90; i++)
        {
            Step();
            Assert.Equal(Vector3.Zero, move.nav.velocity);
            Assert.False(move.collidedzombie);
            Assert.True(Quaternion.Dot(turn, z.Transform.Rotation) > 0.9999f, $"frame {i}: turned");
            var stepped = z.Transform.Position - last;
            stepped.Y = 0f;
            last = z.Transform.Position;
            // ar × botspeed0 × step a second: 1.5 m/s, 3 cm a frame
            Assert.True(stepped.Length() > 0.02f, $"frame {i}: stood");
            Assert.True(Vector3.Dot(Vector3.Normalize(stepped), forward) > 0.99f, $"frame {i}: off its forward");
        }
    }

    [Theory]
    [InlineData(2f)]   // both for the door
    [InlineData(1f)]   // both for the player
    public void Two_zombies_meeting_at_the_gateways_west_post_both_get_through(float target)
    {
        Field();
        // they reach the post's corner of their paths together, one from either side of it, and
        // each stands on the corner the other is steering for
        var a = SpawnZombie(new Vector3(10.6f, 4f, 125.47f), walking: true);
        var b = SpawnZombie(new Vector3(8.92f, 4f, 125.04f), walking: true);
        foreach (var z in new[] { a, b })
        {
            z.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);
            z.GetComponent<botmovement>().zombiefollowplayerorno = target;
        }
        Step(50 * 30);
        // the gateway lies at z 117; 30 s at 1.5 m/s is far more than the walk needs
        Assert.True(a.Transform.Position.Z < 116f, $"a still at {a.Transform.Position}");
        Assert.True(b.Transform.Position.Z < 116f, $"b still at {b.Transform.Position}");
    }
}
