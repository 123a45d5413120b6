/*
 * Plays the game in a headless host to check the money and time statistics, above all that the
 * start money survives every way of leaving a game. That amount exists in four places: the
 * statistics component, the wallet, the static `StartMoneyStatic`, which outlasts a scene change,
 * and the stored key "startmoney", which outlasts the run. A test starts through `Play` or `Menu`,
 * sets statistics fields or the player's health directly, steps frames so that the components
 * react, and then compares those places. Stored values are read only after a forced flush or
 * `Quit`.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Flow;

public class StatisticsTests : GameTestBase
{
    /// <summary>
    /// Looked up again on each access, so after a scene change it gives the new scene's component.
    /// A reference kept in a local would still point at the old game's.
    /// </summary>
    private menulastscore Stats => Host.Get<menulastscore>("GameManager");
    private money Wallet => Host.Get<money>("GameManager");

    /// <summary>
    /// Starts a game whose storage is filled beforehand, because the run takes its stored start
    /// money while starting. Null leaves the key out altogether, which is the fresh install and
    /// differs from a stored 0.
    /// </summary>
    private HeadlessHost PlayWithStored(float? stored)
    {
        var prefs = new MemoryPreferencesStorage();
        if (stored != null) prefs.Stored["startmoney"] = stored.Value;
        return Play(prefs: prefs);
    }

    [Fact]
    public void A_fresh_run_with_nothing_stored_starts_with_the_scenes_3000()
    {
        PlayWithStored(null);
        // These frames let the start money reach the wallet before the payout below; a hand-over
        // still to come would overwrite the 100.
        Host.Step(5);
        Assert.Equal(3000f, Stats.startmoney);
        Assert.Equal(3000f, Wallet.score);
        Assert.Equal("3000", Host.Label("startmoneytxt"));
        Assert.Equal(1f, menulastscore.GamesPlayed);
        // the first payout of the game is the player's to keep
        Wallet.score += 100f;
        Host.Step(3);
        // 3000 + 100. A second hand-over of the start money within the three frames would put the
        // wallet back to 3000.
        Assert.Equal(3100f, Wallet.score);
    }

    [Fact]
    public void A_new_run_takes_the_stored_start_money_into_game_and_wallet()
    {
        PlayWithStored(5000f);
        Host.Step(4);
        Assert.Equal(5000f, Stats.startmoney);
        Assert.Equal(5000f, Wallet.score);
        // The static must hold the stored amount too, since the next game of the run starts from
        // it.
        Assert.Equal(5000f, menulastscore.StartMoneyStatic);
        Wallet.score += 100f;
        Host.Step(3);
        Assert.Equal(5100f, Wallet.score);
    }

    [Fact]
    public void Death_adds_a_quarter_of_the_money_earned_once_and_play_again_carries_it()
    {
        var storage = new MemoryPreferencesStorage();
        Play(prefs: storage);
        Host.Step(3);
        Stats.moneyearned = 2000f;
        var panel = Stats.deadpanel;
        panel.SetActive(true);     // what the player's death does
        Host.Step();
        // 3000 + 2000 / 4 = 3500.
        Assert.Equal(3500f, Stats.startmoney);
        // Hiding and showing the panel again imitates a second death in the same game. If the
        // bonus were paid per showing, the start money would reach 4000.
        panel.SetActive(false);
        Host.Step();
        panel.SetActive(true);
        Host.Step(3);
        Assert.Equal(3500f, Stats.startmoney);
        Assert.Equal("3500", Host.Label("startmoneytxt"));
        Assert.Equal("2000", Host.Label("moneyearnedtxt"));

        Host.Click("playagainbtn");
        Assert.Equal(GameScenes.Play, Host.Scene.Name);
        Assert.Equal(3500f, menulastscore.StartMoneyStatic);
        Assert.Equal(1, Host.Log.Count("ar == true"));
        // Preferences reach the storage only after a delay, so the flush is forced to make the
        // value readable at once.
        Host.Runtime.Prefs.Flush(force: true, Host.Runtime.Clock.UnscaledTime);
        Assert.Equal(3500f, storage.Stored["startmoney"]);

        // the next game of this run: start money and wallet take the carried amount
        Host.Step(3);
        // The count and the carried amount are static and pass into the reloaded scene, while the
        // money earned and the kills start again from 0.
        Assert.Equal(2f, menulastscore.GamesPlayed);
        Assert.Equal(3500f, Stats.startmoney);
        Assert.Equal(3500f, Wallet.score);
        Assert.True(Stats.secondgame);
        Assert.Equal(0f, Stats.moneyearned);
        Assert.Equal(0f, Stats.killedzombies);
        Wallet.score -= 1000f;     // a first purchase stays paid
        Host.Step(3);
        // 3500 - 1000. A repeated hand-over would refund the purchase and show 3500.
        Assert.Equal(2500f, Wallet.score);
    }

    [Fact]
    public void The_menu_button_carries_the_start_money_to_the_menu()
    {
        var storage = new MemoryPreferencesStorage();
        Play(prefs: storage);
        Host.Step(3);
        Stats.moneyearned = 400f;
        Stats.deadpanel.SetActive(true);
        Host.Step();
        Host.Click("deadmenubtn");
        Assert.Equal(GameScenes.Menu, Host.Scene.Name);
        // 3000 + 400 / 4 = 3100.
        Assert.Equal(3100f, menulastscore.StartMoneyStatic);
        Host.Runtime.Prefs.Flush(force: true, Host.Runtime.Clock.UnscaledTime);
        Assert.Equal(3100f, storage.Stored["startmoney"]);
    }

    [Theory]
    [InlineData("M", GameScenes.Menu)]
    [InlineData("R", GameScenes.Play)]
    public void Dead_and_leaving_through_the_pause_panel_keeps_and_stores_the_death_bonus(string key, string scene)
    {
        var storage = new MemoryPreferencesStorage();
        Menu(prefs: storage);
        Host.Step();
        Host.Click("startbtn");
        Host.Click("mode1btn");
        Host.Step(3);
        Stats.moneyearned = 2000f;
        // Ends the game through the player's health instead of switching the panel on, so the
        // whole chain from death to bonus is covered.
        Host.Get<playerhealth>("Player").health = 0f;   // what the zombies' blows lead to
        Host.Step(2);
        Assert.Equal(3500f, Stats.startmoney);

        // down: the pause key opens the settings panel over the death panels, then menu or restart
        foreach (var k in new[] { "Escape", key })
        {
            Host.Runtime.Input.Press(k);
            Host.Step();
            // Each key is released for a frame before the next one goes down, so Escape has opened
            // the panel by the time M or R is pressed.
            Host.Runtime.Input.Release(k);
            Host.Step();
        }
        Assert.Equal(scene, Host.Scene.Name);
        Host.Runtime.Prefs.Flush(force: true, Host.Runtime.Clock.UnscaledTime);
        Assert.Equal(3500f, storage.Stored["startmoney"]);

        // R has already reloaded the play scene. From the menu, a new game must be started before
        // its start money can be checked.
        if (scene == GameScenes.Menu)
        {
            Host.Click("startbtn");
            Host.Click("mode1btn");
        }
        Host.Step(3);
        Assert.Equal(3500f, Stats.startmoney);
        Assert.Equal(3500f, Wallet.score);
    }

    [Theory]
    [InlineData("M")]
    [InlineData("R")]
    [InlineData("quit")]
    public void Leaving_on_the_frame_after_the_death_panel_shows_keeps_the_death_bonus(string how)
    {
        var storage = new MemoryPreferencesStorage();
        Play(prefs: storage);
        // Without the spawner no zombie can block the speed-up pad or hurt the player, so the
        // death falls exactly on the frame chosen below.
        Host.Get<zombiespawn>("zombiespawnpoints").enabled = false;
        Host.Step(3);
        Stats.moneyearned = 2000f;
        var input = Host.Runtime.Input;
        if (how != "quit")
        {
            // the pause panel opened while the speed-up holds the game fast: it runs on under the panel
            Host.Move("Player", new Vector3(17f, 4f, 109f));
            Assert.True(Host.StepUntil(() => Host.Find("speedupbutton").ActiveSelf, 1f));
            input.Press("Q");
            Host.Step();
            input.Press("Escape");
            Host.Step();
            input.Release("Escape");
            Host.Step();
            Assert.True(Host.Find("parametrepanel").ActiveInHierarchy);
            // Proves the setup: the panel is open, yet time still runs at five times speed, so the
            // death can happen underneath it.
            Assert.Equal(5f, Host.Clock.TimeScale);
        }
        Host.Get<playerhealth>("Player").health = 0f;   // what the zombies' blows lead to
        // One frame only, enough to show the death panel. Further frames here would give the bonus
        // time to settle and the test would lose its point.
        Host.Step();
        Assert.True(Stats.deadpanel.ActiveInHierarchy);

        // on the very next frame
        if (how == "quit") Host.Runtime.Quit();
        else
        {
            input.Press(how);
            Host.Step();
            input.Release(how);
            input.Release("Q");
            Assert.Equal(how == "M" ? GameScenes.Menu : GameScenes.Play, Host.Scene.Name);
            // Checked only where a scene follows; after quitting, the stored value is what counts.
            Assert.Equal(3500f, menulastscore.StartMoneyStatic);
        }
        Host.Runtime.Prefs.Flush(force: true, Host.Runtime.Clock.UnscaledTime);
        Assert.Equal(3500f, storage.Stored["startmoney"]);
    }

    [Theory]
    [InlineData("Enter", GameScenes.Play)]
    [InlineData("M", GameScenes.Menu)]
    public void Seeing_the_results_and_leaving_in_one_frame_right_after_the_death_keeps_the_death_bonus(string key, string scene)
    {
        var storage = new MemoryPreferencesStorage();
        Play(prefs: storage);
        Host.Get<zombiespawn>("zombiespawnpoints").enabled = false;
        Host.Step(3);
        Stats.moneyearned = 2000f;
        Host.Get<playerhealth>("Player").health = 0f;   // what the zombies' blows lead to
        Host.Step();
        Assert.True(Host.Find("respawnpanel").ActiveInHierarchy);

        // on the very next frame: a click on SEE RESULTS with the death panel's key held
        var seeResults = UiSystem.ScreenRectOf(Host.Find("nothanksbtn")).Center;
        // Finger and key go down before the same `Step`, so one frame has to show the results, add
        // the bonus and leave the scene.
        Host.PointerDown(1, seeResults);
        Host.Runtime.Input.Press(key);
        Host.Step();
        Host.Runtime.Input.Release(key);
        Assert.Equal(scene, Host.Scene.Name);
        Assert.Equal(3500f, menulastscore.StartMoneyStatic);
        Host.Runtime.Prefs.Flush(force: true, Host.Runtime.Clock.UnscaledTime);
        Assert.Equal(3500f, storage.Stored["startmoney"]);
    }

    [Fact]
    public void A_start_money_off_3000_by_a_fraction_is_never_replaced()
    {
        PlayWithStored(5000f);
        // Set before the first frame, with 5000 stored. A comparison with 3000 that rounded or
        // allowed a tolerance would take this for the untouched default and replace it with 5000.
        Stats.startmoney = 3000.25f;
        Host.Step(5);
        Assert.Equal(3000.25f, Stats.startmoney);
        // The label shows whole money, so the fraction is visible only in the field.
        Assert.Equal("3000", Host.Label("startmoneytxt"));
    }

    [Fact]
    public void The_minute_clock_counts_past_59_seconds_on_game_time()
    {
        Play();
        // 1/16 s frames add up exactly: 944 of them make 59.0 s, and the label shows 0 all along
        for (int i = 0; i < 944; i++)
        {
            Host.Step(1, 0.0625f);
            Assert.Equal("0", Host.Label("timeplayedtxt"));
        }
        Assert.Equal(59f, Stats.timer);
        Assert.Equal(0f, Stats.timeplayed);
        Assert.Equal("0", Host.Label("timeplayedtxt"));
        // The 945th frame brings the timer to 59.0625 s, past 59: the minute is counted and the
        // timer restarts at 0, dropping the remainder.
        Host.Step(1, 0.0625f);
        Assert.Equal(1f, Stats.timeplayed);
        Assert.Equal(0f, Stats.timer);
        // The label follows one frame after the count.
        Host.Step();
        Assert.Equal("1", Host.Label("timeplayedtxt"));

        Host.Clock.TimeScale = 0f;
        // At time scale 0 no game time passes; a clock on real time would add minutes here.
        Host.StepSeconds(120f);
        Assert.Equal(1f, Stats.timeplayed);
    }

    [Fact]
    public void Labels_show_the_statistics_as_they_grow()
    {
        Play();
        Host.Step();
        Stats.killedzombies = 12f;
        Stats.pickupedbrains = 3f;
        // A fraction, to show that this label keeps its decimals, with a point as separator.
        Stats.moneypayed = 2.5f;
        Host.Step();
        Assert.Equal("12", Host.Label("killedzombiestxt"));
        Assert.Equal("3", Host.Label("pickupedbrainstxt"));
        Assert.Equal("2.5", Host.Label("moneypayedtxt"));
        Assert.Equal("0", Host.Label("moneyearnedtxt"));
    }

    [Fact]
    public void Quitting_stores_the_start_money_unless_the_reset_switch_is_set()
    {
        var storage = new MemoryPreferencesStorage();
        Play(prefs: storage);
        Host.Step(2);
        Stats.startmoney = 4200f;
        Host.Runtime.Quit();
        // No flush is needed here: quitting itself writes to the storage.
        Assert.Equal(4200f, storage.Stored["startmoney"]);

        var wiped = new MemoryPreferencesStorage();
        // Both keys exist beforehand, so the missing start money later on is a removal and not
        // merely a value that was never stored.
        wiped.Stored["startmoney"] = 9000f;
        wiped.Stored["slider"] = 2f;
        Play(prefs: wiped);
        Stats.reshit = true;
        Host.Step(2);
        Assert.False(Host.Runtime.Prefs.HasKey("startmoney"));
        // emptied on every frame, not once: a one-shot store of the start money is gone the frame after
        for (int i = 0; i < 3; i++)
        {
            Stats.savemoney = true;
            Host.Step();
            Assert.True(Host.Runtime.Prefs.HasKey("startmoney"));
            Host.Step();
            Assert.False(Host.Runtime.Prefs.HasKey("startmoney"));
        }
        Host.Runtime.Quit();
        // only the start money is held back; the look and the tutorial store their own keys on quitting
        Assert.False(wiped.Stored.ContainsKey("startmoney"));
    }

    [Fact]
    public void The_kill_switch_without_a_player_does_nothing_and_does_not_fail()
    {
        Play();
        Stats.kill = true;
        Host.Step(3);
        // A failure inside a frame is looked for in the log, so the test reads the recent entries
        // instead of expecting an exception from `Step`.
        foreach (var e in Host.Log.Recent) Assert.DoesNotContain("failed", e.Text);
    }
}
