using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Defences;

public class TurretTests : DefenceTestBase
{
    private static shooting Gun(SceneObject t) => t.GetComponent<shooting>();
    private static turretupgrades Levels(SceneObject t) => t.GetComponent<turretupgrades>();
    private static Transform Head(SceneObject t) => t.FindChild("head").Transform;

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(2f, 4.5f)]
    [InlineData(3f, 4f)]
    [InlineData(4f, 3.5f)]
    [InlineData(5f, 3f)]
    [InlineData(6f, 2.5f)]
    [InlineData(7f, 2f)]
    [InlineData(8f, 1.5f)]
    [InlineData(9f, 1f)]
    [InlineData(10f, 0.5f)]
    [InlineData(11f, 0.5f)]   // past the table: the last interval stays
    public void A_zombie_in_range_is_shot_at_the_interval_of_the_fire_rate_level(float level, float interval)
    {
        Base();
        var turret = Planted("turret", Yard);
        // raised one level at a time, as the terminal does
        for (float l = 1f; l <= level; l += 1f)
        {
            Levels(turret).lvlspeedrate = l;
            Step();
        }
        StandingZombie(Yard + new Vector3(0f, 0f, 5f));
        Host.StepSeconds(interval * 4.5f, 0.02f);

        var shots = ShotFrames(turret);
        Assert.True(shots.Count >= 4, $"{shots.Count} shots");
        // after the first, one shot on the first frame past the interval (the test steps 0.02 s frames)
        for (int i = 2; i < shots.Count; i++)
        {
            float gap = (shots[i] - shots[i - 1]) * 0.02f;
            Assert.InRange(gap, interval, interval + 0.021f);
        }
        // each shot is a bullet from the muzzle and the head's "shoot" pulse
        Assert.Equal(interval, Gun(turret).timebetweenbullets);
    }

    [Fact]
    public void At_the_top_fire_rate_a_shot_waits_until_more_than_half_a_second_has_passed()
    {
        Base();
        var turret = Planted("turret", Yard);
        for (float l = 1f; l <= 10f; l += 1f)
        {
            Levels(turret).lvlspeedrate = l;
            Step();
        }
        StandingZombie(Yard + new Vector3(0f, 0f, 5f));
        // 1/16 s frames add up to exactly 0.5 on the eighth: not yet past it, so the ninth shoots
        const float frame = 1f / 16f;
        Host.StepSeconds(5f, frame);
        var shots = ShotFrames(turret);
        Assert.True(shots.Count >= 6, $"{shots.Count} shots");
        for (int i = 2; i < shots.Count; i++) Assert.Equal(9, shots[i] - shots[i - 1]);
    }

    [Theory]
    [InlineData(1f, 100f)]
    [InlineData(2f, 150f)]
    [InlineData(3f, 200f)]
    [InlineData(4f, 250f)]
    [InlineData(5f, 300f)]
    [InlineData(6f, 350f)]
    [InlineData(7f, 500f)]
    [InlineData(8f, 500f)]    // past the table: the level 7 bullet stays
    [InlineData(9f, 500f)]
    [InlineData(11f, 500f)]
    public void Each_bullet_level_fires_its_bullet_and_that_damage_reaches_the_zombie(float level, float damage)
    {
        Base();
        var turret = Planted("turret", Yard);
        var levels = Levels(turret);
        levels.lvlspeedrate = 10f;
        // stepped through the bullet levels one by one, as the terminal raises them
        for (float l = 1f; l <= level; l += 1f)
        {
            levels.lvlbulletdamage = l;
            Step();
        }
        var z = StandingZombie(Yard + new Vector3(3f, 0f, 6f));
        float before = Health(z).health;

        Assert.True(Host.StepUntil(() => Health(z).health < before, 3f, 0.02f), "the first bullet arrives");
        Step(5);   // the bullet has passed through; nothing more before the next shot (0.5 s)
        Assert.Equal(before - damage, Health(z).health);
        Assert.Single(ShotFrames(turret));
    }

    [Fact]
    public void The_head_turns_to_the_last_reported_target_rests_when_the_zone_empties_and_the_gun_goes_quiet()
    {
        Base();
        var turret = Planted("turret", Yard);
        Levels(turret).lvlspeedrate = 10f;
        var head = Head(turret);
        var z = StandingZombie(Yard + new Vector3(-5f, 0f, 3f));

        Step(10);
        var toZombie = Vector3.Normalize(new Vector3(-5f, 0f, 3f));
        for (int i = 0; i < 60; i++)
        {
            Step();
            Assert.True(Vector3.Dot(head.Forward, toZombie) > 0.999f, $"frame {i}: facing {head.Forward}");
        }
        Assert.True(ShotFrames(turret).Count >= 2);

        // the player walks through the range as well: the head turns to whatever the volume
        // reported last, while the zombie alone keeps the gun firing
        var range = turret.FindChild("range1").GetComponent<planedetector>();
        for (int i = 0; i < 40; i++)
        {
            Host.Move("Player", Yard + new Vector3(4f - i * 0.2f, 0f, -4f));
            Step();
            var d = range.personwhoentered.Transform.Position - head.Position;
            d.Y = 0f;
            if (d.LengthSquared() > 0.01f) Assert.True(Vector3.Dot(head.Forward, Vector3.Normalize(d)) > 0.999f, $"frame {i}: facing {head.Forward}, target {range.personwhoentered.Path}");
        }
        Host.Move("Player", new Vector3(18.5f, 4f, 92f));

        // the zombie leaves the range: the head goes back to its rest pose and no shot follows
        Host.Move(z.Name, Yard + new Vector3(0f, 0f, 40f));
        z.Transform.Position = Yard + new Vector3(0f, 0f, 40f);
        Step(3);
        int shots = ShotFrames(turret).Count;
        for (int i = 0; i < 200; i++)
        {
            Step();
            Assert.True(Rotations.Angle(Rotations.Euler(0f, -90f, 0f), head.LocalRotation) < 0.01f);
        }
        Assert.Equal(shots, ShotFrames(turret).Count);
        Assert.False(turret.FindChild("range1").GetComponent<planedetector>().inzone);
    }

    [Fact]
    public void A_dead_zombie_in_range_draws_no_more_fire()
    {
        Base();
        var turret = Planted("turret", Yard);
        Levels(turret).lvlspeedrate = 10f;
        var z = StandingZombie(Yard + new Vector3(0f, 0f, 4f));
        Step(60);
        Assert.True(ShotFrames(turret).Count >= 1);

        Health(z).health = 0f;
        Step(5);
        int shots = ShotFrames(turret).Count;
        Host.StepSeconds(5f, 0.02f);
        Assert.Equal(shots, ShotFrames(turret).Count);
        Assert.True(z.Exists, "the body still lies in range");
    }

    [Fact]
    public void The_range_level_picks_the_one_active_range_volume()
    {
        Base();
        var turret = Planted("turret", Yard);
        var levels = Levels(turret);
        levels.lvlspeedrate = 10f;
        // 11 m away: outside range 1 (8 m), inside range 3 (12 m); clear of the health machine's zone
        StandingZombie(Yard + new Vector3(6f, 0f, 9.2f));

        void OnlyActive(int n)
        {
            for (int k = 1; k <= 10; k++)
                Assert.Equal(k == n, turret.FindChild("range" + k).ActiveSelf);
        }

        Host.StepSeconds(3f, 0.02f);
        OnlyActive(1);
        Assert.Empty(ShotFrames(turret));

        levels.lvldistance = 3f;
        Host.StepSeconds(3f, 0.02f);
        OnlyActive(3);
        Assert.NotEmpty(ShotFrames(turret));

        // raised on to the top, one level at a time; past the table volume 10 stays
        for (float l = 4f; l <= 11f; l += 1f)
        {
            levels.lvldistance = l;
            Step();
        }
        for (int i = 0; i < 30; i++)
        {
            Step();
            OnlyActive(10);
        }
    }

    [Fact]
    public void A_carried_turret_never_fires_nor_switches_a_range_volume_on()
    {
        Base();
        Host.Move("Player", Yard);
        Step();
        var copy = Carry("turret");
        Levels(copy).lvlspeedrate = 10f;
        StandingZombie(Yard + new Vector3(0f, 0f, 4f));
        for (int i = 0; i < 300; i++)
        {
            Step();
            for (int k = 1; k <= 10; k++) Assert.False(copy.FindChild("range" + k).ActiveSelf);
            Assert.False(copy.FindChild("turretcantplantobj").ActiveSelf);
        }
        Assert.Empty(ShotFrames(copy));
        // the levels are fed all the same
        Assert.Equal(0.5f, Gun(copy).timebetweenbullets);

        Plant(copy);
        Step(3);
        Assert.True(copy.FindChild("turretcantplantobj").ActiveSelf);
        Assert.True(copy.FindChild("range1").ActiveSelf);
        Assert.True(Host.StepUntil(() => ShotFrames(copy).Count > 0, 2f, 0.02f));
        // each shot shows the muzzle flash for a moment, and the bullet of level 1 leaves the muzzle
        var flash = copy.FindChild("head").FindChild("flash");
        Assert.True(flash.ActiveSelf);
        Assert.Contains(Host.All<bulletspeed>(), b => b.Owner.Name == "bullet1");
        Step(5);
        Assert.False(flash.ActiveSelf);
    }

    [Fact]
    public void Without_refills_a_magazine_of_three_fires_three_at_the_interval_then_one_at_once_then_none()
    {
        Base();
        var turret = Planted("turret", Yard);
        var levels = Levels(turret);
        levels.reloaded = false;
        levels.lvlspeedrate = 10f;
        Gun(turret).bulletsinreload = 3f;
        StandingZombie(Yard + new Vector3(0f, 0f, 4f));
        Host.StepSeconds(5f, 0.02f);

        var shots = ShotFrames(turret);
        Assert.Equal(4, shots.Count);
        Assert.Equal(1, shots[3] - shots[2]);
        Assert.Equal(-1f, Gun(turret).bulletsinreload);
    }
}
