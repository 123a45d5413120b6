using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Flow;

public class MenuFlowTests : GameTestBase
{
    [Fact]
    public void Start_gives_way_to_the_mode_choice()
    {
        Menu();
        Host.Step();
        Assert.True(Host.Find("startpanel").ActiveInHierarchy);
        Assert.False(Host.Find("modechoice").ActiveInHierarchy);
        Host.Click("startbtn");
        Assert.False(Host.Find("startpanel").ActiveInHierarchy);
        Assert.True(Host.Find("modechoice").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void The_menu_runs_at_normal_speed_whatever_the_play_scene_left(float leftBehind)
    {
        Menu();
        Host.Clock.TimeScale = leftBehind;
        Host.Step();
        Assert.Equal(1f, Host.Clock.TimeScale);
    }

    [Fact]
    public void Credits_changes_nothing_in_the_flow_and_quit_leaves_the_game()
    {
        Menu();
        Host.Step();
        Host.Click("creditsbtn");
        Assert.Equal(GameScenes.Menu, Host.Scene.Name);
        Assert.True(Host.Find("startpanel").ActiveInHierarchy);
        Host.Click("creditsclosebtn");
        Host.Click("quitbtn");
        Assert.True(Host.Runtime.HasQuit);
    }

    [Fact]
    public void Both_scenes_load_with_no_wiring_faults()
    {
        foreach (var name in new[] { GameScenes.Menu, GameScenes.Play })
        {
            var catalog = GameScenes.CreateCatalog();
            var host = new HeadlessHost(catalog, 1, null, new[] { GameScenes.GameAssembly });
            host.Load(name);
            Assert.Empty(catalog.WiringFaults);
            host.Step(3);
            Assert.Equal(0, host.Log.ErrorCount);
        }
    }
}

public class SceneFlowTests : GameTestBase
{
    private void Key(string key)
    {
        Host.Runtime.Input.Press(key);
        Host.Step();
        Host.Runtime.Input.Release(key);
        Host.Step();
    }

    [Fact]
    public void The_whole_flow_by_keys_start_back_credits_modes_settings_restart_menu_and_quit()
    {
        Menu();
        Host.Step();
        Key("Enter");
        Assert.True(Shown("modechoice"));
        Key("Escape"); // back, not quit
        Assert.False(Host.Runtime.HasQuit);
        Assert.True(Shown("startpanel"));
        Assert.False(Shown("modechoice"));

        Key("C");
        Assert.True(Shown("creditspanel"));
        Key("Escape"); // closes the credits; the quit button lies under them
        Assert.False(Host.Runtime.HasQuit);
        Assert.False(Shown("creditspanel"));

        Key("Enter");
        Key("1");
        Assert.Equal(GameScenes.Play, Host.Scene.Name);
        Assert.Equal(1f, zombierounds.Mode);
        Host.Step(5);
        Key("Escape");
        Assert.Equal(0f, Host.Clock.TimeScale);
        Key("M");
        Assert.Equal(GameScenes.Menu, Host.Scene.Name);
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.True(Shown("startpanel"));

        Key("Enter");
        Key("2");
        Assert.Equal(GameScenes.Play, Host.Scene.Name);
        Host.Step(5);
        Key("Escape");
        var first = Host.Scene;
        Key("R");
        Assert.NotSame(first, Host.Scene);
        Assert.Equal(GameScenes.Play, Host.Scene.Name);
        Assert.Equal(2f, zombierounds.Mode);
        Host.Step(10);
        Assert.Equal(1f, Host.Clock.TimeScale);

        Key("Escape");
        Key("M");
        Key("Escape");
        Assert.True(Host.Runtime.HasQuit);
    }

    [Fact]
    public void Playing_again_after_dying_in_mode_two_starts_another_mode_two_game()
    {
        Menu();
        Host.Step();
        Host.Click("startbtn");
        Host.Click("mode2btn");
        Assert.Equal(GameScenes.Play, Host.Scene.Name);
        Host.Step(5);
        Host.Get<playerhealth>("Player").health = 0f;   // what the zombies' blows lead to
        Host.Step(2);
        Assert.True(Host.Find("respawnpanel").ActiveInHierarchy);
        Host.Click("nothanksbtn");
        Host.Click("playagainbtn");
        Assert.Equal(GameScenes.Play, Host.Scene.Name);
        Assert.Equal(2f, zombierounds.Mode);
        Host.Step(3);
        Assert.Equal(100f, Host.Get<playerhealth>("Player").health);
        Assert.False(Host.Find("respawnpanel").ActiveInHierarchy);
    }
}
