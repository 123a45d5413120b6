using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Cinderhold.Engine;
using Cinderhold.Game.Autoplay;

namespace Cinderhold.Game.Tests.Autoplay;

public class AutoplayTests : GameTestBase
{
    private Autoplayer Start(int mode, int seed)
    {
        Menu(seed);
        var player = new Autoplayer(Host.Runtime, mode);
        Host.BeforeFrame = _ => player.BeforeFrame();
        return player;
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(2, 11)]
    public void ItPlaysFromTheMenuPastTheFirstWaveWithTheFurnace(int mode, int seed)
    {
        var wall = Stopwatch.StartNew();
        var player = Start(mode, seed);
        // the menu's own buttons, pressed by their keys, start the play scene in the asked mode
        Assert.True(Host.StepUntil(() => Host.Scene.Name == GameScenes.Play, 5f));
        Assert.Equal(mode, zombierounds.Mode);

        Assert.True(Host.StepUntil(() => player.BestWave >= 2, 7 * 60f), player.Describe());
        Assert.Contains("furnace", player.Used);
        Assert.True(player.TotalKills >= 3);
        // the wave count only falls by burning: a second wave means bodies went through the furnace
        Assert.True(Host.Get<money>("GameManager").score > 0f);
        Assert.True(wall.Elapsed < TimeSpan.FromSeconds(45), $"took {wall.Elapsed.TotalSeconds:0} s");

        var line = player.Report();
        Assert.Matches(new Regex($@"^autoplay: mode {mode} reached wave \d+ in \d+\.\d min of game time; used: [a-z ]+; deaths \d+$"), line);
        Assert.Contains("used: furnace", line);
    }

    [Fact]
    public void ItOnlyTouchesTheControls()
    {
        var player = Start(1, 3);
        Host.StepUntil(() => Host.Scene.Name == GameScenes.Play, 5f);
        var look = Host.Get<touchfield>("lookarea");
        var stick = Host.Get<Joystick>("movejoystick");
        bool dragged = false, walked = false, fired = false;
        var trigger = Host.Get<shootbtn>("firetrigger");
        for (int i = 0; i < 60 * 60 && !(dragged && walked && fired); i++)
        {
            Host.Step();
            dragged |= look.Pressed;
            walked |= stick.HasExternal;
            fired |= trigger.shootingkey || Host.Runtime.Input.GetKey("Space");
        }
        // it looked with a pointer on the look area, walked with the stick and fired with the fire key
        Assert.True(dragged && walked && fired, $"dragged {dragged}, walked {walked}, fired {fired}");
        player.Stop();
        Host.Step(3);
        Assert.False(look.Pressed);
        Assert.False(stick.HasExternal);
        Assert.False(Host.Runtime.Input.GetKey("Space"));
    }

    [Fact]
    public void ItSendsALoadedCartOverTheWallWithTheCrane()
    {
        var player = Start(1, 7);
        Assert.True(Host.StepUntil(() => Host.Scene.Name == GameScenes.Play, 5f));
        var cart = Host.Find("cart");
        var limit = Host.Get<grabberlimitcollider>("cartgrablimit");
        var load = cart.GetComponent<cartscripts>();
        float carriedLoad = 0f;
        bool overTheWall = false;
        // the crane takes a cart left on its pad outside the north wall; carried, it crosses the wall high up
        for (int i = 0; i < 5 * 60 * 60 && !player.Used.Contains("grabber"); i++)
        {
            Host.Step();
            var p = cart.Transform.Position;
            if (limit.grabberlimittouch)
            {
                carriedLoad = MathF.Max(carriedLoad, load.zombiesincart);
                if (MathF.Abs(p.Z - 117f) < 0.5f) { overTheWall = true; Assert.True(p.Y > 7f, $"the cart clears the wall ({p})"); }
            }
        }
        Assert.Contains("grabber", player.Used);
        Assert.True(overTheWall, "the crane carried the cart over the north wall");
        Assert.True(carriedLoad > 0f, "it carried bodies");
        // let down in the furnace hall, the cart is boarded there and its load burned
        Assert.True(Host.StepUntil(() => load.zombiesincart == 0f, 60f), player.Describe());
        Assert.True(MathF.Abs(cart.Transform.Position.X - 16f) < 4f && cart.Transform.Position.Z < 100.5f, $"burned from the furnace hall ({cart.Transform.Position})");
    }

    [Fact]
    public void ItBuysTheDoorEarlyAndKeepsARefillInTheWallet()
    {
        // the terminal's upgrades once spent every coin above their own reserve, so the door
        // stayed shut for a whole game
        var player = Start(1, 7);
        Assert.True(Host.StepUntil(() => Host.Scene.Name == GameScenes.Play, 5f));
        var door = Host.Get<door1>("doorvolume");
        var wallet = Host.Get<money>("GameManager");
        float before = wallet.score;
        for (int i = 0; i < 5 * 60 * 60 && !door.dooropened; i++)
        {
            before = wallet.score;
            Host.Step();
        }
        Assert.True(door.dooropened, player.Describe());
        Assert.True(before - DoorTask.Price >= ErrandTask.Reserve, $"bought with {before:0} in the wallet");
        Assert.True(Host.StepUntil(() => player.Used.Contains("door"), 10f), player.Describe());
    }

    /// <summary>Walks into the furnace block, which no player can stand in.</summary>
    private sealed class IntoTheFurnaceBlock : AutoTask
    {
        public static readonly Vector3 Inside = new(19.2f, 4f, 94f);
        public int GivenUp;
        public override string Machine => "intothewall";
        public override bool Exists(AutoplaySenses s) => true;
        public override float Want(AutoplaySenses s) => 50f;
        public override bool Act(AutoplaySenses s, AutoplayPilot p) { p.WalkTo(Inside, 0.2f); return false; }
        public override float Patience => 6f;
        public override float CoolDown => 20f;
        public override void GiveUp(AutoplaySenses s) => GivenUp++;
    }

    [Fact]
    public void ATaskThatGetsNowhereIsGivenUpWithinItsBoundAndRests()
    {
        var player = Start(1, 5);
        var task = new IntoTheFurnaceBlock();
        player.Add(task);
        var notes = new List<string>();
        player.Log = notes.Add;
        Assert.True(Host.StepUntil(() => Host.Scene.Name == GameScenes.Play, 5f));

        // it walks there until pressed against the block; from its last step closer, the bound runs
        var pos = Host.Find("Player").Transform;
        float closest = float.MaxValue, lastGain = 0f, t = 0f;
        while (task.GivenUp == 0 && t < 60f)
        {
            Host.Step();
            t += Clock.StandardFrameDelta;
            if (task.GivenUp > 0) break;
            Assert.Equal("intothewall", player.CurrentTask);
            float d = AutoplaySenses.Flat(pos.Position, IntoTheFurnaceBlock.Inside);
            if (d < closest - 0.3f) { closest = d; lastGain = t; }
        }
        Assert.Equal(1, task.GivenUp);
        Assert.True(closest < 4f, $"it walked up to the block first ({closest:0.0} m)");
        Assert.InRange(t - lastGain, 6f, 7f);
        Assert.Contains(notes, n => n.Contains("gave up on intothewall"));

        // resting: every frame of the cool-down belongs to the other tasks
        for (int i = 0; i < 19 * 60; i++)
        {
            Host.Step();
            Assert.NotEqual("intothewall", player.CurrentTask);
        }
        // then it is tried again
        Assert.True(Host.StepUntil(() => player.CurrentTask == "intothewall", 2f));
    }

    [Fact]
    public void AModeOutsideTheGameIsRefused()
    {
        Menu();
        Assert.Throws<ArgumentOutOfRangeException>(() => new Autoplayer(Host.Runtime, 3));
    }
}
