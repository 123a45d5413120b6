using System.Numerics;
using Cinderhold.Engine;
using Cinderhold.Game.Tests.Zombies;

namespace Cinderhold.Game.Tests.Weapon;

public class BulletTests : ZombieTestBase
{
    private static readonly Vector3 Sky = new(-40f, 60f, 40f);

    [Fact]
    public void A_bullet_lives_0_3_s_of_game_time_and_is_gone_on_the_first_frame_past_it()
    {
        Field();
        var b = Host.Scene.Instantiate(Template("bullet"), Sky, Quaternion.Identity);
        Host.Step(3, 0.1f);          // 0.1 + 0.1 + 0.1 is 0.3 in single precision
        Assert.Equal(0.3f, b.GetComponent<bulletdestroy>().timer);
        Assert.True(b.Exists);
        Host.Step(1, 0.01f);
        Assert.False(b.Exists);

        // the lifetime follows the time scale
        var slow = Host.Scene.Instantiate(Template("bullet3"), Sky, Quaternion.Identity);
        Host.Clock.TimeScale = 0f;
        Host.StepSeconds(2f);
        Assert.True(slow.Exists);
        Host.Clock.TimeScale = 5f;
        Host.Step(4, 1f / 60f);      // 0.333 s of game time
        Assert.False(slow.Exists);
    }

    [Fact]
    public void A_bullet_flies_along_its_right_axis_at_speed_times_the_step()
    {
        Field();
        var rot = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        var b = Host.Scene.Instantiate(Template("bullet"), Sky, rot);
        var flight = b.GetComponent<bulletspeed>();
        Host.Step(1, 0.02f);
        var expected = b.Transform.Right * flight.speed * 0.02f;
        Assert.True(Vector3.Distance(expected, flight.rb.velocity) < 1e-3f);
        Assert.True(b.Transform.Position.Z < Sky.Z - 1f);
    }

    // (tag of what stands in the way, whether it is a solid or a volume): neither is a zombie's hit
    // volume, so the bullet notes it, takes nothing from anyone and flies on to the zombie behind it
    [Theory]
    [InlineData("Untagged", false, false)] // a crate
    [InlineData("slasher", true, true)]    // a volume of the zombie's that is not its hit volume
    [InlineData("enemy", true, false)]     // tagged as a hit volume but without a health link
    public void A_normal_bullet_notes_whatever_else_it_enters_and_flies_on_unspent(string tag, bool volume, bool linked)
    {
        Field();
        Rounds.zombiehp = 1000f;
        var z = SpawnZombie();
        Step(2);
        var bullet = FireAt(z, "bullet", distance: 6f);
        var flight = bullet.GetComponent<bulletspeed>();

        // across the flight path 1.5 m ahead of the tip, clear of the zombie's reach
        var crate = new SceneObject("inthewway") { Tag = tag };
        crate.Transform.Position = bullet.Transform.Position - new Vector3(0f, 0f, 1.5f);
        var box = crate.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 1f, 0.3f);
        box.isTrigger = volume;
        if (linked) crate.AddComponent<bullettohp>().bh = Health(z);
        Host.Scene.AddRootObject(crate);

        Step();
        Assert.Same(crate, flight.zombie);
        Assert.False(flight.destroyed);
        Assert.Equal(1000f, Health(z).health);
        Step();
        Assert.True(bullet.Exists);

        Assert.True(Host.StepUntil(() => flight.destroyed, 0.2f), "the bullet never reached the zombie");
        Assert.Equal(980f, Health(z).health);
        // from that first normal hit on, the hit pose stays on
        var anim = z.GetComponent<Animator>();
        for (int i = 0; i < 120; i++)
        {
            Step();
            Assert.True(anim.GetBool("hitted"));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_casing_without_lift_gets_no_force(float lift)
    {
        Field();
        var casing = Host.Scene.Instantiate(Template("casing"), Sky, Quaternion.Identity);
        var kick = casing.GetComponent<bulletspeed>();
        kick.timer = lift;
        // a plain falling body beside it for comparison
        var free = Host.Scene.Instantiate(Template("casing"), Sky + new Vector3(3f, 0f, 0f), Quaternion.Identity);
        free.GetComponent<bulletspeed>().bulletdrop = false;
        Host.Step(6, 0.02f);
        Assert.Equal(lift, kick.timer);
        Assert.Equal(free.GetComponent<RigidBody>().velocity.Y, kick.rb.velocity.Y, 4);
        Assert.True(kick.rb.velocity.Y < 0f);
    }

    [Fact]
    public void A_casing_kicks_upward_with_a_fading_lift()
    {
        Field();
        var casing = Host.Scene.Instantiate(Template("casing"), Sky, Quaternion.Identity);
        var kick = casing.GetComponent<bulletspeed>();
        float start = kick.timer;
        Host.Step(5, 0.02f);
        Assert.Equal(start - 5 * 100f * 0.02f, kick.timer, 3);
        Assert.True(kick.rb.velocity.Y > 0f);
        Assert.True(casing.Transform.Position.Y > Sky.Y);
    }

    [Fact]
    public void Every_bullet_template_carries_its_tag()
    {
        Field();
        Assert.Equal("bullet", Template("bullet").Tag);
        Assert.True(Template("bullet").GetComponent<bulletspeed>().normalbullet);
        for (int i = 0; i < 8; i++)
        {
            var t = Template("bullet" + i);
            Assert.Equal("bullet" + i, t.Tag);
            Assert.False(t.GetComponent<bulletspeed>().normalbullet);
            Assert.NotNull(t.GetComponent<bulletdestroy>());
        }
    }
}
