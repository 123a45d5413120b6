using System.Numerics;
using Cinderhold.Engine;
using Cinderhold.Game.Tests.Player;

namespace Cinderhold.Game.Tests.Reliability;

/// <summary>Numbers that are not numbers, on their way to physics, the zombies' paths and the look.</summary>
public class NonFinitePoseTests : PlayerTestBase
{
    public static TheoryData<string, float> BadPoses => new()
    {
        { "Player", float.NaN },
        { "Player", float.PositiveInfinity },
        { "Player", 1e30f },
        { "zombie", float.NaN },
        { "zombie", 1e30f },
    };

    /// <summary>Errors written that contain the text, repeats of one line included.</summary>
    private int Errors(string fragment)
    {
        int n = 0;
        var seen = new HashSet<string>();
        foreach (var e in Host.Log.Recent)
            if (e.Level == LogLevel.Error && e.Text.Contains(fragment) && seen.Add(e.Text)) n += Host.Log.Count(e.Text);
        return n;
    }

    [Theory]
    [MemberData(nameof(BadPoses))]
    public void A_bad_pose_is_reported_once_and_the_game_runs_on(string who, float bad)
    {
        Play();
        Host.StepUntil(() => ZombieCount > 0, 30);
        var player = Host.Find("Player");
        var zombie = Host.All<zombiesonground>()[0].Owner;
        var target = who == "Player" ? player : zombie;
        var good = target.Transform.Position;

        // next to the other one, so their shapes meet in the collision pass
        target.Transform.Position = (who == "Player" ? zombie : player).Transform.Position + new Vector3(bad, 0, 0.3f);
        for (int i = 0; i < 300; i++)
        {
            Host.Step();
            if (i % 50 == 0) target.Transform.Rotation = new Quaternion(bad, 0, 0, 1); // a rotation as bad, now and then
        }
        Assert.Equal(1, Errors($"physics: '{target.Path}'"));
        Assert.Equal(0, Errors("failed:")); // no hook threw: zombies' paths included

        // back in the world, it takes part again: bodies fall, zombies find the player
        target.Transform.Position = good + new Vector3(0, 0.5f, 0);
        target.Transform.Rotation = Quaternion.Identity;
        Host.Step(120);
        Assert.True(target.Transform.Position.Y < good.Y + 0.3f, $"{who} did not settle back: {target.Transform.Position}");
        Assert.Contains(Host.All<NavAgent>(), a => a.hasPath);
        Assert.Equal(0, Errors("failed:"));
    }

    [Fact]
    public void Zombies_chasing_a_player_beyond_the_world_stand_and_say_so_once_each()
    {
        Play();
        // (each zombie picks the player or the door at random: wait for one that picked the player)
        Host.StepUntil(() => ZombieCount >= 2 && Host.All<botmovement>().Exists(m => m.zombiefollowplayerorno == 1f), 40);
        // the player is out of every zombie's reach, not on any mesh: no path, no fault
        Host.Move("Player", new Vector3(1e30f, 0, 1e30f));
        Host.Step(200);
        Assert.Equal(0, Errors("failed:"));
        int chasing = 0;
        foreach (var a in Host.All<NavAgent>())
        {
            if (WorldBounds.Contains(a.destination)) continue;
            chasing++;
            Assert.False(a.hasPath);
            Assert.Equal(Vector3.Zero, a.velocity);
        }
        Assert.True(chasing > 0, "no zombie chases the player");
        Assert.Equal(chasing, Errors("NavAgent on"));
    }

    [Fact]
    public void No_drag_makes_the_look_yaw_infinite()
    {
        PlayStill();
        Look.sensitivity = 1e30f;
        var input = Host.Runtime.Input;
        var at = new Vector2(1000, 360);
        input.MousePosition = at;
        Host.PointerDown(-1, at);
        Step();
        for (int i = 0; i < 200; i++)
        {
            at = new Vector2(i % 2 == 0 ? 3e38f : -3e38f, 360);
            input.MousePosition = at;
            Host.PointerMove(-1, at);
            Step();
            Assert.True(float.IsFinite(Look.posX) && Look.posX is > -180f and <= 180f, $"yaw {Look.posX} at frame {i}");
        }
        Host.PointerUp(-1, at);
        Step(2);

        // an ordinary drag afterwards still turns by its pixels (at the sensitivity the settings give)
        float yaw0 = Look.posX;
        float perPixel = Look.sensitivity;
        at = new Vector2(1000, 360);
        input.MousePosition = at;
        Host.PointerDown(-1, at);
        Step();
        input.MousePosition = at + new Vector2(100, 0);
        Host.PointerMove(-1, at + new Vector2(100, 0));
        Step(2);
        Assert.Equal(Rotations.Wrap360(yaw0 + 100f * perPixel), Rotations.Wrap360(Look.posX), 3);
        Assert.Equal(0, Errors("failed:"));
    }
}
