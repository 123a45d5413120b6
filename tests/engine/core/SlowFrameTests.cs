using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Core;

/// <summary>A slow machine plays in slow motion: frames past the bound run no more physics steps.</summary>
public class SlowFrameTests
{
    private sealed class StepCounter : GameComponent
    {
        public int Steps;
        protected override void physicsTick() => Steps++;
    }

    /// <summary>What the window sets.</summary>
    private const float WindowGameDelta = 1f / 30f;

    [Theory]
    // real frame seconds, time scale, most steps in any frame, game seconds per real second
    [InlineData(1f / 60f, 1f, 1, 1f)]
    [InlineData(1f / 30f, 1f, 2, 1f)]
    [InlineData(1f / 15f, 1f, 2, 0.5f)]
    [InlineData(0.25f, 1f, 2, 2f / 15f)]
    // the speed-up still runs five times as fast at 60 fps
    [InlineData(1f / 60f, 5f, 5, 5f)]
    public void Steps_per_frame_are_bounded_and_game_time_lags_instead(float frame, float scale, int maxSteps, float speed)
    {
        StepCounter counter = null;
        var rt = CodeSceneCatalog.Start(s =>
        {
            var o = new SceneObject("o");
            counter = o.AddComponent<StepCounter>();
            s.Stage(o);
        });
        rt.Clock.MaxGameDelta = WindowGameDelta;
        rt.Clock.TimeScale = scale;
        int most = 0;
        const int frames = 300;
        for (int i = 0; i < frames; i++)
        {
            int before = counter.Steps;
            rt.Frame(frame);
            most = Math.Max(most, counter.Steps - before);
        }
        int total = counter.Steps;
        Assert.Equal(maxSteps, most);
        float real = frames * frame;
        Assert.Equal(speed, rt.Clock.Time / real, 2);
        // physics follows game time: no backlog was thrown away
        Assert.Equal(rt.Clock.Time / rt.Clock.FixedDelta, total, tolerance: 1.01);
    }
    [Fact]
    public void A_frame_that_would_need_more_steps_than_the_backstop_runs_the_backstop_and_drops_the_rest()
    {
        StepCounter counter = null;
        var rt = CodeSceneCatalog.Start(s =>
        {
            var o = new SceneObject("o");
            counter = o.AddComponent<StepCounter>();
            s.Stage(o);
        });
        rt.Frame(1f / 60f);
        // the speed-up on a hitch with no game-time bound: 0.1 s x 5 would be 25 steps
        rt.Clock.TimeScale = 5f;
        int before = counter.Steps;
        rt.Frame(0.1f);
        Assert.Equal(rt.Clock.MaxStepsPerFrame, counter.Steps - before);
        // what was dropped does not come back as extra steps on the next, normal frame
        rt.Clock.TimeScale = 1f;
        before = counter.Steps;
        rt.Frame(0.02f);
        Assert.Equal(1, counter.Steps - before);
    }
}
