/*
 * Raises the request flags on the ads component directly, in place of the game's buttons, and
 * checks frame by frame how many adverts the host shows and what happens to the time scale.
 * FramesShown sets how long an advert stays up and Enqueue picks an outcome in advance, so both
 * are set before the flag goes up. A request is taken in the next step and its pause is seen one
 * step later, which is why the tests step once between the two checks. The last two tests follow
 * the covers and offline markers through the same component.
 */
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Flow;

/// <summary>The advert requests, the pause they take, the covers and the offline markers, in the play scene.</summary>
public class AdvertTests : GameTestBase
{
    /// <summary>
    /// Looked up at each use and not kept in a field, because the component exists only once Play()
    /// has loaded the scene.
    /// </summary>
    private ads Ads => Host.Get<ads>("ads");
    private bool ActiveSelf(string name) => Host.Find(name).ActiveSelf;

    [Fact]
    public void The_service_starts_with_the_scenes_identifier()
    {
        Play();
        Host.Step();
        Assert.True(Host.Adverts.IsInitialized);
        Assert.Equal("5501277", Host.Adverts.GameId);
    }

    /// <summary>
    /// The same timeline has to hold for the three outcomes: a skipped or failed advert must give
    /// the game back just as a finished one does.
    /// </summary>
    [Theory]
    [InlineData(AdvertOutcome.Finished)]
    [InlineData(AdvertOutcome.Skipped)]
    [InlineData(AdvertOutcome.Failed)]
    public void A_refill_advert_pauses_the_game_while_it_is_shown_and_its_outcome_resumes_it(AdvertOutcome outcome)
    {
        Play();
        Host.Step(2);
        // Long enough to outlast the 81 steps that follow the showing frame, so the zero scale
        // checked in the loop cannot be ended early by the outcome.
        Host.Adverts.FramesShown = 90;
        Host.Adverts.Enqueue(outcome);
        Ads.rmachinead = true;
        Host.Step();
        Assert.Equal(1, Host.Adverts.ShowCount);
        Assert.False(Ads.rmachinead);
        Host.Step();
        for (int i = 0; i < 80; i++)
        {
            Assert.Equal(0f, Host.Clock.TimeScale);
            Host.Step();
        }
        // Brings the count after the showing frame to 1 + 80 + 15 = 96 steps, past the 90 of the
        // advert, so the outcome has arrived before the scale is expected to be 1.
        Host.Step(15);
        for (int i = 0; i < 60; i++)
        {
            Assert.Equal(1f, Host.Clock.TimeScale);
            Host.Step();
        }
        Assert.Equal(1, Host.Adverts.ShowCount);
    }

    [Fact]
    public void An_advert_that_ends_before_its_pause_is_taken_leaves_the_game_running()
    {
        Play();
        Host.Step(2);
        // FramesShown is left alone here, so the outcome comes before the pause. The scale is
        // checked from the very first step: a pause taken late, with no outcome left to end it,
        // would show up within the 120 frames.
        foreach (var outcome in new[] { AdvertOutcome.Failed, AdvertOutcome.Finished })
        {
            Host.Adverts.Enqueue(outcome);
            Ads.turretad = true;
            for (int i = 0; i < 120; i++)
            {
                Host.Step();
                Assert.Equal(1f, Host.Clock.TimeScale);
            }
        }
        Assert.Equal(2, Host.Adverts.ShowCount);
    }

    [Fact]
    public void The_airdrop_advert_plays_without_pausing_and_several_requests_show_in_one_frame()
    {
        Play();
        Host.Step(2);
        Host.Adverts.FramesShown = 30;
        Ads.airad = true;
        Host.Step();
        Assert.Equal(1, Host.Adverts.ShowCount);
        // 40 steps cover the whole 30-frame advert and its end, so neither the showing nor the
        // outcome may touch the scale.
        for (int i = 0; i < 40; i++) { Host.Step(); Assert.Equal(1f, Host.Clock.TimeScale); }

        Ads.spikead = Ads.turretad = Ads.rmachinead = true;
        Host.Step();
        // One airdrop advert from before plus the three raised together.
        Assert.Equal(4, Host.Adverts.ShowCount);
        Host.Step();
        Assert.Equal(0f, Host.Clock.TimeScale); // one pause for the three
        // the three play one after another; the first outcome resumes
        Host.StepUntil(() => Host.Clock.TimeScale == 1f, 3f);
        Assert.Equal(1f, Host.Clock.TimeScale);
    }

    [Fact]
    public void While_the_game_runs_fast_the_advert_shows_at_once_and_the_pause_waits_for_normal_speed()
    {
        Play();
        Host.Step(2);
        // Keeps the advert up beyond the end of the test, so its outcome cannot explain any change
        // of scale seen below.
        Host.Adverts.FramesShown = 600;
        Host.Clock.TimeScale = 5f;
        Ads.spikead = true;
        Host.Step();
        Assert.Equal(1, Host.Adverts.ShowCount);
        // The are flag marks a pause that is still owed: it stays up through the fast frames and
        // drops in the frame that takes the pause.
        for (int i = 0; i < 20; i++) { Host.Step(); Assert.True(Ads.are); Assert.Equal(5f, Host.Clock.TimeScale); }
        Host.Clock.TimeScale = 1f;
        Host.Step();
        Assert.Equal(0f, Host.Clock.TimeScale);
        Assert.False(Ads.are);

        // the settings panel opened by its button during the advert's pause flips it back: the
        // game runs under the panel (the advert's own outcome is still frames away)
        Host.TapAt("parametrebtn");
        for (int i = 0; i < 30; i++)
        {
            Assert.Equal(1f, Host.Clock.TimeScale);
            Assert.True(Host.Find("parametrepanel").ActiveInHierarchy);
            Host.Step();
        }
    }

    [Fact]
    public void Covers_stay_until_a_counter_reaches_one()
    {
        Play();
        Host.Step(2);
        (string cover, Action<float> set)[] options =
        {
            ("closemaxspikesads", v => Ads.maxspikesads = v),
            ("closemaxturretads", v => Ads.maxturretads = v),
            ("closeregenmachineads", v => Ads.regenmachineads = v),
            ("closeairdropads", v => Ads.airdropads = v),
        };
        foreach (var (cover, set) in options)
        {
            Assert.True(ActiveSelf(cover), cover);
            set(0.5f);
            Host.Step();
            Assert.True(ActiveSelf(cover), cover + " at 0.5");
            set(1f);
            Host.Step();
            Assert.False(ActiveSelf(cover), cover + " at 1");
        }
    }

    [Fact]
    public void Offline_the_requests_wait_the_markers_show_and_the_covers_freeze_until_the_network_is_back()
    {
        Play();
        Host.Step(2);
        string[] markers = { "offlineturretads", "offlinespikeads", "offlinerefillads", "offlineairdropads" };
        Host.Network.Reachable = false;
        Ads.rmachinead = true;
        Ads.airad = true;
        // Enough to lift this cover when online, so its staying up in the loop shows that the
        // covers are not updated offline.
        Ads.maxturretads = 1f;
        Host.Step();
        foreach (var m in markers) Assert.False(ActiveSelf(m), m + " on the first offline frame");
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            foreach (var m in markers) Assert.True(ActiveSelf(m), m);
            Assert.Equal(0, Host.Adverts.ShowCount);
            Assert.True(Ads.rmachinead && Ads.airad);
            Assert.True(ActiveSelf("closemaxturretads"));
            Assert.Equal(1f, Host.Clock.TimeScale);
        }

        Host.Adverts.FramesShown = 20;
        Host.Network.Reachable = true;
        Host.Step();
        // Both waiting requests go out in the first frame back. Only the refill one pauses, which
        // gives the zero scale one step later.
        Assert.Equal(2, Host.Adverts.ShowCount);
        Assert.False(ActiveSelf("closemaxturretads"));
        Host.Step();
        Assert.Equal(0f, Host.Clock.TimeScale);
        foreach (var m in markers) Assert.False(ActiveSelf(m), m);
        Assert.True(Host.StepUntil(() => Host.Clock.TimeScale == 1f, 2f));
    }
}
