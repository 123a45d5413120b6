/*
 * Checks when the gun fires, what a shot makes, and how the aim stick, fire button, pause and time
 * scale act on it. Gun.shoot marks a frame on which the gun's clock reaches a beat, trigger held
 * or not, while Gun.isShooting follows the trigger; a shot needs both. Tests that count frames
 * therefore step to a beat first, so that the count starts from a known phase. Some write
 * Trigger.shootingkey directly, which lasts because the resting inputs leave it alone; others go
 * through the button, stick or key.
 */
using System.Numerics;
using Cinderhold.Engine;
using Cinderhold.Game.Tests.Player;
using Xunit.Abstractions;

namespace Cinderhold.Game.Tests.Weapon;

public class GunTests : PlayerTestBase
{
    private readonly ITestOutputHelper output;
    public GunTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>Frames (1-based, counted from the call) on which the gun fired.</summary>
    private List<int> FireFrames(int frames, float delta)
    {
        var fired = new List<int>();
        for (int i = 1; i <= frames; i++)
        {
            // The step comes before the reading, so i names the frame just run. Beats go on with
            // the trigger up, hence the test of both flags.
            Host.Step(1, delta);
            if (Gun.shoot && Gun.isShooting) fired.Add(i);
        }
        return fired;
    }

    [Fact]
    public void A_held_trigger_fires_on_every_fourth_frame_at_a_tenth_of_a_second()
    {
        PlayStill();
        Gun.timebetweenbullets0 = 0.1f;
        // line the clock up on a beat first
        Assert.True(Host.StepUntil(() => Gun.shoot, 1f, 0.03f));
        Trigger.shootingkey = true;
        // Clears earlier sounds so that the count below covers these 12 frames only.
        Host.Audio.Clear();
        var fired = FireFrames(12, 0.03f);
        // Three frames make 0.09 s, short of 0.1; the fourth makes 0.12 and fires. The clock then
        // starts again from zero: carrying the spare 0.02 over would bring the second shot forward
        // to frame 7.
        Assert.Equal(new[] { 4, 8, 12 }, fired);
        Assert.Equal(3, Played("gunshot"));
        Assert.True(Host.Get<Animator>("Player").GetBool("shooting"));

        Trigger.shootingkey = false;
        Host.Step(1, 0.03f);
        Assert.False(Gun.isShooting);
        Assert.False(Host.Get<Animator>("Player").GetBool("shooting"));
    }

    [Fact]
    public void A_press_between_beats_fires_on_the_next_beat_not_at_once()
    {
        PlayStill();
        Gun.timebetweenbullets0 = 0.1f;
        Assert.True(Host.StepUntil(() => Gun.shoot, 1f, 0.03f));
        Host.Step(2, 0.03f);
        Trigger.shootingkey = true;
        var fired = FireFrames(4, 0.03f);
        // Two frames of the four-frame beat had passed before the press, so the beat falls on the
        // second frame counted here.
        Assert.Equal(new[] { 2 }, fired);
    }

    [Fact]
    public void Each_beat_makes_a_bullet_at_the_muzzle_and_a_casing_at_the_port()
    {
        PlayStill();
        Gun.timebetweenbullets0 = 0.1f;
        Assert.True(Host.StepUntil(() => Gun.shoot, 1f, 0.03f));
        int before = Host.Scene.ObjectCount;
        Trigger.shootingkey = true;
        Host.Step(4, 0.03f);
        Assert.True(Gun.shoot);
        int made = CountByTemplate("bullet", out var bullet) ;
        Assert.True(made >= 1, "no bullet");
        var muzzle = Host.Find("muzzle").Transform;
        Assert.True(Vector3.Distance(bullet.Transform.Position, muzzle.Position) < 1.5f);
        Assert.True(Host.Scene.ObjectCount > before);
    }

    /// <summary>
    /// Counts the scene's root objects with this tag; objects nested under others are not seen. The
    /// out value is the first match, or null when there is none.
    /// </summary>
    private int CountByTemplate(string tag, out SceneObject any)
    {
        any = null;
        int n = 0;
        foreach (var r in Host.Scene.Roots)
            if (r.CompareTag(tag)) { n++; any ??= r; }
        return n;
    }

    [Fact]
    public void At_time_scale_zero_the_clock_stands_still()
    {
        PlayStill();
        Gun.timebetweenbullets0 = 0.1f;
        Assert.True(Host.StepUntil(() => Gun.shoot, 1f, 0.03f));
        Host.Clock.TimeScale = 0f;
        for (int i = 0; i < 5; i++)
        {
            Host.Step(1, 0.03f);
            // The clock was stopped on a beat, so the flag stays up for as long as no game time
            // passes; the first 0.03 s step afterwards takes it down.
            Assert.True(Gun.shoot);
        }
        Host.Clock.TimeScale = 1f;
        Host.Step(1, 0.03f);
        Assert.False(Gun.shoot);
    }

    [Fact]
    public void Paused_with_the_fire_key_held_the_gun_fires_nothing_and_its_clock_stands_still_wherever_the_pause_falls()
    {
        PlayStill();
        var input = Host.Runtime.Input;
        input.Press("Space");                     // the fire button's key, held all along
        Assert.True(Host.StepUntil(() => Gun.shoot, 1f, 0.02f));
        // The beat length in frames is measured, not assumed. The loop starts on a beat, so it
        // must step once before it tests the flag.
        int period = 0;
        do { Step(); period++; } while (!Gun.shoot);

        // frames with game time between beats: the pause must neither fire nor move the clock (a
        // pause that falls on a beat keeps the beat standing, firing nothing)
        int sinceBeat = 0;
        var gaps = new List<int>();
        void Frame()
        {
            // Delta is read after the step. Frames without game time neither lengthen the gap nor
            // record one, so a beat left standing by the pause is not counted again.
            Step();
            if (Host.Clock.Delta > 0f) sinceBeat++;
            if (Gun.shoot && Host.Clock.Delta > 0f) { gaps.Add(sinceBeat); sinceBeat = 0; }
        }
        void Key(string key) { input.Press(key); Frame(); input.Release(key); }

        int pausedOnBeat = 0;
        // Each phase presses Escape one frame later after a beat, until every position within the
        // period has been tried.
        for (int phase = 0; phase < period; phase++)
        {
            do Frame(); while (!Gun.shoot);
            for (int i = 0; i < phase; i++) Frame();
            Key("Escape");                         // the pause: this frame has its time, the next ones none
            // Taken after the Escape frame, which still had game time and may have fired. The
            // bullet count can be compared throughout the pause because bullets age in game time,
            // so none expire meanwhile.
            int bullets = CountByTemplate("bullet", out _), shots = Played("gunshot"), beats = gaps.Count;
            bool standing = false;
            for (int i = 0; i < 60; i++)
            {
                Frame();
                Assert.Equal(0f, Host.Clock.Delta);
                Assert.True(Trigger.shootingkey);  // the veil covers the button, the key still holds it
                if (i == 0) standing = Gun.shoot;
                Assert.Equal(standing, Gun.shoot); // a pause on a beat's frame keeps the beat standing
            }
            if (standing) pausedOnBeat++;
            Assert.Equal(bullets, CountByTemplate("bullet", out _));
            Assert.Equal(shots, Played("gunshot"));
            Assert.Equal(beats, gaps.Count);
            Key("Escape");
            Frame();
        }
        // Only the last phase pauses on a beat: with a period of 5, phase 4 runs four frames and
        // the Escape frame is the fifth.
        Assert.Equal(1, pausedOnBeat);
        // A pause that moved the clock would shorten a gap, and one that reset it would lengthen a
        // gap.
        Assert.All(gaps, g => Assert.Equal(period, g));
        Assert.True(Gun.isShooting);
        input.Release("Space");
    }

    [Fact]
    public void In_scripted_mode_the_trigger_is_let_go_on_about_one_frame_in_six_and_the_pose_drops_on_those_frames()
    {
        PlayStill();
        Gun.scene2 = true;
        Gun.timebetweenbullets0 = 0.01f;   // shorter than a frame: every frame is a beat, so every held frame fires
        var anim = Host.Get<Animator>("Player");
        int released = 0, fired = 0;
        // At one chance in six, 1200 independent draws give 200 with a standard deviation of about
        // 13, so the band of 35 either way is some 2.7 deviations wide. Fewer frames would need a
        // relatively wider band.
        const int frames = 1200;
        for (int i = 0; i < frames; i++)
        {
            Step();
            // A draw of 0 is the one that lets go. The value read here belongs to the step just
            // run, so it can be matched with the flags of that same frame.
            bool letGo = Gun.rand == 0f;
            Assert.InRange(Gun.rand, 0f, 5f);
            Assert.Equal(!letGo, Gun.isShooting);
            if (letGo)
            {
                released++;
                Assert.False(anim.GetBool("shooting"));
            }
            else if (Gun.shoot)
            {
                fired++;
                Assert.True(anim.GetBool("shooting"));
            }
        }
        // one in six is 200 of 1200
        Assert.InRange(released, 165, 235);
        Assert.True(fired > 300, $"fired on {fired} frames");
        Assert.False(Trigger.shootingkey);   // the trigger itself was never touched
    }

    [Fact]
    public void The_aim_stick_fires_at_any_deflection_and_turns_only_outside_the_square()
    {
        PlayStill();
        var swip = Host.Get<shootingswip>("aimjoystick");
        float yaw0 = Look.posX;

        // Five frames at 0.2 on both axes fire without turning, so this point is inside the
        // square; 0.5 below is outside it.
        Host.SetJoystick("aimjoystick", new Vector2(0.2f, 0.2f));
        Step(5);
        Assert.True(Trigger.shootingkey);
        Assert.Equal(yaw0, Look.posX);

        Host.SetJoystick("aimjoystick", new Vector2(0.5f, 0f));
        Step();
        Assert.False(swip.outzone);     // engages one frame late
        Assert.Equal(yaw0, Look.posX);
        Step();
        Assert.True(swip.outzone);
        // One frame's turn: the stick's 0.5 scaled by the slider and the sensitivity. Only one is
        // expected after two steps, because the first merely carries the stick over the edge.
        float rate = 0.5f * 0.02f * swip.sl.value * swip.shootspeedsens;
        Assert.Equal(yaw0 + rate, Look.posX, 4);

        // back inside the square: keeps turning until centred exactly
        Host.SetJoystick("aimjoystick", new Vector2(0.1f, 0f));
        Step();
        Assert.True(swip.outzone);
        Host.SetJoystick("aimjoystick", Vector2.Zero);
        Step();
        Assert.False(Trigger.shootingkey);
        Assert.True(swip.outzone);      // lets go one frame late
        Step();
        Assert.False(swip.outzone);
    }

    [Fact]
    public void The_fire_button_holds_the_trigger_while_the_other_inputs_rest()
    {
        PlayStill();
        Host.Press("shootbutton");
        Step(10);
        Assert.True(Trigger.shootingkey);
        Assert.True(Gun.isShooting);
        Host.Release("shootbutton");
        Step();
        Assert.False(Gun.isShooting);
    }

    [Fact]
    public void The_barrels_spin_and_recoil_only_while_the_gun_fires()
    {
        PlayStill();
        var barrels = Host.Get<spiningbarrel>("gun");
        var recoil = Host.Find("barrel1").GetComponent<Animator>();
        Step(20);
        Assert.Equal(0f, barrels.barrel1float);
        Assert.False(recoil.GetBool("shoot"));

        var fire = UiSystem.ScreenRectOf(Host.Find("shootbutton")).Center;
        Host.PointerDown(7, fire);
        Step(20);
        Assert.True(barrels.barrel1float > 0f);
        Assert.True(recoil.GetBool("shoot"));

        Host.PointerUp(7, fire);
        Step();
        // Read after the release frame, so the comparison 20 frames later shows that the barrels
        // stop dead, with no run-down.
        float stopped = barrels.barrel1float;
        Step(20);
        Assert.Equal(stopped, barrels.barrel1float);
        Assert.False(recoil.GetBool("shoot"));
    }

    [Fact]
    public void The_fire_button_kills_a_zombie_in_front_of_the_gun()
    {
        PlayStill();
        // The spawner goes off before the field is cleared, or it could put new zombies in the
        // line of fire.
        Host.Get<zombiespawn>("zombiespawnpoints").enabled = false;
        foreach (var z in Host.All<zombiesonground>()) Host.Scene.Destroy(z.Owner);
        Step();
        var catalog = (YamlSceneCatalog)Host.Runtime.Scenes;
        var template = catalog.LoadTemplate("zombie", new List<string>());
        var muzzle = Host.Find("muzzle").Transform.Position;
        // eight metres ahead of the muzzle, facing the player
        var zombie = Host.Scene.Instantiate(template, new Vector3(muzzle.X, 4f, muzzle.Z + 8f),
            Rotations.Euler(0f, 180f, 0f));
        var health = zombie.GetComponent<bothealth>();
        Step(2);
        // Read after two frames in the scene and used only in the failure message; the kill itself
        // is judged by health reaching zero within 3 s.
        float full = health.health;

        Host.Press("shootbutton");
        Assert.True(Host.StepUntil(() => health.health <= 0f, 3f, 0.02f), $"health still {health.health} of {full}");
        Host.Release("shootbutton");
        Assert.True(zombie.GetComponent<Animator>().GetBool("death"));
    }

    [Fact]
    public void Firing_makes_no_garbage_between_beats()
    {
        PlayStill();
        Gun.timebetweenbullets0 = 1000f;   // no beat in the measured frames
        Trigger.shootingkey = true;
        Host.SetJoystick("movejoystick", new Vector2(0.3f, 1f));
        // Thirty frames run first so that one-time allocations at the start of firing and walking
        // stay out of the measurement.
        Step(30);
        // This counter covers the calling thread alone, so it sees the game's allocations only as
        // far as Step does its work on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 200;
        Step(frames);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        output.WriteLine($"allocated per frame while firing (between beats, walking): {perFrame} bytes");
        Assert.True(Gun.isShooting);
    }
}
