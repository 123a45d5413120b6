/*
 * Presses the menu's buttons by name and checks the panels, the clock and the quit flag, then
 * loads both scenes to check wiring and logged errors. The inherited Menu() gives a test its
 * loaded host; the last test builds one host per scene itself.
 */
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
        // Set after the load, so the one frame that follows has to bring it back to 1, from a
        // stopped clock (0) as well as a fast one (5).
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
            // A new catalog per scene keeps one scene's faults out of the other's check.
            var catalog = GameScenes.CreateCatalog();
            var host = new HeadlessHost(catalog, 1, null, new[] { GameScenes.GameAssembly });
            host.Load(name);
            Assert.Empty(catalog.WiringFaults);
            host.Step(3);
            Assert.Equal(0, host.Log.ErrorCount);
        }
    }
}
