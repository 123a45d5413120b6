using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Flow;

/// <summary>
/// One wave from the menu to the next wave, played: the zombies come, the player shoots them,
/// boards the cart, drives over the bodies and into the furnace, and pulls the lever.
/// </summary>
public class RoadOfOneZombieTests : CoreTestBase
{
    private zombierounds Waves => Host.Get<zombierounds>("zombiespawnpoints");
    private menulastscore Stats => Host.Get<menulastscore>("GameManager");

    private List<bothealth> Zombies() => Host.All<bothealth>();

    [Fact]
    public void The_first_wave_is_shot_carted_burned_and_paid_and_the_second_wave_starts()
    {
        Menu();
        Host.Step();
        Host.Click("startbtn");
        Host.Click("mode1btn");
        Assert.Equal(GameScenes.Play, Host.Scene.Name);
        Step(3);
        // wallet and start money begin equal, so the statistics would take the first payout back
        // with their one hand-over of the start money; let that hand-over happen now
        Wallet.score += 1f;
        Step(2);
        float startMoney = Wallet.score;

        // wave 1 of mode 1 is one batch of three
        Assert.True(Host.StepUntil(() => Waves.zombieinground == 3f, 5f, 0.02f));
        Step(5);
        Assert.Equal(3, Zombies().Count);
        Assert.True(Waves.filled);
        Assert.Equal(1f, Waves.levels);

        // the player waits in the gateway and shoots each zombie as it comes
        WalkTo(new Vector3(12.5f, 4f, 113f), 0.2f);
        Host.Press("shootbutton");
        bool allDead = Host.StepUntil(() =>
        {
            bothealth target = null;
            float best = float.MaxValue;
            var me = PlayerObj.Transform.Position;
            foreach (var z in Zombies())
            {
                if (z.health <= 0f) continue;
                float d = Vector3.DistanceSquared(z.Transform.Position, me);
                if (d < best) { best = d; target = z; }
            }
            if (target == null) return true;
            var to = target.Transform.Position - me;
            Look.posX = MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg;
            return false;
        }, 40f, 0.02f);
        Host.Release("shootbutton");
        Assert.True(allDead, "the player shot all three");
        Assert.Equal(3f, Stats.killedzombies);
        Assert.Equal(3f, Waves.zombieinground);
        Step(10);
        var bodies = new List<Vector3>();
        foreach (var z in Zombies()) bodies.Add(z.Transform.Position);
        Assert.Equal(3, bodies.Count);

        // board the cart in the furnace hall and drive it over each body, north-bound
        WalkTo(new Vector3(12.5f, 4f, 100f), 0.2f);
        WalkTo(DrivingPlace, 0.2f);
        Board();
        Face(0f);
        WalkTo(new Vector3(12.5f, 4f, 110f), 0.2f);
        WalkTo(new Vector3(12.5f, 4f, 118.5f), 0.2f); // out through the gateway
        foreach (var b in bodies)
        {
            WalkTo(new Vector3(b.X - 1.83f, 4f, MathF.Max(b.Z - 3f, 118.5f)), 0.2f);
            WalkTo(new Vector3(b.X - 1.83f, 4f, b.Z + 3f), 0.2f);
        }
        Step(2);
        Assert.Equal(3f, CartBodies.zombiesincart);
        Assert.Empty(Zombies());
        Assert.True(Host.Find("seat3").ActiveSelf);
        Assert.Equal(3f, Waves.zombieinground);

        // back into the furnace hall and the cart into the furnace; the lever offers itself
        WalkTo(new Vector3(12.5f, 4f, 118.5f), 0.2f);
        WalkTo(new Vector3(12.5f, 4f, 110f), 0.2f);
        DriveIntoFurnace();
        Assert.True(Host.Find("leverbtn").ActiveInHierarchy);
        float earned = Stats.moneyearned;
        Host.Click("leverbtn");
        Assert.Equal(startMoney + 300f, Wallet.score);
        Assert.Equal(earned + 300f, Stats.moneyearned);
        Assert.Equal(0f, CartBodies.zombiesincart);

        // the ground is clear: the next wave starts and its zombies come
        Step(2);
        Assert.Equal(2f, Waves.levels);
        Assert.Equal("Rd2", Host.Label("roundtxt"));
        Assert.True(Host.StepUntil(() => Waves.zombieinground > 0f, 5f, 0.02f));
        Assert.Equal(startMoney + 300f, Wallet.score);
    }
}
