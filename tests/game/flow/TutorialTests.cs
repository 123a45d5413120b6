using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Flow;

/// <summary>
/// The tutorial of the first game, played: the shooting hint until five shots of one burst, the
/// cart view once the first wave is dead, the furnace view once a body is in the cart, and the
/// end for good at wave 2.
/// </summary>
public class TutorialTests : CoreTestBase
{
    private tutomanager Tutorial => Host.Get<tutomanager>("tutorial");
    private zombierounds Waves => Host.Get<zombierounds>("zombiespawnpoints");
    private shootingbullet Gun => Host.Get<shootingbullet>("gun");
    private string ViewedFrom => Camera.MainOf(Host.Scene).Owner.Name;
    private List<bothealth> Zombies() => Host.All<bothealth>();

    private Vector2 FireButtonCentre => UiSystem.ScreenRectOf(Host.Find("shootbutton")).Center;

    /// <summary>Holds the fire button with the mouse until <paramref name="shots"/> bullets have left the gun, then lets go.</summary>
    private void Burst(int shots)
    {
        Host.PointerDown(-1, FireButtonCentre);
        int fired = 0;
        for (int i = 0; i < 400 && fired < shots; i++)
        {
            Step();
            if (Gun.shoot && Gun.isShooting) fired++;
        }
        Assert.Equal(shots, fired);
        Host.PointerUp(-1, FireButtonCentre);
        Step(2);
        Assert.False(Gun.isShooting);
    }

    /// <summary>Holds a body over the cart, frame by frame, until the cart has taken it.</summary>
    private void CartTakes(SceneObject body) =>
        Assert.True(Host.StepUntil(() =>
        {
            if (!body.Exists) return true;
            body.Transform.Position = Cart.Transform.Position + new Vector3(0f, 0.5f, 0f);
            return false;
        }, 2f, 0.02f), "the cart takes the body");

    /// <summary>Steps frames and asserts on every one of them.</summary>
    private void Hold(int frames, Action check)
    {
        for (int i = 0; i < frames; i++) { Step(); check(); }
    }

    [Fact]
    public void A_body_in_the_cart_while_the_cart_view_runs_switches_to_the_furnace_view_at_once()
    {
        Field();
        var z = SpawnZombie(new Vector3(8f, 4f, 108f));
        Step(3);
        Burst(5);
        z.GetComponent<bothealth>().health = 0f;
        Step(3);
        Assert.Equal(0f, Tutorial.zombiesalive);
        Assert.True(Shown("cartcam"));
        Assert.True(Shown("Text1"));
        Step(20);

        CartTakes(z);
        Step(2);
        Assert.True(Tutorial.timer < 5f, "the cart view's time is not over yet");
        Hold(60, () =>
        {
            Assert.False(Shown("cartcam"));
            Assert.True(Shown("furnacecam"));
            Assert.False(Shown("Text1"));
            Assert.True(Shown("Text2"));
        });
    }

    [Fact]
    public void A_death_past_the_count_taken_while_the_cart_view_shows_holds_the_view_until_a_body_is_in_the_cart()
    {
        Field();
        var batch = new List<SceneObject>();
        for (int i = 0; i < 3; i++) batch.Add(SpawnZombie(new Vector3(8f + 2f * i, 4f, 108f)));
        Step(3);
        Assert.Equal(3f, Tutorial.zombiesalive);
        var late = SpawnZombie(new Vector3(16f, 4f, 108f)); // the wave's next batch
        Step(3);
        Burst(5);
        foreach (var z in batch) z.GetComponent<bothealth>().health = 0f;
        Step(3);
        Assert.Equal("cartcam", ViewedFrom);
        Step(50);
        late.GetComponent<bothealth>().health = 0f;
        Step(3);
        Assert.Equal(-1f, Tutorial.zombiesalive);

        // the cart phase is no longer updated: its view stays well past its 5 s
        Hold(600, () => { Assert.Equal("cartcam", ViewedFrom); Assert.True(Shown("Text1")); });

        // until the furnace phase takes over
        CartTakes(late);
        Step(2);
        Hold(60, () => { Assert.False(Shown("cartcam")); Assert.True(Shown("furnacecam")); });
    }

    [Fact]
    public void A_first_wave_finished_after_the_furnace_view_has_run_gets_no_cart_view()
    {
        Field();
        var first = SpawnZombie(new Vector3(8f, 4f, 108f));
        var second = SpawnZombie(new Vector3(12f, 4f, 108f));
        Step(3);
        Assert.Equal(2f, Tutorial.zombiesalive);
        Burst(5);
        Assert.False(Shown("hands"));

        // one dies and its body goes into the cart: the furnace view runs its 5 s
        first.GetComponent<bothealth>().health = 0f;
        Step(3);
        Assert.Equal(1f, Tutorial.zombiesalive);
        var body = first.Transform.Position;
        CartTakes(first);
        Assert.True(CartBodies.zombiesincart > 0f);
        Step(2);
        Assert.True(Shown("furnacecam"));
        Assert.True(Host.StepUntil(() => !Shown("furnacecam"), 6f, 0.02f));

        // the last of the wave dies now: the cart hint and view stay away, the furnace hint stays
        second.GetComponent<bothealth>().health = 0f;
        Step(3);
        Assert.Equal(0f, Tutorial.zombiesalive);
        Hold(300, () =>
        {
            Assert.False(Shown("cartcam"));
            Assert.False(Shown("Text1"));
            Assert.True(Shown("Text2"));
        });
    }

    [Fact]
    public void Fresh_install_shows_the_hint_and_only_five_shots_of_one_burst_hide_it()
    {
        Field();
        Assert.False(Shown("hands"));
        Step(2);
        Assert.True(Shown("hands"), "the hint shows from the first physics step");

        // four, let go, four more: no burst reached five
        Burst(4);
        Burst(4);
        Hold(60, () => Assert.True(Shown("hands")));
        Assert.Equal(0f, Tutorial.bulletfloat);

        Burst(5);
        Hold(60, () => Assert.False(Shown("hands")));
        // no zombie in this wave: nothing is left alive, so the cart phase follows at once
        Assert.True(Shown("Text1"));
        Assert.Equal("cartcam", ViewedFrom);
    }

    [Fact]
    public void A_pause_taken_on_a_shot_counts_no_shots_while_the_fire_button_is_held_under_the_panel()
    {
        Field();
        Step(2);
        Assert.True(Shown("hands"));
        int Shots() => Host.Audio.Count(Gun.acweapon);
        Host.PointerDown(-1, FireButtonCentre);
        Assert.True(Host.StepUntil(() => Shots() == 2, 3f, 0.02f));
        // the gun's cadence in frames, so that the pause falls on the frame of the fourth shot
        int frames = 0;
        do { Step(); frames++; } while (Shots() < 3);
        Step(frames - 1);
        Host.Runtime.Input.Press("Escape");
        Step();
        Host.Runtime.Input.Release("Escape");
        Assert.Equal(4, Shots());
        Hold(60, () =>
        {
            Assert.Equal(0f, Host.Clock.TimeScale);
            Assert.True(Shown("hands"), "four shots of the burst so far");
        });

        // resumed with the button still held: the fifth shot hides the hint
        Host.Runtime.Input.Press("Escape");
        Step();
        Host.Runtime.Input.Release("Escape");
        for (int i = 0; i < 12 && Shots() < 5; i++)
        {
            Assert.True(Shown("hands"), "hidden before the fifth shot");
            Step();
        }
        Assert.Equal(5, Shots());
        Step();
        Assert.False(Shown("hands"));
        Host.PointerUp(-1, FireButtonCentre);
    }

    [Fact]
    public void The_first_game_shows_the_cart_then_the_furnace_and_wave_two_ends_it_for_good()
    {
        var prefs = new MemoryPreferencesStorage();
        Menu(prefs: prefs);
        Host.Step();
        Host.Click("startbtn");
        Host.Click("mode1btn");
        Step(3);
        Wallet.score += 1f; // let the statistics' one hand-over of the start money happen now
        Step(2);
        Assert.True(Shown("hands"));

        // wave 1 of mode 1: three zombies; the tutorial takes their number once
        Assert.True(Host.StepUntil(() => Waves.zombieinground == 3f, 5f, 0.02f));
        Step(3);
        Assert.Equal(3f, Tutorial.zombiesalive);

        // all three die while the hint still shows: the cart phase waits for the hint
        foreach (var z in Zombies()) z.health = 0f;
        Step(3);
        Assert.Equal(0f, Tutorial.zombiesalive);
        Hold(30, () => { Assert.False(Shown("Text1")); Assert.False(Shown("cartcam")); });

        Burst(5);
        Assert.True(Shown("Text1"));
        Assert.Equal("cartcam", ViewedFrom);
        // 5 s of physics time (one step a frame here), then the player's camera again for good
        int cartFrames = 2; // the frames of the burst's release that already showed it
        while (Shown("cartcam") && cartFrames < 400) { Step(); cartFrames++; }
        Assert.InRange(cartFrames, 248, 253);
        Hold(100, () =>
        {
            Assert.Equal("thirdcameraz (2)", ViewedFrom);
            Assert.True(Shown("Text1"));
        });

        // a body in the cart: the furnace hint and 5 s of the furnace view; the cart hint goes
        var bodies = new List<Vector3>();
        foreach (var z in Zombies()) bodies.Add(z.Transform.Position);
        Board();
        Face(0f);
        WalkTo(new Vector3(12.5f, 4f, 118.5f), 0.2f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            WalkTo(new Vector3(b.X - 1.83f, 4f, MathF.Max(b.Z - 3f, 118.5f)), 0.2f);
            WalkTo(new Vector3(b.X - 1.83f, 4f, b.Z + 3f), 0.2f);
            if (i > 0) continue;
            Assert.True(CartBodies.zombiesincart > 0f);
            Assert.InRange(Tutorial.timer0, 0.01f, 4f);
            Assert.True(Shown("furnacecam"));
            Assert.Equal("furnacecam", ViewedFrom);
            Assert.True(Shown("Text2"));
            Assert.False(Shown("Text1"));
        }
        Assert.Equal(3f, CartBodies.zombiesincart);
        Assert.True(Host.StepUntil(() => !Shown("furnacecam"), 6f, 0.02f));
        Assert.InRange(Tutorial.timer0, 5f, 5.05f);
        // the furnace hint stays; the cart hint does not come back once its view is over
        Hold(30, () => { Assert.Equal("thirdcameraz (2)", ViewedFrom); Assert.True(Shown("Text2")); Assert.False(Shown("Text1")); Assert.False(Shown("cartcam")); });

        // burned and paid: wave 2 clears every hint in that frame
        WalkTo(new Vector3(12.5f, 4f, 118.5f), 0.2f);
        WalkTo(new Vector3(12.5f, 4f, 110f), 0.2f);
        DriveIntoFurnace();
        Host.Press("leverbtn");
        Assert.True(Host.StepUntil(() => Waves.levels == 2f, 1f, 0.02f));
        Assert.False(Shown("Text2"));
        Assert.False(Shown("hands"));
        Step(); // the next physics step marks it completed
        Assert.Equal(1f, tutomanager.FirstGameEver);
        Host.Release("leverbtn");

        // leaving stores the flag; the next game shows nothing of the tutorial on any frame
        Host.Find("deadpanel").SetActive(true);
        Host.Click("deadmenubtn");
        Assert.Equal(GameScenes.Menu, Host.Scene.Name);
        Assert.Equal(1f, prefs.Stored["firstgameever"]);
        Host.Click("startbtn");
        Host.Click("mode1btn");
        Hold(200, () =>
        {
            foreach (var n in new[] { "hands", "Text1", "Text2", "cartcam", "furnacecam" }) Assert.False(Shown(n), n);
        });
    }

    [Fact]
    public void A_stored_flag_hides_the_tutorial_in_a_new_run_and_refresh_replays_it_writing_zero()
    {
        var prefs = new MemoryPreferencesStorage();
        prefs.Stored["firstgameever"] = 1f;
        Play(prefs: prefs);
        Hold(120, () => Assert.False(Shown("hands")));

        // the scene's replay switch: the hint shows again, and the key is written as 0
        Play(prefs: prefs);
        Tutorial.refresh = true;
        Step(3);
        Assert.True(Shown("hands"));
        Waves.levels = 2f; // even the end of the first wave leaves the flag at 0 while replaying
        Step(3);
        Assert.False(Shown("hands"));
        Host.Runtime.Quit();
        Assert.Equal(0f, prefs.Stored["firstgameever"]);
    }

    [Fact]
    public void Leaving_before_the_first_wave_is_cleared_stores_zero_and_the_next_game_runs_it_again()
    {
        Menu();
        Host.Step();
        Host.Click("startbtn");
        Host.Click("mode1btn");
        Step(5);
        Assert.True(Shown("hands"));
        Host.Find("deadpanel").SetActive(true);
        Host.Click("playagainbtn");
        Assert.Equal(0f, Host.MemoryPrefs.Stored["firstgameever"]);
        Step(3);
        Assert.True(Shown("hands"));
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("quit")]
    public void Wave_two_reached_as_the_game_pauses_is_stored_as_done_when_the_game_is_left(string leave)
    {
        // a mode-1 game, whose first wave is three zombies; they come from the test, not the spawner
        Menu();
        Host.Step();
        Host.Click("startbtn");
        Host.Press("mode1btn");
        Host.Step();
        Host.Get<zombiespawn>("zombiespawnpoints").enabled = false;
        Step();
        Assert.Equal(0, ZombieCount);
        var batch = new List<SceneObject>();
        for (int i = 0; i < 3; i++) batch.Add(SpawnZombie(new Vector3(8f + 2f * i, 4f, 108f)));
        Step(3);
        Burst(5);
        foreach (var z in batch) z.GetComponent<bothealth>().health = 0f;
        Step(3);
        foreach (var z in batch) CartTakes(z);
        Assert.Equal(3f, CartBodies.zombiesincart);
        Board();
        DriveIntoFurnace();
        Assert.True(Shown("leverbtn"));

        // the lever pulled and Escape pressed in one frame: the wave ends as the panel pauses the game
        var input = Host.Runtime.Input;
        Host.Press("leverbtn");
        input.Press("Escape");
        Step();
        Host.Release("leverbtn");
        input.Release("Escape");
        Hold(30, () => Assert.Equal(0f, Host.Clock.TimeScale));
        Assert.Equal(2f, Waves.levels);
        Assert.False(Shown("hands"));

        if (leave == "menu")
        {
            Key("M");
            Assert.Equal(GameScenes.Menu, Host.Scene.Name);
        }
        else Host.Runtime.Quit();
        Assert.Equal(1f, Host.MemoryPrefs.Stored["firstgameever"]);
        Assert.Equal(1f, tutomanager.FirstGameEver);
    }
}
