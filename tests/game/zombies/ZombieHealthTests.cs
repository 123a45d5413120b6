using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Zombies;

public class ZombieHealthTests : ZombieTestBase
{
    [Fact]
    public void A_zombie_groans_and_screams_while_it_lives_and_both_fall_silent_when_it_falls()
    {
        Field();
        var z = SpawnZombie(Spot, walking: true);
        Host.Step(3, 0.02f);
        var voice = z.GetComponent<AudioSource>();
        var scream = z.FindChild("screamsound").GetComponent<AudioSource>();
        Assert.True(voice.isPlaying);
        Assert.True(scream.isPlaying);

        Health(z).health = 0f;
        Host.Step(3, 0.02f);
        Assert.False(scream.enabled);
        Assert.False(scream.isPlaying);
        Assert.False(voice.isPlaying);
        // a disabled source does not start again
        int screams = Host.Audio.Count("zombie_scream");
        scream.Play();
        scream.PlayOneShot("zombie_scream");
        Assert.False(scream.isPlaying);
        Assert.Equal(screams, Host.Audio.Count("zombie_scream"));
    }

    [Fact]
    public void Takes_the_waves_health_and_shows_a_full_bar_until_below_the_templates_health()
    {
        Field();
        Rounds.zombiehp = 320f;
        var z = SpawnZombie();
        Host.Step();
        var bh = Health(z);
        Assert.Equal(100f, bh.maxhealth);
        Assert.Equal(320f, bh.health);
        Assert.Equal(1f, bh.sld.value);
        // shots take it down: 200 from a level-3 bullet, then 20 a normal one
        FireAt(z, "bullet3");
        Assert.True(HoldsFor(15, () => bh.sld.value == 1f));
        Assert.Equal(120f, bh.health);
        FireAt(z, "bullet");
        Assert.True(HoldsFor(15, () => bh.sld.value == 1f));
        Assert.Equal(100f, bh.health);
        FireAt(z, "bullet");
        Host.StepSeconds(0.3f);
        Assert.Equal(80f, bh.health);
        Assert.Equal(0.8f, bh.sld.value, 5);
    }

    // (tag, taken on the main hit volume, taken on the head volume)
    [Theory]
    [InlineData("bullet", 0f, 20f)]     // the template's bulletdamage; the main volume ignores the plain tag
    [InlineData("bullet0", 50f, 0f)]
    [InlineData("bullet1", 100f, 20f)]
    [InlineData("bullet2", 150f, 35f)]
    [InlineData("bullet3", 200f, 40f)]
    [InlineData("bullet4", 250f, 45f)]
    [InlineData("bullet5", 300f, 50f)]
    [InlineData("bullet6", 350f, 55f)]
    [InlineData("bullet7", 500f, 60f)]
    public void Damage_by_tag_on_each_hit_volume(string tag, float mainDamage, float headDamage)
    {
        Field();
        Rounds.zombiehp = 1000f;
        var body = SpawnZombie(Spot);
        var head = SpawnZombie(Spot + new Vector3(10f, 0f, 0f));
        Host.Step(2);   // wave health taken, head volume on its own

        // a bullet that does not fly, put inside one volume only
        var b1 = PlaceStill(tag, BodyCentre(body));
        var b2 = PlaceStill(tag, HeadCentre(head) + new Vector3(0f, 0.1f, 0f));
        // the normal bullet's own 20 is its side's business, tested below
        b1.GetComponent<bulletspeed>().normalbullet = false;
        b2.GetComponent<bulletspeed>().normalbullet = false;
        Host.Step(3);

        Assert.Equal(1000f - mainDamage, Health(body).health);
        Assert.Equal(1000f - headDamage, Health(head).health);
        // only the main volume sets the hit flag and asks for a sound
        Assert.Equal(mainDamage > 0f, Health(body).hit);
        Assert.False(Health(head).hit);
        // tag-only bullets are not used up by a hit
        Assert.True(b1.Exists);
    }

    [Fact]
    public void A_normal_bullet_takes_20_sets_both_hit_flags_plays_no_sound_and_is_gone_after_the_next_step()
    {
        Field();
        var z = SpawnZombie();
        Host.Step(2);
        var hp = z.FindChild("bulletdetector").GetComponent<bullettohp>();
        var bullet = FireAt(z, "bullet");
        var flight = bullet.GetComponent<bulletspeed>();
        Assert.True(Host.StepUntil(() => flight.destroyed, 0.2f));
        Assert.Equal(80f, Health(z).health);
        Assert.True(Health(z).hit);
        Assert.True(hp.hit);
        // the last volume it entered: some part of this zombie
        var part = flight.zombie;
        while (part.Parent != null) part = part.Parent;
        Assert.Same(z, part);
        Host.Step();
        Assert.False(bullet.Exists);
        Host.Step(5);
        Assert.Equal(0, Host.Audio.Count("zombie_hit") + Host.Audio.Count("hit"));
        // "hitted" stays on from the first normal hit
        Host.Step(60);
        Assert.True(z.GetComponent<Animator>().GetBool("hitted"));
    }

    [Fact]
    public void A_normal_bullet_with_a_damage_tag_takes_both_amounts()
    {
        Field();
        Rounds.zombiehp = 1000f;
        var z = SpawnZombie();
        Host.Step(2);
        var bullet = FireAt(z, "bullet");
        bullet.Tag = "bullet0";
        Host.StepSeconds(0.2f);
        Assert.Equal(1000f - 70f, Health(z).health);
        Assert.False(bullet.Exists);
    }

    [Fact]
    public void A_tagged_bullet_flies_through_two_zombies_and_hurts_both_with_one_sound_each()
    {
        Field();
        Rounds.zombiehp = 1000f;
        var near = SpawnZombie(Spot);
        var far = SpawnZombie(Spot - new Vector3(0f, 0f, 4f));
        Host.Step(2);
        var bullet = FireAt(near, "bullet3");
        Host.StepSeconds(0.15f);
        Assert.Equal(800f, Health(near).health);
        Assert.Equal(800f, Health(far).health);
        Assert.True(bullet.Exists);
        Host.Step(2);
        var hitSounds = 0;
        foreach (var p in Host.Audio.History) if (p.OneShot) hitSounds++;
        Assert.Equal(2, hitSounds);
    }

    // (time scale, metres between zombies, shot height, taken from the first zombie)
    [Theory]
    [InlineData(1f, 1.0f, 1.0f, 20f)]   // a queue held a metre apart by the stop sensors
    [InlineData(1f, 2.5f, 1.0f, 20f)]
    [InlineData(5f, 1.0f, 1.0f, 20f)]   // the speed-up: several steps a frame before the bullet is removed
    [InlineData(5f, 3.0f, 1.0f, 20f)]
    [InlineData(1f, 0.8f, 1.5f, 40f)]   // through head and body of the first: both its volumes count
    public void A_normal_bullet_is_spent_on_the_first_zombie_of_a_queue(float scale, float gap, float height, float first)
    {
        Field();
        Rounds.zombiehp = 1000f;
        var queue = new List<SceneObject>();
        for (int i = 0; i < 5; i++) queue.Add(SpawnZombie(Spot - new Vector3(0f, 0f, gap * i)));
        Step(2);
        Host.Clock.TimeScale = scale;
        var bullet = FireAt(queue[0], "bullet", height);
        for (int frame = 0; frame < 40; frame++)
        {
            Host.Step(1, 1f / 60f);
            for (int i = 1; i < queue.Count; i++) Assert.Equal(1000f, Health(queue[i]).health);
        }
        Assert.Equal(1000f - first, Health(queue[0]).health);
        Assert.False(bullet.Exists);
    }

    [Fact]
    public void The_bar_shows_for_two_seconds_from_the_first_hit_and_again_for_a_later_one()
    {
        Field();
        var z = SpawnZombie();
        Host.Step(2);
        var bar = Health(z).sliderhealth;
        Assert.False(bar.ActiveSelf);

        FireAt(z, "bullet");
        Host.StepSeconds(0.1f);
        Assert.True(bar.ActiveSelf);
        Host.StepSeconds(1.4f);
        FireAt(z, "bullet");          // 1.5 s after the first: does not lengthen the window
        Host.StepSeconds(0.3f);
        Assert.True(bar.ActiveSelf);
        Host.StepSeconds(0.3f);       // 2.1 s after the first hit
        Assert.False(bar.ActiveSelf);
        Assert.Equal(60f, Health(z).health);

        FireAt(z, "bullet");
        Host.StepSeconds(0.1f);
        Assert.True(bar.ActiveSelf);
        Host.StepSeconds(1.8f);
        Assert.True(bar.ActiveSelf);
        Host.StepSeconds(0.3f);
        Assert.False(bar.ActiveSelf);
    }

    [Fact]
    public void Spikes_keep_the_bar_up_while_they_hold()
    {
        Field();
        var z = SpawnZombie();
        Host.Step(2);
        var bh = Health(z);
        bh.health = 100000f;
        // a planted spike barrier where the zombie stands
        var barrier = Host.Scene.Instantiate(Template("spikesbarrier"), Spot, Quaternion.Identity);
        barrier.GetComponent<spikesbarriermanger>().planted = true;
        Host.StepSeconds(5f);
        Assert.True(bh.spikeshit);
        Assert.True(bh.sliderhealth.ActiveSelf);
        z.Transform.Position = Spot + new Vector3(0f, 0f, 6f);
        Host.Step(4);
        Assert.False(bh.spikeshit);
        Assert.False(bh.sliderhealth.ActiveSelf);
    }

    [Theory]
    [InlineData("bullet7")]     // 500 on 100: far below zero
    [InlineData("bullet0")]     // 50 twice: exactly zero
    public void Death_turns_the_zombie_into_a_body_counted_once(string tag)
    {
        Field();
        var z = SpawnZombie();
        Host.Step(2);
        var bh = Health(z);
        var stats = Host.Get<menulastscore>("GameManager");
        float waveCount = Rounds.zombieinground;
        FireAt(z, tag);
        if (tag == "bullet0") { Host.StepSeconds(0.1f); FireAt(z, tag); }
        Host.StepSeconds(0.2f);
        Assert.True(bh.health <= 0f);

        Host.StepSeconds(20f);
        Assert.Equal(1f, stats.killedzombies);
        Assert.True(z.Exists);
        Assert.Equal(waveCount, Rounds.zombieinground);
        Assert.True(z.GetComponent<Animator>().GetBool("death"));
        Assert.False(bh.ccollider.enabled);
        Assert.True(bh.rb.isKinematic);
        Assert.True(bh.catcherdetector.ActiveInHierarchy);
        Assert.False(bh.sliderhealth.ActiveSelf);
        Assert.False(bh.bulletdetector.Exists);
        Assert.False(bh.capsule1.Exists);
        Assert.False(bh.gunmesh.Exists);
        Assert.Empty(Host.All<ragdollhealthfix>());
        Assert.Equal(new Vector3(40f, 40f, 40f), bh.cube.Transform.Position);
        Assert.True(bh.turretdetector.Transform.Position.Length() < 1f);
        Assert.True(bh.spikesbarrierdetector.Transform.Position.Y > 1000f);
        Assert.True(bh.timer1 > 19f);
        foreach (var e in Host.Log.Recent) Assert.DoesNotContain("failed", e.Text);

        // the spike detector keeps rising far past the world's bounds while the body lies: the
        // physics keeps it out quietly, without an error line for every body
        Host.StepSeconds(60f);
        Assert.True(bh.spikesbarrierdetector.Transform.Position.Y > 1e6f);
        foreach (var e in Host.Log.Recent) Assert.NotEqual(LogLevel.Error, e.Level);
    }

    [Fact]
    public void The_last_draw_of_1_drops_the_brain_and_0_keeps_it()
    {
        // every draw of the frame comes back as 1 (the spawn points clamp it to their range)
        var ones = new ScriptedRandom();
        ones.Then(Enumerable.Repeat(1.0, 20000).ToArray());
        Field(random: ones);
        var z = SpawnZombie();
        Host.Step(2);
        var brain = Health(z).brain;
        Assert.False(brain.ActiveInHierarchy);
        Health(z).health = 0f;
        Host.Step(3);
        Assert.Equal(1f, Health(z).randome);
        Assert.True(brain.ActiveInHierarchy);
        Assert.Null(brain.Parent);
        Destroy(z);
        Assert.True(brain.Exists);   // the pickup is the scene's now

        var zeros = new ScriptedRandom();
        zeros.Then(Enumerable.Repeat(0.0, 20000).ToArray());
        Field(random: zeros);
        var z0 = SpawnZombie();
        Host.Step(2);
        Health(z0).health = 0f;
        Host.Step(3);
        Assert.False(Health(z0).brain.ActiveInHierarchy);
    }

    [Fact]
    public void About_one_body_in_three_drops_a_brain()
    {
        Field(seed: 2024);
        const int n = 300;
        var zombies = new List<SceneObject>();
        for (int i = 0; i < n; i++) zombies.Add(SpawnZombie(Spot + new Vector3(i % 20 * 3f, 0f, i / 20 * 3f)));
        Host.Step(3);
        foreach (var z in zombies) Health(z).health -= 1000f;
        Host.Step(2);
        int dropped = 0;
        foreach (var z in zombies) if (Health(z).brain.ActiveInHierarchy) dropped++;
        // binomial(300, 1/3): mean 100, sd 8.2
        Assert.InRange(dropped, 70, 130);
        Assert.Equal(n, Host.Get<menulastscore>("GameManager").killedzombies);
    }

    [Fact]
    public void The_carts_catching_volume_takes_a_body_but_not_a_living_zombie()
    {
        Field();
        var z = SpawnZombie();
        Host.Step(2);
        var catcher = Volume("catcher", z.Transform.Position + new Vector3(0f, 0.4f, 1f), new Vector3(1.5f, 1f, 1.5f), withBody: true);
        Host.Step(5);
        Assert.True(z.Exists);
        catcher.Transform.Position = new Vector3(-60f, 4f, 60f);
        Host.Step(2);

        Health(z).health = 0f;
        Host.Step(5);
        Assert.True(z.Exists);
        catcher.Transform.Position = z.Transform.Position + new Vector3(0f, 0.4f, 1f);
        Host.Step(3);
        Assert.False(z.Exists);
    }

    /// <summary>A zombie at the spot inside an outside cube (cubeSize wide, 6 m tall), its front part parked.</summary>
    private (SceneObject zombie, bothealth health, SceneObject front) ZombieOutside(bool walking, float cubeSize)
    {
        Field();
        var z = SpawnZombie(Spot, walking);
        Host.Step(2);
        var bh = Health(z);
        Volume("desactivecube", Spot, new Vector3(cubeSize, 6f, cubeSize), withBody: true);
        Host.Step(2);
        Assert.True(bh.outside);
        return (z, bh, bh.cube);
    }

    [Fact]
    public void A_zombie_standing_outside_keeps_its_front_part_parked_without_moving_it_again()
    {
        var (z, bh, front) = ZombieOutside(walking: false, cubeSize: 6f);
        long parkedAt = front.movedAt;

        // every stay writes the parked place again; with the zombie still that moves nothing, so
        // the part's collider is not rechecked step after step
        for (int i = 0; i < 120; i++)
        {
            Host.Step(1);
            Assert.True(bh.outside, $"frame {i}");
            Assert.Equal(new Vector3(40f, 40f, 40f), front.Transform.Position);
            Assert.Equal(parkedAt, front.movedAt);
        }

        // a real move still counts: the zombie steps aside and the stay parks the part anew
        z.Transform.Position = Spot + new Vector3(0.5f, 0f, 0f);
        Host.Step(2);
        Assert.True(front.movedAt > parkedAt);
        Assert.True(Vector3.Distance(new Vector3(40f, 40f, 40f), front.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_zombie_walking_outside_keeps_its_front_part_parked_on_every_frame()
    {
        var (z, _, front) = ZombieOutside(walking: true, cubeSize: 30f);
        var start = z.Transform.Position;
        // each of the zombie's parts in the cube reports a stay; whichever comes first after a
        // step of walking parks the part anew, so it never lags a step behind the zombie
        for (int i = 0; i < 90; i++)
        {
            Host.Step(1);
            Assert.True(Vector3.Distance(new Vector3(40f, 40f, 40f), front.Transform.Position) < 1e-3f, $"frame {i}: {front.Transform.Position}");
        }
        Assert.True(Vector3.Distance(start, z.Transform.Position) > 0.5f, "the zombie walked");
    }

    [Fact]
    public void Outside_the_base_the_front_part_is_parked_also_when_the_zombie_dies_there()
    {
        Field();
        var z = SpawnZombie();
        Host.Step(2);
        var bh = Health(z);
        var front = bh.cube;
        var inside = front.Transform.Position;
        Assert.True(Vector3.Distance(z.Transform.Position + new Vector3(0f, 1f, 0.55f), inside) < 1e-3f);

        var area = Volume("desactivecube", Spot, new Vector3(6f, 6f, 6f), withBody: true);
        Host.Step(2);
        Assert.True(bh.outside);
        Assert.Equal(new Vector3(40f, 40f, 40f), front.Transform.Position);

        area.Transform.Position = new Vector3(-60f, 4f, 30f);
        Host.Step(3);
        Assert.False(bh.outside);
        Assert.True(Vector3.Distance(inside, front.Transform.Position) < 1e-3f);

        area.Transform.Position = Spot;
        Host.Step(2);
        bh.health = -5f;
        Host.Step(2);
        Assert.Equal(new Vector3(40f, 40f, 40f), front.Transform.Position);
    }

    [Fact]
    public void The_animator_is_restarted_off_on_off_on()
    {
        Field();
        var z = SpawnZombie();
        var anim = z.GetComponent<Animator>();
        var states = new List<bool>();
        for (int i = 0; i < 8; i++) { Host.Step(1, 0.0625f); states.Add(anim.enabled); }
        // after 0.0625, 0.125 … 0.5 s: strictly past 0.2 on, past 0.3 off, past 0.4 on
        Assert.Equal(new[] { false, false, false, true, false, false, true, true }, states);

        var z2 = SpawnZombie(Spot + new Vector3(5f, 0f, 0f));
        var a2 = z2.GetComponent<Animator>();
        Host.Clock.TimeScale = 5f;   // one long frame runs every mark in order
        Host.Step(1, 0.1f);
        Assert.True(a2.enabled);
        Assert.True(z2.GetComponent<resetanimation>().four);
    }

    [Fact]
    public void The_head_volume_follows_its_zombie_and_goes_with_a_zombie_removed_alive()
    {
        Field();
        var z = SpawnZombie();
        Host.Step(2);
        var head = Host.All<ragdollhealthfix>()[0].Owner;
        Assert.Null(head.Parent);
        z.Transform.Position = Spot + new Vector3(2f, 0f, 3f);
        Host.Step();
        Assert.Equal(z.Transform.Position, head.Transform.Position);
        Destroy(z);
        Host.Step();
        Assert.False(head.Exists);
    }

    private void Destroy(SceneObject o)
    {
        Host.Scene.Destroy(o);
        Host.Step();
    }
}
