/*
 * Drives the window's focus through the host's input and checks that the game stops while the
 * window is away and that only the focus's own pause ends on return. A pause from the settings
 * panel or an advert, taken or still waiting, has to outlive the return. The tests share small
 * helpers: LoseTheFocus puts the game in the background, ComeBackClicking returns with a click in
 * the same frame, Escape toggles the panel and Hold checks the scale over a run of frames.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Flow;

/// <summary>The window losing the focus pauses the game; its return resumes it where it was.</summary>
public class FocusPauseTests : GameTestBase
{
    /// <summary>
    /// Steps before it checks, so a change made just before the call has one frame to take effect.
    /// Checking each frame also catches a scale that flickers and recovers.
    /// </summary>
    private void Hold(int frames, float scale)
    {
        for (int i = 0; i < frames; i++) { Host.Step(); Assert.Equal(scale, Host.Clock.TimeScale); }
    }

    /// <summary>The window goes to the background: the game pauses.</summary>
    private void LoseTheFocus()
    {
        // The first step is left unchecked to let the pause settle; the 30 after it must all stand
        // at zero.
        Host.Runtime.Input.AppFocused = false;
        Host.Step();
        Hold(30, 0f);
    }

    /// <summary>The click that brings the window back lands on this element, in the frame the focus returns.</summary>
    private void ComeBackClicking(string element)
    {
        var input = Host.Runtime.Input;
        // The element must already be laid out and on screen while the game is paused, since its
        // position is read before the focus returns.
        var at = UiSystem.ScreenRectOf(Host.Find(element)).Center;
        input.AppFocused = true;
        input.MousePosition = at;
        Host.PointerDown(-1, at);
        // Focus and press are set before this single step so that the game meets both in one
        // frame; a step between them would test an ordinary later click.
        Host.Step();
        Host.PointerUp(-1, at);
    }

    private void Escape()
    {
        // The step after the release lets the game see the key up, so two calls in a row count as
        // two separate presses.
        Host.Runtime.Input.Press("Escape");
        Host.Step();
        Host.Runtime.Input.Release("Escape");
        Host.Step();
    }

    [Fact]
    public void Losing_the_focus_pauses_and_its_return_resumes_but_a_paused_game_stays_paused()
    {
        Play();
        Host.Step(5);
        var input = Host.Runtime.Input;
        input.AppFocused = false;
        Host.Step();
        Hold(60, 0f);
        float frozen = Host.Clock.Time;
        input.AppFocused = true;
        Host.Step();
        Hold(30, 1f);
        // The scale alone could read 1 while time stood still, so the clock is compared with its
        // value during the pause.
        Assert.True(Host.Clock.Time > frozen);

        // paused by the settings panel: the focus coming and going leaves it paused, panel open
        Escape();
        input.AppFocused = false;
        Hold(20, 0f);
        input.AppFocused = true;
        Hold(20, 0f);
        Assert.True(Host.Find("parametrepanel").ActiveInHierarchy);
        Escape();
        Hold(10, 1f);

        // away for a single frame: no pause is left behind
        input.AppFocused = false;
        Host.Step();
        input.AppFocused = true;
        Host.Step(2);
        Hold(30, 1f);
    }

    [Fact]
    public void Coming_back_with_a_click_on_the_pause_button_opens_the_panel_over_a_paused_game()
    {
        Play();
        Host.Step(5);
        LoseTheFocus();
        ComeBackClicking("pausebtn");
        Host.Step(2);
        for (int i = 0; i < 90; i++)
        {
            Host.Step();
            Assert.True(Host.Find("parametrepanel").ActiveInHierarchy);
            Assert.Equal(0f, Host.Clock.TimeScale);
        }
        // One press must close the panel and the next must pause again. If the return had left
        // panel and pause out of step, one of these two would come out reversed.
        Escape();
        Hold(60, 1f);
        Assert.False(Host.Find("parametrepanel").ActiveInHierarchy);
        Escape();
        Hold(30, 0f);
    }

    [Fact]
    public void Coming_back_with_a_click_on_play_again_starts_the_next_game_running()
    {
        Play();
        Host.Step(5);
        Host.Get<playerhealth>("Player").health = 0f;   // what the zombies' blows lead to
        Host.Step(2);
        Host.Click("nothanksbtn");
        LoseTheFocus();
        var before = Host.Scene;
        ComeBackClicking("playagainbtn");
        // The new scene is there as soon as the helper returns. The 90 running frames that follow
        // show that the pause taken in the old scene did not carry over.
        Assert.NotSame(before, Host.Scene);
        Hold(90, 1f);
        Assert.Equal(100f, Host.Get<playerhealth>("Player").health);
    }

    /// <summary>
    /// The text selects the branch by exact comparison, and anything but the advert wording runs
    /// the speed-up case, so a reworded case must be changed in the comparisons too.
    /// </summary>
    [Theory]
    [InlineData("the panel opened under the speed-up")]
    [InlineData("a refill advert just shown")]
    public void Away_while_a_pause_waits_the_game_stays_paused_on_the_return_until_its_asker_ends_it(string waiting)
    {
        Play();
        var input = Host.Runtime.Input;
        if (waiting == "a refill advert just shown")
        {
            Host.Step(5);
            // Longer than the 1 + 30 + 120 = 151 steps made after the showing frame, so the advert
            // is still up throughout the hold and its outcome arrives only in the wait after it.
            Host.Adverts.FramesShown = 200;
            Host.Get<ads>("ads").rmachinead = true;
            Host.Step();
        }
        else
        {
            // Keeps zombies out of the base, where one would hold the game at normal speed and
            // spoil the speed-up.
            Host.Get<zombiespawn>("zombiespawnpoints").enabled = false;
            Host.Step(3);
            Host.Move("Player", new Vector3(17f, 4f, 109f)); // onto the speed-up pad
            Assert.True(Host.StepUntil(() => Host.Find("speedupbutton").ActiveSelf, 1f));
            input.Press("Q");
            Host.Step();
            Escape();
            Assert.Equal(5f, Host.Clock.TimeScale);
            // the window lets go of the keys as it loses the focus
            input.Release("Q");
        }
        // Both branches meet here in the same state: a pause asked for but not yet taken.
        Assert.True(Host.Get<ads>("ads").are);
        LoseTheFocus();
        input.AppFocused = true;
        Hold(120, 0f);
        if (waiting == "a refill advert just shown")
        {
            Assert.True(Host.StepUntil(() => Host.Clock.TimeScale == 1f, 3f), "the advert's outcome resumes");
            Hold(30, 1f);
            return;
        }
        Assert.True(Host.Find("parametrepanel").ActiveInHierarchy);
        Escape();
        Hold(60, 1f);
        Assert.False(Host.Find("parametrepanel").ActiveInHierarchy);
    }
}
