using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Zombies;

public class ZombieMeleeTests : CoreTestBase
{
    /// <summary>A zombie inside the yard, 3 m south of the player, walking north at it.</summary>
    private SceneObject ZombieBehindThePlayer(out damagezombie melee)
    {
        Base();
        Host.Move("Player", new Vector3(12.5f, 4f, 110f));
        var z = SpawnZombie(new Vector3(12.5f, 4f, 107f), walking: true);
        z.GetComponent<botmovement>().zombiefollowplayerorno = 1f;
        melee = z.FindChild("meleevolume").GetComponent<damagezombie>();
        return z;
    }

    [Fact]
    public void A_zombie_that_reaches_the_player_in_the_base_stands_faces_the_player_and_plans_no_further()
    {
        var z = ZombieBehindThePlayer(out var melee);
        var move = z.GetComponent<botmovement>();
        Assert.True(Host.StepUntil(() => melee.slasherinplayer, 5f, 0.02f));
        Step(3);
        Assert.True(move.collidedzombie);
        Assert.True(move.rb.isKinematic);
        Assert.Equal(0f, move.nav.speed);
        var stood = z.Transform.Position;
        Assert.Equal(stood.X, move.nav.destination.X, 3);
        Assert.Equal(stood.Z, move.nav.destination.Z, 3);

        // the player steps aside: the zombie still touches and turns to keep facing the player
        Host.Move("Player", PlayerObj.Transform.Position + new Vector3(0.3f, 0f, 0f));
        Step(3);
        var toPlayer = PlayerObj.Transform.Position - z.Transform.Position;
        toPlayer.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer), z.Transform.Forward) > 0.999f);
        Assert.True(Vector3.Distance(stood, z.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Outside_the_base_a_zombie_touching_the_player_stays_outside_on_every_frame_and_keeps_walking()
    {
        Base();
        // the field north of the wall counts as outside
        Host.Move("Player", new Vector3(12.5f, 4f, 150f));
        var z = SpawnZombie(new Vector3(12.5f, 4f, 146f), walking: true);
        var move = z.GetComponent<botmovement>();
        move.zombiefollowplayerorno = 1f;
        var melee = z.FindChild("meleevolume").GetComponent<damagezombie>();
        Assert.True(Host.StepUntil(() => melee.slasherinplayer, 5f, 0.02f));

        int inside = 0, stood = 0;
        for (int i = 0; i < 150; i++)
        {
            Step();
            if (!Health(z).outside) inside++;
            if (move.collidedzombie) stood++;
        }
        Assert.Equal(0, inside);
        Assert.Equal(0, stood);
        Assert.True(melee.slasherinplayer);
    }

    [Fact]
    public void The_first_blow_lands_after_more_than_a_second_of_contact_and_contact_time_carries_over()
    {
        var z = ZombieBehindThePlayer(out var melee);
        z.GetComponent<botmovement>().enabled = false; // it stays where it stood
        float full = Health.health;

        // 0.6 s of contact, then apart
        Host.Move("Player", z.Transform.Position + new Vector3(0f, 0f, 0.8f));
        Assert.True(Host.StepUntil(() => melee.slasherinplayer, 1f, 0.02f));
        Host.StepSeconds(0.58f, 0.02f);
        Host.Move("Player", z.Transform.Position + new Vector3(0f, 0f, 4f));
        Step(3);
        Assert.False(melee.slasherinplayer);
        Assert.Equal(full, Health.health);

        // back in contact: the blow comes about 0.4 s later, then one a second
        Host.Move("Player", z.Transform.Position + new Vector3(0f, 0f, 0.8f));
        Assert.True(Host.StepUntil(() => melee.slasherinplayer, 1f, 0.02f));
        int frames = 0;
        while (Health.health == full && frames < 100) { Step(); frames++; }
        Assert.InRange(frames * 0.02f, 0.34f, 0.46f);
        Assert.Equal(full - melee.zombiedamage, Health.health);
        Host.StepSeconds(1.01f, 0.02f);
        Assert.Equal(full - 2 * melee.zombiedamage, Health.health);
        Step();
        Assert.Equal("HP" + (full - 2 * melee.zombiedamage), Host.Label("hptxt"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_zombie_in_contact_lands_its_own_blow_a_second(int zombies)
    {
        var z = ZombieBehindThePlayer(out var melee);
        z.GetComponent<botmovement>().enabled = false; // it stays where it stood
        var melees = new List<damagezombie> { melee };
        var at = z.Transform.Position + new Vector3(0f, 0f, 0.8f);
        if (zombies == 2)
        {
            // a second one facing the first across the player
            var other = SpawnZombie(at + new Vector3(0f, 0f, 0.8f));
            other.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);
            melees.Add(other.FindChild("meleevolume").GetComponent<damagezombie>());
        }
        Step(2);
        Health.health = 1000f;
        Host.Move("Player", at);
        Assert.True(Host.StepUntil(() => melees.TrueForAll(m => m.slasherinplayer), 1f, 0.02f));
        // a blow every second and a frame: five each in 5.2 s
        Host.StepSeconds(5.2f, 0.02f);
        Assert.True(melees.TrueForAll(m => m.slasherinplayer));
        Assert.Equal(1000f - 5 * zombies * melee.zombiedamage, Health.health);
    }

    [Fact]
    public void A_last_blow_bigger_than_the_health_left_shows_HP0_while_the_health_stays_below()
    {
        var z = ZombieBehindThePlayer(out var melee);
        z.GetComponent<botmovement>().enabled = false;
        Health.health = melee.zombiedamage / 2f;
        Host.Move("Player", z.Transform.Position + new Vector3(0f, 0f, 0.8f));
        Assert.True(Host.StepUntil(() => Health.health < 0f, 3f, 0.02f), "the blow lands");
        float left = Health.health;
        for (int i = 0; i < 100; i++)
        {
            Step();
            Assert.Equal("HP0", Host.Label("hptxt"));
        }
        Assert.True(Health.health <= left);
        Assert.True(Shown("respawnpanel"));
    }

    [Fact]
    public void A_dead_zombie_sinks_its_melee_volume_and_deals_no_more_blows()
    {
        var z = ZombieBehindThePlayer(out var melee);
        z.GetComponent<botmovement>().enabled = false; // it stays where it stood
        Host.Move("Player", z.Transform.Position + new Vector3(0f, 0f, 0.8f));
        Assert.True(Host.StepUntil(() => melee.slasherinplayer, 1f, 0.02f));
        z.GetComponent<bothealth>().health = 0f;
        Step(2);
        Assert.Equal(-100f, melee.Transform.Position.Y, 3);
        Assert.False(melee.slasherinplayer);
        float h = Health.health;
        // the body lies in the player's way for 2.5 s: the volume stays sunk on every frame
        Assert.True(HoldsFor(125, () => MathF.Abs(melee.Transform.Position.Y + 100f) < 1e-3f && !melee.slasherinplayer));
        Assert.Equal(h, Health.health);
    }

    [Fact]
    public void A_zombie_shot_dead_on_the_frame_its_next_blow_falls_deals_no_blow()
    {
        var z = ZombieBehindThePlayer(out var melee);
        z.GetComponent<botmovement>().enabled = false; // it stays where it stood
        Host.Move("Player", z.Transform.Position + new Vector3(0f, 0f, 0.8f));
        // a second of contact comes round: the shot lands in the physics step of the frame it completes
        Assert.True(Host.StepUntil(() => melee.slasherinplayer && melee.timer > 0.985f, 2f, 0.02f));
        float h = Health.health;
        PlaceStill("bullet7", BodyCentre(z));
        Step();
        Assert.True(Health(z).health <= 0f, "the shot kills it");
        Assert.True(HoldsFor(100, () => Health.health == h), "a body lands no blow, not even on the frame it falls");
    }

    [Fact]
    public void A_zombie_shot_dead_while_punching_lies_still_with_the_player_standing_over_it()
    {
        var z = ZombieBehindThePlayer(out _);
        var anim = z.GetComponent<Animator>();
        Assert.True(Host.StepUntil(() => anim.GetBool("punch"), 5f, 0.02f), "it reaches the player and punches");

        // the player turns round and holds the fire button until it falls at the player's feet
        Face(180f);
        var fire = UiSystem.ScreenRectOf(Host.Find("shootbutton")).Center;
        Host.PointerDown(8, fire);
        Assert.True(Host.StepUntil(() => Health(z).health <= 0f, 5f, 0.02f), "the gun kills it");
        Host.PointerUp(8, fire);
        Step(3);

        Assert.True(HoldsFor(150, () => !anim.GetBool("punch")), "a body does not punch");
    }

    /// <summary>The player walks onto the pad and holds the speed-up button: the game runs fast until it is let go.</summary>
    private void HoldTheSpeedUpFromThePad()
    {
        Host.Move("Player", new Vector3(17f, 4f, 109f));
        Step(5);
        var button = UiSystem.ScreenRectOf(Host.Find("speedupbutton")).Center;
        Host.PointerDown(6, button);
        Assert.True(HoldsFor(60, () => Host.Clock.TimeScale == 5f), "the game runs fast while the button is held");
        Host.PointerUp(6, button);
        Step(2);
        Assert.Equal(1f, Host.Clock.TimeScale);
    }

    [Fact]
    public void A_body_carted_from_the_yard_leaves_the_speed_up_button_working()
    {
        Base();
        var body = DeadZombie(new Vector3(10f, 4f, 110f));
        // the cart is put down over the body: the body is taken away
        Cart.Transform.Position = body.Transform.Position;
        Step(3);
        Assert.False(body.Exists);
        Assert.Equal(1f, CartBodies.zombiesincart);

        HoldTheSpeedUpFromThePad();
    }

    // A collider switched off inside a volume leaves it without an exit: the body's capsule,
    // switched off at death, never reports one to the no-speed zone.
    [Fact]
    public void A_zombie_shot_dead_with_only_its_body_in_the_no_speed_zone_leaves_the_speed_up_button_working()
    {
        Base();
        // at the zone's north edge, facing out: its body is inside, its front volumes already out
        var z = SpawnZombie(new Vector3(12.5f, 4f, 119.9f));
        Step(5);
        PlaceStill("bullet7", BodyCentre(z));
        Step(10);
        Assert.True(Health(z).health <= 0f);

        HoldTheSpeedUpFromThePad();
    }

    [Fact]
    public void At_zero_health_the_respawn_panel_shows_once_and_no_thanks_leads_to_the_statistics()
    {
        Base();
        Health.health = 0f;
        Step();
        Assert.True(Health.deadpanel.ActiveInHierarchy);
        Assert.True(Host.Find("respawnpanel").ActiveInHierarchy);
        Assert.Equal("HP0", Host.Label("hptxt"));
        // nothing is offered on the desktop: the button says where it leads
        Assert.Equal("SEE RESULTS", Host.Find("nothanksbtn").FindChild("caption").GetComponent<TextLabel>().text);
        // the respawn panel stays up on top until answered
        Assert.True(HoldsFor(60, () => Host.Find("respawnpanel").ActiveInHierarchy && Health.deadpanel.ActiveInHierarchy));
        Host.TapAt("nothanksbtn");
        // the dead panel is shown again on every frame; the respawn panel stays away
        Assert.True(HoldsFor(120, () => !Host.Find("respawnpanel").ActiveInHierarchy
            && Health.allscorepanel.ActiveInHierarchy && Health.deadpanel.ActiveInHierarchy));

        Host.TapAt("playagainbtn");
        Assert.Equal(GameScenes.Play, Host.Scene.Name);
        Assert.Equal(100f, Host.Get<playerhealth>("Player").health);
    }
}
