/*
 * Plays the wave controller through the play scene and checks when a wave counts as filled, when
 * it advances, and which cap and health each mode gives. Tests either let batches spawn and clear
 * them with BurnAll, or write the wave number straight into the controller and step. The mode is
 * static, so a test that needs one sets it after Play and before the next step.
 */
using System.Reflection;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Zombies;

public class WaveControllerTests : GameTestBase
{
    private zombierounds Rounds => Host.Get<zombierounds>("zombiespawnpoints");

    /// <summary>
    /// The field is private and static, hence reflection with a null target. If it is renamed,
    /// GetField returns null and the call throws here.
    /// </summary>
    private static void SetMode(float mode) =>
        typeof(zombierounds).GetField("modes", BindingFlags.Static | BindingFlags.NonPublic)!.SetValue(null, mode);

    /// <summary>
    /// Removes the bodies and also lowers the controller's count by as many, since that count is
    /// what lets a filled wave advance.
    /// </summary>
    private void BurnAll()
    {
        var zombies = Host.All<zombiesonground>();
        foreach (var z in zombies) Host.Scene.Destroy(z.Owner);
        Rounds.zombieinground -= zombies.Count;
    }

    [Fact]
    public void First_frame_keeps_wave_one_and_opens_the_gate()
    {
        Play();
        Host.Step();
        Assert.Equal(1f, Rounds.levels);
        Assert.False(Rounds.filled);
        Assert.Equal(3, ZombieCount);   // the gate opened: the first batch is out
        Assert.Equal("Rd1", Host.Label("roundtxt"));
    }

    /// <summary>
    /// One batch of three stays under the cap, so the wave is not filled, and a count back at 0
    /// must not advance it.
    /// </summary>
    [Fact]
    public void A_wave_that_never_fills_does_not_advance()
    {
        Play();
        Host.Step(2);
        Assert.Equal(3f, Rounds.zombieinground);
        BurnAll();
        Host.Step(2);
        Assert.Equal(1f, Rounds.levels);
        Assert.False(Rounds.filled);
    }

    [Fact]
    public void A_filled_wave_advances_once_its_count_is_back_to_zero()
    {
        Play();
        Rounds.zombiemax = 3;
        Host.Step(3);   // spawned, counted, then seen by the controller
        Assert.True(Rounds.filled);
        Assert.Equal("3", Host.Label("zombiecounttxt"));
        // 12 s outlasts the nine-second cooldown, so only the closed gate can be holding the next
        // batch back.
        Host.StepSeconds(12f);
        Assert.Equal(3, ZombieCount);        // closed gate: no second batch
        BurnAll();
        Host.Step();
        Assert.Equal(2f, Rounds.levels);
        Assert.False(Rounds.filled);
        Host.Step();
        Assert.Equal("Rd2", Host.Label("roundtxt"));
    }

    /// <summary>
    /// The scene's own cap is 9, so the 3 in the first row comes from the mode. Waves 31 and 32
    /// expect the 350 of wave 30.
    /// </summary>
    [Theory]
    // wave, cap, health (scene health is 100)
    [InlineData(1, 3, 100)]
    [InlineData(2, 3, 100)]
    [InlineData(3, 6, 100)]
    [InlineData(6, 9, 100)]
    [InlineData(9, 9, 320)]
    [InlineData(24, 9, 330)]
    [InlineData(30, 9, 350)]
    [InlineData(31, 9, 350)]
    [InlineData(32, 9, 350)]
    [InlineData(33, 9, 360)]
    [InlineData(45, 9, 400)]
    public void Mode_one_table_when_playing_through(int wave, float cap, float health)
    {
        Play();
        SetMode(1);   // after the host's reset of the statics
        // walk the waves up one by one, as play does: each row stays in force until another changes it
        for (int w = 1; w <= wave; w++)
        {
            Rounds.levels = w;
            Host.Step();
        }
        Assert.Equal(cap, Rounds.zombiemax);
        Assert.Equal(health, Rounds.zombiehp);
    }

    [Fact]
    public void Mode_one_requests_each_extra_drop_once_and_none_after_wave_forty()
    {
        Play();
        SetMode(1);   // after the host's reset of the statics
        var drops = Host.Get<airdropspawner>("AirdropSpawner");
        int requests = 0;
        for (int w = 1; w <= 50; w++)
        {
            Rounds.levels = w;
            // The flag is lowered as soon as it is seen, so a request repeated on a later frame of
            // the same wave would push the total past 4.
            for (int f = 0; f < 5; f++)
            {
                Host.Step();
                if (drops.extradrop)
                {
                    requests++;
                    drops.extradrop = false;
                    // wave 30's health comes on the frame of its drop
                    if (w == 30) Assert.Equal(350f, Rounds.zombiehp);
                }
            }
            if (w == 30) Assert.Equal(350f, Rounds.zombiehp);
        }
        Assert.Equal(4, requests);
    }

    [Fact]
    public void Mode_two_adds_fifty_health_per_cleared_wave_and_keeps_the_cap()
    {
        Play();
        SetMode(2);   // after the host's reset of the statics
        // With a cap of 3 a single batch fills each wave.
        Rounds.zombiemax = 3;
        for (int wave = 1; wave <= 3; wave++)
        {
            Host.Step(2);
            // Waves 1, 2 and 3 expect 100, 150 and 200.
            Assert.Equal(100f + 50f * (wave - 1), Rounds.zombiehp);
            // Longer than the cooldown, so the next wave's batch can come out at once. Without a
            // batch that wave would not fill, and burning would not advance it.
            Host.StepSeconds(9.5f);
            BurnAll();
            Host.Step();
        }
        Assert.Equal(4f, Rounds.levels);
        Assert.Equal(3f, Rounds.zombiemax);
    }

    [Fact]
    public void Mode_zero_keeps_the_scenes_values()
    {
        Play();
        SetMode(0);   // after the host's reset of the statics
        // Mode one gives 320 health at this wave, so 100 shows that its table is not applied.
        Rounds.levels = 9;
        Host.Step(3);
        Assert.Equal(9f, Rounds.zombiemax);
        Assert.Equal(100f, Rounds.zombiehp);
    }

    [Theory]
    [InlineData("mode1btn", 1f)]
    [InlineData("mode2btn", 2f)]
    public void Mode_buttons_choose_the_mode_and_load_the_play_scene(string button, float mode)
    {
        Menu();
        Host.Step();
        Host.Click("startbtn");
        Host.Click(button);
        Assert.Equal(GameScenes.Play, Host.Scene.Name);
        Assert.Equal(mode, zombierounds.Mode);
        Host.Step(2);
        // The cap shows that the chosen mode reached the controller: mode one lowers it to 3 for
        // wave one, mode two leaves the scene's 9.
        Assert.Equal(mode == 1f ? 3f : 9f, Host.Get<zombierounds>("zombiespawnpoints").zombiemax);
    }
}
