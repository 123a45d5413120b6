using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Defences;

public class SpikeBarrierTests : DefenceTestBase
{
    private static spikesbarrlvls Levels(SceneObject b) => b.GetComponent<spikesbarrlvls>();
    private static spikesbarriermanger Manager(SceneObject b) => b.GetComponent<spikesbarriermanger>();
    private static spikesdamage Spikes(SceneObject z) => z.FindChild("spikesdetector").GetComponent<spikesdamage>();

    private int HitSounds(SceneObject z)
    {
        var source = Spikes(z).asource;
        int n = 0;
        foreach (var p in Host.Audio.History)
            if (ReferenceEquals(p.Source, source) && p.Clip == "spikes") n++;
        return n;
    }

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(3f, 15f)]
    [InlineData(6f, 30f)]
    [InlineData(10f, 50f)]
    [InlineData(11f, 50f)]   // past the table: the level 10 model stays
    public void A_zombie_in_the_model_of_its_level_is_held_at_20_and_hurt_every_0_8_s(float level, float damage)
    {
        Base();
        var barrier = Planted("spikesbarrier", Yard);
        for (float l = 1f; l <= level; l += 1f)
        {
            Levels(barrier).barrierdamagelvl = l;
            Step();
        }
        Step();   // the manager may tick before the levels: one tick late
        int model = (int)Math.Min(level, 10f);
        for (int k = 1; k <= 10; k++) Assert.Equal(k == model, Manager(barrier).Model(k).ActiveSelf);

        var z = StandingZombie(Yard + new Vector3(0f, 0f, 8f));
        var move = z.GetComponent<botmovement>();
        float hp = Health(z).health;
        Host.Move(z.Name, Yard);
        z.Transform.Position = Yard;
        // the first hit comes on the first tick after the entry is reported
        Assert.True(Host.StepUntil(() => Health(z).health < hp, 0.1f, 0.02f));
        Assert.Equal(hp - damage, Health(z).health);
        Assert.Equal(0, HitSounds(z));
        Step();
        Assert.Equal(1, HitSounds(z));

        // then every 0.8 s, held at speed 20 on every frame
        float t0 = 0f;
        var hits = new List<float>();
        float last = Health(z).health;
        for (int i = 0; i < 200; i++)
        {
            Step();
            t0 += 0.02f;
            Assert.Equal(20f, move.botspeed0);
            Assert.True(Health(z).spikeshit);
            if (Health(z).health < last) { hits.Add(t0); Assert.Equal(last - damage, Health(z).health); last = Health(z).health; }
        }
        Assert.InRange(hits.Count, 4, 5);
        for (int i = 1; i < hits.Count; i++) Assert.InRange(hits[i] - hits[i - 1], 0.8f, 0.83f);
        Assert.InRange(HitSounds(z), hits.Count, hits.Count + 1);

        // out of the barrier: back to the zombie's own speed on the tick after, and no more hits
        Host.Move(z.Name, Yard + new Vector3(0f, 0f, 8f));
        Step(3);
        last = Health(z).health;
        for (int i = 0; i < 100; i++)
        {
            Step();
            Assert.Equal(75f, move.botspeed0);
        }
        Assert.Equal(last, Health(z).health);
    }

    [Fact]
    public void A_zombie_in_a_level_2_and_a_level_5_model_at_once_loses_35_a_hit_slowed_from_the_tick_after_it_enters_to_the_tick_after_it_leaves()
    {
        Base();
        // two barriers planted on one another, raised one level at a time as the terminal does
        var low = Planted("spikesbarrier", Yard);
        var high = Planted("spikesbarrier", Yard);
        for (float l = 2f; l <= 5f; l += 1f)
        {
            if (l <= 2f) Levels(low).barrierdamagelvl = l;
            Levels(high).barrierdamagelvl = l;
            Step();
        }
        Step();
        Assert.True(Manager(low).Model(2).ActiveSelf && Manager(high).Model(5).ActiveSelf);

        var z = StandingZombie(Yard + new Vector3(0f, 0f, 8f));
        var move = z.GetComponent<botmovement>();
        float hp = Health(z).health;
        Host.Move(z.Name, Yard);
        Assert.True(Host.StepUntil(() => Health(z).health < hp, 0.1f, 0.02f));
        // the first hit lands on the entry's tick, at the zombie's own speed still
        Assert.Equal(hp - 35f, Health(z).health);
        Assert.Equal(75f, move.botspeed0);
        Step();
        Assert.Equal(20f, move.botspeed0);

        float last = Health(z).health;
        int hits = 0;
        for (int i = 0; i < 200; i++)
        {
            Step();
            Assert.Equal(20f, move.botspeed0);
            if (Health(z).health < last) { hits++; Assert.Equal(last - 35f, Health(z).health); last = Health(z).health; }
        }
        Assert.InRange(hits, 4, 5);

        Host.Move(z.Name, Yard + new Vector3(0f, 0f, 8f));
        Step();
        Assert.Equal(75f, move.botspeed0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zombie_in_two_level_1_barriers_keeps_both_bites_when_one_is_raised_to_level_2(bool raiseLast)
    {
        Base();
        var first = Planted("spikesbarrier", Yard);
        var z = StandingZombie(Yard);
        Step(5);
        // the second barrier is planted over the held zombie, so it is the model it met last
        var second = Planted("spikesbarrier", Yard);
        Step(5);
        Assert.True(Spikes(z).inspikeslvl1);

        Levels(raiseLast ? second : first).barrierdamagelvl = 2f;
        Step(3);
        Assert.True(Manager(raiseLast ? second : first).Model(2).ActiveSelf);

        // the other barrier's level 1 model still holds the zombie: 5 + 10 a bite
        float last = Health(z).health;
        int hits = 0;
        for (int i = 0; i < 200; i++)
        {
            Step();
            Assert.True(Spikes(z).inspikeslvl1 && Spikes(z).inspikeslvl2, $"frame {i}");
            if (Health(z).health < last) { hits++; Assert.Equal(last - 15f, Health(z).health); last = Health(z).health; }
        }
        Assert.InRange(hits, 4, 5);
    }

    [Fact]
    public void A_held_zombie_stays_held_while_other_zombies_and_a_zone_pass_through_its_detector_and_leaving_the_barrier_lets_it_go()
    {
        Base();
        Planted("spikesbarrier", Yard);
        Step();
        var z = StandingZombie(Yard + new Vector3(0f, 0f, 8f));
        var move = z.GetComponent<botmovement>();
        Host.Move(z.Name, Yard);
        Assert.True(Host.StepUntil(() => Spikes(z).inspikes, 0.2f, 0.02f));

        // two others walk across the held zombie's detector, to and fro, and a room zone (which the zombie's
        // movement hears) comes and goes on it
        var others = new[] { StandingZombie(Yard + new Vector3(-4f, 0f, 0f)), StandingZombie(Yard + new Vector3(4f, 0f, 0.2f)) };
        SceneObject zone = null;
        float t = 0f, last = Health(z).health;
        var hits = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            float x = 3f * MathF.Sin(i * 0.08f);
            others[0].Transform.Position = Yard + new Vector3(x, 0f, 0f);
            others[1].Transform.Position = Yard + new Vector3(-x, 0f, 0.2f);
            if (i % 40 == 5) zone = Volume("outsideroom", Yard, new Vector3(2f, 2f, 2f));
            if (i % 40 == 25) { Host.Scene.Destroy(zone); zone = null; }
            Step();
            t += 0.02f;
            Assert.True(move.botspeed0 == 20f && Health(z).spikeshit, $"held on frame {i}: speed {move.botspeed0}, inspikes {Spikes(z).inspikes}");
            if (Health(z).health < last) { hits.Add(t); Assert.Equal(last - 5f, Health(z).health); last = Health(z).health; }
        }
        Assert.InRange(hits.Count, 5, 7);
        for (int i = 1; i < hits.Count; i++) Assert.InRange(hits[i] - hits[i - 1], 0.8f, 0.83f);

        // off the barrier: its own speed from the tick after the exit, and no more hits
        Host.Move(z.Name, Yard + new Vector3(0f, 0f, 8f));
        Step(2);
        last = Health(z).health;
        for (int i = 0; i < 100; i++)
        {
            Step();
            Assert.False(Spikes(z).inspikes);
            Assert.Equal(75f, move.botspeed0);
        }
        Assert.Equal(last, Health(z).health);
    }

    [Fact]
    public void A_walking_zombie_is_slowed_through_the_barrier_and_goes_on_at_its_speed_after()
    {
        Base();
        // across the yard, in the way of a zombie that walks south toward the player
        var barrier = Planted("spikesbarrier", new Vector3(12.5f, 4f, 108f));
        Host.Move("Player", new Vector3(12.5f, 4f, 101f));
        var z = SpawnZombie(new Vector3(12.5f, 4f, 113f), walking: true);
        var move = z.GetComponent<botmovement>();
        move.zombiefollowplayerorno = 1f;   // after the player, not the south door
        Step();
        Health(z).health = 100000f;

        float hp = Health(z).health;
        int slowFrames = 0;
        float zIn = 0f;
        bool entered = false, left = false;
        for (int i = 0; i < 1500 && !left; i++)
        {
            Step();
            if (move.botspeed0 == 20f) { slowFrames++; if (!entered) { entered = true; zIn = z.Transform.Position.Z; } }
            else if (entered) left = true;
        }
        Assert.True(entered, $"the zombie reached the barrier; it is at {z.Transform.Position}, speed {move.botspeed0}, spikes {Spikes(z).inspikeslvl1} {Spikes(z).inspikes}");
        Assert.True(left, $"and came out of it; it is at {z.Transform.Position}, from {zIn}, speed {move.botspeed0}, {slowFrames} slow, collided {move.collidedzombie}, player {PlayerObj.Transform.Position}");
        Assert.True(Health(z).health < hp);
        // 1.2 m of barrier plus the detector at 0.4 m/s take seconds, not the half second at 1.5 m/s
        Assert.True(slowFrames * 0.02f > 2f, $"{slowFrames} slow frames");
        Assert.True(barrier.Exists);
    }

    [Fact]
    public void A_dead_zombie_in_the_spikes_takes_no_more_damage_and_a_carried_barrier_switches_nothing_on_yet_its_model_still_bites()
    {
        Base();
        Host.Move("Player", Yard);
        Step();
        var copy = Carry("spikesbarrier");
        Levels(copy).barrierdamagelvl = 4f;
        for (int i = 0; i < 50; i++)
        {
            Step();
            Assert.True(Manager(copy).Model(1).ActiveSelf);
            Assert.False(Manager(copy).Model(4).ActiveSelf);
            Assert.False(copy.FindChild("spikecantplantobj").ActiveSelf);
        }
        // the zombie's side does not ask whether the barrier stands: the template's level 1 model hurts
        var walker = StandingZombie(copy.Transform.Position + new Vector3(0f, 0f, 8f));
        float hp = Health(walker).health;
        Host.Move(walker.Name, copy.Transform.Position);
        Host.StepSeconds(1f, 0.02f);
        Assert.True(Spikes(walker).inspikeslvl1);
        Assert.Equal(hp - 10f, Health(walker).health);   // at once, then after 0.8 s
        Host.Scene.Destroy(walker);
        Step(2);
        Assert.True(Manager(copy).Model(1).ActiveSelf);
        Plant(copy);
        Step(2);
        Assert.True(Manager(copy).Model(4).ActiveSelf);
        Assert.True(copy.FindChild("spikecantplantobj").ActiveSelf);

        var z = StandingZombie(copy.Transform.Position);
        Step(60);
        Assert.True(Spikes(z).inspikes);
        Health(z).health = 0f;
        Step(3);
        float body = Health(z).health;
        Host.StepSeconds(4f, 0.02f);
        Assert.Equal(body, Health(z).health);
        Assert.False(Spikes(z).inspikes);
    }

    [Fact]
    public void The_barrier_keeps_its_hit_points_and_defence_from_the_tables()
    {
        Base();
        var barrier = Planted("spikesbarrier", Yard);
        var m = Manager(barrier);
        Levels(barrier).barrierhplvl = 10f;
        Levels(barrier).barrierdefencelvl = 10f;
        Step(3);
        Assert.Equal(2000f, m.barrierhp);
        Assert.Equal(5f, m.zombiedamagebarrier);
        Assert.Equal(10f, m.barrierhpregeneration);
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(10f, 5f)]
    public void Past_the_hit_point_table_a_zombie_wears_the_barrier_down_by_its_defence_and_alone_it_regains_10_a_second(float defence, float perHit)
    {
        Base();
        var barrier = Planted("spikesbarrier", Yard);
        var m = Manager(barrier);
        // raised one level at a time past level 10, as the terminal does
        for (float l = 2f; l <= 11f; l += 1f)
        {
            Levels(barrier).barrierhplvl = l;
            if (l <= defence) Levels(barrier).barrierdefencelvl = l;
            Step(2);
        }
        Step();
        Assert.Equal(2000f, m.barrierhp, 0); // level 11 keeps the last value of the table, and from here it drifts
        float hp = m.barrierhp;
        Step(50);
        Assert.Equal(hp + 10f, m.barrierhp, 0); // one second alone: +10

        var z = StandingZombie(Yard + new Vector3(0f, 0f, 8f));
        Host.Move(z.Name, Yard);
        z.Transform.Position = Yard;
        Step(2);
        hp = m.barrierhp;
        var drops = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            Step();
            float now = m.barrierhp;
            Assert.True(now <= hp, $"no regeneration while a zombie stays (frame {i})");
            if (now < hp) drops.Add(hp - now);
            hp = now;
        }
        // the defence level's damage a hit, a hit each time more than half a second has passed
        Assert.All(drops, d => Assert.Equal(perHit, d, 3));
        Assert.InRange(drops.Count, 3, 4);

        // the zombie gone, the barrier mends again
        z.Transform.Position = Yard + new Vector3(0f, 0f, 8f);
        Step(3);
        hp = m.barrierhp;
        Step(50);
        Assert.Equal(hp + 10f, m.barrierhp, 0);
    }
}
