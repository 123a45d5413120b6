using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Flow;

/// <summary>The settings and pause panel, used with the mouse and the keys.</summary>
public class SettingsTests : GameTestBase
{
    private const string Panel = "settingshud/parametrepanel";
    private sensibility Settings => Host.Get<sensibility>("settingshud");
    private touchfield Look => Host.Get<touchfield>("lookarea");
    private Slider SliderOf(string row) => Host.Scene.FindByPath($"{Panel}/panel/{row}/slider").GetComponent<Slider>();
    private bool Open => Host.Scene.FindByPath(Panel).ActiveInHierarchy;
    private float Scale => Host.Clock.TimeScale;

    private Vector2 Centre(SceneObject o) => UiSystem.ScreenRectOf(o).Center;
    private Vector2 Centre(string name) => Centre(Host.Find(name));

    /// <summary>The mouse goes down and up on a point, a frame each.</summary>
    private void ClickAt(Vector2 p)
    {
        Host.Runtime.Input.MousePosition = p;
        Host.PointerDown(-1, p);
        Host.Step();
        Host.PointerUp(-1, p);
        Host.Step();
    }

    private void Key(string key)
    {
        Host.Runtime.Input.Press(key);
        Host.Step();
        Host.Runtime.Input.Release(key);
        Host.Step();
    }

    /// <summary>The mouse pressed on a slider's track at a fraction of its width.</summary>
    private void SetByMouse(Slider s, float fraction)
    {
        var r = UiSystem.ScreenRectOf(s.Owner);
        var p = new Vector2(r.X + r.Width * fraction, r.Center.Y);
        Host.PointerDown(-1, p);
        Host.Step();
        Host.PointerUp(-1, p);
        Host.Step();
    }

    private void Hold(int frames, Action check)
    {
        for (int i = 0; i < frames; i++) { Host.Step(); check(); }
    }

    [Fact]
    public void The_settings_button_pauses_while_the_panel_is_open_and_resume_goes_on_where_it_was()
    {
        Play();
        Host.Step(5);
        float timeBefore = Host.Clock.Time;
        ClickAt(Centre("parametrebtn"));
        Assert.True(Open);
        Hold(60, () =>
        {
            Assert.Equal(0f, Scale);
            Assert.False(Host.Find("pausebtn").ActiveInHierarchy);
            Assert.False(Host.Get<RawImage>("parametrebtn").enabled);
        });
        float pausedAt = Host.Clock.Time;
        Assert.True(pausedAt - timeBefore < 0.1f);

        // a second press of the same corner lands on the veil: still one pause, the panel stays
        ClickAt(Centre("parametrebtn"));
        Hold(30, () => { Assert.True(Open); Assert.Equal(0f, Scale); });
        Assert.Equal(pausedAt, Host.Clock.Time);

        ClickAt(Centre("closeparametrebtn"));
        Assert.False(Open);
        Hold(30, () =>
        {
            Assert.Equal(1f, Scale);
            Assert.True(Host.Find("pausebtn").ActiveInHierarchy);
            Assert.True(Host.Get<RawImage>("parametrebtn").enabled);
        });

        // the pause button opens the same panel
        ClickAt(Centre("pausebtn"));
        Assert.True(Open);
        Hold(10, () => Assert.Equal(0f, Scale));
    }

    [Theory]
    [InlineData("two fingers")]
    [InlineData("two keys")]
    [InlineData("mouse and key")]
    public void Both_opening_controls_pressed_in_one_frame_open_the_panel_once_and_pause_once(string how)
    {
        Play();
        Host.Step(5);
        var input = Host.Runtime.Input;
        switch (how)
        {
            case "two fingers":
                Host.PointerDown(0, Centre("pausebtn"));
                Host.PointerDown(1, Centre("parametrebtn"));
                break;
            case "two keys":
                input.Press("Escape");
                input.Press("O");
                break;
            default:
                input.MousePosition = Centre("parametrebtn");
                Host.PointerDown(-1, Centre("parametrebtn"));
                input.Press("O");
                break;
        }
        Host.Step();
        Host.PointerUp(0, Centre("pausebtn"));
        Host.PointerUp(1, Centre("parametrebtn"));
        Host.PointerUp(-1, Centre("parametrebtn"));
        input.Release("Escape");
        input.Release("O");
        Hold(60, () => { Assert.True(Open); Assert.Equal(0f, Scale); });
        Key("Escape");
        Hold(30, () => { Assert.False(Open); Assert.Equal(1f, Scale); });
    }

    [Theory]
    [InlineData("pausebtn")]
    [InlineData("parametrebtn")]
    public void A_click_on_an_icon_and_Escape_in_one_frame_open_and_close_the_panel_without_a_pause_left_behind(string icon)
    {
        Play();
        Host.Step(5);
        // the click opens the panel, and Escape then reaches its close button
        var input = Host.Runtime.Input;
        input.MousePosition = Centre(icon);
        Host.PointerDown(-1, Centre(icon));
        input.Press("Escape");
        Host.Step();
        Host.PointerUp(-1, Centre(icon));
        input.Release("Escape");
        Hold(60, () => { Assert.False(Open); Assert.Equal(1f, Scale); });

        // and the panel goes on pausing as it opens, resuming as it closes
        Key("Escape");
        Hold(30, () => { Assert.True(Open); Assert.Equal(0f, Scale); });
        Key("Escape");
        Hold(30, () => { Assert.False(Open); Assert.Equal(1f, Scale); });
    }

    [Theory]
    [InlineData(800, 600, "pausebtn")]
    [InlineData(1280, 720, "parametrebtn")]
    [InlineData(1920, 1080, "pausebtn")]
    public void The_corner_icons_sit_under_their_key_badges_and_a_click_on_the_icon_opens_the_panel(int width, int height, string button)
    {
        Play();
        Host.Runtime.ScreenWidth = width;
        Host.Runtime.ScreenHeight = height;
        Host.Step(3);
        foreach (var name in new[] { "pausebtn", "parametrebtn" })
        {
            var tile = Host.Find(name);
            var r = UiSystem.ScreenRectOf(tile);
            // the badge is drawn in the tile's top right corner, at most 18 reference pixels of text
            // in a pill 1.25 times as tall, 4 below the edge
            float k = r.Width / 64f;
            float badgeBottom = r.Y + 4f * k + 1.25f * MathF.Max(10f, MathF.Min(18f * k, r.Height * 0.34f));
            foreach (var part in tile.Children)
                Assert.True(UiSystem.ScreenRectOf(part).Y >= badgeBottom, $"{width}x{height}: {part.Path} reaches under the key badge");
        }
        var icon = Host.Find(button).Children[0];
        ClickAt(Centre(icon));
        Assert.True(Open);
    }

    /// <summary>The player stands on the speed-up pad and holds Q: the game runs five times as fast.</summary>
    private void HoldTheSpeedUp()
    {
        Play();
        Host.Get<zombiespawn>("zombiespawnpoints").enabled = false; // no zombie comes to block the speed-up
        Host.Step(3);
        Host.Move("Player", new Vector3(17f, 4f, 109f)); // onto the speed-up pad
        Assert.True(Host.StepUntil(() => Host.Find("speedupbutton").ActiveSelf, 1f));
        Host.Runtime.Input.Press("Q");
        Host.Step();
        Assert.Equal(5f, Scale);
    }

    [Fact]
    public void Opened_and_closed_while_the_speed_up_is_held_the_panel_leaves_the_game_running_once_let_go()
    {
        HoldTheSpeedUp();

        // the pause cannot be taken while the game runs fast: it waits, and closing takes it back
        Key("Escape");
        Hold(10, () => { Assert.True(Open); Assert.Equal(5f, Scale); });
        Key("Escape");
        Assert.False(Open);
        Host.Runtime.Input.Release("Q");
        Hold(90, () => { Assert.False(Open); Assert.Equal(1f, Scale); });

        // and the panel goes on pausing as it opens, resuming as it closes
        Key("Escape");
        Hold(30, () => { Assert.True(Open); Assert.Equal(0f, Scale); });
        Key("Escape");
        Hold(30, () => { Assert.False(Open); Assert.Equal(1f, Scale); });

        // held again, opened and let go before closing: the pause is taken once normal speed is back
        Host.Runtime.Input.Press("Q");
        Host.Step();
        Key("Escape");
        Host.Runtime.Input.Release("Q");
        Host.Step(2);
        Hold(30, () => { Assert.True(Open); Assert.Equal(0f, Scale); });
        Key("Escape");
        Hold(30, () => { Assert.False(Open); Assert.Equal(1f, Scale); });
    }

    [Fact]
    public void Restart_while_the_pause_waits_for_the_speed_up_starts_the_next_game_running()
    {
        HoldTheSpeedUp();
        Key("Escape");
        Assert.True(Open);
        Assert.Equal(5f, Scale);
        var before = Host.Scene;
        Key("R");
        Assert.NotSame(before, Host.Scene);
        Host.Runtime.Input.Release("Q");
        Hold(90, () => { Assert.False(Open); Assert.Equal(1f, Scale); });
    }

    [Fact]
    public void Escape_opens_and_closes_the_panel_press_after_press_and_keys_under_the_veil_do_nothing()
    {
        Play();
        Host.Step(5);
        for (int round = 0; round < 3; round++)
        {
            Key("Escape");
            Hold(20, () => { Assert.True(Open); Assert.Equal(0f, Scale); });
            // the settings button's own key while the veil covers it: no second toggle
            Key("O");
            Hold(5, () => { Assert.True(Open); Assert.Equal(0f, Scale); });
            Key("Escape");
            Hold(20, () => { Assert.False(Open); Assert.Equal(1f, Scale); });
        }
        Key("O");
        Hold(10, () => { Assert.True(Open); Assert.Equal(0f, Scale); });
    }

    [Fact]
    public void A_first_run_applies_the_default_sensitivity_stores_it_and_the_next_run_reads_it_back()
    {
        var prefs = new MemoryPreferencesStorage();
        Play(prefs: prefs);
        Host.Step(2);
        Assert.Equal(sensibility.DefaultSensitivity, SliderOf("looksensitivity").value);
        Assert.Equal(sensibility.DefaultSensitivity, Look.sensitivity);
        Host.Step(90); // past the preferences' coalescing second
        Assert.Equal(sensibility.DefaultSensitivity, prefs.Stored["slider"]);

        // moved while the panel is open: the look follows at once, the store only after closing
        Key("Escape");
        SetByMouse(SliderOf("looksensitivity"), 0.75f);
        float chosen = SliderOf("looksensitivity").value;
        Assert.Equal(0.45f, chosen, 2);
        Hold(90, () => Assert.Equal(chosen, Look.sensitivity));
        Assert.Equal(sensibility.DefaultSensitivity, Host.Runtime.Prefs.GetFloat("slider"));
        Key("Escape");
        Assert.Equal(chosen, Host.Runtime.Prefs.GetFloat("slider"));

        // the look turns by the chosen amount: 100 px of drag on the look area
        float yaw = Look.posX;
        var from = Centre("lookarea");
        Host.Runtime.Input.MousePosition = from;
        Host.PointerDown(-1, from);
        Host.Step();
        Host.Runtime.Input.MousePosition = from + new Vector2(100, 0);
        Host.PointerMove(-1, from + new Vector2(100, 0));
        Host.Step(2);
        Host.PointerUp(-1, from + new Vector2(100, 0));
        Host.Step();
        Assert.Equal(yaw + 100f * chosen, Look.posX, 3);

        Host.Runtime.Quit();
        Assert.Equal(chosen, prefs.Stored["slider"]);

        // a new run: the stored value comes back, and the default is not applied again
        Play(prefs: prefs);
        Host.Step(3);
        Assert.Equal(chosen, SliderOf("looksensitivity").value);
        Assert.Equal(chosen, Look.sensitivity);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.61f, 3)]
    [InlineData(0.99f, 5)]
    public void The_quality_slider_sets_the_engine_quality_level(float fraction, int level)
    {
        Play();
        Host.Runtime.QualityLevel = 1;
        Host.Step(2);
        Assert.Equal(1f, SliderOf("quality").value); // it starts at the quality in force
        Assert.Equal(1, Host.Runtime.QualityLevel);
        Key("Escape");
        SetByMouse(SliderOf("quality"), fraction);
        Hold(10, () => Assert.Equal(level, Host.Runtime.QualityLevel));

        // changed elsewhere (the desktop's quality key): the slider follows instead of undoing it
        Host.Runtime.QualityLevel = (level + 2) % 6;
        Hold(10, () => Assert.Equal((level + 2) % 6, Host.Runtime.QualityLevel));
        Assert.Equal((level + 2) % 6, SliderOf("quality").value);
    }

    [Fact]
    public void A_quality_value_between_levels_changes_nothing()
    {
        Play();
        Host.Step(2);
        var q = SliderOf("quality");
        q.wholeNumbers = false;
        q.value = 2.5f;
        Host.Runtime.QualityLevel = 4;
        Host.Step();
        Assert.Equal(4, Host.Runtime.QualityLevel);
        // set where the slider no longer follows a level changed elsewhere
        q.value = 2.5f;
        Hold(30, () => { Assert.Equal(4, Host.Runtime.QualityLevel); Assert.Equal(2.5f, q.value); });
        q.value = 3f;
        Host.Step();
        Assert.Equal(3, Host.Runtime.QualityLevel);
    }

    [Fact]
    public void Restart_reloads_the_play_scene_at_normal_speed_with_the_start_money_handed_over()
    {
        var prefs = new MemoryPreferencesStorage();
        Menu(prefs: prefs);
        Host.Step();
        Host.Click("startbtn");
        Host.Click("mode2btn");
        Host.Step(5);
        var stats = Host.Get<menulastscore>("GameManager");
        stats.startmoney = 4750f; // grown by an earlier death bonus
        Key("Escape");
        Assert.Equal(0f, Scale);
        SetByMouse(SliderOf("looksensitivity"), 0.5f);
        float chosen = SliderOf("looksensitivity").value;

        var before = Host.Scene;
        ClickAt(Centre("restartbtn"));
        Assert.NotSame(before, Host.Scene);
        Assert.Equal(GameScenes.Play, Host.Scene.Name);
        Assert.Equal(2f, zombierounds.Mode);
        Assert.Equal(chosen, prefs.Stored["slider"]);
        Hold(30, () => Assert.Equal(1f, Scale));
        Assert.False(Open);
        Assert.Equal(4750f, Host.Get<menulastscore>("GameManager").startmoney);
        Assert.Equal(4750f, Host.Get<money>("GameManager").score);
        Assert.Equal(chosen, Look.sensitivity);
    }

    [Fact]
    public void Menu_returns_to_the_menu_at_normal_speed_with_the_sensitivity_stored_and_no_start_money_handed_over()
    {
        var prefs = new MemoryPreferencesStorage();
        Play(prefs: prefs);
        Host.Step(5);
        float carried = menulastscore.StartMoneyStatic;
        Host.Get<menulastscore>("GameManager").startmoney = 6000f;
        Key("Escape");
        Assert.Equal(0f, Scale);
        // a sensitivity chosen in the open panel (nothing is stored while it is open) goes with the player
        SetByMouse(SliderOf("looksensitivity"), 0.3f);
        float chosen = SliderOf("looksensitivity").value;
        ClickAt(Centre("settingsmenubtn"));
        Assert.Equal(GameScenes.Menu, Host.Scene.Name);
        Assert.Equal(1f, Scale);
        Assert.Equal(carried, menulastscore.StartMoneyStatic);
        Assert.Equal(chosen, prefs.Stored["slider"]);
        Hold(10, () => Assert.True(Host.Find("startpanel").ActiveInHierarchy));
    }
}
