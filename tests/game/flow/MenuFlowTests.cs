/*
 * Walks the player's way between the menu and play scenes, by clicks in one class and mostly by
 * keys in the other, and checks which panel is up, which scene is loaded and how fast time runs.
 * The chosen mode is held in the static zombierounds.Mode, so it outlives the scene change and can
 * be checked after a restart. Speed is the other thing that may leak from one scene to the next,
 * and several tests leave it at 0 or 5 on purpose before crossing over.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Flow;

/// <summary>
/// Stays in the menu scene, apart from the last test, which loads both scenes on hosts of its own.
/// </summary>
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

    /// <summary>
    /// 0 is what a paused game leaves and 5 what the held speed-up leaves; the menu must put either
    /// right within one frame.
    /// </summary>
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
        // Comes after the credits are closed, since the quit button lies under them.
        Host.Click("quitbtn");
        Assert.True(Host.Runtime.HasQuit);
    }

    [Fact]
    public void Both_scenes_load_with_no_wiring_faults()
    {
        foreach (var name in new[] { GameScenes.Menu, GameScenes.Play })
        {
            // A fresh catalog and host for each scene, so that a wiring fault or logged error
            // belongs to the scene being loaded and not to the one before it.
            var catalog = GameScenes.CreateCatalog();
            var host = new HeadlessHost(catalog, 1, null, new[] { GameScenes.GameAssembly });
            host.Load(name);
            Assert.Empty(catalog.WiringFaults);
            // Loading alone does not run the scene's frames; a few steps bring out errors that are
            // logged only once it runs.
            host.Step(3);
            Assert.Equal(0, host.Log.ErrorCount);
        }
    }
}

public class SceneFlowTests : GameTestBase
{
    /// <summary>
    /// Spends one frame with the key down and one with it up, so the same key can be sent twice in
    /// a row and be read as two presses. Tests that need a key held across frames use the input
    /// directly.
    /// </summary>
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
        // Escape means something different in each state: back from the mode choice, close the
        // credits, open the settings in play, and quit from the bare start panel. The checks of
        // HasQuit guard the first two against falling through to the last.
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
        // The game was left paused by the settings panel, so the scale of 1 shows that the pause
        // ended with the scene.
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.True(Shown("startpanel"));

        Key("Enter");
        Key("2");
        Assert.Equal(GameScenes.Play, Host.Scene.Name);
        Host.Step(5);
        Key("Escape");
        // A restart loads a scene of the same name, so only comparing the scene objects can tell a
        // new game from the old one continuing.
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
        // Mode 2 was picked only once, in the menu; playing again must keep it without passing
        // through the mode choice.
        Assert.Equal(2f, zombierounds.Mode);
        Host.Step(3);
        Assert.Equal(100f, Host.Get<playerhealth>("Player").health);
        Assert.False(Host.Find("respawnpanel").ActiveInHierarchy);
    }

    /// <summary>
    /// Enter and click are two ways to press play again. The advert case also uses Enter, but with
    /// a pause still waiting, which must not land in the next game.
    /// </summary>
    [Theory]
    [InlineData("Enter")]
    [InlineData("click")]
    [InlineData("advert")]
    public void Playing_again_with_the_speed_up_still_held_starts_the_next_game_at_normal_speed(string how)
    {
        Play();
        // A zombie in the base would force normal speed and hide the leak this test looks for.
        Host.Get<zombiespawn>("zombiespawnpoints").enabled = false;
        Host.Step(3);
        var input = Host.Runtime.Input;
        Host.Move("Player", new Vector3(17f, 4f, 109f));   // the speed-up pad
        Assert.True(Host.StepUntil(() => Host.Find("speedupbutton").ActiveSelf, 1f));
        input.Press("Q");
        Host.Step(3);
        Assert.Equal(5f, Host.Clock.TimeScale);
        Host.Get<playerhealth>("Player").health = 0f;   // what the zombies' blows lead to
        Host.Step(2);
        Host.TapAt("nothanksbtn");
        Assert.True(Shown("deadpanel"));

        // play again with Q still down; it is let go in the next game
        var first = Host.Scene;
        if (how == "advert")
        {
            // a refill advert shown at once while the game runs fast: its pause waits for normal speed
            Host.Adverts.FramesShown = 600;
            Host.Get<ads>("ads").rmachinead = true;
            Host.Step();
            Assert.True(Host.Get<ads>("ads").are);
        }
        if (how != "click")
        {
            input.Press("Enter");
            Host.Step();
            input.Release("Enter");
        }
        else Host.TapAt("playagainbtn");
        Assert.NotSame(first, Host.Scene);
        // Q stays down for the first frames of the new game, so both the held key and its release
        // happen there, and neither may move the scale in the 120 frames checked.
        Host.Step(3);
        input.Release("Q");
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            Assert.Equal(1f, Host.Clock.TimeScale);
        }
    }
}
