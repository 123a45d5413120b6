/*
 * Checks when, and in what order, a component's hooks run. A scene is built in code by a callback
 * that stages objects, then the test drives time by hand through Runtime.Frame and reads what the
 * probe components recorded. Recorder keeps an ordered log, TickOnly a bare count, and Spawner
 * makes a copy from inside a tick. Frame lengths are chosen with care: a physics step is 0.02 s,
 * so a first frame of 0.02 includes one step and a first frame of 0.005 has none.
 */
using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Core;

public class HookDispatchTests
{
    /// <summary>
    /// Logs hook calls by name in the order they arrive, so one sequence comparison checks both
    /// which hooks ran and when. The physics entry also carries Time.Delta as seen inside the step.
    /// </summary>
    private sealed class Recorder : GameComponent
    {
        public readonly List<string> Calls = new();
        public bool ThrowInTick;
        protected override void created() => Calls.Add("created");
        protected override void begin() => Calls.Add("begin");
        protected override void tick()
        {
            // Logged before the throw, so a failing tick still shows in Calls.
            Calls.Add("tick");
            if (ThrowInTick) throw new InvalidOperationException("boom");
        }
        protected override void physicsTick() => Calls.Add("physicsTick:" + Time.Delta);
        protected override void lateTick() => Calls.Add("lateTick");
        protected override void destroyed() => Calls.Add("destroyed");
        protected override void appQuit() => Calls.Add("appQuit");
    }

    private sealed class TickOnly : GameComponent
    {
        public int Ticks;
        protected override void tick() => Ticks++;
    }

    private sealed class Spawner : GameComponent
    {
        public SceneObject Template;
        public SceneObject Last;
        /// <summary>
        /// The null check limits this to one copy: later ticks find Last set and leave it alone.
        /// </summary>
        protected override void tick() { if (Last == null) Last = Instantiate(Template, Vector3.Zero, Quaternion.Identity); }
    }

    [Fact]
    public void Frame_order_is_physics_then_begin_then_tick_then_late_tick()
    {
        var rec = new Recorder();
        var rt = CodeSceneCatalog.Start(s => { var o = new SceneObject("a"); o.AddComponent(rec); s.Stage(o); });
        // created has already run inside Start, before any frame.
        Assert.Equal(new[] { "created" }, rec.Calls);
        rt.Frame(0.02f);
        Assert.Equal(new[] { "created", "physicsTick:0.02", "begin", "tick", "lateTick" }, rec.Calls);
        rt.Frame(0.01f); // below one physics step
        // Skip(5) drops the first frame's log. The 0.01 s is under one 0.02 step, so physics stays
        // out, and begin does not come again.
        Assert.Equal(new[] { "tick", "lateTick" }, rec.Calls.Skip(5));
    }

    [Fact]
    public void Only_overridden_hooks_are_dispatched()
    {
        // The mask is worked out from the type alone, with no instance or scene: TickOnly
        // overrides just tick, and Camera yields no hooks.
        Assert.Equal(HookMask.Tick, HookTable.For(typeof(TickOnly)));
        Assert.Equal(HookMask.None, HookTable.For(typeof(Camera)));
    }

    [Fact]
    public void Disabled_components_and_inactive_objects_get_no_ticks_and_begin_waits_for_enable()
    {
        // Disabling holds back begin and the ticks but not created, which is logged at start all
        // the same.
        var rec = new Recorder { enabled = false };
        var other = new TickOnly();
        SceneObject holder = null;
        var rt = CodeSceneCatalog.Start(s =>
        {
            var o = new SceneObject("a"); o.AddComponent(rec); s.Stage(o);
            holder = new SceneObject("b"); holder.AddComponent(other); holder.SetActive(false); s.Stage(holder);
        });
        rt.Frame(0.02f);
        Assert.Equal(new[] { "created" }, rec.Calls);
        Assert.Equal(0, other.Ticks);
        rec.enabled = true;
        holder.SetActive(true);
        // Shorter than a physics step, so the log gains begin, tick and lateTick without a
        // physicsTick entry.
        rt.Frame(0.005f);
        Assert.Equal(new[] { "created", "begin", "tick", "lateTick" }, rec.Calls);
        Assert.Equal(1, other.Ticks);
    }

    [Fact]
    public void A_throwing_hook_is_reported_once_and_the_frame_goes_on()
    {
        var bad = new Recorder { ThrowInTick = true };
        var good = new TickOnly();
        var rt = CodeSceneCatalog.Start(s =>
        {
            var o = new SceneObject("bad"); o.AddComponent(bad); s.Stage(o);
            var g = new SceneObject("good"); g.AddComponent(good); s.Stage(g);
        });
        // Five frames mean five throws from the same hook, yet a single error is expected below.
        // The good object comes after the bad one in staging order, so its count shows that the
        // walk carries on past the exception.
        for (int i = 0; i < 5; i++) rt.Frame(0.005f);
        Assert.Equal(5, good.Ticks);
        // A fault in tick does not cost the component its other hooks.
        Assert.Equal(5, bad.Calls.Count(c => c == "lateTick"));
        var errors = rt.Log.Recent.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("Recorder.tick on 'bad'", errors[0].Text);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_twice_is_harmless()
    {
        var rec = new Recorder();
        SceneObject o = null;
        var rt = CodeSceneCatalog.Start(s => { o = new SceneObject("a"); o.AddChild(new SceneObject("child")); o.AddComponent(rec); s.Stage(o); });
        var scene = rt.CurrentScene;
        // Destroy only marks the object. Until the next frame ends it still exists and its child
        // can still be found by name.
        scene.Destroy(o);
        scene.Destroy(o);
        Assert.True(o.Exists);
        Assert.NotNull(scene.Find("child"));
        rt.Frame(0.005f);
        Assert.False(o.Exists);
        Assert.Null(scene.Find("child"));
        Assert.Equal(1, rec.Calls.Count(c => c == "destroyed"));
        rt.Frame(0.005f);
        // The object is already gone here, so this third request must not run destroyed again.
        scene.Destroy(o);
        rt.Frame(0.005f);
        Assert.Equal(1, rec.Calls.Count(c => c == "destroyed"));
    }

    [Fact]
    public void An_object_instantiated_during_tick_begins_next_frame()
    {
        var template = new SceneObject("zombie");
        var inner = new TickOnly();
        template.AddComponent(inner);
        var spawner = new Spawner { Template = template };
        var rt = CodeSceneCatalog.Start(s => { var o = new SceneObject("spawner"); o.AddComponent(spawner); s.Stage(o); });
        rt.Frame(0.005f);
        // The copy was made during the frame just run, and its zero count shows it did not join
        // that frame's tick.
        var copy = spawner.Last.GetComponent<TickOnly>();
        Assert.NotSame(inner, copy);
        Assert.Equal(0, copy.Ticks);
        rt.Frame(0.005f);
        Assert.Equal(1, copy.Ticks);
        Assert.Equal(0, inner.Ticks); // the template itself never runs
    }

    [Fact]
    public void Scene_load_is_deferred_to_the_end_of_the_frame_and_quit_runs_app_quit_first()
    {
        var rec = new Recorder();
        int builds = 0;
        // One builder serves both scene names. Only the first build stages the recorder, so its
        // log holds nothing from the second scene.
        var rt = new Runtime { Scenes = new CodeSceneCatalog(s => { builds++; if (builds == 1) { var o = new SceneObject("a"); o.AddComponent(rec); s.Stage(o); } }) };
        rt.LoadSceneNow("one");
        rt.RequestSceneLoad("two");
        Assert.Equal(1, builds);
        rt.Frame(0.005f);
        Assert.Equal(2, builds);
        Assert.Equal("destroyed", rec.Calls.Last());
        // The requested load waits for lateTick; only then is the old scene torn down, which gives
        // the closing destroyed.
        Assert.Equal(new[] { "created", "begin", "tick", "lateTick", "destroyed" }, rec.Calls);

        var rec2 = new Recorder();
        var rt2 = CodeSceneCatalog.Start(s => { var o = new SceneObject("b"); o.AddComponent(rec2); s.Stage(o); });
        rt2.RequestQuit();
        rt2.Frame(0.005f);
        Assert.True(rt2.HasQuit);
        // TakeLast(2) leaves aside the start and frame entries and looks only at how the log ends:
        // appQuit must come before the teardown.
        Assert.Equal(new[] { "appQuit", "destroyed" }, rec2.Calls.TakeLast(2));
    }

    [Theory]
    [InlineData(1f, 0.1f, 5)]    // 0.1 s at scale 1: five 0.02 steps
    [InlineData(0f, 0.1f, 0)]    // paused: no steps
    [InlineData(5f, 0.02f, 5)]   // the speed-up: five steps per 0.02 s frame
    [InlineData(1f, 5f, 5)]      // a hitch is capped at 0.1 s
    public void Physics_steps_follow_scaled_time(float scale, float delta, int expected)
    {
        var rec = new Recorder();
        var rt = CodeSceneCatalog.Start(s => { var o = new SceneObject("a"); o.AddComponent(rec); s.Stage(o); });
        // Set before the first frame, so the steps counted below come from one Frame call under
        // this scale.
        rt.Clock.TimeScale = scale;
        rt.Frame(delta);
        // Matched by prefix because the entry continues with the step's delta.
        Assert.Equal(expected, rec.Calls.Count(c => c.StartsWith("physicsTick")));
    }
}
