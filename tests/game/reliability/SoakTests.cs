using Cinderhold.Engine;

namespace Cinderhold.Game.Tests.Reliability;

/// <summary>
/// A short seeded monkey soak of the whole game: random presses of whatever buttons show, their
/// hotkeys, stick and look drags, aimed shots, furnace runs, deaths, play-again and menu round
/// trips. The long one is the bench's "soak --minutes N --seed S".
/// </summary>
[Collection("game")]
public class SoakTests
{
    [Theory]
    [InlineData(7)]
    public void Five_minutes_of_monkey_play_hold(int seed)
    {
        var soak = new GameSoak(seed);
        soak.Run(minutes: 5, sampleMinutes: 0.5);

        var problems = soak.Problems();
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n" + string.Join("\n", soak.ErrorLines));
        Assert.Equal(0, soak.HookErrors);
        // it really went round the game
        Assert.True(soak.Monkey.Presses > 50 && soak.Monkey.Drags > 20 && soak.Monkey.Hotkeys > 10, "the monkey hardly played");
        Assert.True(soak.PlaySessions >= 2, $"{soak.PlaySessions} play sessions: no round trip back into play");
        Assert.True(soak.Deaths >= 1, "nobody died");
        Assert.True(soak.Waves >= 1, "no wave advanced");
        Assert.True(soak.FurnaceRuns >= 1 && soak.Burned >= 1, "no body reached the furnace");
        Assert.Equal(10, soak.Samples.Count);
    }

    private sealed class Broken : GameComponent
    {
        private int n;
        protected override void tick() { if (++n == 30) throw new InvalidOperationException("worn out"); }
    }

    [Fact]
    public void A_hook_error_fails_the_soak()
    {
        var soak = new GameSoak(3);
        var o = new SceneObject("broken");
        o.AddComponent<Broken>();
        soak.Host.Scene.AddRootObject(o);
        soak.Run(minutes: 0.2, sampleMinutes: 0.1);
        Assert.Equal(1, soak.HookErrors);
        Assert.Contains(soak.Problems(), p => p.Contains("1 hook errors") && p.Contains("Broken.tick on 'broken' failed"));
    }
}
